using System.Globalization;
using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// RECORDS (the scene <see cref="SceneName"/>, laid over the menu): the history at a glance (runs
/// played, the best stage, the daily best, the cards taken most, the enemy that ends most runs)
/// and the last runs, one row each under a row of headings, a cell a column. The focused row's run is told in full below the list; WATCH
/// (or pressing the row) plays its replay, COPY CODE puts its share code on the clipboard, WATCH CODE plays a share code
/// taken from the clipboard; BACK (or Escape) closes the screen.
/// </summary>
public sealed class RecordsScreen : SceneComponent
{
    public const string SceneName = "Records";

    /// <summary>Where the rows go: the headings, then the runs newest first (a vertical layout).</summary>
    public SceneNode? Rows;

    /// <summary>The template of one row.</summary>
    public RecordsRow? RowTemplate;

    public Label? Summary;

    /// <summary>How many of the last runs are listed while the text is enlarged (its lines take
    /// more room); 0 lists them all.</summary>
    public int LargeTextRows;

    /// <summary>The focused run in full.</summary>
    public Label? Details;

    /// <summary>What a button did, or why it could not.</summary>
    public Label? Message;

    private readonly List<RecordsRow> rows = new(RunsSummary.LastRunsShown);
    private RunContent? content;
    private RecordsRow? shown;

