/*
 * Runs BundleResourcesProvider, and once the static facade, against real archives from a
 * ContentSet. It follows the manifest, dependencies, assets and scenes through loading and
 * unloading. For asynchronous loads, Hold keeps finished work from the main thread, Collect
 * gathers it so that it can be counted, and Drain lets it complete; a test can thus look at a load
 * while it is still running. Counters come from the provider's debug interface.
 */
using Torvane.Engine;

namespace Crateflow.Tests;

[Collection(StaticContentCollection.Name)]
public sealed class BundleResourcesProviderTests : IDisposable
{
    private readonly ContentSet set = ContentSet.Standard();

    public void Dispose() => set.Dispose();

    /// <summary>
    /// Reads the counters afresh on each call, since UnloadAll replaces the cache behind the
    /// provider.
    /// </summary>
    private Dictionary<string, int> Counts(IBundleResourcesProvider provider) => provider.GetDebugInterface().GetCurrentReferenceCounters();

    private static Dictionary<string, int> Expect(params (string Name, int Count)[] counts) => counts.ToDictionary(c => c.Name, c => c.Count);

    [Fact]
    public void FirstFacadeCallReadsTheManifestFromTheBundlesFolderBeforeItsOwnWork()
    {
        BundleResources.LoadBundle("d");

        var open = set.Platform.GetLoadedArchives();
        Assert.Equal(Path.Combine(Path.Combine(set.Root, "Bundles"), "Bundles"), open[0].Path);
        Assert.Equal(["Bundles", "d"], open.Select(a => a.Name));
        Assert.True(BundleResources.IsBundleLoaded("d"));
        // The manifest's archive is open on the platform but is not entered in the cache, so it
        // does not count as a loaded bundle.
        Assert.False(BundleResources.IsBundleLoaded("Bundles"));
    }

    [Fact]
    public void LoadBundleStoresTheArchiveFirstThenItsDependenciesInManifestOrder()
    {
        var provider = new BundleResourcesProvider(set.Platform);
        var a = provider.LoadBundle("a");

        Assert.Equal(["Loading bundle: a"], set.Infos);
        Assert.Equal(["Bundles", "a", "b", "c"], set.Open());
        // Both a and b depend on c, which gives it 2. Only the requested name is logged, not the
        // dependencies loaded with it.
        Assert.Equal(Expect(("a", 1), ("b", 1), ("c", 2)), Counts(provider));

        Assert.Same(a, provider.LoadBundle("a"));
        // Asking directly for an archive that is already stored returns it without adding a
        // reference. That is why unloading a below also takes b away.
        var b = provider.LoadBundle("b");
        Assert.Same(set.Platform.FindLoaded("b"), b);
        Assert.Equal(["Loading bundle: a"], set.Infos);
        Assert.Equal(Expect(("a", 1), ("b", 1), ("c", 2)), Counts(provider));

        set.WatchUnloads();
        provider.UnloadBundle("a");
        Assert.Equal(["b", "c", "a"], set.UnloadOrder);
        Assert.Equal("Unloading bundle: a", set.Infos[^1]);
        Assert.Equal(["Bundles"], set.Open());
    }

    [Fact]
    public void AssetsLoadSynchronouslyByNameAndByType()
    {
        set.Cards("basiccards", ("strike", "Strike"), ("relic", "relic"), ("guard", "Guard"));
        var provider = new BundleResourcesProvider(set.Platform);

        // The relic entry is not a Card, so loading by type passes over it. Asking for it by name
        // as a Card gives null, the same answer as for a missing name.
        Assert.Equal(["Strike", "Guard"], provider.LoadAllAssets<Card>("basiccards").Select(c => c.Text));
        Assert.Equal("Guard", provider.LoadAsset<Card>("basiccards", "guard")!.Text);
        Assert.Null(provider.LoadAsset<Card>("basiccards", "relic"));
        Assert.Null(provider.LoadAsset<Card>("basiccards", "nothing"));
        // One log line for four calls: the first opens the archive and the others find it stored.
        Assert.Equal(["Loading bundle: basiccards"], set.Infos);
    }

