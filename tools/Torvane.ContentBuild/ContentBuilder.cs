using System.Reflection;
using Torvane.Authoring;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild;

/// <summary>What a build found and made.</summary>
public sealed class BuildReport
{
    public required IReadOnlyList<ContentError> Errors { get; init; }

    /// <summary>The archives, the built-in one included when content/ has it.</summary>
    public required IReadOnlyList<string> Archives { get; init; }

    /// <summary>Each archive's direct dependencies, as the manifest records them.</summary>
    public required IReadOnlyDictionary<string, IReadOnlyList<string>> Dependencies { get; init; }

    public int AssetCount { get; init; }

    public bool Succeeded => Errors.Count == 0;
}

/// <summary>
/// The content build: reads content/, validates every file and reference against the game's
/// types, and writes the read-only content directory: <c>Bundles/</c> (the manifest archive
/// "Bundles" and one archive per content folder) and <c>Resources/builtin</c>. Nothing is
/// written when anything is wrong; each of the two output folders is staged and then put in
/// place whole, never half-written.
/// </summary>
public sealed class ContentBuilder
{
    private readonly TypeCatalog types;

    /// <param name="typeAssemblies">Assemblies whose types content may name, besides the engine's.</param>
    public ContentBuilder(IEnumerable<Assembly> typeAssemblies)
    {
        types = new TypeCatalog([typeof(SceneNode).Assembly, .. typeAssemblies]);
    }

    /// <summary>The game's assemblies: the engine, the game and the archive package.</summary>
    public static IEnumerable<Assembly> GameAssemblies()
    {
        foreach (var name in new[] { "Torvane", "Crateflow", "Qelvar.Events", "QelServiceLocator" })
        {
            Assembly? assembly = null;
            try
            {
                assembly = Assembly.Load(name);
            }
            catch (FileNotFoundException)
            {
            }
            if (assembly is not null)
                yield return assembly;
        }
    }

    /// <summary>Builds <paramref name="contentDirectory"/> into <paramref name="outputDirectory"/>;
    /// with no output directory it only validates.</summary>
    public BuildReport Build(string contentDirectory, string? outputDirectory)
    {
        var diagnostics = new Diagnostics();
        var sources = new ContentSources(types, diagnostics);
        sources.Scan(contentDirectory);
        var graph = new ContentGraph(sources.Archives, sources.Assets, types, diagnostics);
        foreach (var asset in sources.Assets)
            graph.Build(asset);
        var payloads = new Dictionary<SourceAsset, byte[]>();
        foreach (var asset in sources.Assets)
        {
            if (graph.HasFailed(asset))
                continue;
            payloads[asset] = asset.Document is { } document
                ? DocumentCodec.Encode(graph.Normalize(document, asset))
                : asset.Bytes!;
        }
        graph.CheckArchiveCycles();
        graph.CheckSceneNames(sources.Assets);

        var dependencies = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        foreach (var (archive, list) in graph.Dependencies)
            dependencies[archive] = list;
        if (!diagnostics.HasErrors && outputDirectory is not null)
            diagnostics.Try(() => PackOrFail(outputDirectory, sources, payloads, dependencies));
        return new BuildReport
        {
            Errors = diagnostics.Errors,
            Archives = sources.Archives,
            Dependencies = dependencies,
            AssetCount = sources.Assets.Count,
        };
    }

    // NOTE: a folder that cannot be written (a file in the way, no permission, a full disk) is
    // an error of the build like any other, reported at the output folder, not a crash of the tool.
    private static void PackOrFail(string outputDirectory, ContentSources sources, Dictionary<SourceAsset, byte[]> payloads,
        Dictionary<string, IReadOnlyList<string>> dependencies)
    {
        try
        {
            Pack(outputDirectory, sources, payloads, dependencies);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(outputDirectory, 0, null, $"the content could not be written: {failure.Message}");
        }
    }

