/*
 * Checks when load requests for archives, assets and scenes report completion, what they hold by
 * then, and how subscribers, await and frame tasks learn of it. With completions held, a test
 * starts a load, runs the posted completions one by one or drains them, and looks at the request
 * between the steps. An asset or scene request on an archive that is still loading goes through
 * two stages, since its own load starts only when the archive is there. Some tests leave out the
 * provider and build requests directly on plain operations that they complete by hand.
 */
using Torvane.Engine;

namespace Crateflow.Tests;

/// <summary>
/// The collection does not run in parallel with others, because each ContentSet replaces the
/// current platform and resets the static facade for as long as it lives.
/// </summary>
[Collection(StaticContentCollection.Name)]
public sealed class LoadRequestTests : IDisposable
{
    private readonly ContentSet set = ContentSet.Standard();

    public void Dispose() => set.Dispose();

    /// <summary>An archive load whose completion the test runs when it likes.</summary>
    private ArchiveLoadOp HeldLoad(string name)
    {
        // Holding has to start before the completion is collected; otherwise the queue would run
        // it at once instead of keeping it for RunHeld.
        set.Hold();
        var op = set.Platform.LoadArchiveAsync(Path.Combine(set.Bundles, name));
        set.Collect();
        return op;
    }

    [Fact]
    public void RequestForAStoredArchiveIsLoadedAndRunsNewSubscribersAtOnce()
    {
        var archive = set.Platform.LoadArchive(Path.Combine(set.Bundles, "d"));
        var request = new BundleLoadRequest(archive);
        var heard = new List<ContentArchive?>();

        // The archive is already loaded, so the handler runs during the subscription itself and is
        // heard without any frame or drain.
        request.OnComplete += heard.Add;

        Assert.False(request.keepWaiting);
        Assert.Equal([archive], heard);
    }

    [Fact]
    public void DependencyDoneEarlyWaitsBehindTheOneBeforeIt()
    {
        var main = HeldLoad("a");
        var first = new AsyncOp();
        var second = new AsyncOp();
        var request = new BundleLoadRequest(main, [first, second]);
        var heard = new List<ContentArchive?>();
        request.OnComplete += heard.Add;

        // Finishes the archive load. Bundle can be read from here on, although the request still
        // waits for its dependencies.
        set.MainThread.RunHeld(0);
        Assert.True(request.keepWaiting);
        Assert.NotNull(request.Bundle);
        // The later dependency finishes first. That must neither complete the request nor get
        // lost: once the first one finishes, the request completes with no further signal from the
        // second.
        second.Complete();
        Assert.True(request.keepWaiting);
        Assert.Empty(heard);

        first.Complete();

        Assert.False(request.keepWaiting);
        Assert.Equal([request.Bundle], heard);
    }

