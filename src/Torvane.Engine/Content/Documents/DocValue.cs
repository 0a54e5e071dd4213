namespace Torvane.Engine.Content;

/// <summary>
/// A value of a content document: the tree that authored text parses into and that archive
/// payloads store. Scalars stay text until they are bound to a field, which decides what the
/// text must mean (a number, an enum name, a vector...). <see cref="Line"/> is the 1-based line
/// of the authored text the value came from; 0 when it was decoded from an archive.
/// </summary>
public abstract class DocValue
{
    public int Line { get; init; }

    /// <summary>A short description for error messages ("a list", "the text '12'").</summary>
    public abstract string Describe();
}

/// <summary>How a scalar was written.</summary>
public enum ScalarStyle
{
    /// <summary>Bare text up to the end of the line.</summary>
    Plain,
    /// <summary>Between double quotes, with escapes.</summary>
    Quoted,
    /// <summary>An indented block after <c>|</c>; lines joined by newlines.</summary>
    Block,
}

/// <summary>A text value.</summary>
public sealed class DocScalar : DocValue
{
    public DocScalar(string text, ScalarStyle style = ScalarStyle.Plain)
    {
        Text = text;
        Style = style;
    }

    public string Text { get; }

    public ScalarStyle Style { get; }

    public override string Describe() => Style == ScalarStyle.Block ? "a text block" : $"the text '{Text}'";
}

/// <summary>The explicit absence of a value (<c>null</c>).</summary>
public sealed class DocNull : DocValue
{
    public override string Describe() => "null";
}

/// <summary>
/// A reference to an asset by name: <c>@Name</c> (looked up in the referring asset's own
/// archive first) or <c>@archive:Name</c>. The content build writes every reference with its
/// archive filled in.
/// </summary>
public sealed class DocAssetRef : DocValue
{
    public DocAssetRef(string? archive, string name)
    {
        Archive = archive;
        Name = name;
    }

    /// <summary>The archive, or null when the text named none.</summary>
    public string? Archive { get; }

    public string Name { get; }

    public override string ToString() => Archive is null ? "@" + Name : $"@{Archive}:{Name}";

    public override string Describe() => $"the asset reference '{this}'";
}

/// <summary>
/// A reference to a node of the tree being built (<c>&amp;Root/Child</c>, the first segment
/// naming a root), or to a component on it (<c>&amp;Root/Child:TypeName</c>).
/// </summary>
public sealed class DocNodeRef : DocValue
{
    public DocNodeRef(string path, string? componentType)
    {
        Path = path;
        ComponentType = componentType;
    }

    public string Path { get; }

    /// <summary>The component's type name, or null for the node itself.</summary>
    public string? ComponentType { get; }

    public override string ToString() => ComponentType is null ? "&" + Path : $"&{Path}:{ComponentType}";

    public override string Describe() => $"the node reference '{this}'";
}

/// <summary>A list of values.</summary>
public sealed class DocList : DocValue
{
    public DocList(IReadOnlyList<DocValue> items) => Items = items;

    public IReadOnlyList<DocValue> Items { get; }

    public override string Describe() => "a list";
}

/// <summary>One key of a map, with the line the key stands on.</summary>
public sealed record DocEntry(string Key, DocValue Value, int Line);

/// <summary>Keys with values, in authored order; keys are unique.</summary>
public sealed class DocMap : DocValue
{
    private readonly List<DocEntry> entries;

    public DocMap(IEnumerable<DocEntry> entries)
    {
        this.entries = new List<DocEntry>(entries);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in this.entries)
            if (!seen.Add(entry.Key))
                throw new ArgumentException($"Key '{entry.Key}' appears twice.", nameof(entries));
    }

    public IReadOnlyList<DocEntry> Entries => entries;

    public int Count => entries.Count;

    public DocEntry? Find(string key)
    {
        foreach (var entry in entries)
            if (entry.Key == key)
                return entry;
        return null;
    }

    public DocValue? this[string key] => Find(key)?.Value;

    public override string Describe() => Count == 0 ? "nothing" : "a map";
}
