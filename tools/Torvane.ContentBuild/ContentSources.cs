/*
 * Turns a content folder into a flat list of assets, each tagged with its archive, kind, type and
 * source line, for ContentGraph to link and build. Scan walks the folders in ordinal order and
 * hands each file to Read, which parses it and picks a path by extension. Helpers report a bad
 * file by throwing ContentException; Scan catches it through Diagnostics.Try, so one bad file does
 * not stop the rest. Sprites and sounds are compiled to bytes here, while other kinds keep their
 * document for later binding. Archives and Assets are filled by Scan and are empty before it.
 */
using Torvane.Authoring;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild;

/// <summary>
/// Reads content/: one archive per top-level folder (the folder "builtin" is the built-in
/// archive), one asset per file (several for a .records file), named after the file.
/// </summary>
internal sealed class ContentSources
{
    /// <summary>
    /// Matched case-sensitively, so ".Record" is refused. Keep this in step with the switch in
    /// Read: that has no default case, so an extension listed only here would be accepted and add
    /// nothing.
    /// </summary>
    public static readonly string[] Extensions = [".record", ".records", ".template", ".scene", ".room", ".sprite", ".sound", ".alias"];

    private readonly TypeCatalog types;
    private readonly Diagnostics diagnostics;

    public ContentSources(TypeCatalog types, Diagnostics diagnostics)
    {
        this.types = types;
        this.diagnostics = diagnostics;
    }

    /// <summary>Archive names found, in order (the built-in one included when present).</summary>
    public List<string> Archives { get; } = new();

    /// <summary>
    /// After a scan, names are unique within an archive, which ContentGraph needs because it keeps
    /// one asset for each archive and name. Two archives may use the same name.
    /// </summary>
    public List<SourceAsset> Assets { get; } = new();

