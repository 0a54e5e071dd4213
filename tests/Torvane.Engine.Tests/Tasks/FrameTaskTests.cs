/*
 * Checks in which frame a task's steps run, and how tasks wait, nest, stop and fail, by stepping a
 * test world by hand. The constructor spawns one owner component and steps once, so each test
 * begins in frame 1. Routines are local iterators that mostly write to a shared log through Note,
 * as text such as `resumed@5`, and the tests compare that log with exact frames and order. A
 * task's first step runs inside StartTask and the later ones run during Step, so expected frames
 * count from 1 plus the steps the test takes.
 */
namespace Torvane.Engine.Tests;

public sealed class FrameTaskTests
{
    /// <summary>
    /// Each frame advances 0.1 seconds, so a wait of 0.3 seconds takes three frames at normal
    /// speed.
    /// </summary>
    private const float Delta = 0.1f;

    private readonly TestWorld world = new();
    private readonly Owner owner;
    private readonly List<string> log = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so world, owner and log are not shared
    /// between cases.
    /// </summary>
    public FrameTaskTests()
    {
        owner = world.Spawn<Owner>("Owner");
        Step();
    }

    internal sealed class Owner : SceneComponent;

    private long Frame => world.World.Time.FrameCount;

    private void Step(int frames = 1) => world.Host.StepFrames(frames, Delta);

    private void Note(string what) => log.Add($"{what}@{Frame}");

    /// <summary>
    /// Negative frames mean that the wait must not end within the 30 steps taken. A time scale of
    /// 0.5 gains 0.05 game seconds a frame, so 0.3 seconds takes 6 frames, while real seconds still
    /// take 3. Zero and negative durations resume in the next frame, not at once.
    /// </summary>
    [Theory]
    [InlineData("next frame", 0f, 1f, 1)]
    [InlineData("game", 0.3f, 1f, 3)]
    [InlineData("game", 0.3f, 0.5f, 6)]
    [InlineData("game", 0.3f, 0f, -1)]
    [InlineData("game", 0f, 1f, 1)]
    [InlineData("game", -2f, 1f, 1)]
    [InlineData("game", float.PositiveInfinity, 1f, -1)]
    [InlineData("real", 0.3f, 1f, 3)]
    [InlineData("real", 0.3f, 0f, 3)]
    [InlineData("real", 0.3f, 0.5f, 3)]
    [InlineData("real", 0f, 1f, 1)]
    [InlineData("real", -2f, 0f, 1)]
    public void TimedWaitResumesInTheDocumentedFrame(string kind, float seconds, float timeScale, int frames)
    {
        world.World.Time.TimeScale = timeScale;
        var startedAt = Frame;
        var resumedAt = -1L;
        IEnumerator<Wait> Routine()
        {
            yield return kind switch
            {
                "game" => Wait.ForSeconds(seconds),
                "real" => Wait.ForRealSeconds(seconds),
                _ => Wait.NextFrame,
            };
            resumedAt = Frame;
        }

        owner.StartTask(Routine());
        Step(30);

        Assert.Equal(frames < 0 ? -1 : startedAt + frames, resumedAt);
    }

    [Fact]
    public void FirstStepRunsAtStartAndATaskStartedInsideAStepTakesItsNextStepInTheNextFrame()
    {
        IEnumerator<Wait> Inner()
        {
            Note("inner 0");
            yield return Wait.NextFrame;
            Note("inner 1");
        }
        IEnumerator<Wait> Outer()
        {
            Note("outer 0");
            yield return Wait.NextFrame;
            owner.StartTask(Inner());
            Note("outer started inner");
            yield return Wait.NextFrame;
            Note("outer 2");
        }

        owner.StartTask(Outer());
        Assert.Equal(["outer 0@1"], log);
        Step();
        Assert.Equal(["outer 0@1", "inner 0@2", "outer started inner@2"], log);
        Step();
        Assert.Equal(["outer 0@1", "inner 0@2", "outer started inner@2", "outer 2@3", "inner 1@3"], log);
    }

    /// <summary>
    /// Counts the reads of keepWaiting, so a test can tell how often the wait is polled.
    /// </summary>
    private sealed class Gate : FrameWait
    {
        public int Reads { get; private set; }
        public bool Open { get; set; }