    [Fact]
    public void TwoAsynchronousLoadsOfOneNameShareOneFileLoad()
    {
        var provider = new BundleResourcesProvider(set.Platform);
        set.Hold();
        var first = provider.LoadBundleAsync("d");
        var second = provider.LoadBundleAsync("d");
        set.Collect();
        // One held item for two requests shows that the second joined the first load instead of
        // opening the file again.
        Assert.Single(set.MainThread.Held);

        ContentArchive? firstBundle = null, secondBundle = null;
        first.OnComplete += x => firstBundle = x;
        second.OnComplete += x => secondBundle = x;
        set.Drain();

        Assert.NotNull(firstBundle);
        Assert.Same(firstBundle, secondBundle);
        Assert.Equal(["Bundles", "d"], set.Open());
        // The shared load is counted once, though two callers asked for it.
        Assert.Equal(Expect(("d", 1)), Counts(provider));
        Assert.Empty(set.Errors);
        Assert.Empty(set.Infos); // asynchronous loads are not logged
    }

    [Fact]
    public void ALoadStartedAsADependencyStaysDependencyOnlyWhenRequestedDirectlyWhileRunning()
    {
        var provider = new BundleResourcesProvider(set.Platform);
        set.Hold();
        var a = provider.LoadBundleAsync("a");
        var b = provider.LoadBundleAsync("b");
        set.Collect();
        Assert.Equal(3, set.MainThread.Held.Count); // a, b, c: b's own request joined the running loads
        set.Drain();

        Assert.False(a.keepWaiting);
        Assert.False(b.keepWaiting);
        // A direct reference for b would make its counter 2. It stays at 1, from a alone, because
        // b was already loading as a's dependency when it was requested.
        Assert.Equal(Expect(("a", 1), ("b", 1), ("c", 2)), Counts(provider));
    }

    [Fact]
    public void AsynchronousLoadOfAStoredArchiveIsCompleteAtOnce()
    {
        var provider = new BundleResourcesProvider(set.Platform);
        var stored = provider.LoadBundle("d");

        var request = provider.LoadBundleAsync("d");

        Assert.False(request.keepWaiting);
        Assert.Same(stored, request.Bundle);
        // Nothing is queued for the main thread, so the caller need not wait for a frame.
        Assert.Equal(0, set.MainThread.PendingCount);
    }

    [Fact]
    public void UnloadSceneReleasesTheArchiveOnlyOnceTheSceneIsGone()
    {
        set.Scenes("tutorial-scenes", "Step1");
        var provider = new BundleResourcesProvider(set.Platform);
        var load = provider.LoadScene("tutorial-scenes", "Step1", SceneLoadMode.Additive);
        set.Host.RunUntil(() => !load.keepWaiting);
        Assert.NotNull(set.Host.World.Scenes.GetLoaded("Step1"));

        var unload = provider.UnloadScene("tutorial-scenes", "Step1");
        // The scene is still there until the host steps, so its archive must stay stored until
        // then.
        Assert.True(provider.IsBundleLoaded("tutorial-scenes"));
        Assert.DoesNotContain("Unloading bundle: tutorial-scenes", set.Infos);

        set.Host.Step();

        Assert.True(unload.IsDone);
        Assert.Equal("Unloading bundle: tutorial-scenes", set.Infos[^1]);
        Assert.False(provider.IsBundleLoaded("tutorial-scenes"));
        Assert.False(set.Host.World.Scenes.IsRegistered("Step1"));
    }

    [Fact]
    public void UnloadAllRereadsTheManifestAndRecordsLoadsStillRunningInTheNewCache()
    {
        var provider = new BundleResourcesProvider(set.Platform);
        provider.LoadBundle("a");
        // The manifest is the first archive the provider opens, hence index 0.
        var oldManifest = set.Platform.GetLoadedArchives()[0];
        set.Hold();
        var running = provider.LoadBundleAsync("d");
        set.Collect();

        // This happens while d is still loading: the stored archives and the old manifest are
        // closed, and a fresh manifest is opened at once.
        provider.UnloadAll();

        Assert.True(oldManifest.IsUnloaded);
        Assert.Equal(["Bundles"], set.Open());
        Assert.NotSame(oldManifest, set.Platform.GetLoadedArchives()[0]);
        Assert.All(new[] { "a", "b", "c", "d" }, name => Assert.False(provider.IsBundleLoaded(name)));
        Assert.Empty(Counts(provider));

        // The load of d outlives UnloadAll. On completion it is stored and counted in the new
        // cache, so the waiting request still ends normally.
        set.Drain();
        Assert.False(running.keepWaiting);
        Assert.True(provider.IsBundleLoaded("d"));
        Assert.Equal(Expect(("d", 1)), Counts(provider));
    }
}
