namespace Torvane.Engine;

/// <summary>A scene load or unload request: done when it has taken effect at the end of a frame.</summary>
public sealed class SceneLoadOp : AsyncOp
{
    /// <summary>The scene the request loaded or unloaded; null until it took effect, and when it failed.</summary>
    public Scene? Scene { get; internal set; }
}
