using System.Text.Json;

namespace Torvane.Desktop.Tests;

/// <summary>
/// The frames shown as the game goes from screen to screen are complete: the frame in which
/// Enter starts a run, in which ABANDON RUN goes back to the menu, and in which Enter starts the
/// tutorial, each dumped (and drawn) in that very frame, on the fixed 1/60 s clock.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class SceneChangeTests(VirtualDisplay display)
{
    // From the menu, Down, Down and Left reach TUTORIAL; on the pause overlay Down, Down reach
    // ABANDON RUN, whose question has NO focused and YES to its left.
    private const string Script = """
        1s     tap Enter
        +0f    dump shots/run.json
        +0f    screenshot shots/run.png
        +2s    tap Escape
        +0.5s  tap Down
        +10f   tap Down
        +10f   tap Enter
        +20f   tap Left
        +10f   tap Enter
        +0f    dump shots/menu.json
        +1s    tap Down
        +10f   tap Down
        +10f   tap Left
        +10f   tap Enter
        +0f    dump shots/tutorial.json
        +0f    screenshot shots/tutorial.png
        +1f    exit
        """;

    // Fault: a scene's components start in the frame after the one that loads it, and that
    // frame was shown as it stood: the room with the HUD at 0, no cards and the enemies bare.
    [SkippableFact]
    public void The_frame_that_starts_a_run_or_goes_back_to_the_menu_shows_its_screen_complete()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!);
        var script = run.Script("scene-change.script", Script);

        var (exitCode, output) = run.Start("--dev", "--seed", "7", "--window", "200x320", "--input-script", script);

        Assert.True(exitCode == 0, $"exit code {exitCode}; output:\n{output}");
        foreach (var name in new[] { "run", "tutorial" })
        {
            var room = run.Dump(name);
            Assert.Equal("Dungeon", room.GetProperty("scene").GetString());
            var hp = room.GetProperty("heroHp").GetInt32();
            Assert.True(hp > 0, $"{name}: the hero has {hp} hit points");
            Assert.Equal($"{hp}/{room.GetProperty("heroMaxHp").GetInt32()}", room.GetProperty("hudHitPoints").GetString());
            Assert.True(room.GetProperty("cardsShown").GetInt32() > 0, $"{name}: no cards are shown");
        }
        Assert.Equal(JsonValueKind.Null, run.Dump("tutorial").GetProperty("runSeed").ValueKind);
        var menu = run.Dump("menu");
        Assert.Equal(("Initialization", "Play"), (menu.GetProperty("scene").GetString(), menu.GetProperty("focus").GetString()));
    }
}
