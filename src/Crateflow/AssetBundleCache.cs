using Torvane.Engine;

namespace Crateflow;

/// <summary>
/// The bookkeeping of loaded archives: the stored archives by name, and one reference count per
/// name. A name's count is the number of reasons to keep its archive: one if it was stored by a
/// direct load, plus one for every stored archive that lists it among its dependencies (all of
/// them, as the manifest answers). Storing an archive counts its dependencies at once, before
/// they are loaded, so a name can be counted before it is stored. Loading a stored archive again
/// adds nothing: the cache counts archives and their dependents, not callers.
/// <para>Callers keep the contract: each archive is removed once, by whoever loaded it directly,
/// once nothing uses it, and never while another stored archive lists it. It is not checked.
/// Main thread only. Faults are logged, never thrown.</para>
/// </summary>
public sealed class AssetBundleCache
{
    private readonly Dictionary<string, ContentArchive> loadedBundles;
    private readonly Dictionary<string, int> referenceCounters;
    private readonly ArchiveManifest manifest;
    private readonly Log log;

    public AssetBundleCache(ArchiveManifest manifest)
        : this(manifest, ContentPlatform.Current.Log)
    {
    }

    /// <summary>A cache that writes its warnings and errors to <paramref name="log"/>.</summary>
    public AssetBundleCache(ArchiveManifest manifest, Log log)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        ArgumentNullException.ThrowIfNull(log);
        loadedBundles = new Dictionary<string, ContentArchive>(StringComparer.Ordinal);
        referenceCounters = new Dictionary<string, int>(StringComparer.Ordinal);
        this.manifest = manifest;
        this.log = log;
    }

    public bool TryGetBundle(string bundleName, out ContentArchive bundle) =>
        loadedBundles.TryGetValue(bundleName, out bundle!);

    public bool IsBundleLoaded(string bundleName) => loadedBundles.ContainsKey(bundleName);

    /// <summary>Stores a freshly loaded archive; counts it unless it was loaded as a dependency,
    /// and counts each of its dependencies. A name already stored is refused (logged).</summary>
    public void AddBundle(string bundleName, ContentArchive bundle, bool isDependency)
    {
        if (loadedBundles.ContainsKey(bundleName))
        {
            log.Error("Can not load two bundles with the same name!");
            return;
        }
        loadedBundles[bundleName] = bundle;
        if (!isDependency)
            AddReferenceToBundle(bundleName);
        foreach (var dependency in manifest.GetAllDependencies(bundleName))
            AddReferenceToBundle(dependency);
    }

    /// <summary>
    /// Gives up one reason to keep <paramref name="bundleName"/>: its dependencies each lose one
    /// reference first (which may unload them), then the archive is unloaded with its objects
    /// when its own count runs out — or at once, whatever the count, with
    /// <paramref name="ignoreReferenceCount"/>.
    /// </summary>
    public void RemoveBundle(string bundleName, bool ignoreReferenceCount)
    {
        if (!loadedBundles.TryGetValue(bundleName, out var bundle))
        {
            log.Warning(bundleName + " is already unloaded!");
            return;
        }
        foreach (var dependency in manifest.GetAllDependencies(bundleName))
            RemoveReferenceToBundle(dependency);
        if (referenceCounters.TryGetValue(bundleName, out var count))
        {
            count--;
            referenceCounters[bundleName] = count;
            if (count <= 0 || ignoreReferenceCount)
            {
                referenceCounters.Remove(bundleName);
                Unload(bundleName, bundle);
            }
            return;
        }
        if (ignoreReferenceCount)
            Unload(bundleName, bundle);
    }

    /// <summary>Unloads every stored archive with its objects and forgets every count. The cache
    /// stays usable, with the same manifest.</summary>
    public void RemoveAllBundles()
    {
        foreach (var bundle in loadedBundles.Values.ToArray())
            bundle.Unload(true);
        loadedBundles.Clear();
        referenceCounters.Clear();
    }

    /// <summary>A copy of every counter; later changes to the cache do not show in it.</summary>
    public Dictionary<string, int> GetCurrentReferenceCounters() => new(referenceCounters, StringComparer.Ordinal);

    /// <summary>The stored names, in no particular order (a new list).</summary>
    public List<string> GetLoadedBundleNames() => new(loadedBundles.Keys);

    private void AddReferenceToBundle(string bundleName)
    {
        referenceCounters.TryGetValue(bundleName, out var count);
        referenceCounters[bundleName] = count + 1;
    }

    private void RemoveReferenceToBundle(string bundleName)
    {
        if (!referenceCounters.TryGetValue(bundleName, out var count))
        {
            log.Error("There isn't a reference counter for " + bundleName);
            return;
        }
        count--;
        referenceCounters[bundleName] = count;
        if (count <= 0)
            RemoveBundle(bundleName, false);
    }

    private void Unload(string bundleName, ContentArchive bundle)
    {
        // NOTE: the archive leaves the map before it is unloaded, so listeners to its unloading
        // already see it gone.
        loadedBundles.Remove(bundleName);
        bundle.Unload(true);
    }
}
