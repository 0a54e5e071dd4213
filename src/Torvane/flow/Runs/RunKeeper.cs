using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Keeps the run played in the dungeon: writes down its inputs and the blows on the hero as they
/// happen, and every time the game comes to rest (a turn played to its end, a room started, the
/// hero fallen) takes the run's snapshot, notes its check and saves it. A run continued from a
/// save is put back here once the room has been built and its characters have started. When the
/// dungeon goes (MENU after a defeat, ABANDON RUN) the run has ended: its record joins the history
/// and the save goes; quitting the game leaves the save for CONTINUE. A watched replay saves
/// nothing and leaves no record. Sits on a root of the dungeon scene after the run's set-up.
/// </summary>
public sealed class RunKeeper : SceneComponent
{
    private LiveRun? run;
    private IEventManager? events;
    private RunArchive archive = null!;
    private HeroScript? hero;
    private WinPopup? win;
    private RoomRetry? retry;
    private GameProgression? progression;

    private Action? leaving;
    private int roomEpoch;
    private int restEpoch = -1;
    private int restInputs = -1;
    private bool rewardUp;
    private int? pickedSlot;
    private int skipAt = -1;
    private bool finished;

    /// <summary>The run's state when the game last came to rest, or null before the first rest.</summary>
    public RunSnapshot? LastRest { get; private set; }

    /// <summary>The hash of <see cref="LastRest"/>.</summary>
    public string? LastRestHash { get; private set; }

    /// <summary>How many inputs the run had seen when it last came to rest; −1 before the first rest.</summary>
    public int RestInputs => restInputs;

    /// <summary>True once a saved run being continued has been put back (or there was none).</summary>
    public bool Resumed => run is not null && run.Session.Resume is null;

    /// <summary>The run this keeper keeps, once found.</summary>
    public LiveRun? Run => run;

    /// <summary>Raised each time the game comes to rest, with the run's snapshot and hash then.</summary>
    public event Action<RunSnapshot, string>? OnRest;

    /// <summary>True while the turn that defeated the hero still plays: the run has not yet come
    /// to the rest it ends at.</summary>
    public bool FatalTurnPlaying => run is not null && !finished && run.Session.Resume is null && run.HasStarted &&
        run.Hero.IsDefeated && !(AtRest && restInputs == run.Session.Journal.InputCount);

