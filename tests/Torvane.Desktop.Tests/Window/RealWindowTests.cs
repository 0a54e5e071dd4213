using Torvane.Desktop.Demo;

namespace Torvane.Desktop.Tests;

/// <summary>
/// Starts the real executable on the demo scene in a real window (on Xvfb with Mesa's software
/// OpenGL where there is no display), lets it run a counted number of frames, and reads back
/// the screenshot it writes.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class RealWindowTests(VirtualDisplay display)
{
    private const int Frames = 60;

    // Expected colours, with what the demo draws there.
    private const int Background = 0x1B1D2A; // the camera's clear colour
    private const int Hud = 0x101218;        // the heads-up band
    private const int Wall = 0x6B6F86;       // the middle of a wall block
    private const int Button = 0xBE8836;     // #E0A040 in the button's normal tint of 0.85
    private const int CardFace = 0xD9C9A3;

    [SkippableTheory]
    [InlineData(540, 960, 540, 960)]
    [InlineData(800, 960, 540, 960)] // bars left and right
    [InlineData(400, 480, 270, 480)] // bars, and everything at half size
    public void Demo_scene_draws_the_board_the_ui_and_the_dissolve(int windowWidth, int windowHeight, int pictureWidth, int pictureHeight)
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!);
        var shot = Path.Combine(run.Folder, "shot.png");

        var (exitCode, output) = run.Start("--demo", "--window", $"{windowWidth}x{windowHeight}", "--frames", $"{Frames}", "--screenshot", shot);

        Assert.True(exitCode == 0, $"exit code {exitCode}; output:\n{output}");
        var image = PngImage.Load(shot);
        Assert.Equal(pictureWidth, image.Width);
        Assert.Equal(pictureHeight, image.Height);
        var s = pictureHeight / 960f;
        Assert.True(image.DistinctColours() > 20, "the picture is nearly blank");

        AssertColour(image, Hud, 5, 5, s);
        AssertColour(image, Background, 40, 400, s);
        // The ring's bottom-left block, tile (-1, -1), from the camera's mapping of the world.
        var ppu = DemoScene.DesignPixelsPerUnit;
        var wall = DemoScene.TileToWorld(-1, -1);
        AssertColour(image, Wall, 270 + wall.X * ppu, 480 - (wall.Y - DemoScene.CameraY) * ppu, s);
        // The button's left part (its caption is in the middle), anchored to the bottom right.
        AssertColour(image, Button, 540 - 24 - 150 + 8, 960 - 26, s);

        // Cards: the first is whole, the third is part way through its dissolve.
        var first = Share(image, CardFace, 30, 740, 170, 900, s);
        var third = Share(image, CardFace, 370, 740, 510, 900, s);
        var thirdGone = Share(image, Background, 370, 740, 510, 900, s);
        Assert.True(first > 0.8, $"first card face covers {first:P0}");
        Assert.True(third is > 0.1 and < 0.8, $"dissolving card face covers {third:P0}");
        Assert.True(thirdGone > 0.1, $"background shows through {thirdGone:P0} of the dissolving card");

        Assert.Empty(Directory.GetFiles(run.WorkingDirectory));
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!);
        var blocker = Path.Combine(run.Folder, "file");
        File.WriteAllText(blocker, "not a folder");

        var (exitCode, output) = run.Start("--demo", "--window", "270x480", "--screenshot", Path.Combine(blocker, "shot.png"));

        Assert.Equal(1, exitCode);
        Assert.Contains("could not be written", output);
    }

    private static void AssertColour(PngImage image, int expected, float designX, float designY, float scale)
    {
        var x = (int)(designX * scale);
        var y = (int)(designY * scale);
        var actual = image.Rgb(x, y);
        Assert.True(Close(actual, expected), $"pixel ({x}, {y}) is #{actual:X6}, expected #{expected:X6}");
    }

    private static double Share(PngImage image, int colour, int x0, int y0, int x1, int y1, float scale)
    {
        int hits = 0, total = 0;
        for (var y = (int)(y0 * scale); y < (int)(y1 * scale); y++)
        {
            for (var x = (int)(x0 * scale); x < (int)(x1 * scale); x++)
            {
                total++;
                if (Close(image.Rgb(x, y), colour))
                    hits++;
            }
        }
        return hits / (double)total;
    }

    private static bool Close(int a, int b)
    {
        for (var shift = 0; shift <= 16; shift += 8)
            if (Math.Abs(((a >> shift) & 0xFF) - ((b >> shift) & 0xFF)) > 3)
                return false;
        return true;
    }
}
