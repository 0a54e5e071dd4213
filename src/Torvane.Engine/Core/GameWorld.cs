namespace Torvane.Engine;

/// <summary>
/// One running game: its clock, scenes, lifecycle, frame tasks, tweens, input, audio, storage
/// and random source. A host (the desktop window or the headless test host) calls
/// <see cref="RunFrame"/> once a frame with the real seconds that passed.
/// <para>Frame order: advance the clock; run main-thread completions; deliver input; the start
/// phase (OnStart); the update phase (OnUpdate); frame tasks; tweens; destruction of nodes
/// destroyed this frame; scene loads and unloads requested this frame, then the destructions
/// those caused; the UI layout pass; end of input frame. While the game is paused
/// (<see cref="GameTime.IsPaused"/>) the frame-task and tween phases are left out, so only
/// input, the lifecycle calls, scene changes and the UI go on. A world that failed this frame
/// (<see cref="Fail"/>) shows its fault screen before the layout pass, so no frame draws what
/// the failure left half-built.</para>
/// </summary>
public sealed partial class GameWorld
{
    public GameWorld(WorldSettings? settings = null)
    {
        Settings = settings ?? new WorldSettings();
        Log = Settings.Log ?? Log.Shared;
        Time = new GameTime();
        Random = Settings.Seed is { } seed ? new GameRandom(seed) : new GameRandom();
        MainThread = new MainThreadQueue(Log);
        Lifecycle = new Lifecycle(this);
        Tasks = new TaskScheduler(Time, Log);
        Scenes = new SceneManager(this);
        Resources = new BuiltInResources(Log);
        Tweens = new TweenRunner(this);
        UI = new UISystem(this);
        Input = new InputState(this);
        Audio = new AudioSystem(Log);
        Window = new HeadlessWindow(this);
    }

    public WorldSettings Settings { get; }

    public Log Log { get; }

    public GameTime Time { get; }

    public GameRandom Random { get; }

    public MainThreadQueue MainThread { get; }

    public Lifecycle Lifecycle { get; }

    public TaskScheduler Tasks { get; }

    public SceneManager Scenes { get; }

    public BuiltInResources Resources { get; }

    public TweenRunner Tweens { get; }

    public InputState Input { get; }

    /// <summary>Screen-space UI: canvases, layout and the routing of pointers to buttons.</summary>
    public UISystem UI { get; }

    public AudioSystem Audio { get; }

    /// <summary>The window the game runs in; the host puts its own in (a world without a window
    /// has a <see cref="HeadlessWindow"/>).</summary>
    public IGameWindow Window { get; set; }

    /// <summary>The player's settings. A new world has none; the game puts its own in (kept in
    /// a file by the host, or in memory for tests and tools).</summary>
    public UserSettings UserSettings { get; set; } = new();

    /// <summary>Persistent integers by key; null until the host opens a store.</summary>
    public KeyValueStore? Store { get; set; }

    public bool IsDevelopmentBuild => Settings.IsDevelopmentBuild;

    /// <summary>Width of the screen in pixels.</summary>
    public int ScreenWidth => Settings.ScreenWidth;

    public int ScreenHeight => Settings.ScreenHeight;

    /// <summary>True once the game asked to close (the menu's Quit); the host ends its loop
    /// after the frame in which it was asked.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Leaves out the animators' shakes, squashes, pulses, lunges and bobbing; a shake
    /// becomes a short tint, so a hit still shows (the player's reduced-motion setting).</summary>
    public bool ReducedMotion { get; set; }

    /// <summary>True while the game is paused (<see cref="GameTime.IsPaused"/>).</summary>
    public bool IsPaused
    {
        get => Time.IsPaused;
        set => Time.IsPaused = value;
    }

    /// <summary>True when nothing asked for waits on the next frame: no scene load or unload
    /// is pending and every shown component has started (and so has had its first update).
    /// A host shows its first frame once the world is settled, so that frame is complete.</summary>
    public bool IsSettled => Scenes.PendingCount == 0 && Lifecycle.PendingStartCount == 0;

    /// <summary>Asks the host to close the application after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Raised when a node has been destroyed (at the end of a frame or a scene unload).</summary>
    public event Action<SceneNode>? NodeDestroyed;

    private int boundThread;

    /// <summary>Binds the world to the calling thread: from then on <see cref="RunFrame"/> on
    /// any other thread throws <see cref="InvalidOperationException"/>. A host that owns a window
    /// binds its world to the window's thread before the world starts, so nothing of the world
    /// runs elsewhere.</summary>
    public void BindToCurrentThread() => boundThread = Environment.CurrentManagedThreadId;

    /// <summary>Runs one frame that lasted <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        if (boundThread != 0 && boundThread != Environment.CurrentManagedThreadId)
            throw new InvalidOperationException($"The world runs its frames on thread {boundThread}, not on thread {Environment.CurrentManagedThreadId}.");
        Time.Advance(realDeltaSeconds);
        ShowPendingFault();
        MainThread.Drain();
        Input.BeginFrame();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        if (!Time.IsPaused)
        {
            Tasks.Tick();
            Tweens.Tick();
        }
        Lifecycle.RunDestructions();
        Scenes.ApplyPending();
        Lifecycle.RunDestructions();
        ShowPendingFault();
        UI.UpdateLayout();
        Input.EndFrame();
    }

    /// <summary>Clones <paramref name="template"/> into the active scene (or under
    /// <paramref name="parent"/>); its components are created at once.</summary>
    public SceneNode Instantiate(SceneNode template, SceneNode? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var clone = NodeCloner.Clone(template);
        Place(clone, parent);
        return clone;
    }

    /// <summary>Clones the node of <paramref name="templateComponent"/> and returns the clone's
    /// matching component.</summary>
    public T Instantiate<T>(T templateComponent, SceneNode? parent = null) where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(templateComponent);
        var source = templateComponent.Node
            ?? throw new ArgumentException($"{templateComponent} is attached to no node.", nameof(templateComponent));
        var index = source.ComponentList.IndexOf(templateComponent);
        var clone = NodeCloner.Clone(source);
        Place(clone, parent);
        return (T)clone.ComponentList[index];
    }

    /// <summary>Puts a detached node into the active scene (or under <paramref name="parent"/>).</summary>
    public void Place(SceneNode node, SceneNode? parent = null)
    {
        if (parent is not null)
        {
            node.SetParent(parent);
            return;
        }
        var scene = Scenes.ActiveScene ?? Scenes.CreateScene("Untitled");
        scene.AddRoot(node);
    }

    internal void RaiseNodeDestroyed(SceneNode node) => NodeDestroyed?.Invoke(node);
}
