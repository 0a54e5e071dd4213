using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Autoplay;

/// <summary>
/// Plays whole runs of the real game without a window: the built-in content on a headless
/// host with a virtual clock, entered from the menu's Play button, moved with the arrow keys
/// and rewarded through the reward screen's buttons, exactly as a player would. All runs share
/// one world; each run reseeds the world's random source and the bot's with its seed, so run i
/// plays the same whatever ran before it.
/// </summary>
public sealed class AutoplayRunner
{
    /// <summary>Seconds of one virtual frame: coarse, since nothing the bot reads depends on it.</summary>
    public const float FrameSeconds = 1f / 20f;

    /// <summary>A run ends when it reaches this stage.</summary>
    public int StageCap { get; set; } = 40;

    /// <summary>A run that makes this many hero moves in one room without finishing it is stuck.</summary>
    public int MovesPerStageCap { get; set; } = 250;

    /// <summary>Where to write a line per move (position, card, choice, enemies, and "circling" or
    /// "desperate" when the bot was: <see cref="AutoplayBot.Circling"/>, <see cref="AutoplayBot.Desperate"/>), if anywhere.</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>Whether each turn's forecast is compared with what the game then did
    /// (<see cref="Forecasts"/>).</summary>
    public bool CheckForecast { get; set; }

    /// <summary>The game speed the runs play at (from the next run on).</summary>
    public GameSpeed Speed
    {
        get => GameSettings.Of(World).Speed.Value;
        set => GameSettings.Of(World).Speed.OverrideForSession(value);
    }

    /// <summary>The difficulty the runs start at (from the next run on), as chosen on the menu.</summary>
    public Difficulty Difficulty
    {
        get => GameSettings.Of(World).Difficulty.Value;
        set => GameSettings.Of(World).Difficulty.OverrideForSession(value);
    }

    /// <summary>
    /// The folder the runs are recorded in as the game records a player's (the history, without
    /// saves), each run's replay also written to <c>Replays/</c> in it; null records them in memory
    /// only. Every run's report carries its state hash (<see cref="RunReport.Hash"/>) either way.
    /// </summary>
    public string? RecordTo
    {
        get => recordTo;
        set
        {
            recordTo = value;
            RunArchive.Attach(World, new RunArchive(value, World.Log, saves: false, background: false));
        }
    }

    /// <summary>The forecasts compared so far, over every run this runner played.</summary>
    public ForecastCheck Forecasts => check;

    private const int FramesPerMoveCap = 2000;
    private const string MenuScene = "Initialization";
    private const string StartSceneName = "Start";

    private readonly HeadlessHost host;
    private readonly BoardState board = new();
    private readonly BoardForecast forecast = new();
    private readonly ForecastCheck check = new();
    private int errors;
    private string? lastError;
    private string? recordTo;

    private AutoplayRunner(HeadlessHost host) => this.host = host;

    private GameWorld World => host.World;

    /// <summary>Creates a world on the built content in <paramref name="contentDirectory"/>, its
    /// runs to play at <paramref name="speed"/>, and opens the menu.</summary>
    /// <exception cref="InvalidOperationException">The content is missing or damaged (the
    /// message names the file), or the menu is missing.</exception>
    public static AutoplayRunner Create(string contentDirectory, GameSpeed speed = GameSpeed.Normal)
    {
        var log = new Log { Writer = null, MinimumLevel = LogLevel.Warning };
        var world = new GameWorld(new WorldSettings { Log = log });
        if (InstalledContent.Check(contentDirectory) is { } problem)
            throw new InvalidOperationException(problem);
        try
        {
            BuiltInContent.Load(world, contentDirectory);
        }
        catch (ArchiveException exception)
        {
            throw new InvalidOperationException($"The game's content is damaged: {exception.Message}.", exception);
        }
        var runner = new AutoplayRunner(new HeadlessHost(world)) { Speed = speed };
        log.Written += runner.OnLog;
        var start = world.Scenes.LoadScene(StartSceneName);
        runner.host.Step(FrameSeconds);
        if (start.Error is { } error)
            throw new InvalidOperationException($"The scene '{StartSceneName}' did not load: {error}");
        if (!runner.WaitFor(() => runner.PlayButton() is not null, 200))
            throw new InvalidOperationException("The menu shows no Play button.");
        return runner;
    }

