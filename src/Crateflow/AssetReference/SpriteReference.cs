using Torvane.Engine;

namespace Crateflow.AssetReference;

/// <summary>A reference to a sprite in an archive.</summary>
public sealed class SpriteReference : AssetReference<Sprite>
{
}
