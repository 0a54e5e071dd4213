using Torvane.Engine;

namespace Torvane;

/// <summary>The menu's own look: the best stage on record (the defeat screen keeps it under
/// "BESTSCORE"), the Settings and Quit controls, and a line on the controls that follows the
/// device last used (keyboard, gamepad, or mouse and touch).</summary>
public sealed class MenuView : SceneComponent
{
    public Label? BestScore;

    /// <summary>The line that tells how to play.</summary>
    public Label? ControlsHint;

    public const string GamepadHint = "D-pad or left stick: slide the hero. A picks, B goes back, Start pauses.";
    public const string PointerHint = "Swipe to slide the hero, or use the arrow keys. Escape pauses.";

    private InputDevice? hinted;
    private GameSettings? settings;

    protected override void OnStart()
    {
        Refresh();
        settings = GameSettings.Of(World!);
        settings.Changed += OnSettingChanged;
        ShowHint();
    }

    protected override void OnUpdate()
    {
        if (World!.Input.LastDevice != hinted)
            ShowHint();
    }

    protected override void OnDestroyed()
    {
        if (settings is not null)
            settings.Changed -= OnSettingChanged;
    }

    private void OnSettingChanged(Setting setting)
    {
        if (setting is Setting<Key>)
            ShowHint();
    }

    private void ShowHint()
    {
        var device = World!.Input.LastDevice;
        hinted = device;
        if (ControlsHint is null || settings is null)
            return;
        ControlsHint.Text = device switch
        {
            InputDevice.Gamepad => GamepadHint,
            InputDevice.Mouse or InputDevice.Touch => PointerHint,
            _ => KeyboardHint(settings.Bindings),
        };
    }

    /// <summary>The keyboard's line, with the player's own keys.</summary>
    public static string KeyboardHint(KeyBindings bindings)
    {
        var arrows = bindings[GameAction.SlideUp] == Key.Up && bindings[GameAction.SlideLeft] == Key.Left
            && bindings[GameAction.SlideDown] == Key.Down && bindings[GameAction.SlideRight] == Key.Right;
        var slides = arrows
            ? "Arrow keys or WASD"
            : $"{KeyBindings.KeyName(bindings[GameAction.SlideUp])} {KeyBindings.KeyName(bindings[GameAction.SlideLeft])} "
              + $"{KeyBindings.KeyName(bindings[GameAction.SlideDown])} {KeyBindings.KeyName(bindings[GameAction.SlideRight])} or WASD";
        return $"{slides}: slide the hero. {KeyBindings.KeyName(bindings[GameAction.Back])} or {KeyBindings.KeyName(bindings[GameAction.Pause])} pauses.";
    }

    /// <summary>Shows the record of the difficulty the next run starts at, as it is stored now.</summary>
    public void Refresh()
    {
        if (BestScore is null)
            return;
        var store = World!.Store;
        var difficulty = GameSettings.Of(World!).Difficulty.Value;
        var key = LosePopup.BestScoreKeyOf(difficulty);
        BestScore.Text = store is not null && store.HasKey(key)
            ? BestStageText(store.GetInt(key, 0), difficulty)
            : NoRecordLine(difficulty);
    }

    public const string NoRecordText = LosePopup.NoRecordText;

    /// <summary>The line with no record of <paramref name="difficulty"/> yet.</summary>
    public static string NoRecordLine(Difficulty difficulty) =>
        difficulty == Difficulty.Normal ? NoRecordText : NoRecordText + " on " + DifficultyRules.Title(difficulty);

    /// <summary>The record line for the stored 0-based <paramref name="stage"/>, counted from 1
    /// as every screen counts stages; a difficulty other than Normal is named.</summary>
    public static string BestStageText(int stage, Difficulty difficulty = Difficulty.Normal) =>
        (difficulty == Difficulty.Normal ? "<b>Best:</b> Stage " : "<b>Best on " + DifficultyRules.Title(difficulty) + ":</b> Stage ")
        + StageNumber.Text(stage);

    /// <summary>Lays the settings screen over the menu.</summary>
    public void OpenSettings() => SettingsScreen.Open(World!);

    /// <summary>Closes the application after this frame.</summary>
    public void Quit() => World!.Quit();
}
