/*
 * Tests of loading assets out of archives through ContentPlatform and ContentArchive, from a file
 * on disk to decoded objects. Each test packs archives into its own temporary folder with Pack,
 * opens them and asks for assets by name and type. The shared decoders turn payload text into
 * notes, tags and scenes, and some payloads, such as "boom", make them fail. Asynchronous tests
 * also drive the main thread queue by hand, because results are delivered there and not when the
 * work ends.
 */
using Torvane.Authoring;
using static Torvane.Engine.Tests.Content.Archives.ArchiveFixtures;

namespace Torvane.Engine.Tests.Content.Archives;

/// <summary>
/// xUnit makes a new instance for each test, so the folder is not shared, and Dispose removes it
/// afterwards.
/// </summary>
public sealed class ContentArchiveTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("torvane-content-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// The file name matters beyond the path: it becomes the archive's name, which FindLoaded and
    /// references between entries use.
    /// </summary>
    private string Pack(string name, ArchiveWriter writer)
    {
        var path = Path.Combine(folder, name);
        writer.Write(path);
        return path;
    }

    [Fact]
    public void AssetsLoadByNameAndTypeAndDecodeOnce()
    {
        var notes = new NoteDecoder();
        var platform = InlinePlatform(folder, decoders: Decoders(notes));
        var writer = Notes(("n1", "hello"), ("n2", "world"));
        writer.Add("t", "note", TagType, Bytes("tag"));
        var archive = platform.LoadArchive(Pack("mixed", writer));

        var first = archive.LoadAsset<Note>("n1");
        Assert.Equal("hello", first!.Text);
        Assert.Equal("n1", first.Name);
        Assert.Same(first, archive.LoadAsset<Note>("n1"));
        // Asking by the base type returns the same object, so one decoded asset serves each type
        // it fits.
        Assert.Same(first, archive.LoadAsset<DataAsset>("n1"));
        // A wrong type gives null just as an unknown name does; neither is an error.
        Assert.Null(archive.LoadAsset<Tag>("n1"));
        Assert.Null(archive.LoadAsset<Note>("missing"));
        // Counted after all the requests above: n1 was decoded once, and the unused n2 was left
        // alone.
        Assert.Equal(1, notes.Calls);
        Assert.Equal("mixed", archive.Name);
    }

    [Fact]
    public void LoadAllAssetsFiltersByTheEntryTypeBeforeDecoding()
    {
        var notes = new NoteDecoder();
        var platform = InlinePlatform(folder, decoders: Decoders(notes));
        var writer = new ArchiveWriter();
        writer.Add("t1", "note", TagType, Bytes("tag"));
        writer.Add("b", "note", NoteType, Bytes("b"));
        // The type can't be resolved and the payload would make the decoder throw, so this entry
        // has to be skipped by its type name before decoding, even when all DataAsset entries are
        // asked for.
        writer.Add("never", "note", "No.Such.Type", Bytes("boom"));
        writer.Add("a", "note", NoteType, Bytes("a"));
        var archive = platform.LoadArchive(Pack("set", writer));

        Assert.Equal(["b", "a"], archive.LoadAllAssets<Note>().Select(n => n.Text));
        // Just the two notes were decoded; the tag was ruled out from its entry alone. The result
        // above keeps archive order, b before a, and is not sorted.
        Assert.Equal(2, notes.Calls);
        Assert.Equal(["t1", "b", "a"], archive.LoadAllAssets<DataAsset>().Select(n => n.Name));
        Assert.Empty(archive.LoadAllAssets<Sprite>());
    }

    [Fact]
    public void DecodeFailuresNameTheFileAndTheEntry()
    {
        var platform = InlinePlatform(folder);
        var writer = Notes(("bad", "boom"));
        writer.Add("odd", "unknown-kind", NoteType, Bytes("x"));
        // Declared as a note, but its payload makes the decoder return something else. The result
        // is checked against the declared type and not trusted.
        writer.Add("liar", "note", NoteType, Bytes("tag"));
        var path = Pack("broken", writer);
        // Opening succeeds although three entries can't be decoded; the errors appear when an
        // entry is asked for.
        var archive = platform.LoadArchive(path);

        var bad = Assert.Throws<AssetDecodeException>(() => archive.LoadAsset<Note>("bad"));
        Assert.Equal(path, bad.ArchivePath);
        Assert.Equal("bad", bad.EntryName);
        Assert.Contains("bad note", bad.Message);
        Assert.IsType<InvalidDataException>(bad.InnerException);
        Assert.Contains("no decoder reads entries of kind 'unknown-kind'", Assert.Throws<AssetDecodeException>(() => archive.LoadAsset<Note>("odd")).Message);
        Assert.Contains("its decoder produced", Assert.Throws<AssetDecodeException>(() => archive.LoadAsset<Note>("liar")).Message);
    }

    [Fact]
    public void ReferencesResolveIntoOtherLoadedArchivesAndCyclesAreErrors()
    {
        var platform = InlinePlatform(folder);
        var shared = platform.LoadArchive(Pack("shared", Notes(("base", "root"))));
        // A linked note is written as text, archive name and entry name, so "child|shared|base"
        // points at base in shared. The local entry names its own archive. Links are followed on
        // decoding, so the broken and circular ones do not stop the archive from loading.
        var cards = platform.LoadArchive(Pack("cards", Notes(
            ("linked", "child|shared|base"),
            ("local", "near|cards|linked"),
            ("ghost", "x|nothere|base"),
            ("loopA", "a|cards|loopB"),
            ("loopB", "b|cards|loopA"))));

        // Same rather than Equal: a reference must give the object the other archive already
        // holds, not a second decoded copy.
        Assert.Same(shared.LoadAsset<Note>("base"), cards.LoadAsset<Note>("linked")!.Link);
        Assert.Same(cards.LoadAsset<Note>("linked"), cards.LoadAsset<Note>("local")!.Link);
        Assert.Contains("'nothere', which is not loaded", Assert.Throws<AssetDecodeException>(() => cards.LoadAsset<Note>("ghost")).Message);
        // LoopA needs loopB, which needs loopA again before it is finished. This has to be
        // detected, or decoding would recurse until the stack overflows.
        Assert.Contains("lead back to itself", Assert.Throws<AssetDecodeException>(() => cards.LoadAsset<Note>("loopA")).Message);

        shared.Unload(false);
        Assert.Null(platform.FindLoaded("shared"));
        Assert.Same(cards, platform.FindLoaded("cards"));
    }

    [Fact]
    public void UnloadingWithObjectsReleasesThemAndWithoutKeepsThem()
    {
        var platform = InlinePlatform(folder);
        var path = Pack("n", Notes(("a", "a")));
        var kept = platform.LoadArchive(path);
        var keptNote = kept.LoadAsset<Note>("a")!;
        kept.Unload(false);
        Assert.False(keptNote.Disposed);

        // The same path can be loaded again once the earlier archive has been unloaded.
        var released = platform.LoadArchive(path);
        var releasedNote = released.LoadAsset<Note>("a")!;
        released.Unload(true);
        // The repeated call shows that unloading twice is harmless, so callers need not track
        // whether it was done.
        released.Unload(true);
        Assert.True(releasedNote.Disposed);
        Assert.True(released.IsUnloaded);
        Assert.Throws<InvalidOperationException>(() => released.LoadAsset<Note>("a"));
        Assert.Empty(platform.GetLoadedArchives());
    }

    [Fact]
    public void ScenesOfAnArchiveAreLoadableWhileItIsLoaded()
    {
        var host = new HeadlessHost();
        var platform = InlinePlatform(folder, host.World);
        // Registered before the archive that carries a scene of the same name, to show that the
        // archive's copy does not take the built-in one away.
        host.RegisterScene("Dungeon", s => s.AddRoot(new SceneNode("built-in")));
        var writer = new ArchiveWriter();
        writer.Add("Step1", AssetKinds.Scene, SceneType, Bytes("Hint"));
        writer.Add("Dungeon", AssetKinds.Scene, SceneType, Bytes("shadow"));
        var archive = platform.LoadArchive(Pack("tutorial-scenes", writer));

        Assert.Equal(["Step1", "Dungeon"], archive.SceneNames);
        var op = host.World.Scenes.LoadScene("Step1", SceneLoadMode.Additive);
        // The load finishes during a step of the host, so the operation can't be checked before
        // this.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal("Hint", host.World.Scenes.GetLoaded("Step1")!.Roots[0].Name);

        archive.Unload(true);
        Assert.False(host.World.Scenes.IsRegistered("Step1"));
        // Step1 left the registry with its archive, but Dungeon still gives the host's own scene,
        // so unloading must remove just what the archive itself registered.
        Assert.Equal("built-in", host.LoadScene("Dungeon").Roots[0].Name);
    }

    [Fact]
    public void AsynchronousLoadsCompleteOnTheMainThreadInTheOrderTheTestRunsThem()
    {
        var host = new HeadlessHost();
        var platform = InlinePlatform(folder, host.World);
        var pathA = Pack("a", Notes(("x", "from a")));
        var pathB = Pack("b", Notes(("y", "from b")));
        // Finished work now waits in Held until the test releases it, so the order of completion
        // is chosen here and not by timing.
        host.World.MainThread.HoldCompletions = true;

        var opA = platform.LoadArchiveAsync(pathA);
        var opB = platform.LoadArchiveAsync(pathB);
        host.Step();
        Assert.False(opA.IsDone || opB.IsDone);
        Assert.Equal(2, host.World.MainThread.Held.Count);

        var order = new List<string>();
        opA.Completed += _ => order.Add("a");
        opB.Completed += _ => order.Add("b");
        // Held is indexed by arrival, so 1 is archive b. Running it removes it, which leaves a at
        // index 0 for the next line.
        host.World.MainThread.RunHeld(1);
        host.World.MainThread.RunHeld(0);

        Assert.Equal(["b", "a"], order);
        Assert.Equal("from b", opB.Archive!.LoadAsset<Note>("y")!.Text);

        var assets = opA.Archive!.LoadAllAssetsAsync<Note>();
        // Drain leaves held completions alone, so the load is still unfinished until RunHeld
        // releases it.
        host.World.MainThread.Drain();
        Assert.False(assets.IsDone);
        host.World.MainThread.RunHeld(0);
        Assert.Equal("from a", ((Note)assets.Asset!).Text);
    }

    [Fact]
    public void AsynchronousLoadsRunOffTheMainThreadByDefault()
    {
        var host = new HeadlessHost();
        // Built directly and not through InlinePlatform, so the platform's default way of running
        // background work is what gets tested.
        var platform = new ContentPlatform(folder, host.World, Decoders());
        var path = Pack("pool", Notes(("x", "pooled")));

        var open = platform.LoadArchiveAsync(path);
        // The frame limit makes a lost completion fail the test instead of hanging it, and the
        // zero delta keeps game time still while waiting.
        Assert.True(host.RunUntil(() => open.IsDone, maxFrames: 1_000_000, delta: 0));
        var load = open.Archive!.LoadAssetAsync<Note>("x");
        Assert.True(host.RunUntil(() => load.IsDone, maxFrames: 1_000_000, delta: 0));

        Assert.Equal("pooled", ((Note)load.Asset!).Text);
    }

    [Fact]
    public void FailedAsynchronousLoadsCompleteWithAnErrorAndNoResult()
    {
        var platform = InlinePlatform(folder);
        var damaged = Path.Combine(folder, "damaged");
        File.WriteAllBytes(damaged, [1, 2, 3]);
        // Neither call throws, although one file is absent and the other has three bytes, too few
        // for a header. The failures are reported through Error once the queue is drained.
        var missing = platform.LoadArchiveAsync(Path.Combine(folder, "missing"));
        var broken = platform.LoadArchiveAsync(damaged);
        var archive = platform.LoadArchive(Pack("bad", Notes(("boom", "boom"))));
        var asset = archive.LoadAssetAsync<Note>("boom");
        platform.MainThread.Drain();

        Assert.True(missing.IsDone && broken.IsDone && asset.IsDone);
        Assert.Null(missing.Archive);
        Assert.Contains("does not exist", missing.Error);
        Assert.Contains(damaged, broken.Error);
        // On failure the list is empty rather than null, so callers can loop over it without
        // checking Error first.
        Assert.Empty(asset.AllAssets);
        Assert.Contains("bad note", asset.Error);
    }
}
