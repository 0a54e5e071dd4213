namespace Torvane.Engine.Tests;

/// <summary>A headless world with its own captured log, kept off the console.</summary>
internal sealed class TestWorld
{
    public TestWorld(int? seed = null)
    {
        Log = new Log { Writer = null };
        Log.StartCapture();
        Host = new HeadlessHost(new WorldSettings { Log = Log, Seed = seed });
    }

    public HeadlessHost Host { get; }

    public GameWorld World => Host.World;

    public Log Log { get; }

    /// <summary>Every line written at <paramref name="level"/>, oldest first.</summary>
    public string[] Lines(LogLevel level) =>
        Log.Captured().Where(e => e.Level == level).Select(e => e.Message).ToArray();

    public Scene CreateScene(string name = "Test") => World.Scenes.CreateScene(name);

    /// <summary>A new root node of the active scene (created first if need be) carrying a
    /// <typeparamref name="T"/>, which is created and shown at once.</summary>
    public T Spawn<T>(string name, Scene? scene = null) where T : SceneComponent, new()
    {
        var node = new SceneNode(name);
        var component = node.AddComponent<T>();
        (scene ?? World.Scenes.ActiveScene ?? CreateScene()).AddRoot(node);
        return component;
    }
}

/// <summary>Writes every lifecycle call to a journal that several recorders may share, as
/// "label:call". The label is authored (a clone copies it); the journal is not.</summary>
internal class Recorder : SceneComponent
{
    public string Label = "";

    public List<string> Journal { get; set; } = new();

    protected void Note(string call) => Journal.Add(Label.Length == 0 ? call : $"{Label}:{call}");

    protected override void OnCreate() => Note("create");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnStart() => Note("start");
    protected override void OnUpdate() => Note("update");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
}
