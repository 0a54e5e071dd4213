using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Plays a watched replay (<see cref="RunSession.Watch"/>) in the dungeon: each time the game
/// comes to rest it plays the replay's next input, after a short pause on game time so a watcher
/// can follow (none at the instant speed), and compares the run's check with the replay's at
/// every rest the replay noted. The player's moves are ignored meanwhile. When the inputs run out
/// and the game rests once more, the run's hash is compared with the replay's:
/// <see cref="Result"/> then says whether the replay fits the game, or names the first turn
/// where it does not.
/// </summary>
public sealed class ReplayDriver : SceneComponent
{
    /// <summary>Seconds of game time between two inputs at 1× (a move, a pick).</summary>
    public float InputPause = 0.35f;

    /// <summary>Shown when the replay has played to its end or stopped fitting; optional.</summary>
    public SceneNode? EndPanel;

    /// <summary>Tells the end on <see cref="EndPanel"/>; optional.</summary>
    public Label? EndText;

    /// <summary>Shown while the replay plays; optional.</summary>
    public SceneNode? Tag;

    private RunKeeper? keeper;
    private Replay? replay;
    private int played;
    private double waitUntil = -1;

    /// <summary>How the replay went, once it has ended; null while it plays.</summary>
    public ReplayResult? Result { get; private set; }

    protected override void OnStart()
    {
        keeper = Node.GetComponent<RunKeeper>() ?? World!.Scenes.FindFirstActive<RunKeeper>();
        if (keeper?.Run is not { Session.Watch: { } watched } run)
            return;
        replay = watched;
        run.Hero.AcceptsInput = false;
        keeper.OnRest += OnRest;
        EndPanel?.SetActive(false);
        Tag?.SetActive(true);
    }

    protected override void OnDestroyed()
    {
        if (keeper is not null)
            keeper.OnRest -= OnRest;
    }

    protected override void OnUpdate()
    {
        if (replay is null || Result is not null || keeper?.Run is not { } run)
            return;
        var journal = run.Session.Journal;
        // An input is played only once the game has come to rest after the one before.
        if (keeper.RestInputs != journal.InputCount || journal.InputCount != played)
            return;
        if (played == replay.Inputs.Length)
        {
            Finish(run);
            return;
        }
        var time = World!.Time;
        if (waitUntil < 0)
            waitUntil = time.Time + (time.IsInstant ? 0 : InputPause);
        if (time.Time < waitUntil)
            return;
        waitUntil = -1;
        var input = replay.Inputs[played];
        if (run.Play(input) is { } problem)
        {
            End(run, ReplayResult.Misfit(journal.Turns + (RunInput.MoveOf(input) is null ? 0 : 1), played, $"{RunInput.Describe(input)} does not fit: {problem}"));
            return;
        }
        played++;
    }

    private void OnRest(RunSnapshot snapshot, string hash)
    {
        if (replay is null || Result is not null || keeper?.Run is not { } run)
            return;
        var inputs = run.Session.Journal.InputCount;
        foreach (var check in replay.Checks)
        {
            if (check.Inputs != inputs)
                continue;
            if (check.Check != RunHash.Check(hash))
            {
                End(run, ReplayResult.Misfit(snapshot.Turns, Math.Max(0, inputs - 1),
                    $"after {(inputs == 0 ? "the start" : RunInput.Describe(replay.Inputs[inputs - 1]))} the run is not where the recorded one was (check {RunHash.Check(hash)}, recorded {check.Check})"));
            }
            return;
        }
    }

    private void Finish(LiveRun run)
    {
        var snapshot = keeper!.LastRest ?? run.Capture();
        var hash = keeper.LastRestHash ?? RunHash.Of(snapshot);
        if (hash != replay!.Hash)
        {
            End(run, ReplayResult.Misfit(snapshot.Turns, Math.Max(0, played - 1),
                $"the run ends at stage {StageNumber.Text(snapshot.LevelIndex)} after {snapshot.Turns} turns with state {hash}, not at stage {replay.Stage} after {replay.Turns} turns with state {replay.Hash}"));
            return;
        }
        End(run, ReplayResult.Fit(snapshot.LevelIndex, snapshot.Turns, hash));
    }

    private void End(LiveRun run, ReplayResult result)
    {
        Result = result;
        run.Hero.AcceptsInput = true;
        if (EndText is not null)
            EndText.Text = result.Describe();
        Tag?.SetActive(false);
        EndPanel?.SetActive(true);
    }
}

/// <summary>How a replay went: it fit the game to its end (the stage, turns and hash it reached),
/// or it stopped fitting at a turn, at the input (0-based) that did not fit or after which the
/// run was no longer the recorded one, for a reason.</summary>
public sealed record ReplayResult(bool Fits, int Level, int Turns, string? Hash, int Inputs, string? Problem)
{
    public static ReplayResult Fit(int level, int turns, string hash) => new(true, level, turns, hash, -1, null);

    public static ReplayResult Misfit(int turn, int inputs, string problem) => new(false, -1, turn, null, inputs, problem);

    /// <summary>The one line <c>--verify-replay</c> prints.</summary>
    public string Line() => Fits
        ? $"replay: stage {StageNumber.Text(Level)}, turns {Turns}, state {Hash}"
        : $"replay does not fit the game at turn {Turns} (input {Inputs + 1}): {Problem}";

    /// <summary>The end of a watched replay, for the screen.</summary>
    public string Describe() => Fits
        ? $"End of the replay\nStage {StageNumber.Text(Level)} after {Turns} turns"
        : $"The replay stops fitting the game at turn {Turns}:\n{Problem}";
}
