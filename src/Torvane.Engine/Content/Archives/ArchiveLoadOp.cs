namespace Torvane.Engine;

/// <summary>The asynchronous opening of an archive file. When done, <see cref="Archive"/> holds
/// the archive, or is null and <see cref="AsyncOp.Error"/> says why the file could not be used.</summary>
public sealed class ArchiveLoadOp : AsyncOp
{
    internal ArchiveLoadOp(string path) => Path = path;

    /// <summary>The file being opened.</summary>
    public string Path { get; }

    public ContentArchive? Archive { get; private set; }

    /// <summary>An operation that has already failed to open <paramref name="path"/>.</summary>
    public static ArchiveLoadOp Failed(string path, string error)
    {
        var op = new ArchiveLoadOp(path);
        op.Finish(null, $"{path}: {error}");
        return op;
    }

    internal void Finish(ContentArchive? archive, string? error)
    {
        Archive = archive;
        if (error is null)
            Complete();
        else
            Fail(error);
    }
}
