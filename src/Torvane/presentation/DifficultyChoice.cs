using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The difficulty a run starts at, chosen on the menu's PLAY button: it shows the difficulty
/// the next run plays (the setting, kept from the last choice) with what it changes, and while
/// PLAY has the focus Left and Right step it (the small arrows beside it, for the mouse), so
/// Enter still starts a run at once. The menu's record line follows the choice.
/// </summary>
public sealed class DifficultyChoice : SceneComponent, IUICommandHandler
{
    /// <summary>Shows the chosen difficulty ("&lt; NORMAL &gt;").</summary>
    public Label? Value;

    /// <summary>Says what the chosen difficulty changes.</summary>
    public Label? Summary;

    /// <summary>The arrows beside the value, for the mouse (not focusable).</summary>
    public Button? Less;
    public Button? More;

    /// <summary>The menu, whose record line shows the chosen difficulty's record.</summary>
    public MenuView? Menu;

    private GameSettings settings = null!;

    /// <summary>The difficulty the next run starts at.</summary>
    public Difficulty Chosen => settings.Difficulty.Value;

    protected override void OnStart()
    {
        settings = GameSettings.Of(World!);
        settings.Difficulty.Changed += OnChanged;
        Less?.AddPressHandler(StepDown);
        More?.AddPressHandler(StepUp);
        Show();
    }

    protected override void OnDestroyed()
    {
        if (settings is not null)
            settings.Difficulty.Changed -= OnChanged;
        Less?.RemovePressHandler(StepDown);
        More?.RemovePressHandler(StepUp);
    }

    public bool HandleCommand(UICommand command)
    {
        if (command is not (UICommand.Left or UICommand.Right))
            return false;
        Step(command == UICommand.Left ? -1 : 1);
        return true;
    }

    /// <summary>Chooses the next easier (−1) or harder (+1) difficulty; it stops at the ends.</summary>
    public void Step(int by)
    {
        var all = DifficultyRules.All;
        var index = Math.Clamp(all.IndexOf(settings.Difficulty.Value) + by, 0, all.Length - 1);
        settings.Difficulty.Value = all[index];
    }

    private void StepDown() => Step(-1);

    private void StepUp() => Step(1);

    private void OnChanged(Setting setting) => Show();

    private void Show()
    {
        var difficulty = settings.Difficulty.Value;
        var all = DifficultyRules.All;
        var index = all.IndexOf(difficulty);
        if (Value is not null)
            Value.Text = (index > 0 ? "< " : "  ") + DifficultyRules.Title(difficulty) + (index < all.Length - 1 ? " >" : "  ");
        if (Summary is not null)
            Summary.Text = DifficultyRules.Summary(difficulty);
        if (Less is not null)
            Less.Interactable = index > 0;
        if (More is not null)
            More.Interactable = index < all.Length - 1;
        Menu?.Refresh();
    }
}