    /// <summary>Why the game stopped (content it needs is missing or damaged), or null while it runs.</summary>
    public GameFault? Fault => World.Fault;

    private void OnLog(LogEntry entry)
    {
        if (entry.Level < LogLevel.Error)
            return;
        errors++;
        lastError ??= entry.Message;
    }

    /// <summary>The titles of the cards the reward screen offers (every card of the reward
    /// archive but the starting ones).</summary>
    public IEnumerable<string> RewardTitles()
    {
        foreach (var card in CardProvider.Instance.AvailableCards)
        {
            if (card.Rarity != CardRarity.BASIC)
                yield return card.Title;
        }
    }

    /// <summary>Plays one run from the menu to its end and returns to the menu. With
    /// <paramref name="tutorial"/> the menu's tutorial is played instead; it ends well when the
    /// tutorial's last room, left through its "You are ready" screen's MENU, brings the menu back
    /// (reported as the stage after the last room).</summary>
    public RunReport Play(int seed, bool tutorial = false)
    {
        var start = World.Time.RealTime;
        var archive = RunArchive.Of(World);
        archive.LastEnded = null;
        var report = PlayRun(seed, tutorial) with { Seconds = World.Time.RealTime - start };
        if (archive.LastEnded is not { } ended)
            return report;
        return report with { Hash = ended.Record.Hash, ReplayPath = WriteReplay(seed, ended.Replay) };
    }

