/*
 * Checks the JSON state dump at three stages: captured from a world, serialised from values set by
 * hand, and written to disk. StateDump.Capture reads the world as it stands, so those tests build
 * a scene and run one frame first. Property names are spelled out as strings because scripts read
 * them, and renaming one in the dump fails here.
 */
using System.Text.Json;
using Torvane.Desktop.Diagnostics;
using Torvane.Engine;

namespace Torvane.Desktop.Tests;

public sealed class StateDumpTests
{
    [Fact]
    public void Outside_a_run_the_dump_names_the_scene_and_leaves_the_run_null()
    {
        var world = new GameWorld();
        world.Scenes.SetActiveScene(world.Scenes.CreateScene("Initialization"));
        // The single frame is what the dump's "frames" value of 1 counts.
        world.RunFrame(1 / 60f);

        using var json = JsonDocument.Parse(StateDump.Capture(world).ToJson());
        var root = json.RootElement;

        Assert.Equal(1, root.GetProperty("frames").GetInt32());
        Assert.Equal("Initialization", root.GetProperty("scene").GetString());
        // GetProperty throws on a missing name, so these must be present and null, not left out.
        foreach (var name in new[] { "level", "heroHp", "heroMaxHp", "heroTile", "deckSize", "enemiesLeft", "portalOpen", "rewardOffer", "difficulty", "description" })
            Assert.Equal(JsonValueKind.Null, root.GetProperty(name).ValueKind);
        // Popups differ from the values above: with none open the dump holds an empty array, not
        // null.
        Assert.Equal(0, root.GetProperty("popups").GetArrayLength());
    }

    [Fact]
    public void The_dump_says_whether_the_game_is_paused_its_speed_the_focused_control_and_every_setting()
    {
        var world = new GameWorld();
        var settings = GameSettings.Of(world);
        settings.MusicVolume.Value = 30;
        settings.Speed.OverrideForSession(GameSpeed.Instant); // in force, not kept: the dump says what plays
        var scene = world.Scenes.CreateScene("Initialization");
        world.Scenes.SetActiveScene(scene);
        var canvas = new SceneNode("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<LayoutRect>();
        // No line here sets the focus. The scope has one button below it, and the frame run
        // further down is what leaves "Play" focused, even though the world is paused by then.
        canvas.AddComponent<FocusScope>();
        var play = new SceneNode("Play");
        play.AddComponent<LayoutRect>();
        play.AddComponent<Button>();
        play.SetParent(canvas);
        scene.AddRoot(canvas);
        // Nothing else in this test passes the setting on to the world's clock, so it is copied by
        // hand.
        world.Time.Speed = settings.Speed.Value;
        world.IsPaused = true;
        world.RunFrame(1 / 60f);

        using var json = JsonDocument.Parse(StateDump.Capture(world).ToJson());
        var root = json.RootElement;

        Assert.True(root.GetProperty("paused").GetBoolean());
        Assert.Equal("instant", root.GetProperty("speed").GetString());
        Assert.Equal("Play", root.GetProperty("focus").GetString());
        var kept = root.GetProperty("settings");
        Assert.Equal("30", kept.GetProperty("music-volume").GetString());
        // The session override shows in the top-level "speed" as "instant", while the settings
        // block still holds the kept value, "1".
        Assert.Equal("1", kept.GetProperty("speed").GetString());
        Assert.Equal("Up", kept.GetProperty("key.slide-up").GetString());
        // Equal counts catch a setting missing from the dump as well as an extra entry.
        Assert.Equal(settings.All.Count, kept.EnumerateObject().Count());
    }

    [Fact]
    public void A_run_is_written_with_the_names_a_script_reads()
    {
        // Depth and loop, and the two hit point values, differ from each other so that swapped
        // properties would show.
        var dump = new StateDump
        {
            Scene = "Dungeon",
            Scenes = ["Dungeon"],
            Level = 1,
            Depth = 1,
            Loop = 2,
            HeroHp = 7,
            HeroMaxHp = 10,
            HeroTile = new GridPosition(4, 0),
            DeckSize = 11,
            EnemiesLeft = 0,
            PortalOpen = true,
            Popups = ["WinPopup"],
            RewardOffer = ["Strike", "Strike \"Twice\""],
            Difficulty = "hard",
            Description = ["Level 2: 1 enemy left.", "You: column 5, row 1; 7 of 10 hit points; no shield."],
            Retries = 2,
            KeptMove = "LEFT",
            DeckViewerOpen = false,
        };

        var root = JsonDocument.Parse(dump.ToJson()).RootElement;

        Assert.Equal(1, root.GetProperty("level").GetInt32());
        Assert.Equal((1, 2), (root.GetProperty("depth").GetInt32(), root.GetProperty("loop").GetInt32()));
        Assert.Equal(7, root.GetProperty("heroHp").GetInt32());
        Assert.Equal(10, root.GetProperty("heroMaxHp").GetInt32());
        // A tile is written as a two-number array counted from zero: (4, 0) here is the "column 5,
        // row 1" of the description.
        Assert.Equal([4, 0], root.GetProperty("heroTile").EnumerateArray().Select(e => e.GetInt32()));
        Assert.Equal(11, root.GetProperty("deckSize").GetInt32());
        Assert.True(root.GetProperty("portalOpen").GetBoolean());
        Assert.Equal("WinPopup", root.GetProperty("popups")[0].GetString());
        // The quotes inside the card name must survive escaping and parsing.
        Assert.Equal("Strike \"Twice\"", root.GetProperty("rewardOffer")[1].GetString());
        Assert.Equal("hard", root.GetProperty("difficulty").GetString());
        Assert.Equal(dump.Description, root.GetProperty("description").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal((2, "LEFT", false), (root.GetProperty("retries").GetInt32(), root.GetProperty("keptMove").GetString(), root.GetProperty("deckViewerOpen").GetBoolean()));
    }

    [Fact]
    public void Writing_replaces_the_old_file_whole_and_a_path_that_cannot_be_written_is_reported()
    {
        var folder = Directory.CreateTempSubdirectory("torvane-dump-").FullName;
        try
        {
            var log = new Log { Writer = null };
            // The "deep" folder does not exist yet, so the first write has to create it.
            var path = Path.Combine(folder, "deep", "state.json");
            Assert.True(StateDumpFile.Write(path, new StateDump { Level = 0 }, log));
            Assert.True(StateDumpFile.Write(path, new StateDump { Level = 1 }, log));

            Assert.Equal(1, JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.GetProperty("level").GetInt32());
            // Only the target may remain, so a write that left a helper file beside it would fail
            // here.
            Assert.Equal(["state.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

            // A plain file where a folder is needed makes the path below impossible to write.
            var blocker = Path.Combine(folder, "file");
            File.WriteAllText(blocker, "not a folder");
            // Capture starts after the successful writes, so the warning found can only come from
            // the failing one. That write returns false instead of throwing.
            var entries = log.StartCapture();
            Assert.False(StateDumpFile.Write(Path.Combine(blocker, "state.json"), new StateDump(), log));
            Assert.Contains(entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be written"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