    private static void Pack(string outputDirectory, ContentSources sources, Dictionary<SourceAsset, byte[]> payloads,
        Dictionary<string, IReadOnlyList<string>> dependencies)
    {
        Directory.CreateDirectory(outputDirectory);
        var staging = Path.Combine(outputDirectory, $".staging-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var bundles = Path.Combine(staging, BundleFolder);
        var resources = Path.Combine(staging, BuiltInContent.FolderName);
        Directory.CreateDirectory(bundles);
        Directory.CreateDirectory(resources);
        try
        {
            var manifestEntries = new List<KeyValuePair<string, IReadOnlyList<string>>>();
            var builtIn = new ArchiveWriter();
            var writers = new Dictionary<string, ArchiveWriter>(StringComparer.Ordinal);
            foreach (var archive in sources.Archives)
            {
                if (archive == BuiltInContent.ArchiveName)
                    continue;
                writers[archive] = new ArchiveWriter();
                manifestEntries.Add(new(archive, dependencies[archive]));
            }
            var packed = PackSprites(sources, payloads);
            foreach (var asset in sources.Assets)
            {
                var writer = asset.Archive == BuiltInContent.ArchiveName ? builtIn : writers[asset.Archive];
                try
                {
                    var payload = asset.Kind == AssetKinds.Sprite ? packed.Sprites[asset] : payloads[asset];
                    writer.Add(asset.Name, asset.Kind, TypeCatalog.StoredName(asset.Type), payload);
                }
                catch (ArgumentException refused)
                {
                    throw new ContentException(asset.File, asset.Line, null, $"cannot be packed: {refused.Message}");
                }
            }
            foreach (var (archive, pages) in packed.Pages)
            {
                var writer = archive == BuiltInContent.ArchiveName ? builtIn : writers[archive];
                foreach (var page in pages)
                    writer.Add(page.Name, AssetKinds.Page, TypeCatalog.StoredName(typeof(Texture)), PagePayload.Write(page.Width, page.Height, page.Rgba));
            }
            var fingerprints = new Dictionary<string, uint>(StringComparer.Ordinal);
            foreach (var (archive, writer) in writers)
            {
                writer.Write(Path.Combine(bundles, archive));
                fingerprints[archive] = writer.Fingerprint();
            }
            // The manifest records what each archive holds, so a file put in another's place is refused.
            var manifestWriter = new ArchiveWriter();
            new ArchiveManifest(manifestEntries, fingerprints).AddTo(manifestWriter);
            manifestWriter.Write(Path.Combine(bundles, ArchiveManifest.ArchiveName));
            builtIn.Write(Path.Combine(resources, BuiltInContent.ArchiveName));

            Replace(bundles, Path.Combine(outputDirectory, BundleFolder));
            Replace(resources, Path.Combine(outputDirectory, BuiltInContent.FolderName));
        }
        finally
        {
            TryDelete(staging);
        }
    }

    // Each archive's sprites go onto atlas pages of that archive: an archive loads and unloads
    // on its own, so its pages must too.
    private static (Dictionary<SourceAsset, byte[]> Sprites, Dictionary<string, List<AtlasPage>> Pages) PackSprites(
        ContentSources sources, Dictionary<SourceAsset, byte[]> payloads)
    {
        var sprites = new Dictionary<SourceAsset, byte[]>();
        var pages = new Dictionary<string, List<AtlasPage>>(StringComparer.Ordinal);
        foreach (var group in sources.Assets.Where(a => a.Kind == AssetKinds.Sprite).GroupBy(a => a.Archive))
        {
            var assets = group.ToList();
            var (archivePages, entries) = AtlasPacker.Entries(assets.ConvertAll(a => AtlasPacker.FromPayload(a.Name, payloads[a])));
            for (var i = 0; i < assets.Count; i++)
                sprites[assets[i]] = entries[i].Payload;
            pages[group.Key] = archivePages;
        }
        return (sprites, pages);
    }

    /// <summary>The folder of archive files; also the name of the manifest archive.</summary>
    public const string BundleFolder = ArchiveManifest.ArchiveName;

    /// <summary>Puts the finished folder <paramref name="staged"/> in place of <paramref name="target"/>.
    /// Another build finishing at the same moment may win; its output is as complete as ours.</summary>
    private static void Replace(string staged, string target)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(target))
                {
                    var old = target + $".old-{Guid.NewGuid():N}";
                    Directory.Move(target, old);
                    TryDelete(old);
                }
                Directory.Move(staged, target);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(50);
            }
        }
    }

    private static void TryDelete(string directory)
    {
        try
        {
            if (Directory.Exists(directory))
                Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