        public override bool keepWaiting
        {
            get
            {
                Reads++;
                return !Open;
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PredicatesAndFrameWaitsAreReadOnceAFrameFromTheNextFrameOn(bool useFrameWait)
    {
        var gate = new Gate();
        IEnumerator<Wait> Routine()
        {
            // Both forms end in the same getter, so the counts below hold for either.
            yield return useFrameWait ? gate : Wait.Until(() => !gate.keepWaiting);
            Note("resumed");
        }

        owner.StartTask(Routine());
        Assert.Equal(0, gate.Reads);
        // Frames 2, 3 and 4 each read the closed gate once. Frame 5 makes the fourth read and
        // resumes, and the ended task then reads no more.
        Step(3);
        Assert.Equal(3, gate.Reads);
        gate.Open = true;
        Step();
        Assert.Equal(["resumed@5"], log);
        Step();
        Assert.Equal(4, gate.Reads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaiterResumesInTheFrameTheAwaitedTaskEndsWhicheverStartedFirst(bool waiterFirst)
    {
        FrameTask? awaited = null;
        IEnumerator<Wait> Awaited()
        {
            yield return Wait.NextFrame;
            yield return Wait.NextFrame;
            Note("awaited ended");
        }
        IEnumerator<Wait> Waiter()
        {
            // This one-frame wait lets the test assign awaited before the next line reads it, even
            // when the waiter starts first.
            yield return Wait.NextFrame;
            yield return awaited!;
            Note("waiter resumed");
        }

        if (waiterFirst)
        {
            owner.StartTask(Waiter());
            awaited = owner.StartTask(Awaited());
        }
        else
        {
            awaited = owner.StartTask(Awaited());
            owner.StartTask(Waiter());
        }
        Step(3);

        Assert.Equal(["awaited ended@3", "waiter resumed@3"], log);
    }

    [Theory]
    [InlineData("finished")]
    [InlineData("stopped")]
    [InlineData("failed")]
    public void WaitingForATaskEndsHoweverThatTaskEnds(string how)
    {
        IEnumerator<Wait> Awaited()
        {
            yield return Wait.NextFrame;
            if (how == "failed")
                throw new InvalidOperationException("awaited failed");
            while (how == "stopped")
                yield return Wait.NextFrame;
        }
        var awaited = owner.StartTask(Awaited());
        IEnumerator<Wait> Waiter()
        {
            yield return awaited;
            Note("waiter resumed");
            // Waiting again for a task that has ended must not cost a frame, so both notes carry
            // the same frame number.
            yield return awaited;
            Note("no wait for an ended task");
        }
        owner.StartTask(Waiter());

        Step();
        if (how == "stopped")
            awaited.Stop();
        Step();

        Assert.True(awaited.IsDone);
        Assert.Equal(how == "failed", awaited.Failure is InvalidOperationException);
        // Finished and failed tasks end by themselves in frame 2, and the waiter resumes in that
        // frame. The stop comes between steps, after frame 2, so the waiter resumes only in frame
        // 3.
        var frame = how == "stopped" ? 3 : 2;
        Assert.Equal([$"waiter resumed@{frame}", $"no wait for an ended task@{frame}"], log);
    }

    [Fact]
    public void NestedRoutineRunsInlineAndTheOuterRoutineGoesOnInTheStepItEnds()
    {
        IEnumerator<Wait> Inner()
        {
            Note("inner start");
            yield return Wait.ForSeconds(0.2f);
            Note("inner end");
        }
        IEnumerator<Wait> Outer()
        {
            Note("outer start");
            yield return Wait.Run(Inner());
            Note("outer after inner");
            yield return Wait.NextFrame;
            Note("outer end");
        }

        var task = owner.StartTask(Outer());
        // The inner routine has already run up to its first wait inside StartTask, so the outer
        // task reports that inner wait as its own.
        Assert.Equal(WaitKind.GameSeconds, task.CurrentWait.Kind);
        Step(3);

        Assert.Equal(["outer start@1", "inner start@1", "inner end@3", "outer after inner@3", "outer end@4"], log);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void StoppingATaskRunsTheFinallyBlocksOfItsNestedRoutinesInnermostFirst()
    {
        IEnumerator<Wait> Inner()
        {
            try
            {
                while (true)
                    yield return Wait.NextFrame;
            }
            finally
            {
                log.Add("inner finally");
            }
        }
        IEnumerator<Wait> Outer()
        {
            try
            {
                yield return Wait.Run(Inner());
            }
            finally
            {
                log.Add("outer finally");
            }
        }
        var task = owner.StartTask(Outer());
        task.Ended += _ => log.Add("ended");
        Step();

        task.Stop();
        // The second stop must add nothing: the log holds one entry for each finally block and one
        // for Ended.
        task.Stop();

        Assert.Equal(["inner finally", "outer finally", "ended"], log);
        Assert.True(task.IsDone);
        Assert.Null(task.Failure);
        Assert.Equal(0, owner.RunningTaskCount);
        // Subscribing after the end calls the handler at once, so a late subscriber does not miss
        // it.
        task.Ended += _ => log.Add("late subscriber");
        Assert.Equal("late subscriber", log[^1]);
    }

    [Fact]
    public void TaskThatStopsItselfEndsAtItsNextYield()
    {
        FrameTask? self = null;
        IEnumerator<Wait> Routine()
        {
            try
            {
                yield return Wait.NextFrame;
                // Called from inside the running step, Stop lets the code go on to its next yield.
                // The finally block then runs in that same frame, and nothing after the yield
                // does.
                self!.Stop();
                Note("after stop");
                yield return Wait.NextFrame;
                Note("never");
            }
            finally
            {
                Note("finally");
            }
        }
        self = owner.StartTask(Routine());

        Step(3);

        Assert.Equal(["after stop@2", "finally@2"], log);
        Assert.True(self.IsDone);
    }

    [Fact]
    public void TasksKeepRunningWhileTheirComponentIsHiddenAndEndWithItsDestruction()
    {
        var other = world.Spawn<Owner>("Other");
        var ticks = 0;
        IEnumerator<Wait> Ticking()
        {
            try
            {
                while (true)
                {
                    ticks++;
                    yield return Wait.NextFrame;
                }
            }
            finally
            {
                Note("finally");
            }
        }
        var task = other.StartTask(Ticking());
        IEnumerator<Wait> Waiter()
        {
            yield return task;
            Note("waiter resumed");
        }
        owner.StartTask(Waiter());

        other.Node.SetActive(false);
        Step(2);
        // One tick ran at the start and one in each of frames 2 and 3, although the node was
        // inactive.
        Assert.Equal(3, ticks);

        other.Node.Destroy();
        Step();
        // The stamp is 4 and not 3, so the task ends during the step after Destroy and not inside
        // that call. The waiter resumes one frame later still.
        Assert.Equal(["finally@4"], log);
        Assert.True(task.IsDone);
        Step();
        Assert.Equal(["finally@4", "waiter resumed@5"], log);
    }

    private sealed class Boom : Exception
    {
        public Boom() : base("boom")
        {
        }
    }

    [Theory]
    [InlineData("step")]
    [InlineData("predicate")]
    [InlineData("keepWaiting")]
    public void FailureEndsOnlyTheFailingTaskAndIsLoggedWithItsName(string where)
    {
        IEnumerator<Wait> Failing()
        {
            try
            {
                yield return Wait.NextFrame;
                if (where == "step")
                    throw new Boom();
                // A wait yielded in frame 2 is first checked in frame 3, so these two failures
                // come one frame later than a throw in the step itself.
                yield return where == "predicate" ? Wait.Until(() => throw new Boom()) : new ThrowingWait();
            }
            finally
            {
                Note("finally");
            }
        }
        var sibling = 0;
        IEnumerator<Wait> Sibling()
        {
            while (true)
            {
                sibling++;
                yield return Wait.NextFrame;
            }
        }
        var failing = owner.StartTask(Failing());
        owner.StartTask(Sibling());

        Step(4);

        Assert.IsType<Boom>(failing.Failure);
        Assert.Equal([where == "step" ? "finally@2" : "finally@3"], log);
        // One step at the start plus four frames: the sibling keeps running past the failure.
        Assert.Equal(5, sibling);
        var error = Assert.Single(world.Lines(LogLevel.Error));
        Assert.Contains("Frame task 'Failing'", error);
        Assert.Contains("on 'Owner' (Owner)", error);
    }

    private sealed class ThrowingWait : FrameWait
    {
        /// <summary>
        /// Throws while being polled, outside the routine's own code, yet the task must still fail
        /// and run its finally block.
        /// </summary>
        public override bool keepWaiting => throw new Boom();
    }

    [Fact]
    public void TasksThatCannotRunAreRefused()
    {
        FrameTask? self = null;
        IEnumerator<Wait> WaitsForItself()
        {
            // self is assigned only when StartTask returns, so the routine must pass one yield
            // before it can wait for itself.
            yield return Wait.NextFrame;
            yield return self!;
        }
        self = owner.StartTask(WaitsForItself());
        Step();
        Assert.IsType<InvalidOperationException>(self.Failure);

        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.ForSeconds(float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.ForRealSeconds(float.NaN));
        // This node is never placed in a world, so its component must refuse to start a task.
        var template = new SceneNode("Template").AddComponent<Owner>();
        Assert.Throws<InvalidOperationException>(() => template.StartTask(WaitsForItself()));
    }
}
