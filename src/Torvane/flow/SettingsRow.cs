using Torvane.Engine;

namespace Torvane;

/// <summary>
/// One line of the settings screen: a title and a value, on a button. Pressing it (a click,
/// Enter, A) does the row's press; where the value steps, Left and Right (and the small arrows,
/// for the mouse) step it down and up.
/// </summary>
public sealed class SettingsRow : SceneComponent, IUICommandHandler
{
    public Label? Title;
    public Label? Value;

    /// <summary>The row's own button, which takes the focus.</summary>
    public Button? Button;

    /// <summary>The arrows beside the value (for the mouse); hidden on rows that do not step.</summary>
    public Button? Less;
    public Button? More;

    private Func<string>? read;
    private Action<int>? step;
    private Action? press;
    private string shown = "";

    /// <summary>Gives the row its title, what it shows, how it steps (null: it does not) and
    /// what a press does (null: a step up).</summary>
    public void Bind(string title, Func<string> value, Action<int>? stepBy, Action? pressed)
    {
        read = value;
        step = stepBy;
        press = pressed;
        if (Title is not null)
            Title.Text = title;
        Button?.AddPressHandler(OnPress);
        Less?.AddPressHandler(OnLess);
        More?.AddPressHandler(OnMore);
        Less?.Node.SetActive(stepBy is not null);
        More?.Node.SetActive(stepBy is not null);
        Refresh();
    }

    /// <summary>Shows the value as it stands (writes the label only when the text changed).</summary>
    public void Refresh()
    {
        if (read is null || Value is null)
            return;
        var text = read();
        if (text == shown)
            return;
        shown = text;
        Value.Text = text;
    }

    public bool HandleCommand(UICommand command)
    {
        if (step is null || command is not (UICommand.Left or UICommand.Right))
            return false;
        step(command == UICommand.Left ? -1 : 1);
        return true;
    }

    private void OnPress()
    {
        if (press is not null)
            press();
        else
            step?.Invoke(1);
    }

    private void OnLess() => step?.Invoke(-1);

    private void OnMore() => step?.Invoke(1);

    protected override void OnDestroyed()
    {
        Button?.RemovePressHandler(OnPress);
        Less?.RemovePressHandler(OnLess);
        More?.RemovePressHandler(OnMore);
    }
}
