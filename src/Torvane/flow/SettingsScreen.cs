using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The settings screen (the scene <see cref="SceneName"/>, laid over the menu or the pause
/// overlay): every setting on a row of its own, applied and kept at once. Volumes step by 10 %,
/// the speed and the switches go round; a key row waits for the next key (Escape cancels) and
/// refuses one bound elsewhere with the reason; RESET KEYS brings the default keys back; BACK
/// (or Escape) closes the screen.
/// <para>A new setting gets its row here, one line in <see cref="BuildRows"/>.</para>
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

    private static readonly Key[] keys = Enum.GetValues<Key>();
    private readonly List<SettingsRow> rows = new(16);
    private GameSettings settings = null!;
    private GameAction? capturing;
    private long captureFrame;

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
        Volume("MUSIC", settings.MusicVolume);
        Volume("EFFECTS", settings.EffectsVolume);
        Switch("SOUND (M)", settings.Muted, "MUTED", "ON");
        Row("GAME SPEED", () => SpeedText(settings.Speed.Value), by => settings.Speed.Value = Cycle(settings.Speed.Value, by), null);
        Switch("WINDOW", settings.Fullscreen, "FULLSCREEN", "WINDOWED");
        Switch("REDUCED MOTION", settings.ReducedMotion, "ON", "OFF");
        Switch("PAUSE WHEN AWAY", settings.PauseOnFocusLoss, "ON", "OFF");
        foreach (var action in KeyBindings.Actions)
        {
            var a = action;
            Row(KeyBindings.Title(a).ToUpperInvariant(), () => KeyText(a), null, () => BeginCapture(a));
        }
        Row("RESET KEYS", () => "", null, ResetKeys);
        // The move preview: every slide key shows its turn first, the key that does so when
        // held, and the tint of what the enemies can strike next.
        Switch("CONFIRM MOVES", settings.ConfirmMoves, "ON", "OFF");
        Row("PREVIEW WITH", () => settings.PreviewModifier.Value.ToString().ToUpperInvariant(),
            by => settings.PreviewModifier.Value = CycleModifier(settings.PreviewModifier.Value, by), null);
        Switch("DANGER OVERLAY", settings.DangerOverlay, "ON", "OFF");
    }

    private void Volume(string title, Setting<int> volume) =>
        Row(title, () => volume.Value == 0 ? "OFF" : volume.Value.ToString(CultureInfo.InvariantCulture) + "%",
            by => volume.Value = Math.Clamp(volume.Value + by * GameSettings.VolumeStep, 0, 100),
            () => volume.Value = volume.Value >= 100 ? 0 : volume.Value + GameSettings.VolumeStep);

    private void Switch(string title, Setting<bool> setting, string on, string off) =>
        Row(title, () => setting.Value ? on : off, _ => setting.Value = !setting.Value, null);

    private void Row(string title, Func<string> value, Action<int>? step, Action? press)
    {
        var row = World!.Instantiate(RowTemplate!, Rows);
        // Any press on the screen ends a key row's wait first.
        Action<int>? stepping = step is null ? null : by => { EndCapture(null); step(by); };
        Action? pressing = press is null ? null : () => { EndCapture(null); press(); };
        row.Bind(title, value, stepping, pressing);
        rows.Add(row);
    }

    private static PreviewModifierKey CycleModifier(PreviewModifierKey modifier, int by)
    {
        var values = Enum.GetValues<PreviewModifierKey>();
        return values[(Array.IndexOf(values, modifier) + by + values.Length) % values.Length];
    }

    private static GameSpeed Cycle(GameSpeed speed, int by)
    {
        var values = Enum.GetValues<GameSpeed>();
        var index = (Array.IndexOf(values, speed) + by + values.Length) % values.Length;
        return values[index];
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
        if (capturing is not { } action)
            return;
        var world = World!;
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
