using System.Text.Json;

namespace Torvane.Desktop.Tests;

/// <summary>
/// Plays the shipped game in the real executable from a script: the menu, Play, the first room
/// cleared and its portal reached, a reward card picked and confirmed, the second room. The
/// script (Scripts/FirstRoom.script) takes a screenshot and a state dump at each step.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class PlaythroughTests(VirtualDisplay display)
{
    private const string Script = "FirstRoom.script";

    [SkippableFact]
    public void The_scripted_player_clears_the_first_room_takes_a_reward_card_and_reaches_the_second()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        using var run = new DesktopRun(display.Display!);

        // A small window (quick to draw in software) of another shape than the design, with bars
        // left and right: the script's canvas points must land all the same.
        var (exitCode, output) = run.Start("--seed", "1", "--dev", "--window", "200x320", "--input-script", ScriptPath);

        Assert.True(exitCode == 0, $"exit code {exitCode}; output:\n{output}");
        Assert.DoesNotContain("[error]", output);
        var menu = run.Dump("menu");
        var room1 = run.Dump("room1");
        var cleared = run.Dump("cleared");
        var reward = run.Dump("reward");
        var picked = run.Dump("picked");
        var room2 = run.Dump("room2");

        Assert.Equal("Initialization", menu.GetProperty("scene").GetString());
        Assert.Equal(JsonValueKind.Null, menu.GetProperty("level").ValueKind);

        Assert.Equal("Dungeon", room1.GetProperty("scene").GetString());
        Assert.Equal(0, room1.GetProperty("level").GetInt32());
        Assert.True(room1.GetProperty("enemiesLeft").GetInt32() > 0);
        var deckSize = room1.GetProperty("deckSize").GetInt32();

        Assert.Equal(0, cleared.GetProperty("enemiesLeft").GetInt32());
        Assert.True(cleared.GetProperty("portalOpen").GetBoolean());
        Assert.True(cleared.GetProperty("heroHp").GetInt32() > 0);

        Assert.Equal<string>(["WinPopup"], Dumps.Strings(reward, "popups"));
        Assert.Equal(3, reward.GetProperty("rewardOffer").GetArrayLength());
        Assert.Contains(picked.GetProperty("rewardChosen").GetString(), Dumps.Strings(reward, "rewardOffer"));

        Assert.Equal("Dungeon", room2.GetProperty("scene").GetString());
        Assert.Equal(1, room2.GetProperty("level").GetInt32());
        Assert.Empty(Dumps.Strings(room2, "popups"));
        Assert.True(room2.GetProperty("heroHp").GetInt32() > 0);
        Assert.Equal(deckSize + 1, room2.GetProperty("deckSize").GetInt32());
        Assert.True(room2.GetProperty("enemiesLeft").GetInt32() > 0);
        Assert.False(room2.GetProperty("portalOpen").GetBoolean());

        // F9 in a development build (--dev) dumps into the user data folder.
        var own = Assert.Single(Directory.GetFiles(Path.Combine(run.Folder, "data", "Dumps"), "state-*.json"));
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllBytes(own)).RootElement.GetProperty("level").GetInt32());

        var shots = new[] { "menu", "room1", "cleared", "reward", "picked", "room2" }
            .ToDictionary(name => name, run.Shot);
        foreach (var (name, shot) in shots)
        {
            Assert.Equal((180, 320), (shot.Width, shot.Height)); // the bars are left out
            Assert.True(shot.DistinctColours() > 20, $"the {name} picture is nearly blank");
        }
        Assert.True(shots["menu"].Difference(shots["room1"]) > 0.3, "the dungeon looks like the menu");
        Assert.True(shots["cleared"].Difference(shots["reward"]) > 0.1, "the reward screen did not show");
        Assert.True(shots["reward"].Difference(shots["room2"]) > 0.1, "the reward screen did not go");
    }

    [Fact]
    public void A_bad_script_is_refused_with_its_line_before_any_window_opens()
    {
        using var run = new DesktopRun(display: null);
        var script = Path.Combine(run.Folder, "bad.script");
        File.WriteAllText(script, "1s click 270,630\n# fine so far\n2s swipe up\n");

        var (exitCode, output) = run.Start("--input-script", script);

        Assert.Equal(2, exitCode);
        Assert.Contains($"{script}:3: unknown command 'swipe'", output);
    }

    private static string ScriptPath => Path.Combine(AppContext.BaseDirectory, "Scripts", Script);
}
