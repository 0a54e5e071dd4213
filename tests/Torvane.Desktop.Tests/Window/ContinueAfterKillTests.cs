namespace Torvane.Desktop.Tests;

/// <summary>
/// The real executable, killed (SIGKILL) two turns into a run and started again: Enter on the
/// menu's CONTINUE puts the run back where it stood, the same hero tile and hit points and the
/// same run hash.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class ContinueAfterKillTests(VirtualDisplay display)
{
    // PLAY has the focus when there is no saved run; each move comes once the turn before has
    // played (a turn takes about 4.6 s at 1x), and the dump once the second one has.
    private const string TwoMoves = """
        1s     tap Enter
        +2s    tap Up
        +6s    tap Left
        +6s    dump shots/before.json
        +60s   exit
        """;

    private const string Continue = """
        50f    dump shots/menu.json
        +1f    tap Enter
        +3s    dump shots/after.json
        +1f    exit
        """;

    [SkippableFact]
    public void A_run_killed_after_two_moves_continues_with_enter_where_it_stood()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!);
        var shots = Path.Combine(run.WorkingDirectory, "shots");
        var first = run.Script("two-moves.script", TwoMoves);
        var before = Path.Combine(shots, "before.json");
        using (var live = run.StartLive("--window", "200x320", "--input-script", first))
        {
            Assert.True(WaitForFile(before, TimeSpan.FromSeconds(90)), $"no dump before the kill; output:\n{live.Output}");
            // The dump comes after the second turn's rest, whose save is written off the main thread.
            Thread.Sleep(500);
            live.Process.Kill();
            live.Process.WaitForExit();
        }
        Assert.True(File.Exists(Path.Combine(run.DataDirectory, "run.save")));

        var (exitCode, output) = run.Start("--window", "200x320", "--input-script", run.Script("continue.script", Continue));

        Assert.True(exitCode == 0, $"exit code {exitCode}; output:\n{output}");
        Assert.DoesNotContain("[error]", output);
        Assert.Equal("Continue", run.Dump("menu").GetProperty("focus").GetString());
        var was = run.Dump("before");
        var now = run.Dump("after");
        Assert.Equal("Dungeon", now.GetProperty("scene").GetString());
        Assert.Equal(2, was.GetProperty("runTurns").GetInt32());
        foreach (var field in new[] { "runHash", "runSeed", "heroHp", "level", "enemiesLeft" })
            Assert.Equal(was.GetProperty(field).ToString(), now.GetProperty(field).ToString());
        Assert.Equal(Dumps.HeroTile(was), Dumps.HeroTile(now));
    }

    private static bool WaitForFile(string path, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (File.Exists(path))
                return true;
            Thread.Sleep(50);
        }
        return false;
    }
}
