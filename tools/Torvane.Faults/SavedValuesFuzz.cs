using System.Text;
using Torvane.Engine;

namespace Torvane.Faults;

/// <summary>
/// Saved-values files as a player's disk may hold them: sound, truncated, bit-flipped, random,
/// empty, with an overflowing value or a stray line, a leftover temporary file, and in the
/// file's place a directory, a pipe, a link to a device, a dangling link or a file that cannot
/// be read. Each trial opens the store, changes a value and opens it again. Clean: opening
/// neither throws nor blocks; a sound file's values are read; a damaged file is moved aside with
/// its bytes; a file kept unread (and anything not a file) is left exactly as it was with saving
/// off; when saving is on, the change is there on the next start.
/// </summary>
public static class SavedValuesFuzz
{
    private static readonly string[] Damages =
    [
        "sound", "truncated", "bit flip", "random bytes", "empty", "overflowing value", "stray line",
        "leftover temporary file", "directory", "pipe", "link to a device", "dangling link", "unreadable",
    ];

    public static Tally Run(int trials, int seed, string scratch)
    {
        var tally = new Tally("fuzz saved values");
        var random = new Random(seed);
        for (var i = 0; i < trials; i++)
        {
            var damage = Damages[random.Next(Damages.Length)];
            var trialSeed = random.Next();
            var folder = Path.Combine(scratch, $"saved-{i}");
            tally.Run($"trial {i} ({damage})", () => Trial(folder, damage, new Random(trialSeed)), TimeSpan.FromSeconds(10));
        }
        return tally;
    }

    private static string? Trial(string folder, string damage, Random random)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, KeyValueStore.FileName);
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var n = random.Next(0, 6); n > 0; n--)
            values[$"KEY{random.Next(100)}"] = random.Next(int.MinValue, int.MaxValue);
        var sound = Encoding.ASCII.GetBytes(Serialize(values));
        var bytes = Mutate(damage, sound, random);
        Func<string, Stream>? open = null;
        switch (damage)
        {
            case "directory":
                Directory.CreateDirectory(path);
                break;
            case "pipe" when !OperatingSystem.IsWindows():
                File.CreateSymbolicLink(path, MakeFifo(Path.Combine(folder, "pipe")));
                break;
            case "link to a device" when !OperatingSystem.IsWindows():
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "dangling link" when !OperatingSystem.IsWindows():
                File.CreateSymbolicLink(path, Path.Combine(folder, "gone"));
                break;
            case "unreadable":
                File.WriteAllBytes(path, sound);
                open = p => throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.");
                break;
            case "leftover temporary file":
                File.WriteAllBytes(path, sound);
                File.WriteAllBytes(path + KeyValueStore.TempSuffix, Mutate("truncated", sound, random));
                break;
            default:
                File.WriteAllBytes(path, bytes);
                break;
        }
        var kindBefore = FileProbe.KindOf(path);
        var bytesBefore = kindBefore == FileKind.Regular && open is null ? File.ReadAllBytes(path) : null;
        var log = new Log { Writer = null };
        var store = new KeyValueStore(path, log, open);

        if (bytesBefore is not null && bytesBefore.AsSpan().SequenceEqual(sound) && store.State == SavedFileState.Loaded)
            foreach (var (key, value) in values)
                if (store.GetInt(key, value ^ 1) != value)
                    return $"value lost: {key} read as {store.GetInt(key)}, saved as {value}";
        if (store.State == SavedFileState.Damaged && bytesBefore is not null)
        {
            var aside = Directory.GetFiles(folder, KeyValueStore.FileName + KeyValueStore.CorruptSuffix + "*");
            if (store.CanSave && (aside.Length != 1 || !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytesBefore)))
                return "damaged file lost: it was not moved aside whole";
        }

        store.SetInt("FUZZ", 7);

        if (store.State == SavedFileState.Kept)
        {
            if (store.CanSave)
                return $"kept file overwritten: saving stayed on for a {damage} file";
            if (FileProbe.KindOf(path) != kindBefore)
                return $"kept file replaced: a {kindBefore} became a {FileProbe.KindOf(path)}";
            if (bytesBefore is not null && !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytesBefore))
                return "kept file changed";
        }
        if (store.CanSave && new KeyValueStore(path, new Log { Writer = null }).GetInt("FUZZ") != 7)
            return "change lost: the saved value was not there on the next start";
        return null;
    }

    // The store's own format, written out here so the tool sees what a player's disk holds.
    private static string Serialize(Dictionary<string, int> values)
    {
        var text = new StringBuilder("torvane-store 1\n");
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            text.Append(key).Append('=').Append(values[key].ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        return text.Append("end ").Append(values.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n').ToString();
    }

    private static byte[] Mutate(string damage, byte[] sound, Random random)
    {
        var bytes = sound.ToArray();
        switch (damage)
        {
            case "truncated":
                return bytes[..random.Next(0, bytes.Length)];
            case "bit flip":
                bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case "random bytes":
                var noise = new byte[random.Next(0, 200)];
                random.NextBytes(noise);
                return noise;
            case "empty":
                return [];
            case "overflowing value":
                return Encoding.ASCII.GetBytes("torvane-store 1\nBESTSCORE=99999999999\nend 1\n");
            case "stray line":
                return [.. bytes, .. "BESTSCORE\n"u8];
            default:
                return bytes;
        }
    }

    private static string MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        return path;
    }
}
