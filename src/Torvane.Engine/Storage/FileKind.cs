namespace Torvane.Engine;

/// <summary>What a path names on disk, with symbolic links followed (<see cref="FileProbe"/>).</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or a link that leads nowhere).</summary>
    Missing,

    /// <summary>An ordinary file.</summary>
    Regular,

    Directory,

    /// <summary>Anything else: a named pipe, a device, a socket. Opening one may block or
    /// reach hardware, so the game never reads or replaces one.</summary>
    Special,
}
