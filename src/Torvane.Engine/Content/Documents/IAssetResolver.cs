namespace Torvane.Engine.Content;

/// <summary>Finds the object an <c>@asset</c> reference names. At run time this is the loaded
/// archives (and the built-in content); at build time it is the content being built.</summary>
public interface IAssetResolver
{
    /// <summary>The asset, or null with the reason in <paramref name="error"/>.
    /// <paramref name="expected"/> is the type of the field being bound; the binder itself
    /// turns a template into the component a field asks for, so a resolver may return the
    /// template's node for a component type.</summary>
    object? ResolveAsset(DocAssetRef reference, Type expected, out string? error);
}

/// <summary>Finds the nodes of the tree being built, for <c>&amp;Root/Child</c> references.</summary>
public interface INodeScope
{
    SceneNode? FindNode(string path, out string? error);
}

/// <summary>A resolver that knows no assets.</summary>
public sealed class NoAssets : IAssetResolver
{
    public static readonly NoAssets Instance = new();

    public object? ResolveAsset(DocAssetRef reference, Type expected, out string? error)
    {
        error = $"no asset '{reference.Name}' is known here";
        return null;
    }
}
