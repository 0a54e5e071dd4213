using System.Reflection;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Benchmarks;

/// <summary>
/// The content the game ships, as the build made it: the folder next to the benchmark's output
/// that holds <c>Bundles/</c> and <c>Resources/</c>. The benchmark runner builds and runs its own
/// copy of this assembly elsewhere, so when that folder has no content the build's content folder
/// recorded in the assembly is used.
/// <para>One content platform serves the whole process (the archive facade keeps the platform it
/// first saw), with the built-in archive loaded so the other archives' aliases resolve; each
/// world gets the built-in resources and scenes of its own copy of that archive.</para>
/// </summary>
internal static class ShippedContent
{
    private static ContentPlatform? platform;

    public static string Directory { get; } = Find();

    /// <summary>The process's content platform on the shipped content; it is
    /// <see cref="ContentPlatform.Current"/>.</summary>
    public static ContentPlatform Platform
    {
        get
        {
            if (platform is null)
            {
                platform = new ContentPlatform(Directory);
                ContentDecoders.Register(platform.Decoders);
                ContentPlatform.Current = platform;
            }
            return platform;
        }
    }

    /// <summary>Loads the built-in resources and scenes into <paramref name="world"/>.</summary>
    public static BuiltInContent LoadInto(GameWorld world) => BuiltInContent.Load(world, Platform);

    /// <summary>A new world with the built-in content loaded.</summary>
    public static GameWorld NewWorld()
    {
        var world = new GameWorld(new WorldSettings { Log = new Log { Writer = null }, Seed = 1 });
        LoadInto(world);
        return world;
    }

    private static string Find()
    {
        if (HasContent(AppContext.BaseDirectory))
            return AppContext.BaseDirectory;
        var recorded = typeof(ShippedContent).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "TorvaneBuiltContentDirectory")?.Value;
        if (recorded is not null && HasContent(recorded))
            return recorded;
        throw new InvalidOperationException($"No built content next to {AppContext.BaseDirectory} or at '{recorded}': build the solution first.");
    }

    private static bool HasContent(string directory) =>
        File.Exists(Path.Combine(directory, "Bundles", "Bundles")) && File.Exists(BuiltInContent.PathIn(directory));
}