    /// <summary>Lays the records over the menu; nothing when they are up already.</summary>
    public static void Open(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Scenes.GetLoaded(SceneName) is { IsUnloading: false })
            return;
        world.Scenes.LoadScene(SceneName, SceneLoadMode.Additive);
    }

    /// <summary>The rows, newest run first.</summary>
    public IReadOnlyList<RecordsRow> RunRows => rows;

    /// <summary>The run told in full (the focused row's), or null.</summary>
    public RunRecord? Selected => shown?.Record;

    protected override void OnCreate()
    {
        var world = World!;
        content = RunContent.Of(world);
        var history = RunArchive.Of(world).History;
        int? stored = world.Store is { } store && store.HasKey(LosePopup.BestScoreKey) ? store.GetInt(LosePopup.BestScoreKey, 0) : null;
        var summary = new RunsSummary(history.Tally, stored);
        if (Summary is not null)
            Summary.Text = SummaryText(summary);
        var listed = world.UI.IsTextEnlarged && LargeTextRows > 0 ? LargeTextRows : summary.LastRuns.Count;
        if (listed > 0)
            world.Instantiate(RowTemplate!, Rows).ShowHeadings();
        foreach (var record in summary.LastRuns.Take(listed))
        {
            var row = world.Instantiate(RowTemplate!, Rows);
            row.Show(record);
            row.Button?.AddPressHandler(() =>
            {
                ShowDetails(row);
                Watch();
            });
            rows.Add(row);
        }
        if (rows.Count > 0 && Node.GetComponent<FocusScope>() is { } scope)
            scope.FirstFocus = rows[0].Button;
        var damaged = history.DamagedLines;
        Say(rows.Count == 0 ? "No runs yet: every run that ends is kept here."
            : damaged > 0 ? string.Create(CultureInfo.InvariantCulture, $"{damaged} damaged {(damaged == 1 ? "line" : "lines")} of the history could not be read.")
            : "");
        ShowDetails(null);
    }

    protected override void OnUpdate()
    {
        var focused = World!.UI.FocusedButton;
        foreach (var row in rows)
        {
            if (row.Button == focused && row != shown)
            {
                ShowDetails(row);
                return;
            }
        }
    }

    /// <summary>BACK: closes the records.</summary>
    public void Close()
    {
        var world = World!;
        if (world.Scenes.GetLoaded(SceneName) is { IsUnloading: false } scene)
            world.Scenes.UnloadSceneAsync(scene);
    }

    /// <summary>WATCH: plays the focused run's replay.</summary>
    public void Watch()
    {
        if (shown?.Record.Replay is not { } code)
        {
            Say(rows.Count == 0 ? "There is no run to watch yet." : "This run has no replay.");
            return;
        }
        Play(code, "This run's replay");
    }

    /// <summary>COPY CODE: the focused run's share code goes on the clipboard.</summary>
    public void CopyCode()
    {
        if (shown?.Record.Replay is not { } code)
        {
            Say("There is no run to copy.");
            return;
        }
        World!.Window.ClipboardText = code;
        Say("The replay's share code is on the clipboard.");
    }

    /// <summary>WATCH CODE: plays the share code on the clipboard.</summary>
    public void WatchCode()
    {
        var code = World!.Window.ClipboardText.Trim();
        if (code.Length == 0)
        {
            Say("Copy a replay's share code first; the clipboard is empty.");
            return;
        }
        Play(code, "The clipboard's code");
    }

    private void Play(string code, string what)
    {
        Replay replay;
        try
        {
            replay = ShareCode.Decode(code);
        }
        catch (FormatException exception)
        {
            Say($"{what} cannot be played: {exception.Message}.");
            return;
        }
        var menu = World!.Scenes.FindFirstActive<RunMenu>();
        if (menu is null)
        {
            Say("Replays play from the menu.");
            return;
        }
        menu.Watch(replay);
    }

    private void ShowDetails(RecordsRow? row)
    {
        shown = row;
        if (Details is null)
            return;
        if (row is null)
        {
            Details.Text = "";
            return;
        }
        var r = row.Record;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{ModeText(r.Start)} on {DifficultyText(r.Start)} · seed {r.Start.Seed.Text} · {Ending(r)}\n");
        text.Append(CultureInfo.InvariantCulture, $"Stage {r.Stage}, {r.Turns} turns, {Clock(r.Seconds)}, {Retries(r.Retries)}\n");
        text.Append(TakenText(r.Taken.Select(CardTitle).ToArray()));
        Details.Text = text.ToString();
    }

    private void Say(string text)
    {
        if (Message is not null)
            Message.Text = text;
    }

    private string CardTitle(string name) => content?.Card(name)?.Title is { Length: > 0 } title ? title : name;

    private string SummaryText(RunsSummary summary)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"<b>Runs played:</b> {summary.RunsPlayed}    <b>Best:</b> {StageText(summary.BestLevel)}\n");
        text.Append(CultureInfo.InvariantCulture, $"<b>Daily best:</b> {StageText(summary.DailyBestLevel)}\n");
        if (summary.RelaxedBestLevel is not null || summary.HardBestLevel is not null)
            text.Append(CultureInfo.InvariantCulture, $"<b>Relaxed best:</b> {StageText(summary.RelaxedBestLevel)}    <b>Hard best:</b> {StageText(summary.HardBestLevel)}\n");
        text.Append("<b>Taken most:</b> ").Append(summary.MostTaken.Count == 0
            ? "no cards yet"
            : string.Join(", ", summary.MostTaken.Select(c => string.Create(CultureInfo.InvariantCulture, $"{CardTitle(c.Card)} ({c.Times})"))));
        text.Append("\n<b>Ends most runs:</b> ").Append(summary.Deadliest is { } d
            ? string.Create(CultureInfo.InvariantCulture, $"{d.Enemy} ({d.Runs} {(d.Runs == 1 ? "run" : "runs")})")
            : "no enemy yet");
        return text.ToString();
    }

    private static string StageText(int? level) => level is { } l ? "Stage " + StageNumber.Text(l) : "none";

    /// <summary>How many card titles the focused run's line of cards taken names; a long run's
    /// others are counted ("and 30 more"), so the line stays within its two lines.</summary>
    public const int TakenNamed = 5;

    /// <summary>The cards a run took, in order: the first <see cref="TakenNamed"/> by title and
    /// how many more.</summary>
    public static string TakenText(IReadOnlyList<string> titles)
    {
        ArgumentNullException.ThrowIfNull(titles);
        if (titles.Count == 0)
            return "Cards taken: none";
        var named = string.Join(", ", titles.Take(TakenNamed));
        return titles.Count <= TakenNamed
            ? string.Create(CultureInfo.InvariantCulture, $"Cards taken ({titles.Count}): {named}")
            : string.Create(CultureInfo.InvariantCulture, $"Cards taken ({titles.Count}): {named} and {titles.Count - TakenNamed} more");
    }

    // A difficulty this version does not know is shown by its name as the history keeps it.
    private static string DifficultyText(RunStart start) =>
        DifficultyRules.Parse(start.Difficulty) is { } difficulty ? DifficultyRules.Title(difficulty) : start.Difficulty.ToUpperInvariant();

    private static string ModeText(RunStart start) => start.Mode switch
    {
        RunMode.Daily => "Daily run of " + start.DateText,
        RunMode.Seeded => "Seeded run",
        _ => "Run",
    };

    /// <summary>How a run ended, in the words of its row ("fell to Slime").</summary>
    public static string Ending(RunRecord r) => r.End switch
    {
        RunEnd.Defeat => r.DefeatedBy is { } blow ? "fell to " + blow.Who : "fell",
        RunEnd.Abandon => "abandoned",
        _ => "left unfinished",
    };

    private static string Retries(int retries) => retries switch
    {
        0 => "no retries",
        1 => "1 retry",
        _ => retries.ToString(CultureInfo.InvariantCulture) + " retries",
    };

    /// <summary>Seconds as minutes and seconds ("3:07"), or hours too ("1:02:07"): whole seconds
    /// gone by, as a clock shows them. Every screen that tells a run's time uses this.</summary>
    public static string Clock(double seconds)
    {
        // NOTE: the history keeps tenths of a second; counting whole seconds from the tenths reads
        // a time and its stored record the same (rounding to whole seconds gave 295.46 as 4:55
        // and its record, 295.5, as 4:56).
        var time = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(Math.Round(seconds, 1))));
        return time.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)time.TotalHours}:{time.Minutes:00}:{time.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{time.Minutes}:{time.Seconds:00}");
    }
}
