/*
 * Pins down how AssetBundleCache counts references and when it unloads archives. Each test stores
 * empty archives by hand, so the outcome depends only on the manifest's dependency lists and the
 * order of AddBundle and RemoveBundle calls. Results are read from the counters, from the unload
 * order noted by each archive's Unloaded event, and from the messages logged to the shared
 * ContentSet. The debug views are tested here too, as they report the same counters and names.
 */
using Torvane.Authoring;
using Torvane.Engine;

namespace Crateflow.Tests;

[Collection(StaticContentCollection.Name)]
public sealed class AssetBundleCacheTests : IDisposable
{
    private static readonly byte[] EmptyArchive = new ArchiveWriter().ToArray();
    private readonly ContentSet set = new();
    private readonly AssetBundleCache cache;

    public AssetBundleCacheTests()
    {
        // The archive c is reached from a twice, directly and through b, so once both a and b are
        // stored its counter stands at 2.
        var manifest = new ArchiveManifest(new Dictionary<string, IReadOnlyList<string>>
        {
            ["a"] = ["b", "c"],
            ["b"] = ["c"],
            ["c"] = [],
            ["x"] = [],
        });
        cache = new AssetBundleCache(manifest, set.Log);
    }

    public void Dispose() => set.Dispose();

    private ContentArchive Archive(string name)
    {
        // The archive is only opened here, not stored: the test passes it to AddBundle itself. The
        // handler must be attached before any removal, or the unload order would miss it.
        var archive = ContentArchive.LoadFromMemory(EmptyArchive, name, set.Platform);
        archive.Unloaded += a => set.UnloadOrder.Add(a.Name);
        return archive;
    }

    private Dictionary<string, int> Counts => cache.GetCurrentReferenceCounters();

    private static Dictionary<string, int> Expect(params (string Name, int Count)[] counts) => counts.ToDictionary(c => c.Name, c => c.Count);

    [Fact]
    public void WorkedExampleCountsAndUnloadsDependenciesBeforeTheArchive()
    {
        cache.AddBundle("a", Archive("a"), false);
        Assert.Equal(Expect(("a", 1), ("b", 1), ("c", 1)), Counts);
        // With true the archive is stored as a dependency: b's own counter stays at 1, the
        // reference a already gave it, but b now adds its reference on c, which goes from 1 to 2.
        cache.AddBundle("b", Archive("b"), true);
        Assert.Equal(Expect(("a", 1), ("b", 1), ("c", 2)), Counts);
        cache.AddBundle("c", Archive("c"), true);
        Assert.Equal(Expect(("a", 1), ("b", 1), ("c", 2)), Counts);
        Assert.Equal(["a", "b", "c"], cache.GetLoadedBundleNames().Order());

        // Releasing a takes b from 1 to 0, so b first gives back its reference on c (2 to 1) and
        // unloads. Then a's own reference on c goes (1 to 0) and c unloads, and a comes last.
        cache.RemoveBundle("a", false);

        Assert.Equal(["b", "c", "a"], set.UnloadOrder);
        Assert.Empty(Counts);
        Assert.Empty(cache.GetLoadedBundleNames());
        Assert.Empty(set.Warnings);
        Assert.Empty(set.Errors);
    }

    [Fact]
    public void ArchiveLoadedDirectlyFirstKeepsItsOwnReferenceWhenItsDependentGoes()
    {
        cache.AddBundle("b", Archive("b"), false);
        cache.AddBundle("c", Archive("c"), true);
        Assert.Equal(Expect(("b", 1), ("c", 1)), Counts);
        cache.AddBundle("a", Archive("a"), false);
        Assert.Equal(Expect(("a", 1), ("b", 2), ("c", 2)), Counts);

        // Here b falls from 2 to 1 and keeps the reference of its direct load. It therefore stays
        // stored and holds on to c, which also falls from 2 to 1.
        cache.RemoveBundle("a", false);
        Assert.Equal(Expect(("b", 1), ("c", 1)), Counts);
        Assert.True(cache.IsBundleLoaded("b") && cache.IsBundleLoaded("c"));

        cache.RemoveBundle("b", false);
        Assert.Equal(["a", "c", "b"], set.UnloadOrder);
        Assert.Empty(Counts);
    }

    [Fact]
    public void StoringANameTwiceLogsAndChangesNothing()
    {
        var first = Archive("a");
        var second = Archive("a");
        cache.AddBundle("a", first, false);
        var before = Counts;

        cache.AddBundle("a", second, false);

        Assert.Equal(["Can not load two bundles with the same name!"], set.Errors);
        Assert.Equal(before, Counts);
        Assert.True(cache.TryGetBundle("a", out var stored));
        Assert.Same(first, stored);
        // The rejected archive is left open: the cache does not take ownership of it.
        Assert.False(second.IsUnloaded);
    }

