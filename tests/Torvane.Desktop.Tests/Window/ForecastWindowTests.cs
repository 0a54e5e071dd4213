namespace Torvane.Desktop.Tests;

/// <summary>
/// The forecast in the real executable: a state dump in the first room says where each move
/// would leave the hero; a preview asked for with Shift shows in the very frame of the key
/// press; the move then played ends on the tile, with the hit points, that the dump foretold.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class ForecastWindowTests(VirtualDisplay display)
{
    private const string Script = """
        1s     click 270,630
        +1.5s  dump shots/before.json
        +0f    screenshot shots/plain.png
        +0f    keydown LeftShift
        +2f    tap Up
        +0f    screenshot shots/preview.png
        +1f    keyup LeftShift
        +3f    screenshot shots/hidden.png
        +1f    tap Up
        +7s    dump shots/after.json
        +1f    exit
        """;

    [SkippableFact]
    public void The_hero_ends_the_move_where_the_dumped_forecast_said()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!);
        var script = run.Script("forecast.script", Script);

        var (exitCode, output) = run.Start("--seed", "7", "--window", "270x480", "--input-script", script);

        Assert.True(exitCode == 0, $"exit code {exitCode}; output:\n{output}");
        var before = run.Dump("before");
        var after = run.Dump("after");
        Assert.True(before.GetProperty("waitingForMove").GetBoolean());
        var up = before.GetProperty("forecast").GetProperty("up");
        Assert.True(up.GetProperty("possible").GetBoolean());
        Assert.Equal(Dumps.Tile(up.GetProperty("heroTile")), Dumps.Tile(after.GetProperty("heroTile")));
        Assert.Equal(up.GetProperty("heroHp").GetInt32(), after.GetProperty("heroHp").GetInt32());
        Assert.Equal(up.GetProperty("enemiesLeft").GetInt32(), after.GetProperty("enemiesLeft").GetInt32());
        Assert.NotEqual(Dumps.Tile(before.GetProperty("heroTile")), Dumps.Tile(after.GetProperty("heroTile")));
        foreach (var direction in new[] { "up", "left", "down", "right" })
            Assert.True(before.GetProperty("forecast").TryGetProperty(direction, out _), $"no forecast for {direction}");

        var plain = run.Shot("plain");
        Assert.True(plain.Difference(run.Shot("preview")) > 0.01, "the preview did not show in the frame of the key press");
        Assert.True(plain.Difference(run.Shot("hidden")) < 0.01, "the preview stayed after the modifier was released");
    }
}
