/*
 * Parses the options, builds the content, paints the icon from it, then takes the targets one at a
 * time through publish, layout and archive. The order matters: the icon needs the built content,
 * the Windows publish needs the icon file, and the macOS minimum is read from published binaries.
 * Bad options return 2 before anything is built, and a PackageException returns 1; other
 * exceptions are not caught here. A failure ends the run, leaving archives already written for
 * earlier targets in place.
 */
using System.Diagnostics;
using System.Globalization;
using System.Xml.Linq;
using Torvane;
using Torvane.Engine;
using Torvane.Engine.Content;
using Torvane.Package;

// The package command: publishes the game for each system with its publish profile
// (src/Torvane.Desktop/Properties/PublishProfiles) and packs what a player downloads.

const string Usage = """
    Usage: dotnet run --project tools/Torvane.Package -- [--rid RID]... [--out DIR]
      --rid RID   package for RID: linux-x64, win-x64, osx-arm64 or osx-x64 (all four when none is given)
      --out DIR   where the archives go (artifacts/packages by default)
    """;

var targets = new List<PackageTarget>();
string? outDirectory = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a following argument, so a trailing --rid falls through to the default
        // case and is reported as incomplete. The increment consumes the value, which is why the
        // error below prints args[i] as the runtime.
        case "--rid" when i + 1 < args.Length:
            var target = PackageTarget.Find(args[++i]);
            if (target is null)
            {
                Console.Error.WriteLine($"Unknown runtime '{args[i]}'.\n{Usage}");
                return 2;
            }
            // A runtime given twice is published and packed once.
            if (!targets.Contains(target))
                targets.Add(target);
            break;
        case "--out" when i + 1 < args.Length:
            outDirectory = args[++i];
            break;
        case "--help":
            Console.WriteLine(Usage);
            return 0;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'.\n{Usage}");
            return 2;
    }
}
if (targets.Count == 0)
    targets.AddRange(PackageTarget.All);

try
{
    var root = RepositoryRoot();
    var version = ReadVersion(Path.Combine(root, "build", "Version.props"));
    // A relative --out is resolved against the working folder, while the default lies under the
    // repository root.
    outDirectory = Path.GetFullPath(outDirectory ?? Path.Combine(root, "artifacts", "packages"));
    Directory.CreateDirectory(outDirectory);
    // Taken once, so the archives of one run share a timestamp.
    var time = ArchiveTime();
    // The icon first, painted from the built content, so the Windows executable can carry it.
    var contentDirectory = BuildContent(root);
    var icons = new IconFiles(HeroSprite(contentDirectory));
    var windowsIcon = Path.Combine(root, "artifacts", "icons", "Torvane.ico");
    Directory.CreateDirectory(Path.GetDirectoryName(windowsIcon)!);
    File.WriteAllBytes(windowsIcon, icons.Ico());
    foreach (var target in targets)
    {
        var publishDirectory = Path.Combine(root, "artifacts", "publish", target.RuntimeIdentifier);
        Publish(root, target, publishDirectory, target.Kind == PackageKind.WindowsFolder ? windowsIcon : null);
        // Has to follow Publish, as it reads the published files. The empty string for other
        // systems is never used, since the layout writes an Info.plist only for macOS.
        var macMinimum = target.Kind == PackageKind.MacApp ? MacMinimumSystem(target, publishDirectory) : "";
        var files = PackageLayout.Files(target, version, publishDirectory, icons, macMinimum);
        var archive = Path.Combine(outDirectory, target.ArchiveName(version));
        PackageArchive.Write(archive, files, time);
        Console.WriteLine($"Wrote {archive} ({new FileInfo(archive).Length / 1e6:0.0} MB, {files.Count} files)");
    }
    return 0;
}
catch (PackageException failure)
{
    Console.Error.WriteLine($"Packaging failed: {failure.Message}");
    return 1;
}

// Climbs from the working folder to the drive's root, then does the same from the tool's own
// folder, so the command also works when started elsewhere while its build output lies inside the
// repository.
static string RepositoryRoot()
{
    foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Torvane.slnx")))
                return folder.FullName;
        }
    }
    throw new PackageException("run it inside the repository: no Torvane.slnx was found above the working folder");
}

static string ReadVersion(string propsFile)
{
    var version = XDocument.Load(propsFile).Descendants("Version").FirstOrDefault()?.Value.Trim();
    // The version becomes part of archive and folder names, as in torvane-1.2.0-linux-x64.tar.gz,
    // so a slash would change the path.
    if (string.IsNullOrEmpty(version) || version.IndexOfAny(['/', '\\', ' ']) >= 0)
        throw new PackageException($"{propsFile} sets no usable <Version>");
    return version;
}