    private string? WriteReplay(int seed, Replay replay)
    {
        if (recordTo is null)
            return null;
        var path = Path.Combine(recordTo, "Replays", $"autoplay-{seed}-{replay.Start.Seed.Text}.replay");
        try
        {
            AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(replay.ToText()), path + ".tmp");
            return path;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"The replay could not be written to '{path}': {exception.Message}");
            return null;
        }
    }

    private RunReport PlayRun(int seed, bool tutorial)
    {
        World.Random.Reseed(seed);
        var bot = new AutoplayBot(seed);
        errors = 0;
        lastError = null;
        var cards = new List<string>();
        var moves = 0;

        if (World.Fault is { } stopped)
            return new RunReport(seed, 0, RunOutcome.Broken, cards, 0, stopped.Message);
        if (PlayButton(tutorial) is not { } play || !play.Press())
            return new RunReport(seed, 0, RunOutcome.Broken, cards, 0, "no Play button");
        var started = WaitFor(() => World.Fault is not null || (Find<TurnController>() is { Loop: not null } && Find<HeroScript>()?.MovementCommands is not null), 200);
        if (World.Fault is { } failed)
            return new RunReport(seed, 0, RunOutcome.Broken, cards, 0, failed.Message);
        if (!started)
            return Finish(new RunReport(seed, 0, RunOutcome.Broken, cards, 0, "the dungeon did not start"));

        var dungeon = Dungeon();
        var progression = dungeon.Progression!;
        var movesThisStage = 0;
        var stageOfCount = progression.CurrentLevel;
        while (true)
        {
            var stage = progression.CurrentLevel + 1;
            if (tutorial && progression.Node.IsDestroyed)
                return new RunReport(seed, stage, RunOutcome.StageCap, cards, moves, PlayButton() is null ? "the menu did not come back" : null);
            if (stage != stageOfCount + 1)
            {
                stageOfCount = progression.CurrentLevel;
                movesThisStage = 0;
            }
            if (stage >= StageCap)
            {
                // The run ends at rest in the room it reached, where its replay ends too.
                WaitFor(AtRest, FramesPerMoveCap);
                return Finish(new RunReport(seed, stage, RunOutcome.StageCap, cards, moves));
            }
            if (World.Fault is { } fault)
                return new RunReport(seed, stage, RunOutcome.Broken, cards, moves, fault.Message);
            dungeon = Dungeon();
            var turn = dungeon.Turn;
            var hero = dungeon.Hero;
            if (turn is null || hero is null || turn.Loop is not { } loop || loop.IsDone)
                return Finish(new RunReport(seed, stage, RunOutcome.Broken, cards, moves, lastError ?? "the turn loop ended"));
            if (Shown(dungeon.Defeat) is not null || hero.IsDefeated)
            {
                // The run ends once the fatal turn has played out, as a player sees it.
                WaitFor(() => AtRest() || turn.Loop!.IsDone, FramesPerMoveCap);
                return Finish(new RunReport(seed, stage, RunOutcome.Defeated, cards, moves, errors > 0 ? lastError : null));
            }
            // The tutorial's last room ends on its "You are ready" screen: its MENU ends the run.
            if (dungeon.Controller?.ReadyPopup is { ActiveInHierarchy: true } ready)
            {
                if (ready.GetComponent<FocusScope>()?.BackButton is not { } menu || !menu.Press())
                    return Finish(new RunReport(seed, stage, RunOutcome.Broken, cards, moves, "the ready screen could not be left"));
                WaitFor(() => PlayButton() is not null && Find<FieldScript>() is null, 200);
                return new RunReport(seed, stage + 1, RunOutcome.StageCap, cards, moves, PlayButton() is null ? "the menu did not come back" : null);
            }
            if (Shown(dungeon.Reward) is { } reward)
            {
                if (!TakeReward(reward, cards))
                    return Finish(new RunReport(seed, stage, RunOutcome.Broken, cards, moves, "the reward screen could not be left"));
                continue;
            }
            if (movesThisStage >= MovesPerStageCap)
                return Finish(new RunReport(seed, stage, RunOutcome.Stuck, cards, moves));
            var view = dungeon;
            if (!WaitFor(() => turn.WaitingForMove || Shown(view.Reward) is not null || hero.IsDefeated || turn.Loop!.IsDone, FramesPerMoveCap))
                return Finish(new RunReport(seed, stage, RunOutcome.Broken, cards, moves, "a turn did not end"));
            if (!turn.WaitingForMove || Shown(dungeon.Reward) is not null || hero.IsDefeated)
                continue;

            var field = dungeon.Field!;
            var deck = dungeon.Deck;
            BoardSnapshot.Capture(field, deck, turn.TrappedAction, board);
            forecast.Forecast(board);
            if (bot.ChooseMove(board, forecast) is not { } direction)
            {
                host.Step(FrameSeconds);
                continue;
            }
            Trace?.WriteLine(Describe(stage, direction) + (bot.Circling ? " circling" : "") + (bot.Desperate ? " desperate" : ""));
            var turnsBefore = turn.TurnsPlayed;
            Tap(direction);
            moves++;
            movesThisStage++;
            // The move is taken at the loop's next check; wait until the turn is under way.
            WaitFor(() => !turn.WaitingForMove || hero.MovementCommands.Count == 0 || turn.TurnsPlayed > turnsBefore, 10);
            if (CheckForecast)
                CompareForecast(turn, field, deck, direction, turnsBefore);
        }
    }

    // Waits for the turn to end, lets the last facing flip settle, and compares the room with the
    // board the forecast left for this direction.
    private void CompareForecast(TurnController turn, FieldScript field, DeckController? deck, Direction direction, int turnsBefore)
    {
        if (!WaitFor(() => (turn.TurnsPlayed > turnsBefore && turn.Idle) || turn.Loop!.IsDone, FramesPerMoveCap) || turn.TurnsPlayed == turnsBefore)
            return;
        host.StepFrames(3, FrameSeconds);
        check.Compare(forecast.Outcome(direction), forecast.After(direction), field, deck, turn.TrappedAction, Trace);
    }

    private string Describe(int stage, Direction direction)
    {
        var scores = string.Join(" ", DirectionUtils.DirectionsClockWise.Select(d =>
            forecast.IsPossible(d) ? $"{d.ToString()[0]}{forecast.Outcome(d).HeroHP}hp{forecast.Outcome(d).EnemiesLeft}e" : $"{d.ToString()[0]}-"));
        var enemies = string.Join(" ", board.Enemies.ToArray().Select(e => $"{e.Body.Position.X},{e.Body.Position.Y}:{e.Body.CurrentHP}{e.Announced.ToString()[0]}"));
        return $"stage {stage} hp {board.Hero.CurrentHP}/{board.Hero.MaxHP} hero {board.Hero.Position.X},{board.Hero.Position.Y} " +
            $"card {board.Deck.Front?.Title} -> {direction} [{scores}] portal {board.PortalOpen} escaping {board.Escaping} enemies {enemies}";
    }

    /// <summary>
    /// Plays <paramref name="replay"/> back from the menu (as WATCH does) at this runner's speed
    /// and returns how it went: whether it fits the game to its end, with the stage, turns and
    /// state hash it reached, or the first turn where it does not. Back at the menu after.
    /// </summary>
    public ReplayResult Watch(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (World.Fault is { } stopped)
            return ReplayResult.Misfit(0, 0, stopped.Message);
        if (Find<RunMenu>() is not { } menu)
            return ReplayResult.Misfit(0, 0, "the menu is not up");
        menu.Watch(replay);
        ReplayResult? result = null;
        var ended = WaitFor(() => World.Fault is not null || (result = Find<ReplayDriver>()?.Result) is not null,
            (replay.Inputs.Length + 2) * FramesPerMoveCap);
        var outcome = World.Fault is { } fault ? ReplayResult.Misfit(0, 0, fault.Message)
            : result ?? ReplayResult.Misfit(Find<RunKeeper>()?.Run?.Session.Journal.Turns ?? 0, Find<RunKeeper>()?.Run?.Session.Journal.InputCount ?? 0,
                ended ? "the replay stopped" : "the game did not come to rest");
        Finish(new RunReport(0, 0, RunOutcome.StageCap, [], 0));
        return outcome;
    }

    /// <summary>True when the run kept by the dungeon has come to rest after its latest input
    /// (or no run is kept: a tutorial).</summary>
    private bool AtRest() =>
        Find<RunKeeper>() is not { Run: { } run } keeper || keeper.RestInputs == run.Session.Journal.InputCount;

    private RunReport Finish(RunReport report)
    {
        var controller = Find<GameController>();
        if (controller is not null)
            controller.GoToMenu();
        else
            World.Scenes.LoadScene(MenuScene);
        WaitFor(() => PlayButton() is not null && Find<FieldScript>() is null, 200);
        return report;
    }

    private bool TakeReward(WinPopup reward, List<string> cards)
    {
        if (!WaitFor(() => reward.cardsToChose.Count > 0 || reward.NextStageButton.Node.ActiveInHierarchy, 100))
            return false;
        if (reward.cardsToChose.Count > 0 && reward.Chosen is null)
        {
            var offer = reward.cardsToChose.Select(view => view.CardConfig!).ToList();
            var pick = AutoplayBot.ChooseReward(offer);
            reward.cardsToChose[pick].OverlayButton?.Press();
            host.Step(FrameSeconds);
            if (reward.Chosen is { } chosen)
                cards.Add(chosen.Title);
        }
        if (!WaitFor(() => reward.NextStageButton.CanBePressed, 100))
            return false;
        var level = Dungeon().Progression!.CurrentLevel;
        reward.NextStageButton.Press();
        return WaitFor(() => Shown(Dungeon().Reward) is null && Dungeon().Progression?.CurrentLevel != level, 100);
    }

    private void Tap(Direction direction)
    {
        var key = direction switch
        {
            Direction.UP => Key.Up,
            Direction.LEFT => Key.Left,
            Direction.DOWN => Key.Down,
            _ => Key.Right,
        };
        World.Input.PressKey(key);
        host.Step(FrameSeconds);
        World.Input.ReleaseKey(key);
        host.Step(FrameSeconds);
    }

    private Button? PlayButton(bool tutorial = false)
    {
        foreach (var binding in World.Scenes.FindAllActive<ButtonBinding>())
        {
            if (binding.Method == nameof(HomeScreen.EnterGame) &&
                binding.Argument?.GetComponent<GameProgression>() is { } progression &&
                progression is TutorialGameProgression == tutorial &&
                binding.BoundButton is { CanBePressed: true } button)
                return button;
        }
        return null;
    }

    private T? Find<T>() where T : class => World.Scenes.FindFirstActive<T>();

    // NOTE: the runner asks about the dungeon every frame while it waits; searching the scenes
    // each time was most of its work. What it asks about is found once and kept while it lives
    // and the loaded scenes stay the same (the dungeon has one reward and one defeat screen).
    private DungeonView? dungeonView;

    private DungeonView Dungeon()
    {
        if (dungeonView is { } kept && kept.IsCurrent(World.Scenes))
            return kept;
        return dungeonView = new DungeonView(World.Scenes);
    }

    private static T? Shown<T>(T? component) where T : SceneComponent =>
        component is { IsActiveAndEnabled: true, IsDestroyed: false } && !component.Node.IsDestroyed ? component : null;

    /// <summary>The dungeon's parts as the runner reads them: the turn loop, the hero, the room,
    /// the deck, the run's progression and the game controller while they are shown, and the reward and defeat
    /// screens whether shown or not (<see cref="Shown{T}"/> tells).</summary>
    private sealed class DungeonView
    {
        private readonly Scene[] scenes;

        public DungeonView(SceneManager manager)
        {
            scenes = [.. manager.Loaded];
            Turn = manager.FindFirstActive<TurnController>();
            Hero = manager.FindFirstActive<HeroScript>();
            Field = manager.FindFirstActive<FieldScript>();
            Deck = manager.FindFirstActive<DeckController>();
            Progression = manager.FindFirstActive<GameProgression>();
            Controller = manager.FindFirstActive<GameController>();
            foreach (var scene in manager.All())
            {
                foreach (var root in scene.Roots)
                {
                    Reward ??= root.GetComponentInChildren<WinPopup>(includeInactive: true);
                    Defeat ??= root.GetComponentInChildren<LosePopup>(includeInactive: true);
                }
            }
        }

        public TurnController? Turn { get; }
        public HeroScript? Hero { get; }
        public FieldScript? Field { get; }
        public DeckController? Deck { get; }
        public GameProgression? Progression { get; }
        public GameController? Controller { get; }
        public WinPopup? Reward { get; }
        public LosePopup? Defeat { get; }

        /// <summary>True while the same scenes are loaded and every part found is still shown
        /// (or, for the two screens, still there). A part not found is looked for again.</summary>
        public bool IsCurrent(SceneManager manager)
        {
            var loaded = manager.Loaded;
            if (loaded.Count != scenes.Length)
                return false;
            for (var i = 0; i < scenes.Length; i++)
                if (!ReferenceEquals(loaded[i], scenes[i]))
                    return false;
            return Still(Turn) && Still(Hero) && Still(Field) && Still(Deck) && Still(Progression) && Still(Controller)
                && Exists(Reward) && Exists(Defeat);
        }

        private static bool Still(SceneComponent? part) => part is not null && Shown(part) is not null;

        private static bool Exists(SceneComponent? part) => part is { IsDestroyed: false, Node.IsDestroyed: false };
    }

    private bool WaitFor(Func<bool> condition, int frames) => host.RunUntil(condition, frames, FrameSeconds);
}
