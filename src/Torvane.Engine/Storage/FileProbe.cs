using System.Runtime.InteropServices;

namespace Torvane.Engine;

/// <summary>
/// Tells what a path names without opening it: opening a named pipe blocks until someone writes
/// to it, and replacing a device node with a file breaks the system, so code that reads or
/// writes files of its own checks first. Symbolic links are followed.
/// <para>On Linux and macOS the kind comes from the system's stat call; elsewhere (Windows,
/// which has no such nodes among files) from the file attributes.</para>
/// </summary>
public static partial class FileProbe
{
    /// <summary>What <paramref name="path"/> names now. A path that cannot be looked at (a
    /// folder on the way without permission) is <see cref="FileKind.Missing"/> when nothing
    /// else is known; the open that follows reports the real reason.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            if (OperatingSystem.IsLinux() && LinuxKind(path) is { } linux)
                return linux;
            if (OperatingSystem.IsMacOS() && MacKind(path) is { } mac)
                return mac;
        }
        catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
        {
            // An old C library without the call: the attributes are all there is.
        }
        return AttributeKind(path);
    }

    /// <summary>True when <paramref name="path"/> may be written as a file: nothing is there
    /// yet, or an ordinary file.</summary>
    public static bool IsWritableFileSlot(string path) => KindOf(path) is FileKind.Missing or FileKind.Regular;

    /// <summary>The kind in words, for messages: "a directory", "a special file (a pipe, a
    /// device or a socket)".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a directory",
        FileKind.Special => "a special file (a pipe, a device or a socket)",
        FileKind.Regular => "an ordinary file",
        _ => "missing",
    };

    private const int ModeTypeMask = 0xF000;
    private const int ModeRegular = 0x8000;
    private const int ModeDirectory = 0x4000;
    private const int NoSuchEntry = 2;
    private const int NotADirectory = 20;

    private static FileKind FromMode(int mode) => (mode & ModeTypeMask) switch
    {
        ModeRegular => FileKind.Regular,
        ModeDirectory => FileKind.Directory,
        _ => FileKind.Special,
    };

    private static FileKind? FromError(int error) =>
        error is NoSuchEntry or NotADirectory ? FileKind.Missing : null;

    // NOTE: statx's record has one layout on every Linux architecture (unlike stat's), so the
    // mode is read at its fixed offset.
    private const int CurrentDirectory = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;

    private static FileKind? LinuxKind(string path)
    {
        var buffer = new byte[256];
        if (Statx(CurrentDirectory, path, 0, StatxType, buffer) != 0)
            return FromError(Marshal.GetLastPInvokeError());
        return FromMode(BitConverter.ToUInt16(buffer, StatxModeOffset));
    }

    // NOTE: macOS's stat record with 64-bit inode numbers keeps the mode at offset 4 on both
    // architectures; on x64 that record is behind the "$INODE64" name.
    private const int MacModeOffset = 4;

    private static FileKind? MacKind(string path)
    {
        var buffer = new byte[512];
        var result = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? MacStatX64(path, buffer) : MacStat(path, buffer);
        if (result != 0)
            return FromError(Marshal.GetLastPInvokeError());
        return FromMode(BitConverter.ToUInt16(buffer, MacModeOffset));
    }

    private static FileKind AttributeKind(string path)
    {
        if (Directory.Exists(path))
            return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, [Out] byte[] buffer);

    [LibraryImport("libSystem", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStat(string path, [Out] byte[] buffer);

    [LibraryImport("libSystem", EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int MacStatX64(string path, [Out] byte[] buffer);
}
