using Torvane.Engine;

namespace Crateflow.AssetReference;

/// <summary>A reference to a scene-node template in an archive.</summary>
public sealed class SceneNodeReference : AssetReference<SceneNode>
{
}
