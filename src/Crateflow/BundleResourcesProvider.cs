using Torvane.Engine;

namespace Crateflow;

/// <summary>
/// Loads archives from the "Bundles" folder of the read-only content directory, each together
/// with everything the manifest says it depends on, records them in an
/// <see cref="AssetBundleCache"/>, and loads assets and scenes out of them. The manifest is read
/// once, at construction (and again by <see cref="UnloadAll"/>).
/// <para>Synchronous loads store an archive before loading its dependencies. Asynchronous loads
/// of one name share a single file load while it runs; each load records its archive in the cache
/// in its own completion step, before any request hears of it.</para>
/// <para>Nothing is thrown: a missing or damaged archive (or manifest), an unsafe archive name or
/// an asset that cannot be decoded is logged as an error naming the file, and the load yields
/// nothing (null, an empty array, a request completing empty); <see cref="GetLoadError"/> says
/// why. Nothing else is unloaded. Without a readable manifest archives still load, without
/// dependencies.</para>
/// <para>Identity: when the manifest records what each archive holds, an archive file is taken
/// only if it holds what the manifest lists under its name; a file holding another archive's
/// content (two files swapped, say), or an archive the manifest does not list, is refused like a
/// damaged one.</para>
/// Main thread only.
/// </summary>
public sealed class BundleResourcesProvider : IBundleResourcesProvider
{
    private static ArchiveManifest bundlesManifest = EmptyManifest();

    private AssetBundleCache assetBundleCache = null!;
    private DebugInterface debugInterface = null!;
    private ContentArchive? manifestBundle;
    private Dictionary<string, ArchiveLoadOp> currentAsyncBundleLoadOperations = null!;
    private readonly ContentPlatform platform;
    private readonly Dictionary<string, string> loadErrors = new(StringComparer.Ordinal);

    /// <summary>A provider on <see cref="ContentPlatform.Current"/>.</summary>
    public BundleResourcesProvider()
        : this(ContentPlatform.Current)
    {
    }

    /// <summary>A provider reading the content directory of <paramref name="platform"/> and
    /// logging to its log.</summary>
    public BundleResourcesProvider(ContentPlatform platform)
    {
        this.platform = platform ?? throw new ArgumentNullException(nameof(platform));
        Init();
    }

    /// <summary>Unloads the manifest archive and every stored archive with their objects, then
    /// reads the manifest again into a new, empty cache.</summary>
    public void UnloadAll()
    {
        manifestBundle?.Unload(true);
        assetBundleCache.RemoveAllBundles();
        Init();
    }

    public void UnloadBundle(string bundleName)
    {
        platform.Log.Info("Unloading bundle: " + bundleName);
        assetBundleCache.RemoveBundle(bundleName, false);
    }

    public bool IsBundleLoaded(string bundleName) => assetBundleCache.IsBundleLoaded(bundleName);

    /// <summary>The archive <paramref name="bundleName"/>, loaded with its dependencies unless it is
    /// stored already; null when its file cannot be loaded.</summary>
    public ContentArchive? LoadBundle(string bundleName)
    {
        if (UnsafeName(bundleName))
            return null;
        if (assetBundleCache.TryGetBundle(bundleName, out var stored))
            return stored;
        platform.Log.Info("Loading bundle: " + bundleName);
        var bundle = LoadBundleFromFile(bundleName);
        if (bundle is null)
            return null;
        assetBundleCache.AddBundle(bundleName, bundle, false);
        LoadBundleDependencies(bundleName);
        return bundle;
    }

    public T? LoadAsset<T>(string bundleName, string assetPath) where T : class
    {
        var bundle = LoadBundle(bundleName);
        if (bundle is null)
            return null;
        try
        {
            return bundle.LoadAsset<T>(assetPath);
        }
        catch (Exception exception) when (exception is ArchiveException or InvalidOperationException)
        {
            platform.Log.Error($"Can not load asset '{assetPath}' from bundle {bundleName}: {exception.Message}");
            return null;
        }
    }

    public T[] LoadAllAssets<T>(string bundleName) where T : class
    {
        var bundle = LoadBundle(bundleName);
        if (bundle is null)
            return [];
        try
        {
            return bundle.LoadAllAssets<T>();
        }
        catch (Exception exception) when (exception is ArchiveException or InvalidOperationException)
        {
            platform.Log.Error($"Can not load the assets of bundle {bundleName}: {exception.Message}");
            return [];
        }
    }

    public AssetLoadRequest<T> LoadAssetAsync<T>(string bundleName, string assetKey) where T : class =>
        new(LoadBundleAsync(bundleName), assetKey);

    public AssetLoadRequest<T> LoadAllAssetsAsync<T>(string bundleName) where T : class =>
        new(LoadBundleAsync(bundleName));

    public SceneLoadRequest LoadScene(string bundleName, string sceneName, SceneLoadMode loadSceneMode) =>
        new(LoadBundleAsync(bundleName), sceneName, loadSceneMode, platform);

    /// <summary>Unloads the scene, and releases its archive once the scene is gone.</summary>
    public AsyncOp UnloadScene(string bundleName, string sceneName)
    {
        var operation = platform.UnloadSceneAsync(sceneName);
        operation.Completed += _ => UnloadBundle(bundleName);
        return operation;
    }

    public IDebugInterface GetDebugInterface() => debugInterface;

    public string? GetLoadError(string bundleName) => loadErrors.GetValueOrDefault(bundleName);

