/*
 * Tests the static BundleResources facade and the asset references that load through it. Two tests
 * use real content from a ContentSet; the other swaps in a recording provider and compares the
 * calls it receives. The provider is static state shared between tests, so the class belongs to a
 * collection, whose tests xUnit does not run in parallel.
 */
using Crateflow.AssetReference;
using Torvane.Engine;

namespace Crateflow.Tests;

[Collection(StaticContentCollection.Name)]
public sealed class BundleResourcesTests : IDisposable
{
    private readonly ContentSet set = ContentSet.Standard();

    public void Dispose() => set.Dispose();

    [Fact]
    public void FacadeKeepsOneProviderAndDropsTheArchiveFromLoadBundle()
    {
        BundleResources.LoadBundle("a");
        BundleResources.LoadBundle("a");
        // A new provider for each call would log the load twice; the single line shows that the
        // second call found a stored by the first.
        Assert.Equal(["Loading bundle: a"], set.Infos);
        Assert.Equal("A", BundleResources.LoadAsset<Card>("a", "card-a")!.Text);
        Assert.Single(BundleResources.LoadAllAssets<Card>("b"));

        BundleResources.UnloadBundle("a");
        Assert.False(BundleResources.IsBundleLoaded("a"));
        Assert.False(BundleResources.IsBundleLoaded("b")); // stored by a, so the direct load above did not count it

        BundleResources.UnloadAll();
        Assert.Empty(BundleResources.GetDebugInterface().GetCurrentLoadedBundles());
    }

    [Fact]
    public void AssetReferencesPassTheArchiveNameFirstAndTheAssetNameSecond()
    {
        var recorder = new RecordingProvider();
        // From here on, the references reach the recorder instead of real content, so the bundle
        // and asset names need not exist.
        BundleResources.ResetProvider(recorder);
        var reference = new DataAssetReference { BundleName = "wallbasicmodules", AssetName = "DefaultSkinConfig" };

        reference.Load();
        reference.LoadAsync();
        new SpriteReference { BundleName = "art", AssetName = "wall" }.Load();
        new SceneNodeReference { BundleName = "templates", AssetName = "Enemy" }.LoadAsync();

        // Both arguments are strings, so swapping them would still compile; the recorded text
        // shows their order, and the type each reference asks for.
        Assert.Equal(
        [
            "LoadAsset<DataAsset>(wallbasicmodules, DefaultSkinConfig)",
            "LoadAssetAsync<DataAsset>(wallbasicmodules, DefaultSkinConfig)",
            "LoadAsset<Sprite>(art, wall)",
            "LoadAssetAsync<SceneNode>(templates, Enemy)",
        ], recorder.Calls);
    }

    [Fact]
    public void AssetReferenceLoadsItsRecordFromContent()
    {
        var reference = new DataAssetReference { BundleName = "d", AssetName = "card-d" };
        // This synchronous load also stores the archive d, which the asynchronous request below
        // then finds in place.
        Assert.Equal("D", ((Card)reference.Load()!).Text);

        var request = reference.LoadAsync();
        Assert.True(request.keepWaiting); // the archive is stored, but the asset load still completes on the main thread
        set.Drain();
        Assert.Equal("D", ((Card)request.Asset!).Text);
    }

    /// <summary>
    /// Notes the asset loads and unloads as text, in call order. The other members give empty or
    /// already completed answers, so no caller is left waiting.
    /// </summary>
    private sealed class RecordingProvider : IBundleResourcesProvider
    {
        public List<string> Calls { get; } = new();

        public void UnloadAll() => Calls.Add("UnloadAll");
        public void UnloadBundle(string bundleName) => Calls.Add($"UnloadBundle({bundleName})");
        public bool IsBundleLoaded(string bundleName) => false;
        public ContentArchive? LoadBundle(string bundleName) => null;
        public T? LoadAsset<T>(string bundleName, string assetPath) where T : class
        {
            Calls.Add($"LoadAsset<{typeof(T).Name}>({bundleName}, {assetPath})");
            return null;
        }
        public T[] LoadAllAssets<T>(string bundleName) where T : class => [];
        public AssetLoadRequest<T> LoadAssetAsync<T>(string bundleName, string assetKey) where T : class
        {
            Calls.Add($"LoadAssetAsync<{typeof(T).Name}>({bundleName}, {assetKey})");
            // The cast chooses the constructor for a single asset; LoadAllAssetsAsync passes an
            // array instead.
            return new AssetLoadRequest<T>((T?)null);
        }
        public AssetLoadRequest<T> LoadAllAssetsAsync<T>(string bundleName) where T : class => new(Array.Empty<T>());
        public SceneLoadRequest LoadScene(string bundleName, string sceneName, SceneLoadMode loadSceneMode) => new(AsyncOp.Done());
        public AsyncOp UnloadScene(string bundleName, string sceneName) => AsyncOp.Done();
        public IDebugInterface GetDebugInterface() => new EditorDebugInterface();
    }
}
