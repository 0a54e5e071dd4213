using Torvane.Authoring;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild;

/// <summary>
/// The assets of one build and the references between them. Validation builds every asset
/// into the object the game would load — records, templates, scenes, sprites, clips — with the
/// same binder the game's decoders use, so a wrong field, value or reference fails here and not
/// at run time. References are looked up by the content rules (own archive, then built-in, then
/// any other archive if the name is unique there) and each one that crosses archives becomes a
/// dependency of the referring archive.
/// </summary>
internal sealed class ContentGraph
{
    private readonly TypeCatalog types;
    private readonly Diagnostics diagnostics;
    private readonly Dictionary<(string Archive, string Name), SourceAsset> byKey = new();
    private readonly Dictionary<string, List<SourceAsset>> byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> archives;
    private readonly Dictionary<SourceAsset, object> built = new();
    private readonly HashSet<SourceAsset> failed = new();
    private readonly List<SourceAsset> building = new();
    private readonly Dictionary<string, List<string>> dependencies = new(StringComparer.Ordinal);
    private readonly Dictionary<(string From, string To), (string File, int Line)> firstEdge = new();
    private readonly Dictionary<DocValue, Type> resolvedTypes = new(ReferenceEqualityComparer.Instance);

    public ContentGraph(IReadOnlyList<string> archiveNames, IReadOnlyList<SourceAsset> assets, TypeCatalog types, Diagnostics diagnostics)
    {
        this.types = types;
        this.diagnostics = diagnostics;
        archives = new HashSet<string>(archiveNames, StringComparer.Ordinal);
        foreach (var archive in archiveNames)
            dependencies[archive] = new List<string>();
        foreach (var asset in assets)
        {
            byKey[(asset.Archive, asset.Name)] = asset;
            if (!byName.TryGetValue(asset.Name, out var list))
                byName[asset.Name] = list = new List<SourceAsset>();
            list.Add(asset);
        }
    }

    /// <summary>Direct dependencies of each archive, in the order first referred to.</summary>
    public IReadOnlyDictionary<string, List<string>> Dependencies => dependencies;

    public bool HasFailed(SourceAsset asset) => failed.Contains(asset);

    /// <summary>Thrown through the binder when a referenced asset has errors of its own, which
    /// were reported already: the referrer stops without repeating them.</summary>
    private sealed class DependencyFailed : Exception;

    /// <summary>Builds <paramref name="asset"/> (once), reporting its errors.</summary>
    public object? Build(SourceAsset asset)
    {
        if (built.TryGetValue(asset, out var done))
            return done;
        if (failed.Contains(asset))
            return null;
        try
        {
            return BuildOrThrow(asset);
        }
        catch (DependencyFailed)
        {
            return null;
        }
    }

    private object BuildOrThrow(SourceAsset asset)
    {
        if (built.TryGetValue(asset, out var done))
            return done;
        if (failed.Contains(asset))
            throw new DependencyFailed();
        building.Add(asset);
        try
        {
            var result = Create(asset);
            built[asset] = result;
            return result;
        }
        catch (ContentException error)
        {
            Fail(asset, error.Error);
            throw new DependencyFailed();
        }
        catch (DependencyFailed)
        {
            failed.Add(asset);
            throw;
        }
        catch (Exception unexpected)
        {
            Fail(asset, new ContentError(asset.File, asset.Line, null, $"building '{asset.Name}' failed: {unexpected.Message}"));
            throw new DependencyFailed();
        }
        finally
        {
            building.Remove(asset);
        }
    }

    private void Fail(SourceAsset asset, ContentError error)
    {
        failed.Add(asset);
        diagnostics.Add(error);
    }

