using System.Globalization;
using System.Text;
using Torvane.Engine;

namespace Torvane.Desktop.Tests;

/// <summary>
/// The card frames of the four categories, as the real window draws them in the dungeon's card
/// row, told apart under protanopia, deuteranopia and tritanopia: each frame's colour (the mean
/// of its left rail in the screenshot) is mapped through the simulation matrices and every pair
/// of categories must stay at least <see cref="MinimumDifference"/> apart. The heal and attack
/// frames once came out nearly the same yellow under deuteranopia (ΔE 13).
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class ColourBlindTests(VirtualDisplay display)
{
    /// <summary>The least CIE76 difference between two categories' frames, for every viewer.</summary>
    public const double MinimumDifference = 25;

    // A run begun and left at once leaves its save for CONTINUE.
    private const string Begin = """
        1s     tap Enter
        +2s    exit
        """;

    // CONTINUE, the row as saved, one move (the front card is played, the next comes up), the row again.
    private const string Look = """
        50f    tap Enter
        +3s    screenshot shots/row1.png
        +0f    dump shots/row1.json
        +1f    tap Up
        +7s    screenshot shots/row2.png
        +0f    dump shots/row2.json
        +1f    exit
        """;

    [SkippableFact]
    public void Every_card_category_keeps_its_frame_apart_from_the_others_for_every_kind_of_colour_vision()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!);
        var (code, output) = run.Start("--window", "540x960", "--input-script", run.Script("begin.script", Begin));
        Assert.True(code == 0, $"exit code {code}; output:\n{output}");
        // The saved run's row becomes a heal, a skill and a defence card, an attack card next.
        var save = Path.Combine(run.DataDirectory, "run.save");
        File.WriteAllBytes(save, WithDeck(File.ReadAllText(save), up: ["Bandage", "Sharpen", "Defend"], queue: ["Strike", "Strike", "Jab"]));

        (code, output) = run.Start("--window", "540x960", "--input-script", run.Script("look.script", Look));

        Assert.True(code == 0, $"exit code {code}; output:\n{output}");
        Assert.DoesNotContain("[error]", output);
        var frames = new Dictionary<string, ColourVision.Linear>();
        foreach (var shot in (string[])["row1", "row2"])
        {
            var image = run.Shot(shot);
            foreach (var card in run.Dump(shot).GetProperty("cards").EnumerateArray())
            {
                var rect = card.GetProperty("rect");
                frames.TryAdd(card.GetProperty("category").GetString()!,
                    RailColour(image, rect[0].GetInt32(), rect[1].GetInt32(), rect[2].GetInt32(), rect[3].GetInt32()));
            }
        }
        Assert.Equal(["attack", "defense", "heal", "skill"], frames.Keys.Order());

        var report = new StringBuilder();
        var worst = double.MaxValue;
        foreach (var kind in Enum.GetValues<ColourVision.Kind>())
        {
            var seen = frames.ToDictionary(f => f.Key, f => ColourVision.Simulate(f.Value, kind));
            report.Append(kind).Append(": ").AppendJoin(", ", seen.Select(s => $"{s.Key} {ColourVision.Hex(s.Value)}")).Append('\n');
            var names = seen.Keys.Order().ToArray();
            for (var i = 0; i < names.Length; i++)
            {
                for (var j = i + 1; j < names.Length; j++)
                {
                    var difference = ColourVision.DeltaE(seen[names[i]], seen[names[j]]);
                    worst = Math.Min(worst, difference);
                    report.Append(CultureInfo.InvariantCulture, $"  {names[i]}-{names[j]} {difference:0.0}\n");
                }
            }
        }
        Assert.True(worst >= MinimumDifference, $"two category frames come within ΔE {worst:0.0}:\n{report}");
    }

    /// <summary>The mean colour of a card frame's left rail (the band beside the picture, its
    /// ink outlines and dark fill left out), in linear light.</summary>
    private static ColourVision.Linear RailColour(PngImage image, int x, int y, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        var count = 0;
        // The frame art is 48 × 64: its left rail runs over columns 0–9 and rows 13–42; the
        // category badge covers the rail's inner edge down to row 21.
        for (var py = y + height * 22 / 64; py < y + height * 42 / 64; py++)
        {
            for (var px = x + width / 48; px < x + width * 9 / 48; px++)
            {
                var rgb = image.Rgb(px, py);
                var c = ColourVision.FromRgb(rgb);
                if (0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B < 0.02)
                    continue; // ink and the dark fill
                r += c.R;
                g += c.G;
                b += c.B;
                count++;
            }
        }
        Assert.True(count > 50, $"the frame at {x},{y} ({width}x{height}) shows almost no rail");
        return new ColourVision.Linear(r / count, g / count, b / count);
    }

    /// <summary>The save with its face-up row and draw queue (and the run deck, and the room's
    /// start) replaced, its hash, check and checksum made right again.</summary>
    private static byte[] WithDeck(string save, string[] up, string[] queue)
    {
        var lines = save.Split('\n').ToList();
        void Set(string key, IEnumerable<string> values) => lines[lines.FindIndex(l => l.StartsWith(key + " ", StringComparison.Ordinal))] = key + " " + string.Join(' ', values);
        Set("deck-up", up);
        Set("deck-queue", queue);
        Set("deck-run", up.Concat(queue));
        Set("start-up", up);
        Set("start-queue", queue);
        Set("start-run", up.Concat(queue));
        var first = lines.FindIndex(l => l.StartsWith("mode ", StringComparison.Ordinal));
        var last = lines.FindIndex(l => l.StartsWith("start-random ", StringComparison.Ordinal));
        var state = string.Join("", lines.Skip(first).Take(last - first + 1).Select(l => l + "\n"));
        var hash = Torvane.RunHash.OfStateText(state);
        Set("hash", [hash]);
        Set("checks", ["0:" + Torvane.RunHash.Check(hash)]);
        var body = string.Join("", lines.Take(lines.FindIndex(l => l.StartsWith("end ", StringComparison.Ordinal))).Select(l => l + "\n"));
        var crc = Crc32.Compute(Encoding.UTF8.GetBytes(body)).ToString("x8", CultureInfo.InvariantCulture);
        return Encoding.UTF8.GetBytes(body + "end " + crc + "\n");
    }
}
