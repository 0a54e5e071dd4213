/*
 * Drives archive loading over missing, damaged and exchanged files and checks the results, the
 * open archives, the reference counters and the error log. Each test starts from the standard set,
 * spoils files through Break or by writing over them, and then loads through a provider or the
 * static facade. The order of these steps carries the meaning: a manifest with identities records
 * the files as they are when it is written, so files are swapped or changed only after that, and a
 * spoiled manifest has to be in place before the provider reads it.
 */
using Torvane.Engine;

namespace Crateflow.Tests;

/// <summary>Missing, truncated and corrupt archives: an error naming the file, an empty result,
/// nothing thrown, nothing else unloaded.</summary>
[Collection(StaticContentCollection.Name)]
public sealed class FailureHandlingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row spoils its
    /// own directory and reads its own log.
    /// </summary>
    private readonly ContentSet set = ContentSet.Standard();

    public void Dispose() => set.Dispose();

    public enum Fault { Missing, Truncated, BitFlip, NotAnArchive }

    /// <summary>
    /// The archive must already exist, because its bytes are read before the fault is chosen, even
    /// when the file is only to be deleted.
    /// </summary>
    private void Break(string archive, Fault fault)
    {
        var path = Path.Combine(set.Bundles, archive);
        var bytes = File.ReadAllBytes(path);
        switch (fault)
        {
            case Fault.Missing:
                File.Delete(path);
                break;
            case Fault.Truncated:
                // Integer division keeps the first half rounded down: a file of 101 bytes is left
                // with 50.
                set.Damage(archive, bytes[..(bytes.Length / 2)]);
                break;
            case Fault.BitFlip:
                // Flips the lowest bit of the last byte. The length stays the same, so a check of
                // the size alone would not notice the fault.
                bytes[^1] ^= 0x01;
                set.Damage(archive, bytes);
                break;
            case Fault.NotAnArchive:
                set.Damage(archive, "card-d: D\n"u8.ToArray());
                break;
        }
    }

    [Theory]
    [InlineData(Fault.Missing)]
    [InlineData(Fault.Truncated)]
    [InlineData(Fault.BitFlip)]
    [InlineData(Fault.NotAnArchive)]
    public void BrokenArchiveLogsItsFileAndYieldsNothingSynchronously(Fault fault)
    {
        var provider = new BundleResourcesProvider(set.Platform);
        // Loading a and, through it, b and c before d breaks gives the test healthy archives whose
        // counts must survive the failures below.
        provider.LoadBundle("a");
        Break("d", fault);

        Assert.Null(provider.LoadBundle("d"));
        Assert.Empty(provider.LoadAllAssets<Card>("d"));
        Assert.Null(provider.LoadAsset<Card>("d", "card-d"));

        // Assert.All passes on an empty list, so this check is what proves that something was
        // logged.
        Assert.NotEmpty(set.Errors);
        Assert.All(set.Errors, line => Assert.Contains(Path.Combine(set.Bundles, "d"), line));
        Assert.False(provider.IsBundleLoaded("d"));
        // c stands at 2 because both a and b list it as a dependency; a and b have one holder
        // each. The three failed loads of d leave no entry behind.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 1, ["c"] = 2 }, provider.GetDebugInterface().GetCurrentReferenceCounters());
        // The manifest's own archive stays open too, and comes first because it was opened before
        // a.
        Assert.Equal(["Bundles", "a", "b", "c"], set.Open());
    }

    [Theory]
    [InlineData(Fault.Missing)]
    [InlineData(Fault.BitFlip)]
    public void BrokenArchiveCompletesAsynchronousRequestsEmpty(Fault fault)
    {
        // Written before Break is called, since Break reads the file it is going to spoil.
        set.Scenes("tutorial-scenes", "Step1");
        var provider = new BundleResourcesProvider(set.Platform);
        Break("d", fault);
        Break("tutorial-scenes", fault);

        var bundle = provider.LoadBundleAsync("d");
        var one = provider.LoadAssetAsync<Card>("d", "card-d");
        var all = provider.LoadAllAssetsAsync<Card>("d");
        var scene = provider.LoadScene("tutorial-scenes", "Step1", SceneLoadMode.Additive);
        // A counter rather than a flag, so that a completion reported twice would fail the test as
        // well.
        var sceneHeard = 0;
        scene.OnComplete += () => sceneHeard++;
        // Completions reach the requests through the world's main thread queue, so frames have to
        // run before any result can be checked.
        set.Host.StepFrames(2);

        Assert.False(bundle.keepWaiting);
        Assert.Null(bundle.Bundle);
        Assert.True(one.isAssetLoaded && all.isAssetLoaded);
        Assert.Null(one.Asset);
        Assert.Empty(all.AllAssets);
        Assert.False(scene.keepWaiting);
        Assert.Equal(1, sceneHeard);
        Assert.Null(set.Host.World.Scenes.GetLoaded("Step1"));
        Assert.Contains(set.Errors, line => line.Contains(Path.Combine(set.Bundles, "d")));
        Assert.Contains(set.Errors, line => line.Contains(Path.Combine(set.Bundles, "tutorial-scenes")));
        Assert.False(provider.IsBundleLoaded("d"));
    }

    [Fact]
    public void BrokenDependencyLeavesTheArchiveLoadedAndLogged()
    {
        var provider = new BundleResourcesProvider(set.Platform);
        // c is needed twice, directly by a and again by b, so one broken file lies on two paths of
        // the same load.
        Break("c", Fault.Truncated);

        var a = provider.LoadBundle("a");

        Assert.NotNull(a);
        Assert.Equal("A", provider.LoadAsset<Card>("a", "card-a")!.Text);
        // Although both a and b ask for c, exactly one error may name its path.
        Assert.Single(set.Errors, line => line.Contains(Path.Combine(set.Bundles, "c")));
        Assert.True(provider.IsBundleLoaded("b"));
        Assert.False(provider.IsBundleLoaded("c"));
    }

    [Theory]
    [InlineData(Fault.Missing)]
    [InlineData(Fault.Truncated)]
    [InlineData(Fault.NotAnArchive)]
    public void BrokenManifestIsLoggedAndArchivesStillLoadWithoutDependencies(Fault fault)
    {
        // The set's constructor has reset the facade's provider, so the manifest is already broken
        // when the facade first loads from this directory.
        Break("Bundles", fault);

        BundleResources.LoadBundle("a");

        // Assert.Single returns the one element it finds, so this line checks both that there is
        // one error and that it names the manifest file.
        Assert.Contains(Path.Combine(set.Bundles, "Bundles"), Assert.Single(set.Errors));
        Assert.True(BundleResources.IsBundleLoaded("a"));
        Assert.False(BundleResources.IsBundleLoaded("b"));
        // Without the manifest's lists a brings nothing along, so only a is counted; with them the
        // counts would be a 1, b 1 and c 2.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, BundleResources.GetDebugInterface().GetCurrentReferenceCounters());
    }

    [Fact]
    public void ManifestArchiveWithoutTheManifestAssetIsLogged()
    {
        // Replaces the manifest file with a readable archive that holds only a card, so opening it
        // succeeds and the search for the manifest asset fails.
        set.Cards("Bundles", ("not-the-manifest", "x"));

        var provider = new BundleResourcesProvider(set.Platform);

        // Nothing has been loaded yet, so the error comes from building the provider, which reads
        // the manifest.
        Assert.Contains("holds no asset AssetBundleManifest", Assert.Single(set.Errors));
        Assert.NotNull(provider.LoadBundle("a"));
    }

    [Fact]
    public void UndecodableAssetIsLoggedWithItsFileAndEntry()
    {
        // The payload "boom" makes CardDecoder throw with the message "unreadable card", which has
        // to turn up at the end of the log line.
        set.Cards("cursed", ("fine", "ok"), ("bad", "boom"));
        var provider = new BundleResourcesProvider(set.Platform);

        Assert.Null(provider.LoadAsset<Card>("cursed", "bad"));
        Assert.Equal("ok", provider.LoadAsset<Card>("cursed", "fine")!.Text);
        var asyncRequest = provider.LoadAssetAsync<Card>("cursed", "bad");
        set.Drain();

        Assert.True(asyncRequest.isAssetLoaded);
        Assert.Null(asyncRequest.Asset);
        // One error from the synchronous load of "bad" and one from the asynchronous load; the
        // good entry "fine" adds none.
        Assert.Equal(2, set.Errors.Length);
        Assert.All(set.Errors, line => Assert.Contains($"{Path.Combine(set.Bundles, "cursed")}: asset 'bad': unreadable card", line));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("sub/d")]
    [InlineData("..")]
    [InlineData("C:d")]
    [InlineData("")]
    public void ArchiveNamesThatWouldLeaveTheBundlesFolderAreRefused(string name)
    {
        // Puts a valid archive just above the Bundles folder. For "../outside" a plainly joined
        // path would find it, so a null result there comes from the refusal and not from a missing
        // file.
        File.WriteAllBytes(Path.Combine(set.Root, "outside"), File.ReadAllBytes(Path.Combine(set.Bundles, "d")));
        var provider = new BundleResourcesProvider(set.Platform);

        Assert.Null(provider.LoadBundle(name));
        var request = provider.LoadAllAssetsAsync<Card>(name);
        set.Drain();

        Assert.True(request.isAssetLoaded);
        Assert.Empty(request.AllAssets);
        Assert.Equal(["Bundles"], set.Open());
        // One error for each of the two load calls; the refused name opens nothing beyond the
        // manifest.
        Assert.Equal(2, set.Errors.Length);
        Assert.All(set.Errors, line => Assert.StartsWith("Can not load bundle", line));
    }

    // Regression: two archives swapped with each other were taken as each other; the game
    // played on with the wrong content under each name.
    [Fact]
    public void AnArchiveFileHoldingAnotherArchivesContentIsRefusedByBothLoadsAndSaysWhichItHolds()
    {
        // The fingerprints are read from the files now, so the manifest must be written before the
        // swap below.
        set.ManifestWithIdentities(("a", ["b", "c"]), ("b", ["c"]), ("c", []), ("d", []));
        // The three moves exchange c and d by way of a spare name, because File.Move throws when
        // the target already exists.
        File.Move(Path.Combine(set.Bundles, "c"), Path.Combine(set.Bundles, "swap"));
        File.Move(Path.Combine(set.Bundles, "d"), Path.Combine(set.Bundles, "c"));
        File.Move(Path.Combine(set.Bundles, "swap"), Path.Combine(set.Bundles, "d"));
        var provider = new BundleResourcesProvider(set.Platform);

        Assert.Null(provider.LoadBundle("d"));
        var request = provider.LoadBundleAsync("c");
        set.Drain();

        Assert.Null(request.Bundle);
        Assert.False(provider.IsBundleLoaded("c"));
        // The file named d now has the fingerprint listed for c, so the message can name the
        // archive it really holds.
        Assert.Equal($"{Path.Combine(set.Bundles, "d")}: the file holds the archive 'c', not 'd'", provider.GetLoadError("d"));
        Assert.Contains("holds the archive 'd', not 'c'", provider.GetLoadError("c"));
        Assert.Equal(["Bundles"], set.Open());
        Assert.Equal(2, set.Errors.Length);
    }

    [Fact]
    public void WithIdentitiesAnArchiveTheManifestDoesNotListOrAChangedOneIsRefusedAndTheRightOnesLoad()
    {
        set.ManifestWithIdentities(("a", ["b", "c"]), ("b", ["c"]), ("c", []), ("d", []));
        // Written after the manifest, so it is a sound archive that the manifest does not list.
        set.Cards("stray", ("card-x", "X"));
        // Rewritten with other text after its fingerprint was taken. The new content matches no
        // listed archive, so the error can only say that it is not what was listed for d, unlike
        // the swapped files, where the real owner is named.
        set.Cards("d", ("card-d", "changed"));
        var provider = new BundleResourcesProvider(set.Platform);

        Assert.NotNull(provider.LoadBundle("a"));
        Assert.Null(provider.LoadBundle("stray"));
        Assert.Null(provider.LoadBundle("d"));

        Assert.Null(provider.GetLoadError("a"));
        Assert.Contains("the manifest lists no archive 'stray'", provider.GetLoadError("stray"));
        Assert.Contains("does not hold what the manifest lists for 'd'", provider.GetLoadError("d"));
        Assert.Equal(["Bundles", "a", "b", "c"], set.Open());
    }
}