    private object Create(SourceAsset asset)
    {
        var binder = new DocumentBinder(asset.File, types, new Scope(this, asset))
        {
            OwnerName = asset.Name,
            TypeResolved = (at, type) => resolvedTypes[at] = type,
            CheckValue = ValueRules.Check,
        };
        switch (asset.Kind)
        {
            case AssetKinds.Record:
            {
                var fields = (DocMap)asset.Document!;
                var record = (DataAsset)binder.CreateInstance(asset.Type, fields, null);
                record.Name = asset.Name;
                binder.BindMembers(record, fields, "");
                if (RoomRules.Applies(asset.Type))
                    RoomRules.Check(record, asset);
                return record;
            }
            case AssetKinds.Template:
                return NodeDocuments.BuildTrees([(DocMap)asset.Document!], binder, asset.Name)[0];
            case AssetKinds.Scene:
            {
                var roots = new List<DocMap>();
                foreach (var item in ((DocList)asset.Document!).Items)
                    roots.Add(item as DocMap ?? throw new ContentException(asset.File, item.Line, "roots", "a root is a node: a map of node keys"));
                // An empty scene would load as a black screen.
                if (roots.Count == 0)
                    throw new ContentException(asset.File, asset.Document!.Line > 0 ? asset.Document.Line : 1, "roots", "a scene needs at least one root node");
                return SceneDefinition.FromTemplates(asset.Name, NodeDocuments.BuildTrees(roots, binder));
            }
            case AssetKinds.Sprite:
                return SpritePayload.Read(asset.Bytes, asset.Name);
            case AssetKinds.Clip:
                return ClipPayload.CreateClip(asset.Name, asset.Bytes);
            case AliasDecoder.AliasKind:
            {
                var reference = (DocAssetRef)asset.Document!;
                var target = Locate(reference, asset, out var error)
                    ?? throw new ContentException(asset.File, reference.Line, "of", error!);
                if (target.Kind == AliasDecoder.AliasKind)
                    throw new ContentException(asset.File, reference.Line, "of", $"'{reference}' is an alias itself: refer to the asset it stands for");
                if (target.Archive == asset.Archive)
                    throw new ContentException(asset.File, reference.Line, "of", "an alias stands for an asset of another archive");
                asset.Type = target.Type;
                return new Scope(this, asset).ResolveAsset(reference, typeof(object), out error)
                    ?? throw new ContentException(asset.File, reference.Line, "of", error!);
            }
            default:
                throw new ContentException(asset.File, asset.Line, null, $"unknown asset kind '{asset.Kind}'");
        }
    }

    /// <summary>The asset a reference from <paramref name="from"/> means, by the content rules.</summary>
    public SourceAsset? Locate(DocAssetRef reference, SourceAsset from, out string? error)
    {
        error = null;
        SourceAsset? target = null;
        if (reference.Archive is { } archive)
        {
            if (!archives.Contains(archive))
                error = $"there is no archive '{archive}'";
            else if (!byKey.TryGetValue((archive, reference.Name), out target))
                error = $"archive '{archive}' has no asset '{reference.Name}'";
        }
        else if (byKey.TryGetValue((from.Archive, reference.Name), out var local))
        {
            target = local;
        }
        else if (byKey.TryGetValue((BuiltInContent.ArchiveName, reference.Name), out var builtIn))
        {
            target = builtIn;
        }
        else if (byName.TryGetValue(reference.Name, out var candidates))
        {
            if (candidates.Count == 1)
                target = candidates[0];
            else
                error = $"'{reference.Name}' is in several archives ({string.Join(", ", candidates.ConvertAll(c => c.Archive))}): write @archive:{reference.Name}";
        }
        else
        {
            error = $"there is no asset '{reference.Name}' in archive '{from.Archive}', among the built-in assets or in any other archive";
        }
        if (target is null)
            return null;
        if (from.Archive == BuiltInContent.ArchiveName && target.Archive != BuiltInContent.ArchiveName)
        {
            error = $"built-in content can only refer to built-in assets, and '{reference.Name}' is in archive '{target.Archive}'";
            return null;
        }
        if (target.Archive != from.Archive && target.Archive != BuiltInContent.ArchiveName)
        {
            var list = dependencies[from.Archive];
            if (!list.Contains(target.Archive))
                list.Add(target.Archive);
            firstEdge.TryAdd((from.Archive, target.Archive), (from.File, reference.Line));
        }
        return target;
    }

    /// <summary>The document of <paramref name="asset"/> as archives store it: every reference
    /// with its archive written out, every type name a full name, which the loaders look up
    /// without ambiguity.</summary>
    public DocValue Normalize(DocValue value, SourceAsset asset)
    {
        resolvedTypes.TryGetValue(value, out var type);
        var stored = type is null ? null : TypeCatalog.StoredName(type);
        return value switch
        {
            DocAssetRef reference => Locate(reference, asset, out _) is { } target
                ? new DocAssetRef(target.Archive, reference.Name) { Line = reference.Line }
                : reference,
            DocNodeRef node when stored is not null => new DocNodeRef(node.Path, stored) { Line = node.Line },
            DocScalar scalar when stored is not null => new DocScalar(stored, scalar.Style) { Line = scalar.Line },
            DocList list => new DocList(list.Items.Select(item => Normalize(item, asset)).ToList()) { Line = list.Line },
            DocMap map => new DocMap(map.Entries.Select(e => e with
            {
                // A component item "- TypeName:" is a map whose one key is the type.
                Key = stored ?? e.Key,
                Value = Normalize(e.Value, asset),
            })) { Line = map.Line },
            _ => value,
        };
    }

