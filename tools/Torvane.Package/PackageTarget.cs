namespace Torvane.Package;

internal enum PackageKind
{
    /// <summary>A .tar.gz of a folder with the executable, a .desktop file, the icon and an installer of the menu entry.</summary>
    LinuxFolder,

    /// <summary>A .zip of a folder with the executable.</summary>
    WindowsFolder,

    /// <summary>A .zip of an application bundle (Torvane.app) with its Info.plist and icon.</summary>
    MacApp,
}

/// <summary>One system the game is packaged for: the runtime it is published for (with the
/// publish profile of that name) and the archive it goes into.</summary>
internal sealed record PackageTarget(string RuntimeIdentifier, PackageKind Kind)
{
    public static readonly IReadOnlyList<PackageTarget> All =
    [
        new("linux-x64", PackageKind.LinuxFolder),
        new("win-x64", PackageKind.WindowsFolder),
        new("osx-arm64", PackageKind.MacApp),
        new("osx-x64", PackageKind.MacApp),
    ];

    public static PackageTarget? Find(string runtimeIdentifier) =>
        All.FirstOrDefault(t => t.RuntimeIdentifier == runtimeIdentifier);

    /// <summary>The executable's name as the publish writes it.</summary>
    public string PublishedExecutable => Kind == PackageKind.WindowsFolder ? "Torvane.Desktop.exe" : "Torvane.Desktop";

    /// <summary>The executable's name in the package.</summary>
    public string PackagedExecutable => Kind switch
    {
        PackageKind.LinuxFolder => "torvane",
        PackageKind.WindowsFolder => "Torvane.exe",
        _ => "Torvane",
    };

    public string ArchiveName(string version) =>
        $"torvane-{version}-{RuntimeIdentifier}{(Kind == PackageKind.LinuxFolder ? ".tar.gz" : ".zip")}";
}
