using Torvane.Engine;

namespace Torvane;

/// <summary>Interchangeable variants of the inner wall block.</summary>
public sealed class FieldSkinConfig : DataAsset
{
    public List<SceneNode> WallModules = new();
}
