namespace Crateflow;

/// <summary>The view of one <see cref="AssetBundleCache"/>; every call answers a fresh copy.</summary>
public sealed class DebugInterface : IDebugInterface
{
    private readonly AssetBundleCache cache;

    public DebugInterface(AssetBundleCache cache) => this.cache = cache ?? throw new ArgumentNullException(nameof(cache));

    public Dictionary<string, int> GetCurrentReferenceCounters() => cache.GetCurrentReferenceCounters();

    public List<string> GetCurrentLoadedBundles() => cache.GetLoadedBundleNames();
}
