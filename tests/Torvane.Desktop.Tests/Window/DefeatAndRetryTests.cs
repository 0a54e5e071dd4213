using System.Text.Json;

namespace Torvane.Desktop.Tests;

/// <summary>
/// The real executable, from a script (Scripts/DefeatAndRetry.script): the reward screen keeps
/// the arrow keys from the hero standing on the portal behind it; in the second room the QA
/// panel leaves the hero one hit point and an enemy's blow ends the run, the defeat screen tells
/// the stage and the new record, and TRY AGAIN gives the room back as it began, hit points
/// included. Each step leaves a screenshot and a state dump.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class DefeatAndRetryTests(VirtualDisplay display)
{
    private const string Script = "DefeatAndRetry.script";

    [SkippableFact]
    public void The_reward_screen_ignores_an_arrow_key_and_a_defeat_is_retried_from_the_room_as_it_began()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!);

        var (exitCode, output) = run.Start("--seed", "7", "--dev", "--speed", "instant", "--window", "270x480",
            "--input-script", Path.Combine(AppContext.BaseDirectory, "Scripts", Script));

        Assert.True(exitCode == 0, $"exit code {exitCode}; output:\n{output}");
        Assert.DoesNotContain("[error]", output);
        var reward = run.Dump("reward");
        var afterKeys = run.Dump("reward-keys");
        var start = run.Dump("start");
        var defeat = run.Dump("defeat");
        var retry = run.Dump("retry");

        Assert.Equal<string>(["WinPopup"], Dumps.Strings(reward, "popups"));
        Assert.Equal<string>(["WinPopup"], Dumps.Strings(afterKeys, "popups"));
        Assert.Equal(Dumps.HeroTile(reward), Dumps.HeroTile(afterKeys));
        Assert.Equal(0, afterKeys.GetProperty("level").GetInt32());

        Assert.Equal<string>(["LosePopup"], Dumps.Strings(defeat, "popups"));
        Assert.True(defeat.GetProperty("heroHp").GetInt32() <= 0);
        Assert.Equal($"0/{defeat.GetProperty("heroMaxHp").GetInt32()}", defeat.GetProperty("hudHitPoints").GetString());
        Assert.Equal(0, defeat.GetProperty("retries").GetInt32());

        Assert.Empty(Dumps.Strings(retry, "popups"));
        Assert.Equal(1, retry.GetProperty("retries").GetInt32());
        Assert.Equal(start.GetProperty("level").GetInt32(), retry.GetProperty("level").GetInt32());
        Assert.Equal(start.GetProperty("heroHp").GetInt32(), retry.GetProperty("heroHp").GetInt32());
        Assert.Equal(Dumps.HeroTile(start), Dumps.HeroTile(retry));
        Assert.Equal(start.GetProperty("enemiesLeft").GetInt32(), retry.GetProperty("enemiesLeft").GetInt32());
        Assert.Equal(start.GetProperty("deckSize").GetInt32(), retry.GetProperty("deckSize").GetInt32());
        // The record counts from 1 on the screen and stays 0-based in the saved values.
        var preferences = File.ReadAllText(Path.Combine(run.DataDirectory, "preferences.txt"));
        Assert.Contains($"BESTSCORE={start.GetProperty("level").GetInt32()}", preferences.Replace(" ", ""));

        var shots = new[] { "reward", "reward-keys", "defeat", "retry" }
            .ToDictionary(name => name, run.Shot);
        foreach (var (name, shot) in shots)
        {
            Assert.Equal((270, 480), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 20, $"the {name} picture is nearly blank");
        }
        Assert.True(shots["defeat"].Difference(shots["retry"]) > 0.2, "the defeat screen did not go");
    }
}
