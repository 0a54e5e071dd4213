namespace Torvane.Engine;

/// <summary>The entry kinds the content build writes; each has one <see cref="IAssetDecoder"/>.</summary>
public static class AssetKinds
{
    public const string Record = "record";
    public const string Template = "template";
    public const string Scene = "scene";
    public const string Sprite = "sprite";

    /// <summary>An atlas page: the pixels the sprites of an archive are cut from.</summary>
    public const string Page = "page";
    public const string Clip = "clip";
    public const string Manifest = "manifest";
}