    [Fact]
    public void ArchiveFinishingLastCompletesTheRequest()
    {
        var main = HeldLoad("a");
        var dependency = new AsyncOp();
        var request = new BundleLoadRequest(main, [dependency]);
        var heard = 0;
        request.OnComplete += _ => heard++;

        // The reverse order: the dependency is done while the archive is still held, and the
        // request remembers it until the archive arrives.
        dependency.Complete();
        Assert.True(request.keepWaiting);
        set.MainThread.RunHeld(0);

        Assert.False(request.keepWaiting);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void RequestWithoutDependenciesCompletesWithTheArchiveLoad()
    {
        var main = HeldLoad("d");
        // An empty dependency list leaves nothing to wait for after the archive, so the one held
        // completion finishes the request.
        var request = new BundleLoadRequest(main, []);
        Assert.True(request.keepWaiting);
        Assert.Null(request.Bundle);

        set.MainThread.RunHeld(0);

        Assert.False(request.keepWaiting);
        Assert.Equal("d", request.Bundle!.Name);
    }

    [Fact]
    public void AssetSubscribersBeforeLoadingRunInOrderAndAfterLoadingRunAtOnce()
    {
        var provider = new BundleResourcesProvider(set.Platform);
        set.Hold();
        var request = provider.LoadAssetAsync<Card>("d", "card-d");
        var heard = new List<string>();
        request.OnComplete += card => heard.Add("first " + card!.Text);
        request.OnComplete += card => heard.Add("second " + card!.Text);
        // Kept in a variable because -= needs an equal delegate; a second lambda with the same
        // body would not count as one, and nothing would be removed.
        Action<Card?> removed = _ => heard.Add("removed");
        request.OnComplete += removed;
        request.OnComplete -= removed;

        set.Drain(); // the archive; the asset load is posted behind it
        set.Drain();

        Assert.False(request.keepWaiting);
        Assert.True(request.isAssetLoaded);
        // Subscribed after loading, so it runs inside this statement and its entry comes last.
        request.OnComplete += card => heard.Add("late " + card!.Text);
        Assert.Equal(["first D", "second D", "late D"], heard);
    }

    [Fact]
    public void AssetRequestThatFindsNothingCompletesEmpty()
    {
        var provider = new BundleResourcesProvider(set.Platform);
        var missing = provider.LoadAssetAsync<Card>("d", "no-such-card");
        // Archive d holds a single Card, so a search for Relic finds the archive but no matching
        // asset.
        var wrongType = provider.LoadAllAssetsAsync<Relic>("d");
        set.Drain();
        set.Drain();

        Assert.True(missing.isAssetLoaded && wrongType.isAssetLoaded);
        Assert.Null(missing.Asset);
        // A single asset that is not found gives an empty list, not a list with one null in it.
        Assert.Empty(missing.AllAssets);
        Assert.Null(wrongType.Asset);
        // Finding nothing is an ordinary result and is not logged, unlike an asset that fails to
        // decode.
        Assert.Empty(set.Errors);
    }

    [Fact]
    public void LoadAllAssetsKeepsThePlatformOrderAndReadyMadeRequestsAreLoaded()
    {
        // The names are not in alphabetical order on purpose: sorted by name the texts would read
        // 1, 3, 2, while the order of writing gives 1, 2, 3.
        set.Cards("basiccards", ("one", "1"), ("two", "2"), ("three", "3"));
        var provider = new BundleResourcesProvider(set.Platform);
        var request = provider.LoadAllAssetsAsync<Card>("basiccards");
        set.Drain();
        set.Drain();
        Assert.Equal(["1", "2", "3"], request.AllAssets.Select(c => c!.Text));
        Assert.Equal("1", request.Asset!.Text);

        var card = new Card();
        Assert.Same(card, new AssetLoadRequest<Card>(card).Asset);
        Assert.False(new AssetLoadRequest<Card>([card]).keepWaiting);
        // Asset is the first element of the list, and null when the list is empty.
        Assert.Null(new AssetLoadRequest<Card>(Array.Empty<Card>()).Asset);
    }

    [Fact]
    public async Task AwaitingALoadedRequestContinuesAtOnceWithTheRequest()
    {
        var card = new Card { Text = "ready" };
        var request = new AssetLoadRequest<Card>(card);
        // Await asks the awaiter whether it is complete and, if so, runs on without scheduling
        // anything, so the thread must be the same afterwards.
        var threadBefore = Environment.CurrentManagedThreadId;

        var result = await request;

        Assert.Same(request, result);
        Assert.Equal(threadBefore, Environment.CurrentManagedThreadId);
        Assert.True(request.GetAwaiter().IsCompleted);
    }

    [Fact]
    public void AwaitingAPendingRequestResumesWhenTheMainThreadCompletesIt()
    {
        var provider = new BundleResourcesProvider(set.Platform);
        set.Hold();
        var request = provider.LoadAssetAsync<Card>("d", "card-d");
        string? seen = null;
        // An async void method returns to the test at its first pending await, which lets the test
        // see that nothing has been read yet and then drain the queue itself.
        async void Consume() => seen = (await request).Asset!.Text;

        Consume();
        Assert.Null(seen);
        set.Drain();
        set.Drain();

        // Nothing is awaited after the drains, so the continuation must already have run while the
        // queue was being drained.
        Assert.Equal("D", seen);
    }

    [Fact]
    public void LoadOrderRecordsEachArchiveBeforeTheRequestHearsThenLoadsTheAsset()
    {
        var provider = new BundleResourcesProvider(set.Platform);
        var cache = provider.GetDebugInterface();
        set.Hold();
        var bundleRequest = provider.LoadBundleAsync("a");
        var assetRequest = new AssetLoadRequest<Card>(bundleRequest, "card-a");
        var events = new List<string>();
        // Notes which archives the cache lists at the moment of the call, which proves that all
        // three were recorded before the request was heard.
        bundleRequest.OnComplete += _ => events.Add("bundle request: " + string.Join(",", cache.GetCurrentLoadedBundles().Order()));
        assetRequest.OnComplete += card => events.Add("asset 1: " + card!.Text);
        assetRequest.OnComplete += card => events.Add("asset 2: " + card!.Text);
        set.Collect();
        Assert.Equal(3, set.MainThread.Held.Count); // a, then its dependencies b and c

        // RunHeld removes the entry it runs, so the indexes shift: from a, b, c index 2 runs c,
        // then index 0 runs a, and index 0 again runs b.
        set.MainThread.RunHeld(2); // c
        Assert.True(provider.IsBundleLoaded("c"));
        set.MainThread.RunHeld(0); // a
        Assert.True(provider.IsBundleLoaded("a"));
        Assert.Empty(events);
        set.MainThread.RunHeld(0); // b, the last: the request hears and starts the asset load
        Assert.Equal(["bundle request: a,b,c"], events);
        Assert.True(assetRequest.keepWaiting);

        set.Drain();

        Assert.Equal(["bundle request: a,b,c", "asset 1: A", "asset 2: A"], events);
        // c counts 2, once for a and once for b, although it finished loading before either of
        // them.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 1, ["c"] = 2 }, cache.GetCurrentReferenceCounters());
    }

    [Fact]
    public void SceneRequestKeepsSubscribersUntilTheSceneHasLoaded()
    {
        set.Scenes("tutorial-scenes", "Step1");
        var provider = new BundleResourcesProvider(set.Platform);
        set.Hold();
        var request = provider.LoadScene("tutorial-scenes", "Step1", SceneLoadMode.Additive);
        var heard = new List<string>();
        // Looks the scene up inside the handler, so a call made too early would record "no scene"
        // instead of the root's name.
        request.OnComplete += () => heard.Add(set.Host.World.Scenes.GetLoaded("Step1")?.Roots[0].Name ?? "no scene");

        Assert.True(request.keepWaiting);
        set.Drain(); // the archive: the scene load is requested for the end of the frame
        Assert.True(request.keepWaiting);
        Assert.Empty(heard);
        // Holding ends before the frame runs, so that completions are carried out during the step
        // instead of being set aside.
        set.MainThread.HoldCompletions = false;
        set.Host.Step();

        Assert.False(request.keepWaiting);
        Assert.Equal(["Step1-root"], heard);
        request.OnComplete += () => heard.Add("late");
        Assert.Equal(["Step1-root", "late"], heard);
    }

    [Fact]
    public void SceneRequestOnAStartedLoadCompletesWithIt()
    {
        set.Host.RegisterScene("Plain", s => s.AddRoot(new SceneNode("plain")));
        // The scene is registered with the host, so no archive takes part and the request follows
        // the scene operation alone.
        var request = new SceneLoadRequest(set.Host.World.Scenes.LoadScene("Plain", SceneLoadMode.Additive));
        var heard = 0;
        request.OnComplete += () => heard++;
        Assert.True(request.keepWaiting);

        set.Host.Step();

        Assert.False(request.keepWaiting);
        Assert.Equal(1, heard);
    }

    internal sealed class Loader : SceneComponent
    {
        /// <summary>
        /// Must be set before the task is started, because Load waits on it and then reads its
        /// Asset.
        /// </summary>
        public AssetLoadRequest<Card>? Request;
        public string? Loaded;
        public long ResumedAt;

        public IEnumerator<Wait> Load()
        {
            // The request is itself a Wait, so the task can yield it directly; the lines after it
            // run only once it has stopped waiting.
            yield return Request!;
            Loaded = Request!.Asset!.Text;
            ResumedAt = Node.World!.Time.FrameCount;
        }
    }

    [Fact]
    public void FrameTaskWaitingOnARequestResumesOnceItIsLoaded()
    {
        var provider = new BundleResourcesProvider(set.Platform);
        var node = new SceneNode("loader");
        var loader = node.AddComponent<Loader>();
        // The node joins a scene of the world before the task starts, since Load reads the frame
        // count through Node.World.
        set.Host.World.Scenes.CreateScene("Test").AddRoot(node);
        loader.Request = provider.LoadAssetAsync<Card>("d", "card-d");
        loader.StartTask(loader.Load());

        // The limit of 10 frames makes a task that never resumes fail the test instead of running
        // forever.
        Assert.True(set.Host.RunUntil(() => loader.Loaded is not null, maxFrames: 10));
        Assert.Equal("D", loader.Loaded);
    }
}
