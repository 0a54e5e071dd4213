using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// One run on the records: a focusable line of cells, one a column (<see cref="Cells"/>), so the
/// list reads as a table whatever the widths of the letters. The list's headings are a row too
/// (<see cref="ShowHeadings"/>).
/// </summary>
public sealed class RecordsRow : SceneComponent
{
    /// <summary>The day the run ended (month-day).</summary>
    public Label? Date;

    /// <summary>What kind of run: daily, seeded, or nothing for a normal one.</summary>
    public Label? Run;

    public Label? Stage;

    /// <summary>How it ended, and by whom.</summary>
    public Label? Ending;

    public Label? Time;

    public Button? Button;

    /// <summary>The headings of the columns, in the cells' order.</summary>
    public static readonly string[] Headings = ["DAY", "RUN", "STAGE", "ENDED", "TIME"];

    private static readonly Color HeadingColor = Color.FromHex("#aaa3bd");

    private RunRecord? record;

    public RunRecord Record => record ?? throw new InvalidOperationException("The row shows no run.");

    /// <summary>The cells, left to right.</summary>
    public IEnumerable<Label?> Cells => [Date, Run, Stage, Ending, Time];

    /// <summary>Shows <paramref name="run"/> in the cells.</summary>
    public void Show(RunRecord run)
    {
        record = run ?? throw new ArgumentNullException(nameof(run));
        Fill(CellTexts(run));
    }

    /// <summary>Makes the row the list's headings: the columns' names, no button and no panel.</summary>
    public void ShowHeadings()
    {
        record = null;
        Fill(Headings);
        foreach (var cell in Cells)
        {
            if (cell is not null)
                cell.Color = HeadingColor;
        }
        if (Button is not null)
        {
            Button.Focusable = false;
            Button.Enabled = false;
        }
        if (Node.GetComponent<Image>() is { } panel)
            panel.Enabled = false;
    }

    /// <summary>The cells' texts for <paramref name="r"/>, in the cells' order.</summary>
    public static string[] CellTexts(RunRecord r) =>
    [
        r.Ended.ToString("MM-dd", CultureInfo.InvariantCulture),
        r.Start.Mode switch
        {
            RunMode.Daily => "daily",
            RunMode.Seeded => "seeded",
            _ => "",
        },
        r.Stage.ToString(CultureInfo.InvariantCulture),
        RecordsScreen.Ending(r),
        RecordsScreen.Clock(r.Seconds),
    ];

    private void Fill(IReadOnlyList<string> texts)
    {
        var i = 0;
        foreach (var cell in Cells)
        {
            if (cell is not null)
                cell.Text = texts[i];
            i++;
        }
    }
}
