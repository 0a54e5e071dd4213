/*
 * Drives the HUD, the game controller and the QA panel on a three-room dungeon, and checks what
 * they show and change. The Add helpers build a node, wire its component, add it to the scene and
 * step the host once, so a test begins after the component's first frame. The tests then act
 * through the hero, the field, the progression or a simulated drag, and read labels and state
 * directly. xUnit makes a new instance of the class for each test, so no dungeon is shared, and
 * Dispose releases it.
 */
using System.Numerics;
using Torvane.Engine;
using Torvane.Tests.Board;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Flow;

/// <summary>The HUD, the game controller and the QA panel on a small dungeon built in code.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class DungeonFlowTests : IDisposable
{
    /// <summary>
    /// The first room has two enemies and the second has one, so an enemy count of 1 after a level
    /// change shows that the second room was built.
    /// </summary>
    private readonly Dungeon dungeon = new(
        Room(name: "first", enemies: [(4, 10, Direction.LEFT), (1, 15, Direction.UP)]),
        Room(name: "second", enemies: [(6, 6, Direction.DOWN)]),
        Room(name: "third"));

    public void Dispose() => dungeon.Dispose();

    private static Label NewLabel(SceneNode parent, string name)
    {
        var node = new SceneNode(name);
        parent.AddChild(node);
        return node.AddComponent<Label>();
    }

    /// <summary>
    /// Labels, field and hero are set before the node joins the scene, so they are in place when
    /// the step gives the component its first frame.
    /// </summary>
    private HudView AddHud()
    {
        var node = new SceneNode("Hud");
        var hud = node.AddComponent<HudView>();
        hud.Level = NewLabel(node, "Level");
        hud.HP = NewLabel(node, "HP");
        hud.Enemies = NewLabel(node, "Enemies");
        hud.Field = dungeon.Field;
        hud.Authored("hero", dungeon.Hero);
        dungeon.Scene.AddRoot(node);
        dungeon.Host.Step();
        return hud;
    }

    [Fact]
    public void HudShowsLevelHitPointsAndEnemiesAndRefreshesOnEachChange()
    {
        var hud = AddHud();
        Assert.Equal(("LEVEL 1", "10/10", "2"), (hud.Level.Text, hud.HP.Text, hud.Enemies.Text));

        // No host step follows the change, so the label must be refreshed by the change itself and
        // not on a later frame.
        dungeon.Hero.CurrentHP = 7;
        Assert.Equal("7/10", hud.HP.Text);

        dungeon.Field.NotifyDeath(dungeon.Field.EnemyInstances[0]);
        Assert.Equal("1", hud.Enemies.Text);

        dungeon.Progression.CurrentLevel = 1;
        Assert.Equal(("LEVEL 2", "1"), (hud.Level.Text, hud.Enemies.Text));
        // Index 4 is past the three rooms, so the room is the second again (4 modulo 3 is 1), but
        // the label goes on counting: 4 + 1 = 5.
        dungeon.Progression.CurrentLevel = 4;
        Assert.Equal("LEVEL 5", hud.Level.Text);
    }

    [Fact]
    public void HudLetsGoOfItsSubscriptionsWhenDestroyed()
    {
        var hud = AddHud();
        hud.Node.Destroy();
        // The step lets the destruction take effect before the hero and the level change; the
        // labels must then keep their old texts.
        dungeon.Host.Step();
        dungeon.Hero.CurrentHP = 3;
        dungeon.Progression.CurrentLevel = 1;
        Assert.Equal("10/10", hud.HP.Text);
        Assert.Equal("LEVEL 1", hud.Level.Text);
    }

    /// <summary>
    /// Both popups and the hero are handed over before the node joins the scene. The win popup
    /// starts hidden and is returned, so that a test can show it and watch the controller hide it.
    /// </summary>
    private (GameController controller, SceneNode win) AddController()
    {
        var win = new SceneNode("WinPopup");
        win.SetActive(false);
        dungeon.Scene.AddRoot(win);
        var node = new SceneNode("GameController");
        var controller = node.AddComponent<GameController>();
        controller.Field = dungeon.Field;
        controller.Authored("hero", dungeon.Hero).Authored("winPopup", win).Authored("losePopup", dungeon.LosePopup);
        dungeon.Scene.AddRoot(node);
        dungeon.Host.Step();
        return (controller, win);
    }

    [Fact]
    public void StartNextLevelHidesTheRewardBuildsTheNextRoomAndLogsTheNewStageNumber()
    {
        var (controller, win) = AddController();
        // Shown by hand, as after a cleared room; otherwise the check that it is hidden would pass
        // without the controller doing anything.
        win.SetActive(true);

        controller.StartNextLevel();

        Assert.False(win.ActiveSelf);
        Assert.Equal(1, dungeon.Progression.CurrentLevel);
        Assert.Single(dungeon.Field.EnemyInstances);
        var logged = Assert.Single(dungeon.Analytics.Events, e => e.Name == "StartNextStage");
        // The logged number is the new 0-based index, 1 for the second room, and it must be a
        // long: a boxed int 1 would not equal 1L.
        Assert.Equal(("StageNumber", (object)1L), (logged.Parameters[0].Name, logged.Parameters[0].Value));
    }

    [Fact]
    public void OnTheWayToTheNextRoomTheHeroRestsAndOnTheWayDownToAnotherDepthItRestsMore()
    {
        // The first two rooms lie in one depth, the third in another.
        var upper = new DepthConfig();
        (dungeon.Progression.LevelProgression[0].Depth, dungeon.Progression.LevelProgression[1].Depth) = (upper, upper);
        var (controller, _) = AddController();
        (controller.RestHealPercent, controller.DepthRestHealPercent) = (20, 100);
        // The rest is a share of the maximum, not of the missing points: 20% of 20 is 4, so 5
        // becomes 9, whereas 20% of the missing 15 would give only 3.
        dungeon.Hero.MaxHP = 20;

        var rested = new List<int>();
        // Three moves from index 0: to the second room, to the third, then to index 3, which is
        // the first room again.
        foreach (var hitPoints in new[] { 5, 5, 19 })
        {
            dungeon.Hero.CurrentHP = hitPoints;
            controller.StartNextLevel();
            rested.Add(dungeon.Hero.CurrentHP);
        }
        // 5 + 4 in the depth; 5 + 20 on the way to another, never past the maximum; 19 + 20 again
        // from the third room back round to the first.
        Assert.Equal([9, 20, 20], rested);
    }

    [Fact]
    public void TheLastEnemysDeathOpensThePortalThroughTheController()
    {
        AddController();
        Assert.Null(dungeon.Field.portalInstance);
        // Loops over a copy, because a reported death shortens EnemyInstances and a list must not
        // change while it is being enumerated.
        foreach (var enemy in dungeon.Field.EnemyInstances.ToArray())
            dungeon.Field.NotifyDeath(enemy);
        Assert.NotNull(dungeon.Field.portalInstance);
        Assert.True(dungeon.Hero.Escaping);
    }

    /// <summary>
    /// IsDevelopmentBuild must be set before this call, since the panel gets its first frame in
    /// here. Without progression, the panel is left with a null GameProgression.
    /// </summary>
    private (QAToolController panel, Label counter, Label level, Label state) AddPanel(bool withProgression = true)
    {
        var node = new SceneNode("QA");
        var panel = node.AddComponent<QAToolController>();
        panel.InputHandler = dungeon.Swipe;
        panel.StateText = NewLabel(node, "State");
        panel.GestureCounterText = NewLabel(node, "Count");
        panel.CurrentLevel = NewLabel(node, "Level");
        panel.GameProgression = withProgression ? dungeon.Progression : null;
        dungeon.Scene.AddRoot(node);
        dungeon.Host.Step();
        return (panel, panel.GestureCounterText, panel.CurrentLevel, panel.StateText);
    }

    /// <summary>
    /// Drags from a fixed point over four frames, then runs two more so that the gesture can be
    /// recognised before the test reads the count.
    /// </summary>
    private void Swipe(float dx, float dy)
    {
        var from = new Vector2(540, 960);
        dungeon.Host.Drag(from, from + new Vector2(dx, dy), frames: 4);
        dungeon.Host.StepFrames(2);
    }

    [Fact]
    public void PanelCountsRecognisedSwipesAndResets()
    {
        dungeon.World.Settings.IsDevelopmentBuild = true;
        var (panel, counter, _, state) = AddPanel();
        Assert.Equal("Idle", state.Text);

        Swipe(300, 0);
        Swipe(0, 300);
        Swipe(-300, 0);

        Assert.Equal(3, panel.Counter);
        Assert.Equal("3", counter.Text);
        panel.ResetCounter();
        Assert.Equal("0", counter.Text);
        Assert.Equal("Idle", state.Text);
    }

    [Fact]
    public void PanelJumpsBetweenLevelsAndStaysAtTheFirst()
    {
        dungeon.World.Settings.IsDevelopmentBuild = true;
        var (panel, _, level, _) = AddPanel();
        Assert.Equal("1", level.Text);

        panel.GoToNextLevel();
        Assert.Equal("2", level.Text);
        Assert.Equal(1, dungeon.Progression.CurrentLevel);
        Assert.Single(dungeon.Field.EnemyInstances);

        // The first call goes from index 1 to 0 and the second must stay there: a step to -1 would
        // leave the progression without a room.
        panel.GoToPreviousLevel();
        panel.GoToPreviousLevel();
        Assert.Equal(0, dungeon.Progression.CurrentLevel);
        Assert.Equal("1", level.Text);
    }

    [Fact]
    public void PanelWithoutProgressionLogsTheErrorAndChangesNothing()
    {
        dungeon.World.Settings.IsDevelopmentBuild = true;
        // Capture starts before the panel is added, so an error logged in its first frame is
        // caught as well as one logged by GoToNextLevel.
        dungeon.World.Log.StartCapture();
        var (panel, _, _, _) = AddPanel(withProgression: false);
        panel.GoToNextLevel();
        Assert.Contains(dungeon.World.Log.Captured(), e => e.Level == LogLevel.Error && e.Message == "[QAToolContainer] GameProgression not defined.");
        Assert.Equal(0, dungeon.Progression.CurrentLevel);
    }

    [Fact]
    public void ReleaseBuildRemovesThePanelAndItsSubscriptions()
    {
        dungeon.World.Settings.IsDevelopmentBuild = false;
        var (panel, counter, _, _) = AddPanel();
        // One more frame after the one in AddPanel, by whose end the node must be destroyed and
        // out of its scene.
        dungeon.Host.Step();
        Assert.True(panel.Node.IsDestroyed);
        Assert.Null(panel.Node.Scene);

        // The input handler outlives the panel, so a subscription left behind would raise the
        // counter here.
        Swipe(300, 0);
        Assert.Equal(0, panel.Counter);
        Assert.Equal("", counter.Text);
    }
}
