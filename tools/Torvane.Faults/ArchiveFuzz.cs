using Crateflow;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Faults;

/// <summary>
/// The built archives damaged one at a time: truncated, a bit flipped, a range zeroed, random
/// bytes, emptied, garbage appended, two archives swapped, a directory or a pipe in an archive's
/// place, an archive deleted. Each trial checks the content directory as the game does at start
/// and loads the damaged archive as the game would (the built-in archive into a world, the
/// others through the archive provider with everything they hold). Clean: the start check or
/// the load refuses the damage with its own message naming the file, or the archive reads as
/// before (garbage after its end changes nothing it holds); nothing throws or blocks.
/// </summary>
public static class ArchiveFuzz
{
    private static readonly string[] Damages = ["truncated", "bit flip", "zeroed range", "random bytes", "empty", "garbage appended", "swapped", "directory", "pipe", "deleted"];

    public static Tally Run(int trials, int seed, string scratch, string contentDirectory)
    {
        // The archives' records are the game's types: its assembly must be there to read them.
        GC.KeepAlive(typeof(Torvane.CardConfig));
        var tally = new Tally("fuzz archives");
        var random = new Random(seed);
        var files = Directory.GetFiles(Path.Combine(contentDirectory, ArchiveManifest.ArchiveName))
            .Append(BuiltInContent.PathIn(contentDirectory))
            .Select(f => Path.GetRelativePath(contentDirectory, f)).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        for (var i = 0; i < trials; i++)
        {
            var damage = Damages[random.Next(Damages.Length)];
            var target = files[random.Next(files.Length)];
            var trialSeed = random.Next();
            var folder = Path.Combine(scratch, $"archives-{i}");
            tally.Run($"trial {i} ({damage} {target})", () => Trial(contentDirectory, files, folder, target, damage, new Random(trialSeed)), TimeSpan.FromSeconds(30));
        }
        return tally;
    }

    private static string? Trial(string source, string[] files, string folder, string target, string damage, Random random)
    {
        foreach (var file in files)
        {
            var path = Path.Combine(folder, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.CreateSymbolicLink(path, Path.Combine(source, file));
        }
        var bundles = Path.Combine(folder, ArchiveManifest.ArchiveName);
        var others = files.Where(f => f != target && Path.GetDirectoryName(f) == ArchiveManifest.ArchiveName && Path.GetFileName(f) != ArchiveManifest.ArchiveName).ToArray();
        var swappedWith = damage == "swapped" && others.Length > 0 && Path.GetDirectoryName(target) == ArchiveManifest.ArchiveName
            ? others[random.Next(others.Length)] : null;
        var harmless = Damage(Path.Combine(source, target), Path.Combine(folder, target), damage, random, swappedWith is null ? null : (Path.Combine(source, swappedWith), Path.Combine(folder, swappedWith)));

        var startProblem = InstalledContent.Check(folder);
        var log = new Log { Writer = null };
        log.StartCapture();
        var world = new GameWorld(new WorldSettings { Log = log });
        var platform = new ContentPlatform(folder, world) { RunInBackground = work => work() };
        ContentDecoders.Register(platform.Decoders);
        var name = Path.GetFileName(target);

        if (Path.GetDirectoryName(target) == BuiltInContent.FolderName)
        {
            try
            {
                BuiltInContent.Load(world, platform);
            }
            catch (ArchiveException)
            {
                return null;
            }
            return harmless || startProblem is not null ? null : "accepted damaged archive: the built-in archive loaded";
        }
        if (name == ArchiveManifest.ArchiveName)
            return harmless || startProblem is not null ? null : "accepted damaged archive: the game would start on a damaged manifest";

        // The other archives refer to the built-in one, which the game always has loaded.
        BuiltInContent.Load(world, platform);
        var provider = new BundleResourcesProvider(platform);
        var loaded = provider.LoadBundle(name) is not null;
        if (loaded && provider.LoadAllAssets<object>(name).Length == 0)
            return $"unreadable assets: '{name}' loaded but none of its assets could be read ({(log.Captured() is { Length: > 0 } lines ? lines[^1].Message : "nothing logged")})";
        if (loaded && !harmless)
            return $"accepted damaged archive: '{name}' loaded after '{damage}'";
        if (!loaded)
        {
            if (provider.GetLoadError(name) is not { } error)
                return $"silent refusal: '{name}' did not load and nothing says why";
            if (!error.Contains(folder, StringComparison.Ordinal))
                return $"refusal without the file: {error}";
        }
        if (swappedWith is not null && provider.LoadBundle(Path.GetFileName(swappedWith)) is not null)
            return $"accepted damaged archive: '{Path.GetFileName(swappedWith)}' loaded though swapped with '{name}'";
        return null;
    }

    /// <summary>Puts the damaged copy in place; true when the damage leaves what the archive
    /// holds as it was.</summary>
    private static bool Damage(string original, string path, string damage, Random random, (string Original, string Path)? swap)
    {
        File.Delete(path);
        var bytes = File.ReadAllBytes(original);
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(path, bytes[..random.Next(0, bytes.Length)]);
                return false;
            case "bit flip":
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                File.WriteAllBytes(path, bytes);
                return false;
            case "zeroed range":
                var start = random.Next(bytes.Length);
                var length = Math.Min(bytes.Length - start, random.Next(1, 64));
                var before = bytes[start..(start + length)];
                Array.Clear(bytes, start, length);
                File.WriteAllBytes(path, bytes);
                return before.All(b => b == 0);
            case "random bytes":
                var noise = new byte[random.Next(0, 4096)];
                random.NextBytes(noise);
                File.WriteAllBytes(path, noise);
                return false;
            case "empty":
                File.WriteAllBytes(path, []);
                return false;
            case "garbage appended":
                var garbage = new byte[random.Next(1, 256)];
                random.NextBytes(garbage);
                File.WriteAllBytes(path, [.. bytes, .. garbage]);
                return true;
            case "swapped" when swap is { } other:
                File.Delete(other.Path);
                File.Copy(other.Original, path);
                File.Copy(original, other.Path);
                return false;
            case "directory":
                Directory.CreateDirectory(path);
                return false;
            case "pipe" when !OperatingSystem.IsWindows():
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                    mkfifo.WaitForExit();
                return false;
            case "deleted":
                return false;
            default:
                File.Copy(original, path);
                return true;
        }
    }
}
