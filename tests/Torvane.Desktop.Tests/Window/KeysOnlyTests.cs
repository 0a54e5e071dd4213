/*
 * Checks first that the script holds no mouse command, then runs it in the game with a fixed seed
 * and compares the state dumps it leaves behind. The dumps are read as a sequence: each later one
 * is judged by itself or against an earlier one, such as the hero's tile before and after an arrow
 * key or the deck size across rooms. The screenshots of the same steps are checked last for size
 * and content.
 */
using System.Text.Json;

namespace Torvane.Desktop.Tests;

/// <summary>
/// Plays the shipped game in the real executable with keys only (Scripts/KeysOnly.script): the
/// menu, a pause, the first room, the reward screen with an arrow key that must not reach the
/// hero behind it, a card taken and NEXT ROOM, all with Enter and arrows.
/// </summary>
[Collection(RealWindowCollection.Name)]
public sealed class KeysOnlyTests(VirtualDisplay display)
{
    private const string Script = "KeysOnly.script";

    [SkippableFact]
    public void From_the_menu_through_the_first_room_to_the_next_with_keys_only()
    {
        Skip.If(display.Unavailable is not null, display.Unavailable);
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", Script);
        // Text after '#' and blank lines are dropped, and the second word of each line is its
        // command: "+1f tap Up # go" gives "tap". A line of a single word would throw here.
        var commands = File.ReadAllLines(script).Select(l => l.Split('#')[0].Trim()).Where(l => l.Length > 0)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]).Distinct().ToArray();
        Assert.DoesNotContain("click", commands);
        Assert.DoesNotContain("drag", commands);
        using var run = new DesktopRun(display.Display!);

        var (exitCode, output) = run.Start("--seed", "7", "--window", "200x320", "--input-script", script);

        Assert.True(exitCode == 0, $"exit code {exitCode}; output:\n{output}");
        Assert.DoesNotContain("[error]", output);
        var (menu, room1, paused, reward, arrows, picked, room2) =
            (run.Dump("menu"), run.Dump("room1"), run.Dump("paused"), run.Dump("reward"), run.Dump("arrows"), run.Dump("picked"), run.Dump("room2"));

        Assert.Equal("Play", menu.GetProperty("focus").GetString());
        Assert.Equal(0, room1.GetProperty("level").GetInt32());
        Assert.True(paused.GetProperty("paused").GetBoolean());
        Assert.Equal("Resume", paused.GetProperty("focus").GetString());
        Assert.False(reward.GetProperty("paused").GetBoolean());

        Assert.Equal<string>(["WinPopup"], Dumps.Strings(reward, "popups"));
        // The hero's tile is compared as JSON text, so both coordinates must be unchanged by the
        // arrow key. The null reward below shows that the key did not pick a card either.
        Assert.Equal(reward.GetProperty("heroTile").ToString(), arrows.GetProperty("heroTile").ToString());
        Assert.Equal(JsonValueKind.Null, arrows.GetProperty("rewardChosen").ValueKind);
        Assert.Equal("Overlay", arrows.GetProperty("focus").GetString());
        Assert.Equal(reward.GetProperty("rewardOffer")[0].GetString(), picked.GetProperty("rewardChosen").GetString());
        Assert.Equal("NextButton", picked.GetProperty("focus").GetString());

        Assert.Equal(1, room2.GetProperty("level").GetInt32());
        Assert.Empty(room2.GetProperty("popups").EnumerateArray());
        // The card taken is the only expected change to the deck, hence one more than in the first
        // room.
        Assert.Equal(room1.GetProperty("deckSize").GetInt32() + 1, room2.GetProperty("deckSize").GetInt32());

        foreach (var name in new[] { "menu", "room1", "paused", "reward", "arrows", "picked", "room2" })
        {
            var shot = run.Shot(name);
            // At 320 pixels high the 540x960 design is 320 * 540 / 960 = 180 wide. The window's
            // other 20 columns are bars, which the picture leaves out.
            Assert.Equal((180, 320), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 20, $"the {name} picture is nearly blank");
        }
    }
}
