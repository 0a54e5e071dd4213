using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The menu's panel for a seeded run: six places for the seed's characters. Typed letters and
/// digits fill them from the cursor on (Backspace takes the one before it back); Up and Down (a
/// pad's D-pad) step the character under the cursor through the seed alphabet, Left and Right
/// move the cursor, so a seed can be entered without a keyboard too. Enter (A) on the field, or
/// START, begins the run; Escape (B) or BACK closes the panel. While the panel is open the letter
/// keys type instead of moving the focus (the arrows, Enter, Escape and Tab still do).
/// <para>Sits on the field's node, beside its button, inside <see cref="Panel"/>, which holds
/// the panel's focus scope.</para>
/// </summary>
public sealed class SeedEntry : SceneComponent, IUICommandHandler
{
    /// <summary>The panel, hidden until <see cref="Open"/>; it holds a modal focus scope.</summary>
    public SceneNode? Panel;

    /// <summary>The field's button: it has the focus while the panel is open.</summary>
    public Button? Field;

    /// <summary>Shows the six places and the cursor.</summary>
    public Label? FieldText;

    /// <summary>Tells what is wrong with the seed typed.</summary>
    public Label? Message;

    /// <summary>The menu that starts the run.</summary>
    public RunMenu? Menu;

    private static readonly (Key Key, char Character)[] typed = Typed();
    private readonly char[] places = new char[RunSeed.Length];
    private int cursor;
    private Key[][]? keptNavigation;

    /// <summary>The seed's characters as typed so far (places not yet filled are left out).</summary>
    public string Text => new string(places).Replace("\0", "", StringComparison.Ordinal);

    /// <summary>Where the next character goes (0 to 5).</summary>
    public int Cursor => cursor;

    /// <summary>Opens the panel with an empty seed (or <paramref name="seed"/>) and gives it the focus.</summary>
    public void Open(string? seed = null)
    {
        Array.Clear(places);
        cursor = 0;
        foreach (var c in seed ?? "")
            Type(c);
        if (Message is not null)
            Message.Text = "";
        Panel?.SetActive(true);
        SetTypingKeys(true);
        Scope?.Focus(Field);
        Show();
    }

    /// <summary>BACK: closes the panel; the menu has the focus again.</summary>
    public void Close()
    {
        SetTypingKeys(false);
        Panel?.SetActive(false);
    }

    private FocusScope? Scope => Panel?.GetComponent<FocusScope>();

    /// <summary>START (or Enter on the field): begins a run with the seed typed, or says why it cannot.</summary>
    public void Submit()
    {
        if (!RunSeed.TryParse(Text, out var seed, out var problem))
        {
            if (Message is not null)
                Message.Text = "That is no seed: " + problem + ".";
            return;
        }
        Close();
        Menu?.StartSeeded(seed);
    }

    protected override void OnCreate() => Field?.AddPressHandler(Submit);

    protected override void OnDestroyed()
    {
        Field?.RemovePressHandler(Submit);
        SetTypingKeys(false);
    }

    protected override void OnUpdate()
    {
        if (Scope is not { HasFocus: true })
            return;
        var input = World!.Input.Raw;
        if (input.IsKeyDown(Key.Backspace))
        {
            if (cursor > 0)
            {
                cursor--;
                for (var i = cursor; i < places.Length - 1; i++)
                    places[i] = places[i + 1];
                places[^1] = '\0';
            }
            Show();
            return;
        }
        foreach (var (key, character) in typed)
        {
            if (input.IsKeyDown(key))
            {
                Type(character);
                Show();
                return;
            }
        }
    }

    /// <summary>Up and Down step the character under the cursor; Left and Right move the cursor.</summary>
    public bool HandleCommand(UICommand command)
    {
        switch (command)
        {
            case UICommand.Up or UICommand.Down:
                var at = Math.Min(cursor, places.Length - 1);
                var digit = places[at] == '\0' ? -1 : RunSeed.DigitOf(places[at]);
                var next = command == UICommand.Up ? digit + 1 : digit <= 0 ? RunSeed.Alphabet.Length - 1 : digit - 1;
                places[at] = RunSeed.Alphabet[next % RunSeed.Alphabet.Length];
                cursor = at;
                Show();
                return true;
            case UICommand.Left:
                cursor = Math.Max(0, cursor - 1);
                Show();
                return true;
            case UICommand.Right:
                if (cursor < places.Length - 1 && places[cursor] != '\0')
                    cursor++;
                Show();
                return true;
            default:
                return false;
        }
    }

    private void Type(char c)
    {
        var digit = RunSeed.DigitOf(c);
        if (digit < 0 || cursor >= places.Length)
            return;
        places[cursor] = RunSeed.Alphabet[digit];
        cursor++;
    }

    private void Show()
    {
        if (FieldText is null)
            return;
        var text = new System.Text.StringBuilder(3 * places.Length);
        for (var i = 0; i < places.Length; i++)
        {
            var c = places[i] == '\0' ? '_' : places[i];
            if (i == cursor)
                text.Append('[').Append(c).Append(']');
            else
                text.Append(' ').Append(c).Append(' ');
        }
        FieldText.Text = text.ToString();
    }

    // NOTE: W, A, S, D and Backspace also move the focus and go back; while a seed is typed they
    // are letters and a deletion, so the panel takes them away from navigation until it closes.
    private void SetTypingKeys(bool typing)
    {
        var keys = World?.UI.NavigationKeys;
        if (keys is null)
            return;
        if (typing && keptNavigation is null)
        {
            var commands = Enum.GetValues<UICommand>();
            keptNavigation = new Key[commands.Length][];
            foreach (var command in commands)
            {
                if (command is UICommand.None or UICommand.Previous)
                    continue;
                keptNavigation[(int)command] = keys.Get(command).ToArray();
                keys.Set(command, Array.FindAll(keptNavigation[(int)command], static k => !IsTypingKey(k)));
            }
        }
        else if (!typing && keptNavigation is { } kept)
        {
            foreach (var command in Enum.GetValues<UICommand>())
            {
                if (command is not (UICommand.None or UICommand.Previous) && kept[(int)command] is { } list)
                    keys.Set(command, list);
            }
            keptNavigation = null;
        }
    }

    private static bool IsTypingKey(Key key) => key == Key.Backspace || typed.Any(t => t.Key == key);

    private static (Key, char)[] Typed()
    {
        var list = new List<(Key, char)>();
        for (var k = Key.A; k <= Key.Z; k++)
            list.Add((k, (char)('A' + (k - Key.A))));
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            list.Add((k, (char)('0' + (k - Key.Digit0))));
        return [.. list];
    }
}