    /// <summary>The archive <paramref name="bundleName"/> with its dependencies, loading off the
    /// main thread unless it is stored already.</summary>
    public BundleLoadRequest LoadBundleAsync(string bundleName)
    {
        if (UnsafeName(bundleName))
            return new BundleLoadRequest(ArchiveLoadOp.Failed(bundleName ?? "", "unsafe bundle name"), []);
        if (assetBundleCache.TryGetBundle(bundleName, out var stored))
            return new BundleLoadRequest(stored);
        var operation = LoadBundleFromFileAsync(bundleName, false);
        var dependencies = LoadBundleDependenciesAsync(bundleName);
        return new BundleLoadRequest(operation, dependencies);
    }

    private void Init()
    {
        manifestBundle = LoadBundleFromFile(BundleResources.PATH_IN_STREAMING_ASSETS, isManifest: true);
        bundlesManifest = ReadManifest(manifestBundle) ?? EmptyManifest();
        assetBundleCache = new AssetBundleCache(bundlesManifest, platform.Log);
        debugInterface = new DebugInterface(assetBundleCache);
        currentAsyncBundleLoadOperations = new Dictionary<string, ArchiveLoadOp>(StringComparer.Ordinal);
    }

    private ArchiveManifest? ReadManifest(ContentArchive? archive)
    {
        if (archive is null)
            return null;
        try
        {
            var manifest = archive.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName);
            if (manifest is null)
                platform.Log.Error($"The bundle manifest {archive.Path} holds no asset {ArchiveManifest.AssetName}; bundles load without dependencies.");
            return manifest;
        }
        catch (ArchiveException exception)
        {
            platform.Log.Error($"Can not read the bundle manifest: {exception.Message}; bundles load without dependencies.");
            return null;
        }
    }

    private string GetBundlePath(string bundleName) =>
        platform.Combine(platform.Combine(platform.ContentDirectory, BundleResources.PATH_IN_STREAMING_ASSETS), bundleName);

    private ContentArchive? LoadBundleFromFile(string bundleName, bool isManifest = false)
    {
        ContentArchive archive;
        try
        {
            archive = platform.LoadArchive(GetBundlePath(bundleName));
        }
        catch (ArchiveException exception)
        {
            return Failed(bundleName, exception.Message);
        }
        if (!isManifest && IdentityProblem(bundleName, archive) is { } problem)
        {
            archive.Unload(true);
            return Failed(bundleName, problem);
        }
        loadErrors.Remove(bundleName);
        return archive;
    }

    private ContentArchive? Failed(string bundleName, string error)
    {
        loadErrors[bundleName] = error;
        platform.Log.Error($"Can not load bundle {bundleName}: {error}");
        return null;
    }

    /// <summary>What is wrong with <paramref name="archive"/> as the archive called
    /// <paramref name="bundleName"/>, by the manifest's record of what each archive holds; null
    /// when it is the one (or the manifest records nothing to compare).</summary>
    private static string? IdentityProblem(string bundleName, ContentArchive archive)
    {
        if (!bundlesManifest.HasFingerprints)
            return null;
        var expected = bundlesManifest.GetFingerprint(bundleName);
        if (expected is null)
            return $"{archive.Path}: the manifest lists no archive '{bundleName}'";
        if (expected == archive.Fingerprint)
            return null;
        return bundlesManifest.FindByFingerprint(archive.Fingerprint) is { } other
            ? $"{archive.Path}: the file holds the archive '{other}', not '{bundleName}'"
            : $"{archive.Path}: the file does not hold what the manifest lists for '{bundleName}' (it is from another build, or was changed)";
    }

    private void LoadBundleDependencies(string bundleName)
    {
        foreach (var dependency in bundlesManifest.GetAllDependencies(bundleName))
        {
            if (assetBundleCache.IsBundleLoaded(dependency))
                continue;
            var bundle = LoadBundleFromFile(dependency);
            if (bundle is not null)
                assetBundleCache.AddBundle(dependency, bundle, true);
        }
    }

    private List<AsyncOp> LoadBundleDependenciesAsync(string bundleName)
    {
        var operations = new List<AsyncOp>();
        foreach (var dependency in bundlesManifest.GetAllDependencies(bundleName))
            if (!assetBundleCache.IsBundleLoaded(dependency))
                operations.Add(LoadBundleFromFileAsync(dependency, true));
        return operations;
    }

    private ArchiveLoadOp LoadBundleFromFileAsync(string bundleName, bool isDependency)
    {
        if (currentAsyncBundleLoadOperations.TryGetValue(bundleName, out var running))
            return running;
        var operation = platform.LoadArchiveAsync(GetBundlePath(bundleName));
        operation.Completed += _ =>
        {
            // The cache and the map are read now: an UnloadAll in between has replaced them.
            if (operation.Archive is { } opened && IdentityProblem(bundleName, opened) is { } problem)
                operation.Refuse(problem);
            if (operation.Archive is { } archive)
            {
                loadErrors.Remove(bundleName);
                assetBundleCache.AddBundle(bundleName, archive, isDependency);
            }
            else
            {
                Failed(bundleName, operation.Error ?? "the archive could not be loaded");
            }
            // NOTE: only this load's own entry goes; after an UnloadAll a new load of the same name may be running.
            if (currentAsyncBundleLoadOperations.TryGetValue(bundleName, out var current) && current == operation)
                currentAsyncBundleLoadOperations.Remove(bundleName);
        };
        if (!operation.IsDone)
            currentAsyncBundleLoadOperations[bundleName] = operation;
        return operation;
    }

    /// <summary>Logs and answers true for a name that would lead out of the archive folder.</summary>
    private bool UnsafeName(string bundleName)
    {
        if (ArchiveNames.Check(bundleName) is not { } error)
            return false;
        platform.Log.Error($"Can not load bundle '{ArchiveNames.Printable(bundleName ?? "")}': {error}.");
        return true;
    }

    private static ArchiveManifest EmptyManifest() => new([]);
}