    /// <summary>Field names whose text names a scene; the scene must exist.</summary>
    public static readonly string[] SceneNameFields = ["SceneToLoad"];

    /// <summary>Reports records whose scene-name fields name no scene of the content.</summary>
    public void CheckSceneNames(IReadOnlyList<SourceAsset> assets)
    {
        var scenes = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in assets)
            if (asset.Kind == AssetKinds.Scene)
                scenes.Add(asset.Name);
        foreach (var asset in assets)
        {
            if (asset.Kind != AssetKinds.Record || !built.TryGetValue(asset, out var record))
                continue;
            foreach (var field in SceneNameFields)
            {
                if (AuthoredFields.Find(record.GetType(), field) is not { } info || info.MemberType != typeof(string))
                    continue;
                if (info.GetValue(record) is string { Length: > 0 } scene && !scenes.Contains(scene))
                {
                    var line = (asset.Document as DocMap)?.Find(field)?.Line ?? asset.Line;
                    diagnostics.Add(asset.File, line, field, $"there is no scene '{scene}' in the content");
                }
            }
        }
    }

    /// <summary>Reports archives that depend on each other in a cycle (the loader could not
    /// order them). Built-in content is always loaded and takes no part.</summary>
    public void CheckArchiveCycles()
    {
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (var archive in dependencies.Keys.OrderBy(a => a, StringComparer.Ordinal))
            if (Visit(archive, state, path))
                return;
    }

    private bool Visit(string archive, Dictionary<string, int> state, List<string> path)
    {
        if (state.GetValueOrDefault(archive) == 2)
            return false;
        if (state.GetValueOrDefault(archive) == 1)
        {
            var cycle = path.Skip(path.IndexOf(archive)).Append(archive).ToList();
            var (file, line) = firstEdge[(cycle[^2], cycle[^1])];
            diagnostics.Add(file, line, null,
                $"archives depend on each other in a cycle ({string.Join(" → ", cycle)}): an archive cannot be loaded before itself; move the shared assets into one archive");
            return true;
        }
        state[archive] = 1;
        path.Add(archive);
        foreach (var dependency in dependencies[archive])
            if (Visit(dependency, state, path))
                return true;
        path.RemoveAt(path.Count - 1);
        state[archive] = 2;
        return false;
    }

    private static string Describe(Type type)
    {
        if (type == typeof(SceneNode))
            return "a template";
        if (type == typeof(SceneDefinition))
            return "a scene";
        return ("AEIOU".Contains(type.Name[0]) ? "an " : "a ") + type.Name;
    }

    /// <summary>References as seen from one asset: build the target (once) and hand it over.</summary>
    private sealed class Scope(ContentGraph graph, SourceAsset from) : IAssetResolver
    {
        public object? ResolveAsset(DocAssetRef reference, Type expected, out string? error)
        {
            var target = graph.Locate(reference, from, out error);
            if (target is null)
                return null;
            // The kind of asset is known before it is built: a reference of the wrong kind is
            // reported as such, not as whatever building the target would run into.
            var fits = target.Kind == AliasDecoder.AliasKind || expected.IsAssignableFrom(target.Type) ||
                (target.Type == typeof(SceneNode) && (typeof(SceneComponent).IsAssignableFrom(expected) || expected.IsInterface));
            if (!fits)
            {
                error = $"'{reference}' is {Describe(target.Type)}, not {Describe(expected)}";
                return null;
            }
            var cycleStart = graph.building.IndexOf(target);
            if (cycleStart >= 0)
            {
                var names = graph.building.Skip(cycleStart).Select(a => a.Name).Append(target.Name);
                error = $"references go round in a cycle ({string.Join(" → ", names)}): an asset cannot be loaded before itself";
                return null;
            }
            return graph.BuildOrThrow(target);
        }
    }
}
