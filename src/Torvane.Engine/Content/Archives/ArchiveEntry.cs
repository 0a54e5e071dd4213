namespace Torvane.Engine;

/// <summary>One entry of an archive's table: what the payload at
/// [<see cref="Offset"/>, <see cref="Offset"/> + <see cref="Length"/>) of the file holds.</summary>
/// <param name="Name">The asset's name in the archive (unique in it).</param>
/// <param name="Kind">Which decoder reads the payload ("record", "scene", "manifest", …).</param>
/// <param name="TypeName">Full name of the CLR type the decoder produces, used to filter by type
/// before decoding.</param>
public sealed record ArchiveEntry(string Name, string Kind, string TypeName, long Offset, int Length, uint Checksum);
