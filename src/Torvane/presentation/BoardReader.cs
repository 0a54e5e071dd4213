using System.Globalization;
using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The board in words (<see cref="BoardDescription"/>) on a panel over the room: the describe
/// key (I unless rebound) or the pad's Y opens it, and again shows its next page, and after the
/// last page closes it. It stays up while the player moves, and tells the board anew each time
/// the game waits for the next move. With the "read aloud" setting the whole description is
/// read by the system's speech (<see cref="Speech.Current"/>) as the panel opens and at each
/// new telling. The panel takes no input: slides, swipes and clicks still reach the board.
/// </summary>
public sealed class BoardReader : SceneComponent
{
    public FieldScript? Field;
    public DeckController? Deck;
    public TurnController? Turns;

    /// <summary>Shown while the description is told.</summary>
    public SceneNode? Panel;

    /// <summary>The page of the description shown.</summary>
    public Label? Text;

    /// <summary>Says how to go on ("I: next page", "I: close").</summary>
    public Label? Footer;

    private readonly RoomForecast forecast = new();
    private readonly StringBuilder page = new(1024);
    private GameSettings? settings;
    private List<string> lines = new();
    private int first;
    private int shownCount;
    private int pageIndex;
    private (int Turns, FieldConfig? Room, int Enemies, bool Waiting) told;

    /// <summary>The description as last told, a line an entry.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>True while the panel is up.</summary>
    public bool IsOpen => Panel is { ActiveSelf: true };

    /// <summary>The first line of the page shown, and how many lines it holds.</summary>
    public (int First, int Count) PageShown => (first, shownCount);

    protected override void OnStart()
    {
        settings = GameSettings.Of(World!);
        Panel?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var world = World!;
        if (settings is null || world.UI.CapturingKeys)
            return;
        if (settings.Bindings.WentDown(world.Input, GameAction.DescribeBoard))
        {
            if (!IsOpen)
                Open();
            else if (first + shownCount < lines.Count)
            {
                pageIndex++;
                ShowPage(first + shownCount);
            }
            else
                Close();
            return;
        }
        if (IsOpen && Moment() is var now && now != told && now.Waiting)
            Tell();
    }

    protected override void OnDestroyed()
    {
        if (IsOpen && settings?.ReadAloud.Value == true)
            Speech.Current.Stop();
    }

    /// <summary>Tells the board as it stands now on the panel, from its first page.</summary>
    public void Open()
    {
        Panel?.SetActive(true);
        Tell();
    }

    public void Close()
    {
        Panel?.SetActive(false);
        if (settings?.ReadAloud.Value == true)
            Speech.Current.Stop();
    }

    private void Tell()
    {
        told = Moment();
        lines = Describe(World!, Field, Deck, Turns, forecast) ?? ["There is no room to tell."];
        pageIndex = 0;
        ShowPage(0);
        if (settings?.ReadAloud.Value == true && Speech.Current.IsAvailable)
            Speech.Current.Speak(string.Join("\n", lines));
    }

    private (int Turns, FieldConfig? Room, int Enemies, bool Waiting) Moment() =>
        (Turns?.TurnsPlayed ?? 0, Field?.CurrentFieldConfig, Field?.EnemyInstances.Count ?? 0, Turns?.WaitingForMove ?? false);

    // A page is as many lines, from the first, as the text box holds at its smallest size.
    private void ShowPage(int from)
    {
        first = Math.Clamp(from, 0, Math.Max(0, lines.Count - 1));
        shownCount = 0;
        if (Text is null)
            return;
        var count = 0;
        for (var n = 1; first + n <= lines.Count; n++)
        {
            Text.Text = Join(first, n);
            Text.GetLayout();
            if (!Text.Fits && n > 1)
                break;
            count = n;
        }
        shownCount = Math.Max(1, count);
        Text.Text = Join(first, shownCount);
        if (Footer is not null && settings is not null)
        {
            var keys = KeyBindings.KeyName(settings.Bindings[GameAction.DescribeBoard]) + " or Y";
            var more = first + shownCount < lines.Count;
            Footer.Text = first == 0 && !more ? keys + ": close"
                : "Page " + (pageIndex + 1).ToString(CultureInfo.InvariantCulture) + (more ? " · " + keys + ": next page" : ", the last · " + keys + ": close");
        }
    }

    private string Join(int from, int count)
    {
        page.Clear();
        // Each entry leads with its subject in bold ("Slime 2:", "If you slide up:"), so the eye
        // finds where one starts when the one above wraps.
        for (var i = from; i < from + count; i++)
        {
            if (i > from)
                page.Append('\n');
            var line = lines[i];
            var colon = line.IndexOf(':');
            if (colon > 0 && colon < 40)
                page.Append("<b>").Append(line, 0, colon + 1).Append("</b>").Append(line, colon + 1, line.Length - colon - 1);
            else
                page.Append(line);
        }
        return page.ToString();
    }

    /// <summary>
    /// The board of <paramref name="world"/>'s room in words, with what each move would do while
    /// the game waits for one; null when no room is being played. The state dump tells it so.
    /// </summary>
    public static List<string>? Describe(GameWorld world, FieldScript? field = null, DeckController? deck = null,
        TurnController? turns = null, RoomForecast? forecast = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scenes = world.Scenes;
        field ??= scenes.FindFirstActive<FieldScript>();
        deck ??= scenes.FindFirstActive<DeckController>();
        turns ??= scenes.FindFirstActive<TurnController>();
        forecast ??= new RoomForecast();
        if (!forecast.Refresh(field, deck, turns))
            return null;
        var enemies = field!.EnemyInstances;
        var names = new string[enemies.Count];
        for (var i = 0; i < names.Length; i++)
            names[i] = EnemyInspector.NameOf(enemies[i]);
        var moves = turns is { WaitingForMove: true } ? forecast.Moves : null;
        return BoardDescription.Lines(forecast.Board, names, moves, Heading(world, forecast.Board));
    }

    private static string Heading(GameWorld world, BoardState board)
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder(64);
        if (world.Scenes.FindFirstActive<GameProgression>() is { } progression)
        {
            text.Append("Level ").Append(StageNumber.Text(progression.CurrentLevel));
            if (HudView.DepthText(progression) is { Length: > 0 } depth)
                text.Append(", ").Append(depth.ToLowerInvariant());
            if (RunSession.Of(world) is not null)
                text.Append(", ").Append(DifficultyRules.Title(DifficultyRules.Of(world)).ToLowerInvariant());
            text.Append(": ");
        }
        var left = board.EnemyCount;
        text.Append(left == 0 ? "no enemy left" : left == 1 ? "1 enemy left" : left.ToString(inv) + " enemies left").Append('.');
        return text.ToString();
    }
}
