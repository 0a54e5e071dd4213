using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The pause overlay's controls: RESUME, SETTINGS, ABANDON RUN and QUIT. The last two ask first,
/// on the overlay's confirmation panel (its NO, or Back, leaves things as they were).
/// </summary>
public sealed class PauseMenu : SceneComponent
{
    /// <summary>The confirmation panel, hidden until a choice needs it.</summary>
    public SceneNode? Confirm;

    /// <summary>The panel's question.</summary>
    public Label? Question;

    public const string AbandonQuestion = "Abandon this run?\nIt ends here and you go back to the menu.";
    public const string QuitQuestion = "Quit the game?";

    private Action? confirmed;

    public void Resume() => Controller()?.Resume();

    public void OpenSettings() => SettingsScreen.Open(World!);

    public void AskAbandon() => Ask(AbandonQuestion, () => Controller()?.AbandonRun());

    public void AskQuit() => Ask(QuitQuestion, () => World!.Quit());

    /// <summary>YES on the confirmation panel.</summary>
    public void ConfirmYes()
    {
        var action = confirmed;
        CloseConfirm();
        action?.Invoke();
    }

    /// <summary>NO on the confirmation panel.</summary>
    public void ConfirmNo() => CloseConfirm();

    private void Ask(string question, Action action)
    {
        confirmed = action;
        if (Question is not null)
            Question.Text = question;
        if (Confirm is null)
        {
            ConfirmYes();
            return;
        }
        Confirm.SetActive(true);
    }

    private void CloseConfirm()
    {
        confirmed = null;
        Confirm?.SetActive(false);
    }

    private PauseController? Controller() => World!.Scenes.FindFirstActive<PauseController>();
}
