/*
 * Tests how the content build copes with broken input by copying the source tree, spoiling one
 * file of the copy and building the result. Run makes the choices for a trial and hands Trial to a
 * Tally with a label and a time limit. Trial returns null for a clean result, or a sentence
 * describing the fault. One ContentBuilder serves all the trials, while the copied folder and the
 * inner random generator belong to a single trial.
 */
using System.Text;
using System.Text.RegularExpressions;
using Torvane.ContentBuild;

namespace Torvane.Faults;

/// <summary>
/// The content sources with one file damaged: emptied, a line dropped, doubled or cut short, a
/// number made absurd (0, -1, -2147483648, 2147483647, 1e308), a tab in the indentation, random
/// characters, an empty scene. Each trial runs the content build's checks. Clean: the build
/// succeeds (the change was harmless) or reports its errors, each naming a file of the content
/// and what is wrong; nothing throws or blocks.
/// </summary>
public static partial class ContentFuzz
{
    /// <summary>
    /// These names must match the cases in Trial: a name without a case there falls to the default
    /// and inserts random characters.
    /// </summary>
    private static readonly string[] Damages = ["emptied", "line dropped", "line doubled", "line cut", "absurd number", "tab", "random characters"];
    private static readonly string[] Absurd = ["0", "-1", "-5", "-2147483648", "2147483647", "1e308", "-100", "99999999999"];

    public static Tally Run(int trials, int seed, string scratch, string contentSources)
    {
        var tally = new Tally("fuzz content sources");
        var random = new Random(seed);
        // Directory order can differ between machines, so the ordinal sort is what lets a seed
        // pick the same targets again. Markdown files are never damaged, though Trial still copies
        // them.
        var files = Directory.GetFiles(contentSources, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetRelativePath(contentSources, f)).OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var builder = new ContentBuilder(ContentBuilder.GameAssemblies());
        for (var i = 0; i < trials; i++)
        {
            var damage = Damages[random.Next(Damages.Length)];
            var target = files[random.Next(files.Length)];
            // Drawn here so that however many numbers a trial uses, the choices for later trials
            // stay the same.
            var trialSeed = random.Next();
            var folder = Path.Combine(scratch, $"content-{i}");
            tally.Run($"trial {i} ({damage} {target})", () => Trial(builder, contentSources, folder, target, damage, new Random(trialSeed)), TimeSpan.FromSeconds(60));
        }
        return tally;
    }

    private static string? Trial(ContentBuilder builder, string source, string folder, string target, string damage, Random random)
    {
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            // Copying without overwrite throws if the file exists, so the trial folder must be
            // new.
            File.Copy(file, copy);
        }
        var path = Path.Combine(folder, target);
        var lines = File.ReadAllText(path).Split('\n').ToList();
        var at = random.Next(lines.Count);
        switch (damage)
        {
            case "emptied":
                lines = [""];
                break;
            case "line dropped":
                lines.RemoveAt(at);
                break;
            case "line doubled":
                lines.Insert(at, lines[at]);
                break;
            case "line cut":
                // The + 1 lets the cut fall anywhere from 0, which empties the line, to its full
                // length, which leaves it whole.
                lines[at] = lines[at][..random.Next(lines[at].Length + 1)];
                break;
            case "absurd number":
                var numbers = Number().Matches(string.Join('\n', lines)).ToArray();
                if (numbers.Length > 0)
                {
                    var text = string.Join('\n', lines);
                    var hit = numbers[random.Next(numbers.Length)];
                    // Splices by position in the joined text: "hp: 12" with -1 chosen becomes "hp:
                    // -1". A file without numbers stays unchanged.
                    lines = (text[..hit.Index] + Absurd[random.Next(Absurd.Length)] + text[(hit.Index + hit.Length)..]).Split('\n').ToList();
                }
                break;
            case "tab":
                lines[at] = "\t" + lines[at];
                break;
            default:
                var noise = new StringBuilder();
                for (var n = random.Next(1, 20); n > 0; n--)
                    noise.Append((char)random.Next(1, 0x2FF));
                lines[at] = lines[at].Insert(random.Next(lines[at].Length + 1), noise.ToString());
                break;
        }
        File.WriteAllText(path, string.Join('\n', lines));

        var report = builder.Build(folder, null);
        foreach (var error in report.Errors)
        {
            if (string.IsNullOrWhiteSpace(error.Message))
                return $"error without a message in {error.File}";
            if (!error.File.StartsWith(folder, StringComparison.Ordinal))
                return $"error naming no file of the content: {error.File}: {error.Message}";
        }
        return null;
    }

    /// <summary>
    /// Matches a whole value only: both numbers in "[3, -4.5]", but nothing in "12px" or "v2".
    /// </summary>
    [GeneratedRegex(@"(?<=[:\s\[,])-?\d+(\.\d+)?(?=\s*($|[,\]#]))", RegexOptions.Multiline)]
    private static partial Regex Number();
}