    /// <summary>
    /// Leaves the dungeon with <paramref name="leave"/> (MENU, ABANDON RUN): at once, or, while
    /// the turn that defeated the hero still plays, as soon as that turn has come to rest, so
    /// that the run ends as the defeat it is: with its last turn, and a replay that falls with
    /// the hero. What is left of the turn plays at the instant speed (no outcome depends on the
    /// speed); a caller that paused the world lifts the pause. True when it left at once.
    /// </summary>
    public static bool Leave(GameWorld world, Action leave)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(leave);
        if (world.Scenes.FindFirstActive<RunKeeper>() is not { FatalTurnPlaying: true } keeper || keeper.run!.Session.IsWatching)
        {
            leave();
            return true;
        }
        keeper.leaving = leave;
        world.Time.Speed = GameSpeed.Instant;
        return false;
    }

    protected override void OnCreate()
    {
        // NOTE: a dungeon started directly (a development start, the tutorial's PLAY) has a run of
        // its own without a session; it gets one now, at the difficulty PLAY shows, before the
        // deck deals from the run's random source and the room is built.
        var world = World!;
        var progressionHere = world.Scenes.FindFirstActive<GameProgression>();
        if (progressionHere is null || progressionHere is TutorialGameProgression || RunSession.Of(world) is not null)
            return;
        var session = progressionHere.Node.GetComponent<RunSession>() ?? progressionHere.Node.AddComponent<RunSession>();
        if (!session.HasBegun)
            session.Begin(RunStart.Drawn(world));
    }

    protected override void OnStart()
    {
        archive = RunArchive.Of(World!);
        run = LiveRun.Find(World!);
        if (run is null)
            return;
        events = GameServices.GetService<IEventManager>();
        events?.AddEventListener<MovementEvent>(OnMoved);
        events?.AddEventListener<RoomStartedEvent>(OnRoomStarted);
        hero = run.Hero;
        hero.OnHitTaken += OnHeroHit;
        win = run.Win;
        if (win is not null)
            win.OnRewardTaken += OnRewardTaken;
        retry = run.Retry;
        retry.OnRetry += OnRetried;
        progression = run.Progression;
        progression.OnChangeCurrentLevel += OnLevelChanged;
    }

    protected override void OnUpdate()
    {
        if (run is null || finished)
            return;
        var session = run.Session;
        if (!run.HasStarted || run.Turns.Loop is null)
            return;
        if (session.Resume is { } saved)
        {
            if (run.Turns.WaitingForMove)
                Resume(saved);
            return;
        }
        // NOTE: the run's clock stops when the hero falls, so the defeat screen's account and the
        // record the run leaves tell the same time however long the player stays on that screen.
        if (!run.Hero.IsDefeated)
            session.Journal.Seconds += World!.Time.UnscaledDeltaTime;
        if (run.RewardShown)
            rewardUp = true;
        if (!AtRest)
            return;
        if (session.Journal.InputCount != restInputs || roomEpoch != restEpoch)
            Rest();
        if (leaving is { } leave)
        {
            leaving = null;
            leave();
        }
    }

    protected override void OnDestroyed()
    {
        events?.RemoveEventListener<MovementEvent>(OnMoved);
        events?.RemoveEventListener<RoomStartedEvent>(OnRoomStarted);
        if (hero is not null)
            hero.OnHitTaken -= OnHeroHit;
        if (win is not null)
            win.OnRewardTaken -= OnRewardTaken;
        if (retry is not null)
            retry.OnRetry -= OnRetried;
        if (progression is not null)
            progression.OnChangeCurrentLevel -= OnLevelChanged;
        if (run is null || finished || run.Session.IsWatching || run.Session.Resume is not null)
            return;
        // Leaving the game keeps the run for CONTINUE; leaving the dungeon for the menu ends it.
        if (World is { QuitRequested: true })
        {
            archive.Flush();
            return;
        }
        finished = true;
        var rest = LastRest;
        var hash = LastRestHash;
        if (rest is null && run.HasStarted)
        {
            rest = run.Capture();
            hash = RunHash.Of(rest);
            restInputs = run.Session.Journal.InputCount;
        }
        if (rest is null || hash is null)
            return;
        // NOTE: the menu waits for a fatal turn to come to rest (see Leave); should the dungeon
        // go during one all the same, the run ends at its last rest (which its replay reaches),
        // but as the defeat it is.
        var defeated = rest.HeroDefeated || (run.HasStarted && run.Hero.IsDefeated);
        archive.End(rest, hash, run.Session.Journal, restInputs, defeated ? RunEnd.Defeat : RunEnd.Abandon);
    }

    /// <summary>True when nothing of a turn is under way: the loop waits for a move, or the hero has fallen.</summary>
    private bool AtRest => run!.Turns.WaitingForMove || (run.Turns.Idle && run.Hero.IsDefeated);

    /// <summary>Takes the run's snapshot now (the game is at rest), notes its check, and saves it.</summary>
    private void Rest()
    {
        var session = run!.Session;
        var snapshot = run.Capture();
        var hash = RunHash.Of(snapshot);
        session.Journal.AddCheck(RunHash.Check(hash));
        NoteRest(snapshot, hash);
        if (!session.IsWatching && archive.Saves is { } slot)
            slot.Write(RunSaveFormat.Write(snapshot, session.Journal));
        OnRest?.Invoke(snapshot, hash);
    }

    private void Resume(SavedRun saved)
    {
        var session = run!.Session;
        try
        {
            run.Restore(saved);
        }
        catch (RunSaveException exception)
        {
            finished = true;
            session.Resume = null;
            archive.Notice = $"The saved run could not be continued: {exception.Message}. It was set aside, and the game starts without it.";
            archive.Saves?.SetAside();
            World!.Log.Error($"The saved run could not be continued: {exception.Message}.");
            run.Controller.GoToMenu();
            return;
        }
        session.Resume = null;
        var snapshot = run.Capture();
        var hash = RunHash.Of(snapshot);
        if (hash != saved.Hash)
        {
            World!.Log.Warning($"The continued run's hash {hash} differs from its save's {saved.Hash}: "
                + (snapshot.Board.Difference(saved.Snapshot.Board) ?? "the room is the same, the run around it is not") + ".");
        }
        NoteRest(snapshot, hash);
    }

    // The run stands at rest in this state: nothing more is noted until an input or a new room.
    private void NoteRest(RunSnapshot snapshot, string hash)
    {
        LastRest = snapshot;
        LastRestHash = hash;
        restInputs = run!.Session.Journal.InputCount;
        restEpoch = roomEpoch;
    }

    private void OnMoved(MovementEvent e)
    {
        if (run is null || finished)
            return;
        run.Session.Journal.AddInput(RunInput.Move(e.MovedTowards));
    }

    private void OnRoomStarted(RoomStartedEvent e) => roomEpoch++;

    private void OnRetried()
    {
        if (run is null || finished)
            return;
        run.Session.Journal.AddInput(RunInput.Retry);
    }

    // NOTE: NEXT ROOM both takes the card and moves on, and which of its two handlers runs first
    // is the button's business; a move on without a card is written as a skip, and turned into
    // the pick if the card comes right after.
    private void OnRewardTaken(int slot)
    {
        if (run is null || finished)
            return;
        var journal = run.Session.Journal;
        if (win?.Chosen is { } card)
            journal.AddTaken(card.Name);
        if (skipAt >= 0 && skipAt == journal.InputCount - 1)
        {
            journal.ReplaceLastInput(RunInput.Pick(slot));
            skipAt = -1;
            return;
        }
        pickedSlot = slot;
    }

    private void OnLevelChanged(FieldConfig? room)
    {
        if (run is null || finished || !rewardUp)
            return;
        rewardUp = false;
        var journal = run.Session.Journal;
        if (pickedSlot is { } slot)
        {
            journal.AddInput(RunInput.Pick(slot));
            skipAt = -1;
        }
        else
        {
            journal.AddInput(RunInput.Skip);
            skipAt = journal.InputCount - 1;
        }
        pickedSlot = null;
    }

    private void OnHeroHit(CharacterScript target, HitTaken hit)
    {
        if (run is null || finished)
            return;
        var journal = run.Session.Journal;
        var source = hit.Source;
        var who = source is null || ReferenceEquals(source, target) ? "yourself" : EnemyNames.Of(source);
        var blowName = hit.Reflected ? null : (source as Enemy)?.CurrentBlow?.Name;
        var blow = new HeroBlow(journal.Turns, who, blowName, hit.Damage, hit.Absorbed, hit.Lost, hit.Reflected);
        journal.AddBlow(blow);
        if (target.IsDefeated)
            journal.DefeatingBlow = blow;
    }
}
