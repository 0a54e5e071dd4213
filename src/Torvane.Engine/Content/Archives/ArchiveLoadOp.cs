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

    /// <summary>Called by a completion callback that finds the opened archive unfit (it is not
    /// the archive that was asked for): the archive is unloaded, and the callbacks after this
    /// one see a failed load with <paramref name="error"/>.</summary>
    public void Refuse(string error)
    {
        ArgumentException.ThrowIfNullOrEmpty(error);
        if (!IsDone)
            throw new InvalidOperationException("Only a finished load can be refused.");
        Archive?.Unload(true);
        Archive = null;
        Error = error;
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
