using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The menu's part in runs that last. When a saved run can be continued it shows CONTINUE, first
/// and focused, so Enter continues it; a saved run that could not be read or continued is told in
/// plain words on <see cref="Notice"/>. DAILY plays the day's run (the seed of the UTC date, one
/// try a day: once the day's run has ended, or while it is saved, DAILY says so instead), SEEDED
/// asks for a seed (<see cref="SeedEntry"/>), RECORDS shows the history. A new run ends a saved
/// one that was not continued (see <see cref="HomeScreen.EnterRun"/>).
/// </summary>
public sealed class RunMenu : SceneComponent
{
    public HomeScreen Home = null!;

    /// <summary>The progression template of a normal run.</summary>
    public SceneNode NormalRun = null!;

    /// <summary>Shown while a saved run can be continued.</summary>
    public Button? ContinueButton;

    /// <summary>DAILY's caption: it tells when the day's run has been played.</summary>
    public Label? DailyText;

    /// <summary>The seed panel that SEEDED opens.</summary>
    public SeedEntry? Seeds;

    /// <summary>Where a problem with the saved run, or why DAILY cannot start, is told; hidden when there is none.</summary>
    public Label? Notice;

    public const string DailyCaption = "DAILY";
    public const string DailyDoneCaption = "DAILY: DONE";

    /// <summary>The run CONTINUE goes on with, or null.</summary>
    public SavedRun? Saved { get; private set; }

    /// <summary>Today (UTC) by default; tests set another day.</summary>
    public Func<DateOnly> Today { get; set; } = RunStart.Today;

    protected override void OnStart()
    {
        var world = World!;
        var archive = RunArchive.Of(world);
        Saved = archive.Saves?.Open(RunContent.Of(world));
        Tell(archive.Notice ?? archive.Saves?.Problem);
        archive.Notice = null;
        if (DailyText is not null)
            DailyText.Text = DailyDone() ? DailyDoneCaption : DailyCaption;
        if (archive.PendingWatch is { } replay)
        {
            archive.PendingWatch = null;
            Watch(replay);
            return;
        }
        if (ContinueButton is null)
            return;
        ContinueButton.Node.SetActive(Saved is not null);
        if (Saved is not null && Node.GetComponentInParent<FocusScope>() is { } scope)
        {
            scope.FirstFocus = ContinueButton;
            scope.Focus(ContinueButton);
        }
    }

    /// <summary>CONTINUE: the saved run goes on where its last turn left it.</summary>
    public void Continue()
    {
        if (Saved is not { } saved)
            return;
        Saved = null;
        Home.EnterRun(NormalRun, saved.Snapshot.Start, resume: saved);
    }

    /// <summary>DAILY: today's run, unless it has been played (or is saved: CONTINUE goes on with it).</summary>
    public void Daily()
    {
        var today = Today();
        if (DailySaved(today))
        {
            Tell("Today's daily run is saved: CONTINUE goes on with it.");
            return;
        }
        if (RunArchive.Of(World!).History.Tally.DailyPlayed(today))
        {
            Tell("You have played today's daily run. A new one comes at midnight, UTC.");
            return;
        }
        Home.EnterRun(NormalRun, RunStart.DailyOf(today));
    }

    /// <summary>SEEDED: asks for the seed of the run.</summary>
    public void AskSeed() => Seeds?.Open();

    /// <summary>A run with the seed a player typed, at the difficulty PLAY shows. (The daily run
    /// is always on Normal: it is the same run for everyone.)</summary>
    public void StartSeeded(RunSeed seed) =>
        Home.EnterRun(NormalRun, new RunStart(RunMode.Seeded, seed, Today(), RunStart.ChosenDifficulty(World!)));

    /// <summary>RECORDS: the history over the menu.</summary>
    public void OpenRecords() => RecordsScreen.Open(World!);

    /// <summary>Plays <paramref name="replay"/> back in the dungeon (WATCH on the records).</summary>
    public void Watch(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Home.EnterRun(NormalRun, replay.Start, watch: replay);
    }

    private bool DailyDone()
    {
        var today = Today();
        return RunArchive.Of(World!).History.Tally.DailyPlayed(today) || DailySaved(today);
    }

    private bool DailySaved(DateOnly today) => Saved is { Snapshot.Start: { Mode: RunMode.Daily } start } && start.Date == today;

    private void Tell(string? notice)
    {
        if (Notice is null)
            return;
        Notice.Text = notice ?? "";
        Notice.Node.SetActive(notice is not null);
    }
}
