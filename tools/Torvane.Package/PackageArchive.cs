using System.Formats.Tar;
using System.IO.Compression;

namespace Torvane.Package;

/// <summary>
/// Writes a package's files into a .tar.gz or a .zip, folders included, with Unix modes (0755
/// for folders and executables, 0644 for the rest) so that the executable runs straight from the
/// unpacked folder. The archive is written beside its final name and moved there when complete.
/// </summary>
internal static class PackageArchive
{
    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode Runnable = Plain | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    public static void Write(string path, IReadOnlyList<PackageFile> files, DateTimeOffset time)
    {
        var partial = path + ".partial";
        try
        {
            using (var output = File.Create(partial))
            {
                if (path.EndsWith(".tar.gz", StringComparison.Ordinal))
                    WriteTarGz(output, files, time);
                else
                    WriteZip(output, files, time);
            }
            File.Move(partial, path, overwrite: true);
        }
        finally
        {
            File.Delete(partial);
        }
    }

    /// <summary>Every folder that holds a file, parents first.</summary>
    private static List<string> Folders(IReadOnlyList<PackageFile> files)
    {
        var folders = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            for (var slash = file.Path.IndexOf('/'); slash > 0; slash = file.Path.IndexOf('/', slash + 1))
                folders.Add(file.Path[..(slash + 1)]);
        }
        return [.. folders];
    }

    private static void WriteTarGz(Stream output, IReadOnlyList<PackageFile> files, DateTimeOffset time)
    {
        using var gzip = new GZipStream(output, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        foreach (var folder in Folders(files))
            tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, folder) { Mode = Runnable, ModificationTime = time });
        foreach (var file in files)
        {
            using var data = file.Open();
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, file.Path)
            {
                Mode = file.Executable ? Runnable : Plain,
                ModificationTime = time,
                DataStream = data,
            });
        }
    }

    private static void WriteZip(Stream output, IReadOnlyList<PackageFile> files, DateTimeOffset time)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create);
        foreach (var folder in Folders(files))
        {
            var entry = zip.CreateEntry(folder);
            entry.ExternalAttributes = UnixAttributes(Runnable, directory: true);
            entry.LastWriteTime = time;
        }
        foreach (var file in files)
        {
            var entry = zip.CreateEntry(file.Path, CompressionLevel.SmallestSize);
            entry.ExternalAttributes = UnixAttributes(file.Executable ? Runnable : Plain, directory: false);
            entry.LastWriteTime = time;
            using var data = file.Open();
            using var target = entry.Open();
            data.CopyTo(target);
        }
    }

    // The high 16 bits hold the Unix mode with its file type; the low ones the MS-DOS folder flag.
    private static int UnixAttributes(UnixFileMode mode, bool directory) =>
        (int)(((directory ? 0x4000u : 0x8000u) | (uint)mode) << 16) | (directory ? 0x10 : 0);
}