    public void Scan(string contentDirectory)
    {
        if (!Directory.Exists(contentDirectory))
        {
            diagnostics.Add(contentDirectory, 0, null, "the content folder does not exist");
            return;
        }
        // Loose files are reported, but the scan goes on, so the same run also shows errors inside
        // the archives.
        foreach (var file in Sorted(Directory.GetFiles(contentDirectory)))
        {
            if (!Ignored(file))
                diagnostics.Add(file, 0, null, "files directly in the content folder belong to no archive: move it into an archive's folder");
        }
        foreach (var folder in Sorted(Directory.GetDirectories(contentDirectory)))
        {
            var archive = Path.GetFileName(folder);
            if (Ignored(folder))
                continue;
            if (archive == ArchiveManifest.ArchiveName)
            {
                diagnostics.Add(folder, 0, null, $"'{ArchiveManifest.ArchiveName}' is the manifest's archive; choose another folder name");
                continue;
            }
            if (ArchiveNames.Check(archive) is { } nameError)
            {
                diagnostics.Add(folder, 0, null, $"'{archive}' cannot name an archive: {nameError}");
                continue;
            }
            // Added before its files are read, so a folder that is empty or whose files all fail
            // still counts as an archive and can be named in references.
            Archives.Add(archive);
            var seen = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var file in Sorted(Directory.GetFiles(folder, "*", SearchOption.AllDirectories)))
            {
                if (Ignored(file) || IsInIgnoredFolder(folder, file))
                    continue;
                // One file can add no asset, one or many, and a .records file that fails midway
                // leaves its earlier entries in the list. Remembering the count lets the loop
                // below check just what this file added.
                var before = Assets.Count;
                diagnostics.Try(() => Read(archive, file));
                for (var i = before; i < Assets.Count; i++)
                {
                    var asset = Assets[i];
                    if (seen.TryGetValue(asset.Name, out var other))
                    {
                        diagnostics.Add(asset.File, asset.Line, null, $"archive '{archive}' already has an asset named '{asset.Name}' (from {other})");
                        // Stepping back keeps the next asset from being skipped. With assets at 4,
                        // 5 and 6 and a duplicate at 5, removal moves 6 down to 5; i drops to 4
                        // and the loop's increment brings it to 5 again.
                        Assets.RemoveAt(i--);
                    }
                    else
                    {
                        // The first holder of a name keeps it. As files are sorted, which one that
                        // is does not depend on the order the file system lists them in.
                        seen[asset.Name] = asset.File;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Sorts the caller's array in place by ordinal comparison, so archives, assets and diagnostics
    /// come out in the same order whatever the machine's culture.
    /// </summary>
    private static string[] Sorted(string[] paths)
    {
        Array.Sort(paths, StringComparer.Ordinal);
        return paths;
    }

    private static bool Ignored(string path)
    {
        var name = Path.GetFileName(path);
        return name.StartsWith('.') || name.StartsWith('_') || IsNotes(path);
    }

    /// <summary>Markdown files (README.md, catalogues) are notes for authors, anywhere in the tree.</summary>
    private static bool IsNotes(string path) =>
        Path.GetExtension(path).Equals(".md", StringComparison.OrdinalIgnoreCase) && File.Exists(path);

    /// <summary>
    /// Climbs from the file's folder towards the archive folder and stops there, since Scan has
    /// already tested that one. For root "c/ui" and file "c/ui/_old/a/x.record" it tests
    /// "c/ui/_old/a", then "c/ui/_old", which is ignored.
    /// </summary>
    private static bool IsInIgnoredFolder(string root, string file)
    {
        for (var dir = Path.GetDirectoryName(file); dir is not null && dir.Length > root.Length; dir = Path.GetDirectoryName(dir))
            if (Ignored(dir))
                return true;
        return false;
    }

    private void Read(string archive, string file)
    {
        var extension = Path.GetExtension(file);
        var name = Path.GetFileNameWithoutExtension(file);
        if (Array.IndexOf(Extensions, extension) < 0)
            throw new ContentException(file, 0, null, $"unknown kind of content file '{extension}' (expected one of {string.Join(", ", Extensions)})");
        // Reading a pipe would hang the build.
        if (FileProbe.KindOf(file) is var kind and not FileKind.Regular)
            throw new ContentException(file, 0, null, $"is {FileProbe.Describe(kind)}, not a content file");
        var doc = DocumentParser.Parse(File.ReadAllText(file), file);
        // A .records file takes its asset names from its keys, so its own file name need not be a
        // valid asset name.
        if (extension != ".records")
            CheckAssetName(name, file, 0);
        switch (extension)
        {
            case ".record":
                AddRecord(archive, name, file, doc, doc.Line);
                break;
            case ".records":
                // A bad name or a value that is not a map throws and ends the file. An error
                // inside a record is caught for that entry alone, and the next entry is still
                // read.
                foreach (var entry in doc.Entries)
                {
                    CheckAssetName(entry.Key, file, entry.Line);
                    if (entry.Value is not DocMap fields)
                        throw new ContentException(file, entry.Line, entry.Key, "each key of a .records file is an asset name followed by its record, indented");
                    diagnostics.Try(() => AddRecord(archive, entry.Key, file, fields, entry.Line));
                }
                break;
            case ".room":
                // A room is stored as an ordinary record, so the graph binds it like one. Its
                // 'type' key is optional, with RoomCompiler.DefaultType standing in.
                Add(archive, name, file, AssetKinds.Record, doc.Line, RecordType(doc, file, RoomCompiler.DefaultType), RoomCompiler.Compile(doc, file));
                break;
            case ".template":
                Add(archive, name, file, AssetKinds.Template, doc.Line, typeof(SceneNode), doc);
                break;
            case ".scene":
            {
                OnlyKey(doc, file, "roots", "a scene has one key, 'roots': the list of its root nodes");
                // A missing or empty 'roots' becomes an empty list that carries the document's
                // line, and ContentGraph then rejects the scene for having no root node, using
                // that line.
                var roots = doc["roots"] switch
                {
                    DocList list => list,
                    DocMap { Count: 0 } or null => new DocList([]) { Line = doc.Line },
                    var other => throw new ContentException(file, other.Line, "roots", "expected a list of root nodes ('- name: ...')"),
                };
                Add(archive, name, file, AssetKinds.Scene, doc.Line, typeof(SceneDefinition), roots);
                break;
            }
            case ".alias":
            {
                OnlyKey(doc, file, "of", "an alias has one key, 'of': the asset it stands for");
                if (doc["of"] is not DocAssetRef target)
                    throw new ContentException(file, doc.Find("of")?.Line ?? doc.Line, "of", "expected the asset the alias stands for: 'of: @archive:Name'");
                if (target.Name != name)
                    throw new ContentException(file, target.Line, "of", $"an alias is named after the asset it stands for: name the file '{target.Name}.alias'");
                // The target's type is unknown until all archives are scanned, so object holds the
                // place. ContentGraph replaces it when it builds the alias, and exempts aliases
                // from its type check on references.
                Add(archive, name, file, AliasDecoder.AliasKind, target.Line, typeof(object), target);
                break;
            }
            case ".sprite":
                Add(archive, name, file, AssetKinds.Sprite, doc.Line, typeof(Sprite),
                    bytes: SpriteCompiler.Compile(doc, new DocumentBinder(file, types, NoAssets.Instance)));
                break;
            case ".sound":
                Add(archive, name, file, AssetKinds.Clip, doc.Line, typeof(AudioClip),
                    bytes: SoundCompiler.Compile(doc, new DocumentBinder(file, types, NoAssets.Instance)));
                break;
        }
    }

    /// <summary>
    /// Does not look for duplicates; Scan does that after Read returns. An asset gets either a
    /// document or bytes, according to its kind.
    /// </summary>
    private void Add(string archive, string name, string file, string kind, int line, Type type, DocValue? document = null, byte[]? bytes = null) =>
        Assets.Add(new SourceAsset { Archive = archive, Name = name, Kind = kind, File = file, Line = line, Type = type, Document = document, Bytes = bytes });

    /// <summary>Fails on the first key of <paramref name="doc"/> other than <paramref name="key"/>.</summary>
    private static void OnlyKey(DocMap doc, string file, string key, string message)
    {
        // An empty document passes, so callers must handle the key being absent.
        foreach (var entry in doc.Entries)
            if (entry.Key != key)
                throw new ContentException(file, entry.Line, entry.Key, message);
    }

    private static void CheckAssetName(string name, string file, int line)
    {
        if (ArchiveNames.Check(name) is { } error)
            throw new ContentException(file, line, null, $"'{name}' cannot name an asset: {error}");
        if (name.StartsWith(AtlasPacker.PagePrefix, StringComparison.Ordinal))
            throw new ContentException(file, line, null, $"'{name}' cannot name an asset: names beginning with '{AtlasPacker.PagePrefix}' are the archives' atlas pages");
    }

    private void AddRecord(string archive, string name, string file, DocMap doc, int line)
    {
        if (doc.Find(DocumentBinder.TypeKey) is null)
            throw new ContentException(file, line, DocumentBinder.TypeKey, "a record names its type first: 'type: TypeName'");
        var type = RecordType(doc, file, null);
        // The type key is left out because the type travels in SourceAsset.Type, and the remaining
        // entries are bound as members of the record.
        var fields = new List<DocEntry>();
        foreach (var entry in doc.Entries)
            if (entry.Key != DocumentBinder.TypeKey)
                fields.Add(entry);
        Add(archive, name, file, AssetKinds.Record, line, type, new DocMap(fields) { Line = doc.Line });
    }

    /// <summary>
    /// Uses the 'type' entry when it is a plain scalar, otherwise the fallback. Records pass null,
    /// so a list or map there ends in "expected a type name". The result is a concrete DataAsset
    /// type, which lets ContentGraph create an instance and cast it.
    /// </summary>
    private Type RecordType(DocMap doc, string file, string? fallback)
    {
        var entry = doc.Find(DocumentBinder.TypeKey);
        var name = entry?.Value is DocScalar { Style: ScalarStyle.Plain } scalar ? scalar.Text : fallback;
        if (name is null)
            throw new ContentException(file, entry?.Line ?? doc.Line, DocumentBinder.TypeKey, "expected a type name");
        var type = types.Find(name, out var error)
            ?? throw new ContentException(file, entry?.Line ?? doc.Line, DocumentBinder.TypeKey,
                entry is null ? $"a room becomes a {fallback}, and the game has no such type ({error})" : error!);
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
            throw new ContentException(file, entry?.Line ?? doc.Line, DocumentBinder.TypeKey, $"{type.Name} is not a record type (a concrete DataAsset)");
        if (type == typeof(Sprite) || type == typeof(AudioClip))
            throw new ContentException(file, entry?.Line ?? doc.Line, DocumentBinder.TypeKey, $"{type.Name} assets are written as .sprite and .sound files");
        return type;
    }
}
