using Crateflow;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Content the game cannot be played without (the walls' skin, the starting deck, the reward
/// cards, the tutorial's scenes), loaded where it is needed. When it is missing or damaged the
/// world fails (<see cref="GameWorld.Fail"/>) with a message naming the archive and what is
/// wrong with it: the fault screen replaces the game, and nothing is built half-way.
/// </summary>
public static class RequiredContent
{
    public const string CannotGoOn = "Torvane cannot go on";

    /// <summary>The asset <paramref name="asset"/> of archive <paramref name="bundle"/>, or null
    /// after failing <paramref name="world"/>.</summary>
    public static T? Asset<T>(GameWorld world, string bundle, string asset) where T : class
    {
        var loaded = BundleResources.LoadAsset<T>(bundle, asset);
        if (loaded is null)
            Fail(world, bundle, $"it holds no {typeof(T).Name} '{asset}'");
        return loaded;
    }

    /// <summary>Fails <paramref name="world"/>: the archive <paramref name="bundle"/> cannot be
    /// used. The reason is the archive's own load error when it had one (the file and what is
    /// wrong with it), else <paramref name="problem"/>.</summary>
    public static void Fail(GameWorld world, string bundle, string problem)
    {
        ArgumentNullException.ThrowIfNull(world);
        var folder = Path.Combine(ContentPlatform.Current.ContentDirectory, BundleResources.PATH_IN_STREAMING_ASSETS);
        var reason = BundleResources.GetLoadError(bundle) ?? $"{Path.Combine(folder, bundle)}: {problem}";
        world.Fail(new GameFault(CannotGoOn,
            $"The content archive '{bundle}' cannot be used.\n\n{reason}.\n\nReinstall the game, or restore its '{ArchiveManifest.ArchiveName}' folder."));
    }
}
