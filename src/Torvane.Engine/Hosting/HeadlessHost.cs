namespace Torvane.Engine;

/// <summary>
/// Runs a world without a window, on a virtual clock: every frame lasts the delta the caller
/// chooses, for game and real time alike. Tests build or load scenes, step frames, inject
/// input through <see cref="GameWorld.Input"/> and read state back.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(WorldSettings? settings = null) => World = new GameWorld(settings);

    public HeadlessHost(GameWorld world) => World = world;

    public GameWorld World { get; }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds.</summary>
    public void Step(float delta = DefaultDelta) => World.RunFrame(delta);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void StepFrames(int frames, float delta = DefaultDelta)
    {
        for (var i = 0; i < frames; i++)
            World.RunFrame(delta);
    }

    /// <summary>Runs frames of <paramref name="delta"/> until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds, float delta = DefaultDelta)
    {
        var until = World.Time.RealTime + seconds - 1e-6;
        while (World.Time.RealTime < until)
            World.RunFrame(delta);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it still does not
    /// after <paramref name="maxFrames"/> frames.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float delta = DefaultDelta)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            World.RunFrame(delta);
        }
        return condition();
    }

    /// <summary>Makes <paramref name="name"/> loadable, built by <paramref name="build"/>.</summary>
    public void RegisterScene(string name, Action<Scene> build) =>
        World.Scenes.Register(SceneDefinition.FromBuilder(name, build));

    /// <summary>Loads a scene and runs the frame in which the load takes effect.</summary>
    public Scene LoadScene(string name, SceneLoadMode mode = SceneLoadMode.Single)
    {
        World.Scenes.LoadScene(name, mode);
        Step();
        return World.Scenes.GetLoaded(name) ?? throw new InvalidOperationException($"Scene '{name}' did not load.");
    }
}
