using System.Globalization;
using Torvane.ArtPreview;

// Looks at the game's pictures and sounds as the game will load them, out of the built content:
//   sheets  BUILT OUT [--scale N]   one contact sheet per archive and a mock room, as PNG
//   sounds  BUILT OUT               every clip as a WAV, with its length, peak, loudness and loop seam
//   palette CONTENT PALETTE.md      every .sprite file against the master palette
// BUILT is the content build's output (the folder with Resources/ and Bundles/).
const string Usage = "usage: ArtPreview sheets BUILT OUT [--scale N] | sounds BUILT OUT | palette CONTENT PALETTE.md";
if (args.Length < 3)
{
    Console.Error.WriteLine(Usage);
    return 2;
}

switch (args[0])
{
    case "sheets":
    {
        var scale = 4;
        if (args.Length == 5 && args[3] == "--scale" && int.TryParse(args[4], out var s) && s > 0)
            scale = s;
        else if (args.Length != 3)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var content = BuiltContent.Load(args[1]);
        Directory.CreateDirectory(args[2]);
        foreach (var group in content.Sprites.GroupBy(sprite => sprite.Archive))
        {
            var ordered = group.OrderBy(sprite => sprite.Name, StringComparer.Ordinal).ToList();
            var path = Path.Combine(args[2], group.Key + ".png");
            File.WriteAllBytes(path, ContactSheet.Render(ordered, scale).ToPng());
            Console.WriteLine($"{path}: {ordered.Count} sprites");
        }
        var room = Path.Combine(args[2], "room.png");
        File.WriteAllBytes(room, RoomMock.Render(content.Sprites, Math.Max(1, scale - 1)).ToPng());
        Console.WriteLine($"{room}: a mock room");
        return 0;
    }
    case "sounds":
    {
        var content = BuiltContent.Load(args[1]);
        Directory.CreateDirectory(args[2]);
        var faults = 0;
        Console.WriteLine($"{"clip",-22} {"seconds",8} {"peak",6} {"rms",6} {"clipped",8} {"seam",6}");
        foreach (var clip in content.Clips)
        {
            File.WriteAllBytes(Path.Combine(args[2], clip.Name + ".wav"), Wav.Encode(clip.Samples, clip.SampleRate));
            var stats = ClipStats.Measure(clip.Samples, clip.SampleRate);
            var verdict = stats.ClippedSamples > 0 ? "  CLIPS" : stats.Peak < 0.05f ? "  SILENT" : "";
            if (verdict.Length > 0)
                faults++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{clip.Name,-22} {stats.Seconds,8:0.000} {stats.Peak,6:0.000} {stats.Rms,6:0.000} {stats.ClippedSamples,8} {stats.SeamJump,6:0.000}{verdict}"));
        }
        return faults == 0 ? 0 : 1;
    }
    case "palette":
    {
        var master = PaletteCheck.ReadMaster(File.ReadAllText(args[2]));
        var faults = PaletteCheck.CheckTree(args[1], master);
        foreach (var fault in faults)
            Console.WriteLine(fault);
        Console.WriteLine(faults.Count == 0 ? $"Every sprite keeps to the {master.Count} entries of the palette." : $"{faults.Count} fault(s).");
        return faults.Count == 0 ? 0 : 1;
    }
    default:
        Console.Error.WriteLine(Usage);
        return 2;
}
