namespace Torvane.Engine;

/// <summary>The asynchronous loading of assets out of an archive. When done,
/// <see cref="AllAssets"/> holds the loaded objects (empty when nothing matched, or when decoding
/// failed, with <see cref="AsyncOp.Error"/> set).</summary>
public sealed class AssetLoadOp : AsyncOp
{
    internal AssetLoadOp()
    {
    }

    public object[] AllAssets { get; private set; } = [];

    /// <summary>The first loaded object, or null.</summary>
    public object? Asset => AllAssets.Length > 0 ? AllAssets[0] : null;

    internal void Finish(object[] assets, string? error)
    {
        AllAssets = assets;
        if (error is null)
            Complete();
        else
            Fail(error);
    }
}
