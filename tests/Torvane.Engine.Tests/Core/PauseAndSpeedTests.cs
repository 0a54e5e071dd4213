/*
 * Measures in frames how game speed and pause act on waits, tweens, tasks and updates. The
 * constructor spawns one Owner, which runs the routines, and each test advances the world in fixed
 * steps of Delta. FramesTaken times a single wait at a given speed for the theory. The other tests
 * cover paced waits at the instant speed, a change of speed in the middle of a wait, and a long
 * pause. A new speed counts only from the next frame, so tests step once after setting it.
 */
using System.Numerics;

namespace Torvane.Engine.Tests;

/// <summary>The pause and the game speed as frame tasks, tweens and the clock see them.</summary>
public sealed class PauseAndSpeedTests
{
    /// <summary>
    /// All expected frame counts follow from this step: 0.6 s is six frames at normal speed.
    /// </summary>
    private const float Delta = 0.1f;

    private readonly TestWorld world = new();
    private readonly Owner owner;

    public PauseAndSpeedTests()
    {
        owner = world.Spawn<Owner>("Owner");
        // Gives the Owner its first frame before any test measures something.
        Step();
    }

    internal sealed class Owner : SceneComponent
    {
        /// <summary>
        /// Sums scaled delta time, so it stands still if updates stop or game time does not move.
        /// </summary>
        public float Accumulated;

        protected override void OnUpdate() => Accumulated += World!.Time.DeltaTime;
    }

    private GameTime Time => world.World.Time;

    private long Frame => Time.FrameCount;

    private void Step(int frames = 1) => world.Host.StepFrames(frames, Delta);

    /// <summary>Frames from the start of the routine to its end, or -1 if it has not ended in 30.</summary>
    private long FramesTaken(Wait wait, GameSpeed speed)
    {
        Time.Speed = speed;
        Step(); // the speed counts from the next frame
        // Read after the extra step, so that step is not counted as part of the wait.
        var started = Frame;
        var ended = -1L;
        IEnumerator<Wait> Routine()
        {
            yield return wait;
            ended = Frame;
        }
        // The routine runs up to its first unfinished wait inside this call. A wait that is
        // skipped therefore ends in the starting frame, which gives 0.
        owner.StartTask(Routine());
        Step(30);
        return ended < 0 ? -1 : ended - started;
    }

    /// <summary>
    /// Game time per frame is 0.1 s times the speed, so 0.6 s takes 6 frames at normal, 3 at double
    /// and 2 at triple speed. Real waits ignore the speed and stay at 6. Paced waits end at once at
    /// the instant speed unless they ask for a hold, and 0.2 s of hold is 2 frames.
    /// </summary>
    [Theory]
    [InlineData("game", GameSpeed.Normal, 6)]
    [InlineData("game", GameSpeed.Double, 3)]
    [InlineData("game", GameSpeed.Triple, 2)]
    [InlineData("game", GameSpeed.Instant, 2)] // not paced: the feedback plays at 3x
    [InlineData("paced", GameSpeed.Normal, 6)]
    [InlineData("paced", GameSpeed.Double, 3)]
    [InlineData("paced", GameSpeed.Instant, 0)] // on within the same step
    [InlineData("paced hold", GameSpeed.Double, 3)]
    [InlineData("paced hold", GameSpeed.Instant, 2)] // 0.2 s of unscaled time
    [InlineData("real", GameSpeed.Triple, 6)]
    [InlineData("paced real", GameSpeed.Triple, 6)]
    [InlineData("paced real", GameSpeed.Instant, 0)]
    [InlineData("paced next frame", GameSpeed.Normal, 1)]
    [InlineData("paced next frame", GameSpeed.Instant, 0)]
    public void The_speed_scales_game_time_and_the_instant_speed_skips_paced_waits(string kind, GameSpeed speed, int frames)
    {
        var wait = kind switch
        {
            "game" => Wait.ForSeconds(0.6f),
            "paced" => Wait.ForSeconds(0.6f).Paced(),
            "paced hold" => Wait.ForSeconds(0.6f).Paced(instantSeconds: 0.2f),
            "real" => Wait.ForRealSeconds(0.6f),
            "paced real" => Wait.ForRealSeconds(0.6f).Paced(),
            _ => Wait.NextFrame.Paced(),
        };
        Assert.Equal(frames, FramesTaken(wait, speed));
    }