// SOURCE_DATE_EPOCH, where set, makes the archives' times repeatable.
static DateTimeOffset ArchiveTime() =>
    long.TryParse(Environment.GetEnvironmentVariable("SOURCE_DATE_EPOCH"), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
        ? DateTimeOffset.FromUnixTimeSeconds(seconds)
        : DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds());

static string BuildContent(string root)
{
    Console.WriteLine("Building the content ...");
    Run(root, ["build", Path.Combine(root, "tools", "Torvane.ContentBuild", "Torvane.ContentBuild.csproj"), "-c", "Release", "--nologo", "-v:q"], "the content build");
    // This path is assumed rather than reported by the build, so it must follow the content
    // project's output folder and the Release configuration above.
    return Path.Combine(root, "artifacts", "content", "Release");
}

static void Publish(string root, PackageTarget target, string publishDirectory, string? applicationIcon)
{
    // The layout packs whatever the folder holds except symbols, so files left from an earlier
    // publish would be shipped.
    if (Directory.Exists(publishDirectory))
        Directory.Delete(publishDirectory, recursive: true);
    Console.WriteLine($"Publishing {target.RuntimeIdentifier} ...");
    List<string> arguments =
    [
        "publish", Path.Combine(root, "src", "Torvane.Desktop", "Torvane.Desktop.csproj"),
        $"-p:PublishProfile={target.RuntimeIdentifier}", "-o", publishDirectory, "--nologo",
    ];
    if (applicationIcon is not null)
        arguments.Add($"-p:ApplicationIcon={applicationIcon}");
    Run(root, arguments, $"dotnet publish for {target.RuntimeIdentifier}");
}

static void Run(string root, IEnumerable<string> arguments, string what)
{
    // The dotnet command sets this variable for processes it starts, which keeps the nested builds
    // on the same installation; unset or empty, dotnet is looked up on the PATH.
    var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    var start = new ProcessStartInfo(dotnet) { WorkingDirectory = root, UseShellExecute = false };
    // Passed one by one, so a path with spaces stays a single argument without quoting.
    foreach (var argument in arguments)
        start.ArgumentList.Add(argument);
    using var process = Process.Start(start) ?? throw new PackageException($"'{dotnet}' could not be started");
    process.WaitForExit();
    if (process.ExitCode != 0)
        throw new PackageException($"{what} failed (exit code {process.ExitCode})");
}

// The bundle needs the newest macOS any of its executables and libraries asks for. On Apple
// silicon each must be signed (ad hoc at least), or macOS refuses to start it.
static string MacMinimumSystem(PackageTarget target, string publishDirectory)
{
    // Only the main executable must be a Mach-O file; in the loop below, other files that are not
    // are skipped.
    if (MachOInfo.Read(Path.Combine(publishDirectory, target.PublishedExecutable)) is null)
        throw new PackageException($"{target.PublishedExecutable} of {target.RuntimeIdentifier} is not a macOS executable");
    // The floor: a binary asking for 10.15 leaves 11.0, one asking for 12.3 raises it to 12.3.
    var minimum = new Version(11, 0);
    foreach (var file in Directory.EnumerateFiles(publishDirectory))
    {
        if (MachOInfo.Read(file) is not { } info)
            continue;
        if (!info.IsSigned && target.RuntimeIdentifier.EndsWith("arm64", StringComparison.Ordinal))
            Console.WriteLine($"Warning: {Path.GetFileName(file)} ({target.RuntimeIdentifier}) has no code signature; macOS on Apple silicon will not start it.");
        if (info.MinimumSystemVersion is { } text && Version.TryParse(text.Contains('.') ? text : text + ".0", out var asked) && asked > minimum)
            minimum = asked;
    }
    // Build is -1 for a two-part version, and ToString(3) would throw on it. So 13.3.1 gives
    // "13.3.1", while 12.0 gives "12.0".
    return minimum.Build > 0 ? minimum.ToString(3) : minimum.ToString(2);
}

// The icon is painted from the hero sprite of the content the packages ship.
static Sprite HeroSprite(string contentDirectory)
{
    var world = new GameWorld(new WorldSettings { Log = new Log { Writer = null } });
    try
    {
        BuiltInContent.Load(world, contentDirectory);
    }
    catch (ArchiveException failure)
    {
        // Rethrown as a PackageException so that unreadable content ends in a message and exit
        // code 1.
        throw new PackageException($"the published content cannot be read: {failure.Message}");
    }
    return world.Resources.Contains(GameIcon.HeroSpriteName)
        ? world.Resources.Load<Sprite>(GameIcon.HeroSpriteName)!
        : throw new PackageException($"the published content has no sprite '{GameIcon.HeroSpriteName}' to paint the icon from");
}
