namespace Torvane.Desktop.Tests;

/// <summary>
/// The first frame the window shows is complete: the menu with its buttons (never the empty
/// start scene, a black frame), and a room with its hit points and cards dealt.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class FirstFrameTests(VirtualDisplay display)
{
    private const string Script = """
        0f   screenshot shots/first.png
        0f   dump shots/first.json
        30f  screenshot shots/later.png
        +1f  exit
        """;

    [SkippableTheory]
    [InlineData(null, "Initialization")]
    [InlineData("Dungeon", "Dungeon")]
    public void The_first_frame_shown_is_the_scene_started_not_a_black_or_half_built_one(string? scene, string shown)
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!);
        var script = run.Script("first.script", Script);
        string[] args = ["--seed", "7", "--window", "270x480", "--input-script", script];

        var (exitCode, output) = run.Start(scene is null ? args : [.. args, "--scene", scene]);

        Assert.True(exitCode == 0, $"exit code {exitCode}; output:\n{output}");
        var dump = run.Dump("first");
        Assert.Equal(shown, dump.GetProperty("scene").GetString());
        var first = run.Shot("first");
        var later = run.Shot("later");
        Assert.True(first.DistinctColours() > 20, "the first picture is nearly blank");
        if (scene is null)
        {
            // Half a second on, only the idling hero and slime have moved, and the focus may have
            // followed the pointer to a button; a black or half-built first frame differs wholesale.
            var moved = Differing(first, later);
            Assert.True(moved < 0.1, $"{moved:P1} of the menu changed after the first frame");
        }
        else
        {
            var hp = dump.GetProperty("heroHp").GetInt32();
            Assert.True(hp > 0, "the hero has no hit points");
            Assert.Equal($"{hp}/{dump.GetProperty("heroMaxHp").GetInt32()}", dump.GetProperty("hudHitPoints").GetString());
            Assert.Equal(3, dump.GetProperty("cardsShown").GetInt32());
        }
    }

    private static double Differing(PngImage a, PngImage b)
    {
        var differing = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (a.Rgb(x, y) != b.Rgb(x, y))
                    differing++;
        return differing / (double)(a.Width * a.Height);
    }
}
