using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild;

/// <summary>One asset read from content/: where it goes, what it is and what it holds.</summary>
internal sealed class SourceAsset
{
    public required string Archive { get; init; }
    public required string Name { get; init; }
    /// <summary>The entry kind (<see cref="AssetKinds"/>).</summary>
    public required string Kind { get; init; }
    public required string File { get; init; }
    public int Line { get; init; }
    /// <summary>The CLR type its entry names.</summary>
    public required Type Type { get; init; }
    /// <summary>The document of a record, template or scene; null for sprites and clips.</summary>
    public DocValue? Document { get; set; }
    /// <summary>The payload of a sprite or clip.</summary>
    public byte[]? Bytes { get; init; }

    public override string ToString() => $"{Archive}:{Name}";
}
