namespace Torvane.Engine;

/// <summary>
/// The layout of a packed content archive (all integers little-endian):
/// <code>
/// header   magic "TVAR" (4 bytes), u16 version, u16 reserved (0),
///          u32 entry count, u32 table length in bytes, u32 CRC-32 of the table
/// table    per entry: u16 name length, name (UTF-8), u8 kind length, kind (ASCII),
///          u16 type-name length, type name (UTF-8), u64 payload offset, u64 payload
///          length, u32 CRC-32 of the payload
/// payloads the entries' bytes, each at its offset (from the start of the file), after the table
/// </code>
/// Every count and length is bounded by the limits below and by the size of the file before
/// anything is allocated for it.
/// </summary>
public static class ArchiveFormat
{
    public const ushort Version = 1;

    public const int HeaderLength = 20;

    /// <summary>The smallest table record: empty strings are refused, so one byte each.</summary>
    public const int MinEntryRecordLength = 2 + 1 + 1 + 1 + 2 + 1 + 8 + 8 + 4;

    public const int MaxEntries = 65_536;

    /// <summary>Longest entry name, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 255;

    public const int MaxKindBytes = 32;

    public const int MaxTypeNameBytes = 1024;

    /// <summary>Largest archive file read (bytes); a bigger file is refused unread.</summary>
    public const long MaxArchiveBytes = 512L * 1024 * 1024;

    public static ReadOnlySpan<byte> Magic => "TVAR"u8;
}
