using Torvane.Engine;

namespace Crateflow;

/// <summary>
/// Game code's way to packed content. Every call forwards to one provider, created on the first
/// call of any operation (which therefore reads the manifest first) and kept for the life of the
/// process. The provider reads the content directory of <see cref="ContentPlatform.Current"/> at
/// that moment: the host sets the platform before the first call. Main thread only.
/// </summary>
public static class BundleResources
{
    /// <summary>The folder of the read-only content directory that holds the archive files, and the
    /// name of the archive that holds the manifest.</summary>
    public const string PATH_IN_STREAMING_ASSETS = "Bundles";

    private static IBundleResourcesProvider? provider;

    public static void UnloadAll() => Provider.UnloadAll();

    public static bool IsBundleLoaded(string bundleName) => Provider.IsBundleLoaded(bundleName);

    public static void UnloadBundle(string bundleName) => Provider.UnloadBundle(bundleName);

    public static void LoadBundle(string bundleName) => Provider.LoadBundle(bundleName);

    public static T[] LoadAllAssets<T>(string bundleName) where T : class => Provider.LoadAllAssets<T>(bundleName);

    public static AssetLoadRequest<T> LoadAllAssetsAsync<T>(string bundleName) where T : class => Provider.LoadAllAssetsAsync<T>(bundleName);

    public static T? LoadAsset<T>(string bundleName, string assetPath) where T : class => Provider.LoadAsset<T>(bundleName, assetPath);

    public static AssetLoadRequest<T> LoadAssetAsync<T>(string assetBundle, string assetName) where T : class => Provider.LoadAssetAsync<T>(assetBundle, assetName);

    public static SceneLoadRequest LoadScene(string bundleName, string sceneName, SceneLoadMode loadMode) => Provider.LoadScene(bundleName, sceneName, loadMode);

    public static AsyncOp UnloadScene(string bundleName, string sceneName) => Provider.UnloadScene(bundleName, sceneName);

    public static IDebugInterface GetDebugInterface() => Provider.GetDebugInterface();

    /// <summary>Why the last load of <paramref name="bundleName"/> failed, or null.</summary>
    public static string? GetLoadError(string bundleName) => Provider.GetLoadError(bundleName);

    private static IBundleResourcesProvider Provider => provider ??= GetProvider();

    private static IBundleResourcesProvider GetProvider() => new BundleResourcesProvider();

    /// <summary>Forgets the provider so the next call starts a new one (or uses
    /// <paramref name="replacement"/>). For tests, which each bring their own content directory.</summary>
    internal static void ResetProvider(IBundleResourcesProvider? replacement = null) => provider = replacement;
}
