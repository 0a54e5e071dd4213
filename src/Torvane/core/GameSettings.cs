using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The game's settings, kept in the player's settings file (the faults and the format are on
/// <see cref="UserSettings"/>). Screens and the run read them from <see cref="Of"/>.
/// <para>A new setting is one property and one line in the constructor:</para>
/// <code>
/// /// &lt;summary&gt;Asks before a move that would end the run.&lt;/summary&gt;
/// public Setting&lt;bool&gt; ConfirmMoves { get; }
/// …
/// ConfirmMoves = Add(Setting.Bool("confirm-moves", false));
/// </code>
/// <para>Pick a key that says what it is; it is what the file holds, so it never changes once
/// shipped. Add it after the others (the file lists them in this order).</para>
/// </summary>
public sealed class GameSettings : UserSettings
{
    /// <summary>Volumes are percentages in steps of this.</summary>
    public const int VolumeStep = 10;

    public GameSettings()
    {
        MusicVolume = Add(Setting.Int("music-volume", 70, 0, 100, VolumeStep));
        EffectsVolume = Add(Setting.Int("effects-volume", 80, 0, 100, VolumeStep));
        Muted = Add(Setting.Bool("muted", false));
        Speed = Add(Setting.Choice("speed", GameSpeed.Normal,
            (GameSpeed.Normal, "1"), (GameSpeed.Double, "2"), (GameSpeed.Triple, "3"), (GameSpeed.Instant, "instant")));
        Fullscreen = Add(Setting.Bool("fullscreen", false));
        ReducedMotion = Add(Setting.Bool("reduced-motion", false));
        PauseOnFocusLoss = Add(Setting.Bool("pause-on-focus-loss", true));
        var keys = new Setting<Key>[KeyBindings.Actions.Length];
        foreach (var action in KeyBindings.Actions)
            keys[(int)action] = Add(Setting.Enum("key." + KeyName(action), KeyBindings.DefaultKey(action)));
        Bindings = new KeyBindings(keys);
        ConfirmMoves = Add(Setting.Bool("confirm-moves", false));
        DangerOverlay = Add(Setting.Bool("danger-overlay", false));
        PreviewModifier = Add(Setting.Choice("preview-modifier", PreviewModifierKey.Shift,
            (PreviewModifierKey.Shift, "shift"), (PreviewModifierKey.Control, "control"), (PreviewModifierKey.Alt, "alt")));
        Difficulty = Add(Setting.Choice("difficulty", Torvane.Difficulty.Normal, DifficultyChoices()));
        SwipeDistance = Add(Setting.Int("swipe-distance", SwipeDistances.Default, 1, SwipeDistances.Steps));
        LargeText = Add(Setting.Bool("large-text", false));
        ReadAloud = Add(Setting.Bool("read-aloud", false));
    }

    /// <summary>Music volume in percent, 0 to 100 in steps of 10; 0 is silence.</summary>
    public Setting<int> MusicVolume { get; }

    /// <summary>Volume of the sound effects in percent, 0 to 100 in steps of 10.</summary>
    public Setting<int> EffectsVolume { get; }

    /// <summary>All sound off (the M key), whatever the volumes say.</summary>
    public Setting<bool> Muted { get; }

    /// <summary>How fast the pauses and animations of a turn play.</summary>
    public Setting<GameSpeed> Speed { get; }

    /// <summary>Fullscreen rather than a window; F11 and Alt+Enter change it too.</summary>
    public Setting<bool> Fullscreen { get; }

    /// <summary>No screen shake, flashes or squash beyond what shows a hit.</summary>
    public Setting<bool> ReducedMotion { get; }

    /// <summary>Pauses a run when the window loses the focus.</summary>
    public Setting<bool> PauseOnFocusLoss { get; }

    /// <summary>A slide key shows the move's preview first; pressing it again plays it.</summary>
    public Setting<bool> ConfirmMoves { get; }

    /// <summary>Tints the tiles the enemies can strike on their next turn.</summary>
    public Setting<bool> DangerOverlay { get; }

    /// <summary>The modifier that, held, makes a slide key show the move's preview first.</summary>
    public Setting<PreviewModifierKey> PreviewModifier { get; }

    /// <summary>The difficulty the next run starts at (the menu's choice, kept for next time).</summary>
    public Setting<Difficulty> Difficulty { get; }

    /// <summary>How far a drag goes before it counts as a slide: a step of
    /// <see cref="SwipeDistances"/>, the middle one the game's own distance.</summary>
    public Setting<int> SwipeDistance { get; }

    /// <summary>Every text larger, the screens laid out for it.</summary>
    public Setting<bool> LargeText { get; }

    /// <summary>The board's description is read aloud by the system's speech command, where it has one.</summary>
    public Setting<bool> ReadAloud { get; }

    /// <summary>The keys of the slides, pause, confirm, back and the deck viewer.</summary>
    public KeyBindings Bindings { get; }

    /// <summary>The settings of <paramref name="world"/>. A world whose host gave it none gets
    /// the defaults, kept in memory only (tests, tools).</summary>
    public static GameSettings Of(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.UserSettings is GameSettings settings)
            return settings;
        settings = new GameSettings();
        world.UserSettings = settings;
        return settings;
    }

    /// <summary>The settings kept at <paramref name="path"/> (see <see cref="UserSettings.Open"/>).
    /// Key bindings that play one key twice (a file edited by hand) go back to the defaults.</summary>
    public static GameSettings Load(string path, Log? log = null)
    {
        var settings = new GameSettings();
        settings.Open(path, log);
        if (!settings.Bindings.IsConsistent())
        {
            (log ?? Log.Shared).Warning($"The key bindings in '{path}' bind a key twice or a key the game keeps; they are back to the defaults.");
            settings.Bindings.ResetToDefaults();
        }
        return settings;
    }

    // The settings file names each difficulty as saves and the history do.
    private static (Difficulty, string)[] DifficultyChoices()
    {
        var all = DifficultyRules.All;
        var choices = new (Difficulty, string)[all.Length];
        for (var i = 0; i < all.Length; i++)
            choices[i] = (all[i], DifficultyRules.NameOf(all[i]));
        return choices;
    }

    private static string KeyName(GameAction action) => action switch
    {
        GameAction.SlideUp => "slide-up",
        GameAction.SlideLeft => "slide-left",
        GameAction.SlideDown => "slide-down",
        GameAction.SlideRight => "slide-right",
        GameAction.Pause => "pause",
        GameAction.Confirm => "confirm",
        GameAction.ShowDeck => "show-deck",
        GameAction.DescribeBoard => "describe-board",
        _ => "back",
    };
}