    [Fact]
    public void ForcedRemovalUnloadsWhateverTheCountAndStillReleasesDependencies()
    {
        cache.AddBundle("b", Archive("b"), false);
        cache.AddBundle("a", Archive("a"), false);
        cache.AddBundle("c", Archive("c"), true);
        Assert.Equal(Expect(("a", 1), ("b", 2), ("c", 2)), Counts);

        // Two references remain on b, yet force unloads it and drops its counter altogether. Its
        // reference on c is still given back, from 2 to 1, so that a's later removal can bring c
        // to 0.
        cache.RemoveBundle("b", true);

        Assert.False(cache.IsBundleLoaded("b"));
        Assert.Equal(Expect(("a", 1), ("c", 1)), Counts);
        Assert.Equal(["b"], set.UnloadOrder);

        // a's reference on b has no counter left to give back to.
        cache.RemoveBundle("a", false);
        Assert.Equal(["There isn't a reference counter for b"], set.Errors);
        Assert.Equal(["b", "c", "a"], set.UnloadOrder);
    }

    [Fact]
    public void ForcedRemovalOfAnUncountedArchiveUnloadsIt()
    {
        // Stored only as a dependency of nothing: no counter of its own.
        cache.AddBundle("x", Archive("x"), true);
        Assert.Empty(Counts);
        // Without force, an archive that has no counter is left in place.
        cache.RemoveBundle("x", false);
        Assert.True(cache.IsBundleLoaded("x"));
        cache.RemoveBundle("x", true);
        Assert.False(cache.IsBundleLoaded("x"));
    }

    [Fact]
    public void RemovingANameNotStoredOnlyWarns()
    {
        cache.AddBundle("b", Archive("b"), false);
        var before = Counts;

        // The manifest lists b and c under a, but since a was never stored it holds no references,
        // and their counters must not fall.
        cache.RemoveBundle("a", false);

        Assert.Equal(["a is already unloaded!"], set.Warnings);
        Assert.Equal(before, Counts);
        Assert.Empty(set.UnloadOrder);
    }

    [Fact]
    public void LastReferenceOfACountedButUnstoredNameWarnsAndLeavesItsCounterAtZero()
    {
        cache.AddBundle("b", Archive("b"), false);
        Assert.Equal(Expect(("b", 1), ("c", 1)), Counts);

        // Storing b counted c without storing it. The release brings c from 1 to 0 with no archive
        // to unload, hence the warning, while b's own counter is removed.
        cache.RemoveBundle("b", false);

        Assert.Equal(["c is already unloaded!"], set.Warnings);
        Assert.Equal(Expect(("c", 0)), Counts);
    }

    [Fact]
    public void CountersAreACopyAndTheDebugViewsFollowTheCache()
    {
        var view = new DebugInterface(cache);
        cache.AddBundle("a", Archive("a"), false);
        var snapshot = cache.GetCurrentReferenceCounters();
        var names = view.GetCurrentLoadedBundles();

        cache.AddBundle("b", Archive("b"), true);
        // Writing 99 into the snapshot must not reach the cache, just as adding b above must not
        // change the snapshot or the list of names.
        snapshot["a"] = 99;

        Assert.Equal(Expect(("a", 99), ("b", 1), ("c", 1)), snapshot);
        Assert.Equal(Expect(("a", 1), ("b", 1), ("c", 2)), Counts);
        Assert.Equal(["a"], names);
        Assert.Equal(["a", "b"], view.GetCurrentLoadedBundles().Order());
        Assert.Equal(cache.GetCurrentReferenceCounters(), view.GetCurrentReferenceCounters());
        Assert.NotSame(view.GetCurrentReferenceCounters(), view.GetCurrentReferenceCounters());
    }

    [Fact]
    public void RemoveAllUnloadsEverythingAndLeavesTheCacheUsable()
    {
        // Clearing an empty cache is allowed and logs no warning.
        cache.RemoveAllBundles();
        Assert.Empty(set.Warnings);

        cache.AddBundle("a", Archive("a"), false);
        cache.AddBundle("x", Archive("x"), false);
        cache.RemoveAllBundles();

        // Both sides are sorted because the order in which RemoveAllBundles unloads is not part of
        // what is tested.
        Assert.Equal(["a", "x"], set.UnloadOrder.Order());
        Assert.False(cache.IsBundleLoaded("a") || cache.IsBundleLoaded("x"));
        var view = new DebugInterface(cache);
        Assert.Empty(view.GetCurrentReferenceCounters());
        Assert.Empty(view.GetCurrentLoadedBundles());

        // Counting starts again from 1, which shows that no counter survived the clearing.
        cache.AddBundle("a", Archive("a"), false);
        Assert.Equal(Expect(("a", 1), ("b", 1), ("c", 1)), Counts);
    }

    [Fact]
    public void EditorViewAnswersNewEmptyCollections()
    {
        var view = new EditorDebugInterface();
        Assert.Empty(view.GetCurrentReferenceCounters());
        Assert.Empty(view.GetCurrentLoadedBundles());
        Assert.NotSame(view.GetCurrentLoadedBundles(), view.GetCurrentLoadedBundles());
    }
}
