namespace Torvane.Engine;

public enum SceneLoadMode
{
    /// <summary>The new scene replaces every loaded scene (nodes kept alive stay).</summary>
    Single = 0,
    /// <summary>The new scene joins the loaded ones.</summary>
    Additive = 1,
}
