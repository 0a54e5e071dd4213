using Torvane.Engine;

namespace Crateflow;

/// <summary>What <see cref="BundleResources"/> forwards to.</summary>
public interface IBundleResourcesProvider
{
    void UnloadAll();

    void UnloadBundle(string bundleName);

    bool IsBundleLoaded(string bundleName);

    ContentArchive? LoadBundle(string bundleName);

    T? LoadAsset<T>(string bundleName, string assetPath) where T : class;

    T[] LoadAllAssets<T>(string bundleName) where T : class;

    AssetLoadRequest<T> LoadAssetAsync<T>(string bundleName, string assetKey) where T : class;

    AssetLoadRequest<T> LoadAllAssetsAsync<T>(string bundleName) where T : class;

    SceneLoadRequest LoadScene(string bundleName, string sceneName, SceneLoadMode loadSceneMode);

    AsyncOp UnloadScene(string bundleName, string sceneName);

    IDebugInterface GetDebugInterface();

    /// <summary>Why the last load of <paramref name="bundleName"/> failed (the file, and what is
    /// wrong with it), or null when it did not fail or was not tried.</summary>
    string? GetLoadError(string bundleName) => null;
}
