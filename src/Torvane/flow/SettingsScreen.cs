using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The settings screen (the scene <see cref="SceneName"/>, laid over the menu or the pause
/// overlay): every setting on a row of its own, applied and kept at once, shown a group at a time
/// (<see cref="Group"/>: sound and window, controls, accessibility), which the first row chooses.
/// Volumes step by 10 %, the speed and the switches go round; a key row waits for the next key
/// (Escape cancels) and refuses one bound elsewhere with the reason; RESET KEYS brings the
/// default keys back; BACK (or Escape) closes the screen. The line under the rows says what the
/// focused row does.
/// <para>A new setting gets its row here, one line in <see cref="BuildRows"/>, in its group.</para>
/// </summary>
public sealed class SettingsScreen : SceneComponent
{
    public const string SceneName = "Settings";

    /// <summary>Where the rows go, in order (a vertical layout).</summary>
    public SceneNode? Rows;

    /// <summary>The template of one row.</summary>
    public SettingsRow? RowTemplate;

    /// <summary>The line under the rows: what a key row waits for, or why a key was refused.</summary>
    public Label? Message;

    /// <summary>The groups the rows are shown in, one at a time, in this order.</summary>
    public enum Group
    {
        SoundAndWindow,
        Controls,
        Accessibility,
    }

    private static readonly Key[] keys = Enum.GetValues<Key>();
    private readonly List<SettingsRow> rows = new(32);
    private readonly List<(Group? Group, string Help)> rowInfo = new(32);
    private GameSettings settings = null!;
    private GameAction? capturing;
    private long captureFrame;
    private Group shown;
    private Group? building;
    private Button? helped;

    /// <summary>Lays the settings screen over whatever is shown; nothing when it is up already.</summary>
    public static void Open(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Scenes.GetLoaded(SceneName) is { IsUnloading: false })
            return;
        world.Scenes.LoadScene(SceneName, SceneLoadMode.Additive);
    }

    /// <summary>True while a key row waits for its key.</summary>
    public bool IsCapturing => capturing is not null;

    /// <summary>The group of rows shown.</summary>
    public Group Shown => shown;

    /// <summary>How the screen names <paramref name="group"/>.</summary>
    public static string GroupTitle(Group group) => group switch
    {
        Group.Controls => "CONTROLS",
        Group.Accessibility => "ACCESSIBILITY",
        _ => "SOUND AND WINDOW",
    };

    /// <summary>Shows the rows of <paramref name="group"/>.</summary>
    public void Show(Group group)
    {
        EndCapture(null);
        shown = group;
        for (var i = 0; i < rows.Count; i++)
            rows[i].Node.SetActive(rowInfo[i].Group is not { } g || g == group);
        RefreshRows();
    }

    /// <summary>Closes the screen (BACK).</summary>
    public void Close()
    {
        EndCapture(null);
        var world = World!;
        if (world.Scenes.GetLoaded(SceneName) is { IsUnloading: false } scene)
            world.Scenes.UnloadSceneAsync(scene);
    }

    /// <summary>RESET KEYS.</summary>
    public void ResetKeys()
    {
        EndCapture(null);
        settings.Bindings.ResetToDefaults();
        Say("The default keys are back.");
    }

    protected override void OnCreate()
    {
        settings = GameSettings.Of(World!);
        settings.Changed += OnSettingChanged;
        BuildRows();
        Show(Group.SoundAndWindow);
    }

    protected override void OnDestroyed()
    {
        if (settings is not null)
            settings.Changed -= OnSettingChanged;
        if (World is { } world && capturing is not null)
            world.UI.CapturingKeys = false;
    }

    private void BuildRows()
    {
        // The first row chooses the group the others come from.
        building = null;
        Row("SHOWING", () => GroupTitle(shown), by => Show(Cycle(shown, by)), null,
            "Left and Right show the other settings: sound and window, controls, accessibility.");

        building = Group.SoundAndWindow;
        Volume("MUSIC", settings.MusicVolume, "How loud the music plays; 0 is silence.");
        Volume("EFFECTS", settings.EffectsVolume, "How loud the sounds of the game play; 0 is silence.");
        Switch("SOUND (M)", settings.Muted, "MUTED", "ON", "All sound off and on again; the M key does the same on every screen.");
        Switch("WINDOW", settings.Fullscreen, "FULLSCREEN", "WINDOWED", "Fullscreen or a window; F11 and Alt+Enter switch too.");
        Switch("PAUSE WHEN AWAY", settings.PauseOnFocusLoss, "ON", "OFF", "A run pauses when the game's window loses the focus.");

        building = Group.Controls;
        foreach (var action in KeyBindings.Actions)
        {
            var a = action;
            Row(KeyBindings.Title(a).ToUpperInvariant(), () => KeyText(a), null, () => BeginCapture(a),
                "Enter, then the new key for " + KeyBindings.Title(a).ToLowerInvariant() + "; a key bound elsewhere is refused.");
        }
        Row("RESET KEYS", () => "", null, ResetKeys, "Every key back as the game first had it.");

        // What makes the game easier to see, hear, reach and follow.
        building = Group.Accessibility;
        Row("DIFFICULTY", () => DifficultyRules.Title(settings.Difficulty.Value),
            by => settings.Difficulty.Value = Step(DifficultyRules.All, settings.Difficulty.Value, by), null,
            "The next run's difficulty (PLAY shows it too); a run in play keeps its own.");
        Switch("LARGE TEXT", settings.LargeText, "ON", "OFF", "Every text larger, the screens laid out for it.");
        Row("GAME SPEED", () => SpeedText(settings.Speed.Value), by => settings.Speed.Value = Cycle(settings.Speed.Value, by), null,
            "How fast a turn's moves and pauses play; the turn itself is the same at every speed.");
        Switch("REDUCED MOTION", settings.ReducedMotion, "ON", "OFF", "No screen shake, flashes or squash beyond what shows a hit.");
        Row("SWIPE DISTANCE", () => SwipeDistances.Text(settings.SwipeDistance.Value),
            by => settings.SwipeDistance.Value = Math.Clamp(settings.SwipeDistance.Value + by, 1, SwipeDistances.Steps), null,
            "How far a drag goes before it slides the hero: shorter for small moves, longer for a shaking hand.");
        Switch("CONFIRM MOVES", settings.ConfirmMoves, "ON", "OFF", "A slide key first shows the whole turn the move plays; the key again plays it.");
        Row("PREVIEW WITH", () => settings.PreviewModifier.Value.ToString().ToUpperInvariant(),
            by => settings.PreviewModifier.Value = Cycle(settings.PreviewModifier.Value, by), null,
            "Held with a slide key, it shows the move's whole turn first; the key again plays it.");
        Switch("DANGER OVERLAY", settings.DangerOverlay, "ON", "OFF", "Marks the tiles the enemies can strike on their next turn.");
        Row("READ ALOUD", () => !Speech.Current.IsAvailable ? "NOT AVAILABLE" : settings.ReadAloud.Value ? "ON" : "OFF",
            _ => ToggleReadAloud(), null,
            "The board's description (the describe key, or the pad's Y) is read aloud by the system's voice.");
    }

    private void ToggleReadAloud()
    {
        if (!Speech.Current.IsAvailable)
        {
            Say(Speech.Current.Description + " The board's description shows on its panel only.");
            return;
        }
        settings.ReadAloud.Value = !settings.ReadAloud.Value;
    }

    private static T Step<T>(ReadOnlySpan<T> values, T value, int by)
    {
        var index = values.IndexOf(value);
        return values[Math.Clamp(index + by, 0, values.Length - 1)];
    }

    private void Volume(string title, Setting<int> volume, string help) =>
        Row(title, () => volume.Value == 0 ? "OFF" : volume.Value.ToString(CultureInfo.InvariantCulture) + "%",
            by => volume.Value = Math.Clamp(volume.Value + by * GameSettings.VolumeStep, 0, 100),
            () => volume.Value = volume.Value >= 100 ? 0 : volume.Value + GameSettings.VolumeStep, help);

    private void Switch(string title, Setting<bool> setting, string on, string off, string help) =>
        Row(title, () => setting.Value ? on : off, _ => setting.Value = !setting.Value, null, help);

    private void Row(string title, Func<string> value, Action<int>? step, Action? press, string help)
    {
        var row = World!.Instantiate(RowTemplate!, Rows);
        // Any press on the screen ends a key row's wait first.
        Action<int>? stepping = step is null ? null : by => { EndCapture(null); step(by); };
        Action? pressing = press is null ? null : () => { EndCapture(null); press(); };
        row.Bind(title, value, stepping, pressing);
        rows.Add(row);
        rowInfo.Add((building, help));
    }

    // The value after (or before) this one, going round: the last steps up to the first.
    private static T Cycle<T>(T value, int by) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[(Array.IndexOf(values, value) + by + values.Length) % values.Length];
    }

    /// <summary>How the screen names a speed.</summary>
    public static string SpeedText(GameSpeed speed) => speed switch
    {
        GameSpeed.Double => "2x",
        GameSpeed.Triple => "3x",
        GameSpeed.Instant => "INSTANT",
        _ => "1x",
    };

    private string KeyText(GameAction action)
    {
        if (capturing == action)
            return "PRESS A KEY";
        var fixedKey = KeyBindings.FixedKey(action);
        var chosen = KeyBindings.KeyName(settings.Bindings[action]);
        return fixedKey == Key.None ? chosen : chosen + " / " + KeyBindings.KeyName(fixedKey);
    }

    private void BeginCapture(GameAction action)
    {
        EndCapture(null);
        capturing = action;
        captureFrame = World!.Time.FrameCount;
        World.UI.CapturingKeys = true;
        Say($"Press a key for {KeyBindings.Title(action)} (Escape cancels).");
        RefreshRows();
    }

    private void EndCapture(string? message)
    {
        if (capturing is null)
            return;
        capturing = null;
        if (World is { } world)
            world.UI.CapturingKeys = false;
        if (message is not null)
            Say(message);
        RefreshRows();
    }

    protected override void OnUpdate()
    {
        var world = World!;
        if (capturing is not { } action)
        {
            // The line under the rows tells what the focused row does.
            if (world.UI.FocusedButton is { } focused && focused != helped)
            {
                helped = focused;
                for (var i = 0; i < rows.Count; i++)
                {
                    if (rows[i].Button == focused)
                        Say(rowInfo[i].Help);
                }
            }
            return;
        }
        // The press that began the wait is not the key it waits for.
        if (world.Time.FrameCount == captureFrame)
            return;
        var raw = world.Input.Raw;
        foreach (var key in keys)
        {
            if (key == Key.None || !raw.IsKeyDown(key))
                continue;
            if (key == Key.Escape)
            {
                EndCapture("The key is unchanged.");
                return;
            }
            settings.Bindings.TryRebind(action, key, out var said);
            EndCapture(said);
            return;
        }
    }

    private void OnSettingChanged(Setting setting) => RefreshRows();

    private void RefreshRows()
    {
        for (var i = 0; i < rows.Count; i++)
            rows[i].Refresh();
    }

    private void Say(string text)
    {
        if (Message is not null)
            Message.Text = text;
    }
}
