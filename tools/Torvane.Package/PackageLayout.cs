using System.Text;

namespace Torvane.Package;

/// <summary>One file of a package: where it goes inside the archive, what it holds (a file on
/// disk or bytes) and whether it is executable.</summary>
internal sealed record PackageFile(string Path, string? Source, byte[]? Bytes, bool Executable)
{
    public static PackageFile FromDisk(string path, string source, bool executable) => new(path, source, null, executable);

    public static PackageFile FromText(string path, string text, bool executable = false) => new(path, null, Encoding.UTF8.GetBytes(text), executable);

    public static PackageFile FromBytes(string path, byte[] bytes) => new(path, null, bytes, false);

    public Stream Open() => Bytes is { } bytes ? new MemoryStream(bytes, writable: false) : File.OpenRead(Source!);
}

/// <summary>
/// What goes into each system's archive, from the folder a publish made:
/// <list type="bullet">
/// <item>Linux: a folder <c>torvane-VERSION-linux-x64/</c> with <c>torvane</c>, its libraries and
/// content, <c>torvane.desktop</c>, <c>torvane.png</c> and <c>install.sh</c>, which adds the menu entry.</item>
/// <item>Windows: a folder <c>Torvane/</c> with <c>Torvane.exe</c> (which carries the icon), its libraries and content.</item>
/// <item>macOS: <c>Torvane.app</c>: <c>Contents/Info.plist</c>, <c>Contents/MacOS/</c> with the
/// executable, its libraries and content, and <c>Contents/Resources/Torvane.icns</c>.</item>
/// </list>
/// Each also holds a short <c>README.txt</c>. Debugging symbols stay out.
/// </summary>
internal static class PackageLayout
{
    public const string MacIconFile = "Torvane.icns";

    /// <summary>The package's files. <paramref name="macMinimumSystem"/> is the oldest macOS the
    /// executable runs on (read from it), for the Info.plist.</summary>
    public static List<PackageFile> Files(PackageTarget target, string version, string publishDirectory, IconFiles icons, string macMinimumSystem)
    {
        var files = new List<PackageFile>();
        var (root, programFolder) = target.Kind switch
        {
            PackageKind.LinuxFolder => ($"torvane-{version}-{target.RuntimeIdentifier}/", $"torvane-{version}-{target.RuntimeIdentifier}/"),
            PackageKind.WindowsFolder => ("Torvane/", "Torvane/"),
            _ => ("", "Torvane.app/Contents/MacOS/"),
        };
        var executable = Path.Combine(publishDirectory, target.PublishedExecutable);
        if (!File.Exists(executable))
            throw new PackageException($"the publish made no {target.PublishedExecutable} in {publishDirectory}");
        foreach (var source in Directory.EnumerateFiles(publishDirectory, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(publishDirectory, source).Replace('\\', '/');
            if (relative.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase) || relative.EndsWith(".dbg", StringComparison.OrdinalIgnoreCase))
                continue;
            var isExecutable = relative == target.PublishedExecutable;
            var name = isExecutable ? target.PackagedExecutable : relative;
            // Native libraries keep their execute bit, as the publish wrote them.
            var native = relative.EndsWith(".so", StringComparison.Ordinal) || relative.EndsWith(".dylib", StringComparison.Ordinal);
            files.Add(PackageFile.FromDisk(programFolder + name, source, isExecutable || native));
        }
        if (!files.Any(f => f.Path.StartsWith(programFolder + "Resources/", StringComparison.Ordinal)))
            throw new PackageException($"the publish in {publishDirectory} holds no content (Resources/): the game would not start");

        switch (target.Kind)
        {
            case PackageKind.LinuxFolder:
                files.Add(PackageFile.FromText(root + "torvane.desktop", PackageTexts.DesktopEntry("torvane", "torvane")));
                files.Add(PackageFile.FromText(root + "install.sh", PackageTexts.InstallScript, executable: true));
                files.Add(PackageFile.FromBytes(root + "torvane.png", icons.Png(256)));
                break;
            case PackageKind.MacApp:
                files.Add(PackageFile.FromText("Torvane.app/Contents/Info.plist",
                    PackageTexts.InfoPlist(version, target.PackagedExecutable, MacIconFile, macMinimumSystem)));
                files.Add(PackageFile.FromText("Torvane.app/Contents/PkgInfo", "APPL????"));
                files.Add(PackageFile.FromBytes("Torvane.app/Contents/Resources/" + MacIconFile, icons.Icns()));
                break;
        }
        files.Add(PackageFile.FromText(root + "README.txt", PackageTexts.ReadMe(target, version)));
        return files;
    }
}

/// <summary>A package cannot be made; the message says why.</summary>
internal sealed class PackageException(string message) : Exception(message);
