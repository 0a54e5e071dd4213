/*
 * Tests the small services under the engine: the clock, the seeded random source, the log, the
 * main-thread queue and AsyncOp. Each test builds its own instances and needs no world. The common
 * thread is that a refused or failing call must leave the rest intact: the clock keeps its frame
 * count, the random source its state, and the queue its remaining work.
 */
namespace Torvane.Engine.Tests;

public sealed class CoreServicesTests
{
    [Fact]
    public void TimeScaleSlowsGameTimeFromTheNextFrameAndLeavesRealTimeAlone()
    {
        var time = new GameTime();
        time.Advance(0.5f);
        // Set after the first Advance, so that frame keeps its full 0.5 s. The second adds 0.5 ×
        // 0.5 = 0.25 and brings game time to 0.75, while real time reaches 1.0.
        time.TimeScale = 0.5f;
        Assert.Equal(0.5, time.Time, 6);
        time.Advance(0.5f);

        Assert.Equal(0.75, time.Time, 6);
        Assert.Equal(1.0, time.RealTime, 6);
        Assert.Equal(0.25f, time.DeltaTime, 6);
        Assert.Equal(0.5f, time.RealDeltaTime, 6);
        Assert.Equal(2, time.FrameCount);
    }

    [Theory]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ClockRefusesTimesThatCannotBe(float value)
    {
        var time = new GameTime();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.Advance(value));
        // A refused Advance must throw before it counts a frame.
        Assert.Equal(0, time.FrameCount);
    }

    [Fact]
    public void SeededRandomRepeatsItsSequenceAndStaysInRange()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // ToArray makes the draws now. Left lazy, the query would draw new numbers from the
        // generator on each enumeration.
        var first = Enumerable.Range(0, 50).Select(_ => a.Range(0, 5)).ToArray();

        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => b.Range(0, 5)));
        Assert.All(first, r => Assert.InRange(r, 0, 4));
        // An empty range returns its lower bound; otherwise the upper bound is exclusive, as the
        // check for 0 to 4 shows.
        Assert.Equal(3, a.Range(3, 3));
        a.Reseed(42);
        Assert.Equal(first[..5], Enumerable.Range(0, 5).Select(_ => a.Range(0, 5)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(161803399)]
    public void SeededRandomDrawsTheRuntimesSeededSequenceAndGoesOnFromACapturedState(int seed)
    {
        // The sequence must equal that of System.Random for the same seed, so any change to the
        // draw arithmetic shows up here.
        var ours = new GameRandom(seed);
        var runtime = new Random(seed);
        for (var i = 0; i < 300; i++)
        {
            var max = i % 13 == 0 ? int.MaxValue : i + 1;
            // With int.MinValue as the lower bound the span exceeds int.MaxValue, which
            // System.Random handles on a separate path. At i = 0 both extremes meet in one call.
            var min = i % 17 == 0 ? int.MinValue : 0;
            Assert.Equal(runtime.Next(min, max), ours.Range(min, max));
        }
        Assert.Equal((float)runtime.NextDouble(), ours.Value());

        // The state is captured before the draws in ahead, so whoever restores it must produce
        // those same 100 numbers.
        var state = ours.CaptureState();
        var ahead = Enumerable.Range(0, 100).Select(_ => ours.Range(0, 1000)).ToArray();
        var restored = new GameRandom(12345);
        restored.RestoreState(state);
        // Cloned before restored draws anything; the two then have to run through the sequence
        // independently, without sharing state.
        var clone = restored.Clone();
        Assert.Equal(ahead, Enumerable.Range(0, 100).Select(_ => restored.Range(0, 1000)));
        Assert.Equal(ahead, Enumerable.Range(0, 100).Select(_ => clone.Range(0, 1000)));
    }

    /// <summary>
    /// Each row gives the array length, the slot to overwrite and the value put there. The first
    /// row is only too short, and its slot of -1 means nothing is overwritten.
    /// </summary>
    [Theory]
    [InlineData(GameRandom.StateLength - 1, -1, 0)]
    [InlineData(GameRandom.StateLength, 0, 56)]
    [InlineData(GameRandom.StateLength, 5, -1)]
    [InlineData(GameRandom.StateLength, 5, int.MaxValue)]
    public void ARandomStateNoDrawCouldLeaveIsRefusedAndTheSourceKeepsItsOwn(int length, int at, int value)
    {
        var source = new GameRandom(3);
        var state = new int[length];
        // Starts from a genuine state, so the length or the one altered slot is the only thing
        // wrong with it.
        new GameRandom(9).CaptureState().AsSpan(0, Math.Min(length, GameRandom.StateLength)).CopyTo(state);
        if (at >= 0)
            state[at] = value;
        // Taken from a fresh generator with the same seed, as drawing from source would move the
        // state that the test wants to find untouched.
        var expected = new GameRandom(3).Range(0, 1_000_000);

        Assert.Throws<ArgumentException>(() => source.RestoreState(state));
        Assert.Equal(expected, source.Range(0, 1_000_000));
    }

    [Fact]
    public void LogCapturesWhatItWritesAtOrAboveItsLevel()
    {
        var writer = new StringWriter();
        // The level filters the capture as well as the writer, so the Info line reaches neither.
        var log = new Log { Writer = writer, MinimumLevel = LogLevel.Warning };
        log.StartCapture();

        log.Info("quiet");
        log.Warning("careful");
        log.Exception(new InvalidOperationException("bad"), "OnStart of X failed");

        Assert.Equal([LogLevel.Warning, LogLevel.Error], log.Captured().Select(e => e.Level));
        Assert.StartsWith("OnStart of X failed: System.InvalidOperationException: bad", log.Captured()[1].Message);
        Assert.Contains("[warning] careful", writer.ToString());
        Assert.DoesNotContain("quiet", writer.ToString());
    }

    [Fact]
    public void CompletionsRunInOrderAndAFailingOneEndsOnlyItself()
    {
        // Capturing works without a writer, which keeps the expected failures out of the test
        // output.
        var log = new Log { Writer = null };
        log.StartCapture();
        var queue = new MainThreadQueue(log);
        var ran = new List<int>();
        queue.Post(() => ran.Add(1));
        queue.Post(() => throw new InvalidOperationException("broken"));
        queue.Post(() => ran.Add(3));

        queue.Drain();

        Assert.Equal([1, 3], ran);
        Assert.Contains("broken", Assert.Single(log.Captured()).Message);

        var op = new AsyncOp { Log = log };
        op.Completed += _ => ran.Add(4);
        op.Completed += _ => throw new InvalidOperationException("callback");
        op.Completed += _ => ran.Add(5);
        op.Fail("gone");
        // Added after the operation has ended, so it runs at once; otherwise 6 would be missing
        // from the list.
        op.Completed += _ => ran.Add(6);

        Assert.Equal([1, 3, 4, 5, 6], ran);
        Assert.Equal("gone", op.Error);
        // One entry comes from the queued action that threw and one from the throwing callback.
        // Fail itself logs nothing.
        Assert.Equal(2, log.Captured().Length);
    }
}
