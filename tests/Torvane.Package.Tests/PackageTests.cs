/*
 * Lays out packages for Linux, Windows and Mac from a fake publish folder and checks what a player
 * would receive. Publish writes the input, PackageLayout.Files turns it into a list of packaged
 * files, and PackageArchive.Write stores that list, which Unpack reads back with the platform's
 * own tar and zip readers. Other tests stop at the file list, run the Linux install script, or
 * feed MachOInfo a hand-built header. Everything is written under one temporary folder, which
 * Dispose deletes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace Torvane.Package.Tests;

/// <summary>Packages made from a small stand-in for a publish folder, read back as a player's
/// unpacker reads them.</summary>
public sealed class PackageTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("torvane-package-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A publish folder: the executable, a native library, content and symbols.</summary>
    private string Publish(PackageTarget target)
    {
        var publish = Path.Combine(folder, "publish-" + target.RuntimeIdentifier);
        Directory.CreateDirectory(Path.Combine(publish, "Bundles"));
        Directory.CreateDirectory(Path.Combine(publish, "Resources"));
        File.WriteAllText(Path.Combine(publish, target.PublishedExecutable), "program");
        // The library's name follows the target's kind, and Targets expects the same name in the
        // package.
        File.WriteAllText(Path.Combine(publish, target.Kind == PackageKind.WindowsFolder ? "raylib.dll" : target.Kind == PackageKind.MacApp ? "libraylib.dylib" : "libraylib.so"), "library");
        File.WriteAllText(Path.Combine(publish, "Bundles", "basiccards"), "cards");
        File.WriteAllText(Path.Combine(publish, "Resources", "builtin"), "builtin");
        // The two symbol files are there to be left out: no list in Targets names them, so packing
        // either one fails the comparison of names.
        File.WriteAllText(Path.Combine(publish, "Torvane.pdb"), "symbols");
        File.WriteAllText(Path.Combine(publish, "Torvane.Desktop.dbg"), "symbols");
        return publish;
    }

    /// <summary>Every file of the archive at <paramref name="path"/> with its Unix mode and bytes.</summary>
    private static Dictionary<string, (UnixFileMode Mode, byte[] Bytes)> Unpack(string path)
    {
        var files = new Dictionary<string, (UnixFileMode, byte[])>();
        if (path.EndsWith(".tar.gz", StringComparison.Ordinal))
        {
            using var gzip = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
            using var tar = new TarReader(gzip);
            while (tar.GetNextEntry() is { } entry)
            {
                using var data = new MemoryStream();
                // An entry without data, such as a folder, has a null stream and is kept with zero
                // bytes.
                entry.DataStream?.CopyTo(data);
                files[entry.Name] = (entry.Mode, data.ToArray());
            }
        }
        else
        {
            using var zip = ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries)
            {
                using var data = new MemoryStream();
                using (var stream = entry.Open())
                    stream.CopyTo(data);
                // Zip keeps the Unix mode in the upper 16 bits of the external attributes; the
                // mask drops the file-type bits and leaves the permissions.
                files[entry.FullName] = ((UnixFileMode)((entry.ExternalAttributes >> 16) & 0xfff), data.ToArray());
            }
        }
        return files;
    }

    /// <summary>
    /// Octal 755: the owner may write, and everyone may read and run. For a folder, the run bit is
    /// what lets it be entered.
    /// </summary>
    private const UnixFileMode Runnable = (UnixFileMode)0b111_101_101;
    /// <summary>
    /// Octal 644: the owner may write, everyone may read, nobody may run.
    /// </summary>
    private const UnixFileMode Plain = (UnixFileMode)0b110_100_100;

    /// <summary>
    /// Each row gives a runtime, the path of its renamed executable and the complete list of other
    /// files. A file added to a package layout must be added here as well, since the test compares
    /// whole sets.
    /// </summary>
    public static TheoryData<string, string, string[]> Targets() => new()
    {
        { "linux-x64", "torvane-2.1.0-linux-x64/torvane",
            ["torvane-2.1.0-linux-x64/libraylib.so", "torvane-2.1.0-linux-x64/Bundles/basiccards", "torvane-2.1.0-linux-x64/Resources/builtin",
             "torvane-2.1.0-linux-x64/torvane.desktop", "torvane-2.1.0-linux-x64/torvane.png", "torvane-2.1.0-linux-x64/install.sh",
             "torvane-2.1.0-linux-x64/README.txt"] },
        { "win-x64", "Torvane/Torvane.exe",
            ["Torvane/raylib.dll", "Torvane/Bundles/basiccards", "Torvane/Resources/builtin", "Torvane/README.txt"] },
        { "osx-arm64", "Torvane.app/Contents/MacOS/Torvane",
            ["Torvane.app/Contents/MacOS/libraylib.dylib", "Torvane.app/Contents/MacOS/Bundles/basiccards", "Torvane.app/Contents/MacOS/Resources/builtin",
             "Torvane.app/Contents/Info.plist", "Torvane.app/Contents/PkgInfo", "Torvane.app/Contents/Resources/Torvane.icns", "README.txt"] },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_package_holds_the_renamed_executable_its_library_content_and_extras_runnable_and_without_symbols(
        string runtime, string executable, string[] others)
    {
        var target = PackageTarget.Find(runtime)!;
        var files = PackageLayout.Files(target, "2.1.0", Publish(target), new IconFiles(IconFilesTests.Hero()), "13.0");
        var archive = Path.Combine(folder, target.ArchiveName("2.1.0"));
        // A fixed time is passed in, so the archive's timestamp does not depend on when the test
        // runs.
        PackageArchive.Write(archive, files, DateTimeOffset.FromUnixTimeSeconds(1_700_000_000));

        var unpacked = Unpack(archive);
        // Folder entries end in a slash; they are set aside here and checked on their own below.
        var regular = unpacked.Where(f => !f.Key.EndsWith('/')).ToDictionary();
        // Both sides are sorted ordinally, so archive order does not matter but a missing or extra
        // file does.
        Assert.Equal(others.Append(executable).Order(StringComparer.Ordinal), regular.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("program", System.Text.Encoding.UTF8.GetString(regular[executable].Bytes));
        Assert.Equal(Runnable, regular[executable].Mode);
        Assert.All(regular.Where(f => f.Key.EndsWith("README.txt") || f.Key.EndsWith("builtin")), f => Assert.Equal(Plain, f.Value.Mode));
        // Folders come with the files, so every parent of a file is listed and can be entered.
        Assert.All(regular.Keys.Where(k => k.Contains('/')), k => Assert.Contains(k[..(k.LastIndexOf('/') + 1)], unpacked.Keys));
        // A folder without the run bit could not be entered after unpacking, whatever the modes of
        // its files.
        Assert.All(unpacked.Where(f => f.Key.EndsWith('/')), f => Assert.Equal(Runnable, f.Value.Mode));
    }

    [Fact]
    public void The_mac_bundle_names_its_executable_icon_version_and_oldest_system()
    {
        var target = PackageTarget.Find("osx-x64")!;
        var files = PackageLayout.Files(target, "2.1.0", Publish(target), new IconFiles(IconFilesTests.Hero()), "13.5");
        var plist = XDocument.Parse(System.Text.Encoding.UTF8.GetString(files.Single(f => f.Path.EndsWith("Info.plist")).Bytes!));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dictionary is a flat run of key and value elements, so a key's value is the
        // element right after it.
        string Value(string key) => keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;

        Assert.Equal("Torvane", Value("CFBundleExecutable"));
        Assert.Equal("Torvane.icns", Value("CFBundleIconFile"));
        Assert.Equal("2.1.0", Value("CFBundleShortVersionString"));
        Assert.Equal("13.5", Value("LSMinimumSystemVersion"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Contains(files, f => f.Path == "Torvane.app/Contents/MacOS/Torvane" && f.Executable);
    }

    [Fact]
    public void A_publish_without_content_or_executable_is_refused()
    {
        var target = PackageTarget.Find("linux-x64")!;
        var publish = Publish(target);
        // Bundles stays in place, so the loss of Resources alone is enough for the refusal.
        Directory.Delete(Path.Combine(publish, "Resources"), recursive: true);
        Assert.Contains("no content", Assert.Throws<PackageException>(() =>
            PackageLayout.Files(target, "1.0.0", publish, new IconFiles(IconFilesTests.Hero()), "13.0")).Message);
        File.Delete(Path.Combine(publish, target.PublishedExecutable));
        Assert.Throws<PackageException>(() => PackageLayout.Files(target, "1.0.0", publish, new IconFiles(IconFilesTests.Hero()), "13.0"));
    }

    /// <summary>install.sh run for real, from a folder whose name holds a space, a quote and a
    /// dollar: the menu entry it writes starts the game from that folder.</summary>
    [Fact]
    public void The_linux_installer_writes_a_menu_entry_that_points_at_the_folder_it_runs_from()
    {
        // On other systems the test returns here and passes without running the script.
        if (!OperatingSystem.IsLinux())
            return;
        var game = Path.Combine(folder, "My \"Games\" $HOME");
        Directory.CreateDirectory(game);
        var target = PackageTarget.Find("linux-x64")!;
        foreach (var file in PackageLayout.Files(target, "1.0.0", Publish(target), new IconFiles(IconFilesTests.Hero()), "13.0"))
        {
            // Keeps only files directly inside the package's top folder, which have one slash:
            // "torvane-1.0.0-linux-x64/install.sh" stays, while
            // "torvane-1.0.0-linux-x64/Bundles/basiccards" has two and is skipped. Entries that
            // carry no bytes are skipped too.
            if (file.Path.Count(c => c == '/') != 1 || file.Bytes is null)
                continue;
            // Drops the versioned top folder, so the files land straight in the oddly named one.
            var path = Path.Combine(game, file.Path[(file.Path.IndexOf('/') + 1)..]);
            File.WriteAllBytes(path, file.Bytes);
            if (file.Executable)
                File.SetUnixFileMode(path, Runnable);
        }
        var data = Path.Combine(folder, "data");
        var run = new ProcessStartInfo("/bin/sh", [Path.Combine(game, "install.sh")]) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Sends the menu entry into the test's folder instead of the data folder of the user
        // running the tests.
        run.Environment["XDG_DATA_HOME"] = data;
        using (var process = Process.Start(run)!)
        {
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, errors);
        }

        var entry = File.ReadAllLines(Path.Combine(data, "applications", "torvane.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        // Exactly one Exec line may exist; Assert.Single fails on none or several, and returns the
        // match.
        var exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Equal(Path.Combine(game, "torvane"), Unquote(exec));
        var icon = Assert.Single(entry, l => l.StartsWith("Icon=", StringComparison.Ordinal))["Icon=".Length..];
        Assert.True(File.Exists(icon), icon);
        // The icon named by the entry must have the same bytes as the packaged picture, not merely
        // exist.
        Assert.Equal(File.ReadAllBytes(Path.Combine(game, "torvane.png")), File.ReadAllBytes(icon));
    }

    /// <summary>An Exec value as a desktop reads it: the file's escapes first, then one quoted argument.</summary>
    private static string Unquote(string exec)
    {
        // Escaped backslashes are parked as U+0001 first, so that the second one cannot pair with
        // a following s. The file text \\s thus becomes \s, where replacing \s first would have
        // left a backslash and a space.
        var text = exec.Replace(@"\\", "\u0001").Replace(@"\s", " ").Replace('\u0001', '\\');
        Assert.True(text.StartsWith('"') && text.EndsWith('"'), text);
        var result = new System.Text.StringBuilder();
        for (var i = 1; i < text.Length - 1; i++)
        {
            // Inside the quotes a backslash is dropped and the next character is taken literally,
            // so \" gives a quote and \$ a dollar. The loop bounds leave out the two outer quotes.
            if (text[i] == '\\' && i + 1 < text.Length - 1)
                i++;
            result.Append(text[i]);
        }
        return result.ToString();
    }

    [Fact]
    public void A_mac_executable_tells_its_oldest_system_and_whether_it_is_signed()
    {
        // Two load commands back to back: 24 bytes for the build version, then 16 for the code
        // signature. Each starts with its type and its own size, which lead a reader to the next
        // one. Fields not written stay zero.
        var commands = new byte[24 + 16];
        BinaryPrimitives.WriteUInt32LittleEndian(commands, 0x32); // build version
        BinaryPrimitives.WriteUInt32LittleEndian(commands.AsSpan(4), 24);
        BinaryPrimitives.WriteUInt32LittleEndian(commands.AsSpan(8), 1); // macOS
        // The version is packed with the major number in the upper 16 bits and the minor in the
        // next 8, so 14 and 2 give 0x000E0200, which must read back as "14.2".
        BinaryPrimitives.WriteUInt32LittleEndian(commands.AsSpan(12), 14u << 16 | 2u << 8);
        BinaryPrimitives.WriteUInt32LittleEndian(commands.AsSpan(24), 0x1d); // code signature
        BinaryPrimitives.WriteUInt32LittleEndian(commands.AsSpan(28), 16);
        // A 64-bit Mach-O header is 32 bytes: the magic number at 0, the number of load commands
        // at 16 and their total size at 20, here 2 and 40.
        var header = new byte[32];
        BinaryPrimitives.WriteUInt32LittleEndian(header, 0xfeedfacf);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(16), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(20), (uint)commands.Length);
        var path = Path.Combine(folder, "exe");
        File.WriteAllBytes(path, [.. header, .. commands]);

        Assert.Equal(new MachOInfo("14.2", true), MachOInfo.Read(path));
        // An ELF signature padded to 64 bytes, so the file is longer than a Mach-O header and
        // differs from one by its magic number; the answer must be null, not an exception.
        File.WriteAllBytes(path, [0x7f, (byte)'E', (byte)'L', (byte)'F', .. new byte[60]]);
        Assert.Null(MachOInfo.Read(path));
    }
}