    [Fact]
    public void At_the_instant_speed_a_paced_wait_for_a_task_or_a_tween_lets_them_play_on_by_themselves()
    {
        Time.Speed = GameSpeed.Instant;
        Step();
        var node = owner.Node;
        // At the instant speed the tween plays at 3x, 0.3 s per frame, so its 0.9 s need three
        // frames.
        var slide = node.TweenPosition(new Vector3(3f, 0f, 0f), 0.9f);
        FrameTask? label = null;
        var log = new List<string>();
        IEnumerator<Wait> Label()
        {
            yield return Wait.ForSeconds(0.6f);
            log.Add($"label gone @{Frame}");
        }
        IEnumerator<Wait> Turn()
        {
            // The turn goes on at once, but the tween is neither stopped nor jumped to its end.
            yield return Wait.For(slide).Paced();
            label = owner.StartTask(Label());
            yield return Wait.For(label).Paced();
            log.Add($"turn over @{Frame}");
        }
        var start = Frame;
        owner.StartTask(Turn());

        // No step has run since StartTask: both paced waits were skipped inside that call,
        // although the label and the slide are still playing.
        Assert.Equal([$"turn over @{start}"], log);
        // Two frames at 3x cover the 0.6 s of the label, while the slide has 0.3 s left.
        Step(2);
        Assert.Equal([$"turn over @{start}", $"label gone @{start + 2}"], log);
        Assert.True(slide.IsActive, "the slide plays at 3x: 0.3 s");
        Step();
        Assert.False(slide.IsActive);
        Assert.Equal(new Vector3(3f, 0f, 0f), node.Position);
    }

    [Fact]
    public void A_paced_wait_that_began_at_a_finite_speed_ends_when_the_speed_goes_to_instant()
    {
        var done = false;
        IEnumerator<Wait> Routine()
        {
            // Five seconds are 50 frames at normal speed, so after three steps only the change of
            // speed can end this wait.
            yield return Wait.ForSeconds(5f).Paced();
            done = true;
        }
        owner.StartTask(Routine());
        Step(3);
        Assert.False(done);
        Time.Speed = GameSpeed.Instant;
        Step();
        Assert.True(done);
    }

    [Fact]
    public void Ten_seconds_paused_leave_waits_tweens_tasks_and_updates_where_they_were()
    {
        var log = new List<string>();
        IEnumerator<Wait> Timed(string name, Wait wait)
        {
            yield return wait;
            log.Add($"{name} @{Frame}");
        }
        var polls = 0;
        IEnumerator<Wait> Polling()
        {
            while (true)
            {
                polls++;
                yield return Wait.NextFrame;
            }
        }
        var start = Frame;
        // The three waits have equal length but run on game time, on real time and paced, so a
        // clock that leaked through the pause would make one of them finish early.
        owner.StartTask(Timed("game", Wait.ForSeconds(0.5f)));
        owner.StartTask(Timed("real", Wait.ForRealSeconds(0.5f)));
        owner.StartTask(Timed("paced", Wait.ForSeconds(0.5f).Paced()));
        owner.StartTask(Polling());
        var tween = owner.Node.TweenPosition(new Vector3(10f, 0f, 0f), 1f);
        // A tween that ignores the time scale must still stop for the pause.
        var unscaled = owner.Node.TweenScale(2f, 1f).SetIgnoreTimeScale();
        Step(2);
        // Taken after 0.2 s of play, so there is progress that the pause could disturb.
        var (position, scale, accumulated, polled) = (owner.Node.Position, owner.Node.LocalScale, owner.Accumulated, polls);
        var (gameTime, unscaledTime) = (Time.Time, Time.UnscaledTime);

        world.World.IsPaused = true;
        // Ten seconds in steps of 0.1 s make 100 frames, far more than any of the waits or tweens
        // would need.
        world.Host.StepSeconds(10f, Delta);

        Assert.Empty(log);
        Assert.Equal((position, scale, accumulated, polled), (owner.Node.Position, owner.Node.LocalScale, owner.Accumulated, polls));
        Assert.Equal((gameTime, unscaledTime), (Time.Time, Time.UnscaledTime));
        // Only real time runs on during the pause; game time and unscaled time both stand still.
        Assert.True(Time.RealTime > 10f);
        Assert.True(tween.IsActive && unscaled.IsActive);

        world.World.IsPaused = false;
        var resumed = Frame;
        Step(3);
        // 0.2 s had passed; 0.3 s were left of each wait, whatever clock it was on.
        Assert.Equal(["game @" + (resumed + 3), "real @" + (resumed + 3), "paced @" + (resumed + 3)], log);
        // Frames are still counted while paused, so expected frame numbers have to start from
        // resumed and not from start.
        Assert.True(start + 2 < resumed);
        // The polling task runs once per frame, so three more polls mean it neither ran during the
        // pause nor caught up afterwards.
        Assert.Equal(polled + 3, polls);
        // Two frames before the pause and three after it make 0.5 s of the 1 s tween, which is
        // halfway to 10.
        Assert.Equal(5f, owner.Node.Position.X, 3);
    }
}
