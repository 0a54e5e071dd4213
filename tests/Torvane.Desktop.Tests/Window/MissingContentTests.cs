/*
 * Damages the game's content folder before a run in one of several ways, then checks exit code 2,
 * the message in both output and log, and the colours of the fault screen. Damages pairs the name
 * of each kind of damage with the message expected, and Damage carries it out through the callback
 * given to DesktopRun. A last test shows that the demo still runs with the content gone.
 */
using Torvane.Engine;

namespace Torvane.Desktop.Tests;

/// <summary>The real executable started without its content, or with it damaged: it says so on
/// screen and in its log, naming the folder it looked in, and exits with code 2.</summary>
[Collection(RealWindowCollection.Name)]
public sealed class MissingContentTests(VirtualDisplay display)
{
    private const int FaultBackground = 0x15131C;

    /// <summary>
    /// Each first value must match a case in Damage. An unknown name would pass through its switch
    /// and leave the content whole.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "no content", "there is no 'Resources/builtin' in" },
        { "no archive folder", "there is no 'Bundles/Bundles' in" },
        { "built-in archive truncated", "The game's content is damaged" },
        { "an archive missing", "there is no 'Bundles/basiccards' in" },
    };

    private static void Damage(string app, string how)
    {
        switch (how)
        {
            // Both folders go, yet the message expected for this case names only the built-in
            // archive.
            case "no content":
                Directory.Delete(Path.Combine(app, "Bundles"), recursive: true);
                Directory.Delete(Path.Combine(app, "Resources"), recursive: true);
                break;
            case "no archive folder":
                Directory.Delete(Path.Combine(app, "Bundles"), recursive: true);
                break;
            case "built-in archive truncated":
                var builtIn = Path.Combine(app, "Resources", "builtin");
                // The file stays in place but keeps only its first 1000 bytes, so the game must
                // report damage and not absence. The range throws if the file is shorter than
                // that.
                File.WriteAllBytes(builtIn, File.ReadAllBytes(builtIn)[..1000]);
                break;
            case "an archive missing":
                File.Delete(Path.Combine(app, "Bundles", "basiccards"));
                break;
        }
    }

    // Regression: without its content the game showed the built-in demo scene and exited 0, as
    // if it were the game.
    [SkippableTheory]
    [MemberData(nameof(Damages))]
    public void Without_its_content_the_game_says_so_names_the_folder_and_exits_2(string damage, string message)
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!, app => Damage(app, damage));
        var shot = Path.Combine(run.Folder, "shot.png");

        var (exitCode, output) = run.Start("--window", "270x480", "--frames", "5", "--screenshot", shot);

        Assert.True(exitCode == 2, $"{damage}: exit code {exitCode}; output:\n{output}");
        Assert.Contains(message, output);
        // The trailing slash is trimmed so that the folder matches whether or not the game prints
        // one.
        Assert.Contains(run.AppFolder.TrimEnd('/'), output);
        var log = File.ReadAllText(Path.Combine(run.DataDirectory, "torvane.log"));
        Assert.Contains("Torvane cannot start", log);
        Assert.Contains(message, log);
        var image = PngImage.Load(shot);
        // A pixel near the corner must have the background colour exactly. A plain background
        // alone would count as one colour, so the check below needs something drawn on it.
        Assert.Equal(FaultBackground, image.Rgb(3, 3) & 0xFFFFFF);
        Assert.True(image.DistinctColours() > 3, "the fault screen shows no text");
    }

    [SkippableFact]
    public void The_demo_runs_without_content_when_asked_for()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        // The same damage that ends a normal start with code 2 must not stop a run with --demo.
        using var run = new DesktopRun(display.Display!, app => Damage(app, "no content"));

        var (exitCode, output) = run.Start("--demo", "--window", "270x480", "--frames", "3");

        Assert.True(exitCode == 0, $"exit code {exitCode}; output:\n{output}");
    }
}
