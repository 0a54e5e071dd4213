namespace Torvane.Engine;

/// <summary>
/// Runs a world without a window or native library, on a virtual clock: every frame lasts the
/// delta the caller chooses, for game and real time alike (game time still follows the time
/// scale). Tests build or load scenes, step frames, inject input and read state back.
/// <para>It keeps the host contract the desktop window keeps: its world's window is a
/// <see cref="HeadlessWindow"/>, <see cref="InputSources"/> are polled before each frame but the
/// first, and <see cref="FrameObservers"/> are told after each frame (with no picture to
/// capture), the frame's screen being the world's screen size.</para>
/// </summary>
public sealed partial class HeadlessHost
{
    /// <summary>Seconds of one frame unless a test says otherwise: a 60 Hz frame.</summary>
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(WorldSettings? settings = null) => World = new GameWorld(settings);

    public HeadlessHost(GameWorld world) => World = world ?? throw new ArgumentNullException(nameof(world));

    public GameWorld World { get; }

    /// <summary>Polled before each frame but the first, as the desktop window polls its own.</summary>
    public List<IInputSource> InputSources { get; } = new();

    /// <summary>Told after each frame; <see cref="HostFrame.Capture"/> has no picture here.</summary>
    public List<IFrameObserver> FrameObservers { get; } = new();

    /// <summary>Frames this host has run.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds.</summary>
    public void Step(float delta = DefaultDelta) => RunFrame(delta);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void StepFrames(int frames, float delta = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
            RunFrame(delta);
    }

    private void RunFrame(float delta)
    {
        if (InputSources.Count == 0 && FrameObservers.Count == 0)
        {
            World.RunFrame(delta);
            FrameCount++;
            return;
        }
        var width = Math.Max(1, World.ScreenWidth);
        var height = Math.Max(1, World.ScreenHeight);
        var frame = new HostFrame(FrameCount, new PixelRect(0, 0, width, height), width, height);
        if (FrameCount > 0)
        {
            for (var i = 0; i < InputSources.Count; i++)
                InputSources[i].Poll(World.Input, frame);
        }
        World.RunFrame(delta);
        for (var i = 0; i < FrameObservers.Count; i++)
            FrameObservers[i].FrameDrawn(frame);
        FrameCount++;
    }

    /// <summary>Runs frames of <paramref name="delta"/> until at least <paramref name="seconds"/>
    /// of real time have passed (a microsecond short counts, so 30 frames of 1/60 s make 0.5 s).</summary>
    public void StepSeconds(float seconds, float delta = DefaultDelta)
    {
        if (!(delta > 0f))
            throw new ArgumentOutOfRangeException(nameof(delta), delta, "Stepping by time needs frames that last some time.");
        var until = World.Time.RealTime + seconds - 1e-6;
        while (World.Time.RealTime < until)
            RunFrame(delta);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each frame);
    /// false if it still does not after <paramref name="maxFrames"/> frames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float delta = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            RunFrame(delta);
        }
        return condition();
    }

    /// <summary>Makes <paramref name="name"/> loadable, built by <paramref name="build"/> at each load.</summary>
    public void RegisterScene(string name, Action<Scene> build) =>
        World.Scenes.Register(SceneDefinition.FromBuilder(name, build));

    /// <summary>Loads a registered scene and runs the frame at whose end the load takes effect; the
    /// scene's components have had OnCreate and OnEnabled, their OnStart comes with the next frame.</summary>
    public Scene LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        var op = World.Scenes.LoadScene(name, mode);
        Step();
        if (op.Error is { } error)
            throw new InvalidOperationException($"Scene '{name}' did not load: {error}");
        return op.Scene ?? throw new InvalidOperationException($"Scene '{name}' did not load.");
    }

    /// <summary>Builds a scene at once, without running a frame, as a load would: every node and
    /// component <paramref name="build"/> adds is in place before the first OnCreate.</summary>
    public Scene BuildScene(string name, Action<Scene> build, SceneLoadMode mode = SceneLoadMode.Additive) =>
        World.Scenes.LoadNow(SceneDefinition.FromBuilder(name, build), mode);
}
