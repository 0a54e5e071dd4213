using Torvane.Engine;

namespace Torvane;

/// <summary>One run on the records: a focusable line.</summary>
public sealed class RecordsRow : SceneComponent
{
    public Label? Text;

    public Button? Button;

    private RunRecord? record;

    public RunRecord Record => record ?? throw new InvalidOperationException("The row shows no run.");

    public void Show(RunRecord run, string text)
    {
        record = run ?? throw new ArgumentNullException(nameof(run));
        if (Text is not null)
            Text.Text = text;
    }
}
