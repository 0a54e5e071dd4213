using Torvane.Engine;

namespace Torvane;

/// <summary>
/// One run of the dungeon, from the menu's choice to its end: sits on the run's progression, so
/// it lives exactly as long as the run. It holds what the run is (<see cref="Start"/>), the run's
/// own random source (deck deals and reward offers draw from it, nothing else does, so a seed and
/// the same inputs give the same run whatever else the game draws), the run's journal, and,
/// for a run continued from a save or a replay being watched, what to continue or watch.
/// </summary>
public sealed class RunSession : SceneComponent
{
    private RunStart? start;
    private GameRandom? random;

    /// <summary>What the run is; set by <see cref="Begin"/>.</summary>
    public RunStart Start => start ?? throw new InvalidOperationException("The run has not begun.");

    /// <summary>The run's random source, seeded with its seed.</summary>
    public GameRandom Random => random ?? throw new InvalidOperationException("The run has not begun.");

    public bool HasBegun => start is not null;

    public RunJournal Journal { get; private set; } = new();

    /// <summary>The save this run continues, until the dungeon has put it back.</summary>
    public SavedRun? Resume { get; set; }

    /// <summary>The replay this run plays back; a watched run saves nothing and leaves no history.</summary>
    public Replay? Watch { get; set; }

    public bool IsWatching => Watch is not null;

    /// <summary>Starts the run: its random source is seeded with the run's seed and its journal is new.</summary>
    public void Begin(RunStart runStart)
    {
        start = runStart ?? throw new ArgumentNullException(nameof(runStart));
        random = new GameRandom(runStart.Seed.Value);
        Journal = new RunJournal();
    }

    /// <summary>The session of the run being played in <paramref name="world"/>, or null (the
    /// menu, a tutorial).</summary>
    public static RunSession? Of(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Scenes.FindFirstActive<RunSession>() is { HasBegun: true } session ? session : null;
    }

    /// <summary>The random source a run's deals and offers draw from: the run's own, or the
    /// world's outside a run (a tutorial, a test room).</summary>
    public static GameRandom RandomOf(GameWorld world) => Of(world)?.Random ?? world.Random;

    /// <summary>Where the wall blocks of the room at the 0-based <paramref name="level"/> take
    /// their looks from: in a run, a source of their own seeded from the run's seed and the level,
    /// so a room looks the same each time it is built (a retry, a continued run) and the looks
    /// draw nothing from the run's deals; the world's source outside a run.</summary>
    public static GameRandom WallLooksOf(GameWorld world, int level) =>
        Of(world) is { } session ? new GameRandom(unchecked(session.Start.Seed.Value * 397 + level)) : world.Random;
}
