namespace Torvane.Engine;

/// <summary>Content could not be read: a missing or unreadable archive file, a damaged archive, or
/// an asset that failed to decode. <see cref="ArchivePath"/> names the file (or its source name).</summary>
public class ArchiveException : Exception
{
    public ArchiveException(string archivePath, string message, Exception? inner = null)
        : base($"{archivePath}: {message}", inner)
    {
        ArchivePath = archivePath;
        Reason = message;
    }

    public string ArchivePath { get; }

    /// <summary>What is wrong, without the file name.</summary>
    public string Reason { get; }
}

/// <summary>The bytes of an archive break its format: bad magic or version, a table or payload
/// out of bounds, a checksum mismatch, a hostile or duplicate name.</summary>
public sealed class ArchiveFormatException : ArchiveException
{
    public ArchiveFormatException(string archivePath, string message)
        : base(archivePath, message)
    {
    }
}

/// <summary>An entry's payload could not be turned into its object.</summary>
public sealed class AssetDecodeException : ArchiveException
{
    public AssetDecodeException(string archivePath, string entryName, string message, Exception? inner = null)
        : base(archivePath, $"asset '{entryName}': {message}", inner)
    {
        EntryName = entryName;
    }

    public string EntryName { get; }
}
