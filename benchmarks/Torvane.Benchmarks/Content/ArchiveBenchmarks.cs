using BenchmarkDotNet.Attributes;
using Crateflow;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// Content loading on the shipped content (the archives the build made). Targets: opening the
/// manifest and loading every archive it lists under 50 ms; <c>LoadAllAssets&lt;CardConfig&gt;("basiccards")</c>
/// on an opened archive under 5 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ArchiveBenchmarks
{
    private const string Cards = "basiccards";

    private ContentPlatform platform = null!;
    private IReadOnlyList<string> archiveNames = [];
    private BundleResourcesProvider warm = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Shared.Writer = null;
        ShippedContent.NewWorld();
        platform = ShippedContent.Platform;
        var probe = new BundleResourcesProvider(platform);
        archiveNames = ManifestArchives(probe);
        if (archiveNames.Count == 0)
            throw new InvalidOperationException("The shipped manifest lists no archives.");
        probe.UnloadAll();
        warm = new BundleResourcesProvider(platform);
        if (warm.LoadAllAssets<CardConfig>(Cards).Length == 0)
            throw new InvalidOperationException("The shipped card archive holds no cards.");
    }

    private static IReadOnlyList<string> ManifestArchives(BundleResourcesProvider provider)
    {
        var manifest = provider.LoadBundle(BundleResources.PATH_IN_STREAMING_ASSETS)!.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName)!;
        return manifest.GetAllArchives();
    }

    /// <summary>A new provider (which opens and reads the manifest) loads every archive the
    /// manifest lists; then all of them are closed again so the next run starts cold.</summary>
    [Benchmark]
    public int OpenManifestAndLoadEveryArchive()
    {
        var provider = new BundleResourcesProvider(platform);
        foreach (var name in archiveNames)
            provider.LoadBundle(name);
        var count = provider.GetDebugInterface().GetCurrentLoadedBundles().Count;
        provider.UnloadAll();
        return count;
    }

    /// <summary>The same call once the cards were decoded.</summary>
    [Benchmark]
    public int LoadAllCardsAgain() => warm.LoadAllAssets<CardConfig>(Cards).Length;
}

/// <summary>
/// <c>LoadAllAssets&lt;CardConfig&gt;("basiccards")</c> on an archive that is open but whose cards
/// were never decoded, as the reward pool's first call of a run finds it. Each measured call gets
/// a freshly opened archive, so it runs once per iteration.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class ArchiveColdCardBenchmarks
{
    private const string Cards = "basiccards";

    private ContentPlatform platform = null!;
    private BundleResourcesProvider? cold;

    [GlobalSetup]
    public void Setup()
    {
        Log.Shared.Writer = null;
        ShippedContent.NewWorld();
        platform = ShippedContent.Platform;
    }

    [IterationSetup]
    public void OpenCardArchive()
    {
        cold?.UnloadAll();
        cold = new BundleResourcesProvider(platform);
        cold.LoadBundle(Cards);
    }

    [Benchmark]
    public int LoadAllCardsFromOpenedArchive() => cold!.LoadAllAssets<CardConfig>(Cards).Length;
}

/// <summary>Start-up's share of content: the built-in archive (scenes, templates, sprites,
/// sounds, the starting deck) opened and every asset in it decoded into a new world.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class BuiltInContentBenchmarks
{
    [GlobalSetup]
    public void Setup() => Log.Shared.Writer = null;

    [Benchmark]
    public int LoadBuiltInContent()
    {
        var world = new GameWorld(new WorldSettings { Log = new Log { Writer = null }, Seed = 1 });
        var content = ShippedContent.LoadInto(world);
        content.Archive.Unload(true);
        return world.Scenes.IsRegistered("Dungeon") ? 1 : 0;
    }
}
