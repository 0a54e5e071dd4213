/*
 * Checks how the field finds the targets of an attack, what happens when an enemy or the hero
 * dies, and how a popup opens and closes. Each test builds a Dungeon, whose constructor has
 * already run one frame, so the room stands and EnemyInstances follows the order of the enemies
 * given to Room. Tests then call the field directly instead of playing turns, and advance the
 * headless host to let timed effects run. Nodes marked destroyed leave the scene at the end of a
 * frame, so checks on what remains come after a step.
 */
using System.Numerics;
using Torvane.Engine;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Board;

/// <summary>
/// Dungeon replaces the static GameServices and AnalyticsSdk.Current, and clears them again on
/// dispose. xUnit runs the tests of one collection one after another, so two dungeons here cannot
/// overwrite each other's services.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class FieldCombatTests
{
    /// <summary>
    /// Keeps the order in which the field returns its targets, because the expected lists are
    /// compared in sequence.
    /// </summary>
    private static List<GridPosition> Reach(Dungeon dungeon, CharacterScript source, int range) =>
        dungeon.Field.FindDamageablesInRange(source, range).Select(d => d.CurrentPosition()).ToList();

    /// <summary>
    /// Results come line by line in the order up, left, down, right, and nearest first within a
    /// line. Range 0 still hits the four adjacent tiles: from (4, 5) it finds (5, 5) but not (6,
    /// 5).
    /// </summary>
    public static TheoryData<(int x, int y), int, (int x, int y)[], (int x, int y)[], (int x, int y)[]> HeroReaches => new()
    {
        // hero, range, walls, enemies, expected (in hit order)
        { (4, 5), 2, [], [(4, 6), (4, 7), (4, 8)], [(4, 6), (4, 7)] },
        { (4, 5), 3, [(4, 7)], [(4, 6), (4, 8)], [(4, 6)] },
        { (4, 5), 9, [], [(5, 6), (3, 4)], [] }, // diagonals are never reached
        { (0, 5), 1, [], [(1, 5), (0, 6), (0, 4)], [(0, 6), (0, 4), (1, 5)] },
        { (4, 5), 0, [], [(4, 6), (3, 5), (4, 4), (5, 5), (6, 5)], [(4, 6), (3, 5), (4, 4), (5, 5)] },
        { (4, 5), -3, [], [(4, 7)], [] },
    };

    [Theory]
    [MemberData(nameof(HeroReaches))]
    public void TheHerosAttackReachesAlongFourLinesThroughEnemiesButNotWalls(
        (int x, int y) hero, int range, (int x, int y)[] walls, (int x, int y)[] enemies, (int x, int y)[] expected)
    {
        // The direction is only there because Room wants one for each enemy; it plays no part in
        // the reach.
        var room = Room(hero: hero, walls: walls, enemies: enemies.Select(e => (e.x, e.y, Direction.UP)).ToArray());
        using var dungeon = new Dungeon(room);
        Assert.Equal(expected.Select(p => At(p.x, p.y)), Reach(dungeon, dungeon.Hero, range));
    }

    [Fact]
    public void AnEnemysRayPassesOverEnemiesAndFindsOnlyTheHero()
    {
        // The hero is three tiles above the first enemy, with another enemy between them at (4,
        // 6). Range 3 therefore finds the hero alone, and range 2 stops one tile short.
        using var dungeon = new Dungeon(Room(hero: (4, 8), enemies: [(4, 5, Direction.UP), (4, 6, Direction.UP), (4, 2, Direction.UP)]));
        var first = dungeon.Field.EnemyInstances[0];
        Assert.Equal([dungeon.Hero], dungeon.Field.FindDamageablesInRange(first, 3));
        Assert.Empty(dungeon.Field.FindDamageablesInRange(first, 2));
        Assert.Empty(dungeon.Field.FindDamageablesInRange(dungeon.Field.EnemyInstances[2], 0));
    }

    [Fact]
    public void AnAttackerWithoutASideIsRejected()
    {
        using var dungeon = new Dungeon(Room());
        // A side of 0 must raise an exception; an empty target list would pass for an attack that
        // merely missed.
        dungeon.Hero.CharacterSide = 0;
        Assert.Throws<ArgumentOutOfRangeException>(() => dungeon.Field.FindDamageablesInRange(dungeon.Hero, 1));
    }

    [Fact]
    public void TrappedMeansNoFreeNeighbourAndThePortalCountsAsFree()
    {
        // Hero boxed in the corner by a wall and an enemy; the portal opens beside it later.
        using var dungeon = new Dungeon(Room(hero: (0, 0), walls: [(1, 0)], enemies: [(0, 1, Direction.UP)], portal: (1, 1)));
        var hero = dungeon.Hero;
        // Left of and below (0, 0) is outside the room, (1, 0) is a wall and (0, 1) holds the
        // enemy, so no neighbour is free.
        Assert.True(hero.IsTrapped());

        var enemy = dungeon.Field.EnemyInstances[0];
        Assert.False(enemy.IsTrapped()); // (1, 1) is free

        // Only the occupancy flag changes; the enemy is still in EnemyInstances. IsTrapped must
        // therefore answer from the tile flags, not from the list of enemies.
        dungeon.Field.SetFreePosition(At(0, 1), true);
        Assert.False(hero.IsTrapped());
        dungeon.Field.SetFreePosition(At(0, 1), false);
        Assert.True(hero.IsTrapped());
    }

    [Fact]
    public void KillingEnemiesFreesTheirTilesAndOnlyTheLastClearsTheRoom()
    {
        using var dungeon = new Dungeon(Room(enemies: [(2, 2, Direction.UP), (6, 6, Direction.UP)]));
        var field = dungeon.Field;
        var log = new List<string>();
        // The handler reads the count when the event is raised, so "changed 1" also proves that
        // the dead enemy has left the list before listeners hear of it.
        field.OnChangeEnemiesOnLevel += () => log.Add($"changed {field.EnemyInstances.Count}");
        field.OnDestroyAllEnemies += () => log.Add("all");
        // Both references are taken first, because the indexes shift once a dies.
        var (a, b) = (field.EnemyInstances[0], field.EnemyInstances[1]);

        field.NotifyDeath(a);
        Assert.Equal(["changed 1"], log);
        Assert.True(field.FreeTiles[2, 2]);
        Assert.Equal("Death", a.Animator.FiredTriggers[^1]);

        field.NotifyDeath(b);
        field.NotifyDeath(b); // reported again: it has already left the room
        Assert.Equal(["changed 1", "changed 0", "all"], log);
        Assert.Empty(field.EnemyInstances);
    }

    [Fact]
    public void ADeadEnemysNodeStaysThenShrinksAndGoesOnGameTimeSoTheGameSpeedHastensIt()
    {
        using var dungeon = new Dungeon(Room(enemies: [(2, 2, Direction.UP)]));
        var enemy = dungeon.Field.EnemyInstances[0];
        dungeon.World.Time.Speed = GameSpeed.Triple;
        dungeon.Field.NotifyDeath(enemy);

        dungeon.Host.StepSeconds(0.45f); // 1.35 s of the 1.5 s at 3x
        Assert.Equal(Vector3.One, enemy.Node.LocalScale);
        Assert.False(enemy.Node.IsDestroyed);

        // Back at normal speed, 1.35 + 0.3 = 1.65 s of game time have passed, which is 0.15 s into
        // the shrinking. The next 0.4 s bring it to 2.05 s, when the node must be gone.
        dungeon.World.Time.Speed = GameSpeed.Normal;
        dungeon.Host.StepSeconds(0.3f);
        Assert.True(enemy.Node.LocalScale.X is > 0f and < 1f);
        dungeon.Host.StepSeconds(0.4f);
        Assert.True(enemy.Node.IsDestroyed);
    }

    // The fault this caught: a fallen enemy went on showing its arrow, its blow and "0/10"
    // while it faded, over its neighbours, as if it were still to move and strike.
    [Fact]
    public void AFallenEnemyShowsNoArrowNorNumbersWhileItFades()
    {
        var template = EnemyTemplate();
        // EnemyTemplate sets no labels and no warning hint. They are added before the dungeon is
        // built so that the room's enemies are created with them.
        template.HpLabel = Label(template.Node, "Hp");
        template.DamageText = Label(template.Node, "Attack");
        template.SpecialHint = new SceneNode("Warning");
        template.Node.AddChild(template.SpecialHint);
        using var dungeon = new Dungeon(Room(enemies: [(2, 2, Direction.UP), (6, 6, Direction.LEFT)], enemy: template));
        dungeon.Host.Step();
        var (fallen, standing) = (dungeon.Field.EnemyInstances[0], dungeon.Field.EnemyInstances[1]);
        // Switched on by hand, so that finding it inactive later proves that the death hid it.
        fallen.SpecialHint!.SetActive(true);
        Assert.True(fallen.Node.GetComponent<EnemyView>()!.UpHint!.ActiveSelf);

        dungeon.Field.NotifyDeath(fallen);
        dungeon.Host.StepSeconds(0.5f);
        // After 0.5 s of the 1.5 s wait the node still exists, so the hints below are hidden by
        // the death and not by the node's removal.
        Assert.False(fallen.Node.IsDestroyed);
        var view = fallen.Node.GetComponent<EnemyView>()!;
        Assert.All(new[] { view.UpHint, view.DownHint, view.LeftHint, view.RightHint, fallen.SpecialHint, fallen.HpLabel!.Node, fallen.DamageText!.Node },
            node => Assert.False(node!.ActiveSelf, node.Name));
        // The second enemy faces left and must keep its arrow and label: only the fallen enemy's
        // own view is hidden.
        Assert.True(standing.Node.GetComponent<EnemyView>()!.LeftHint!.ActiveSelf);
        Assert.True(standing.HpLabel!.Node.ActiveSelf);
    }

    private static Label Label(SceneNode parent, string name)
    {
        var node = new SceneNode(name);
        parent.AddChild(node);
        return node.AddComponent<Label>();
    }

    // The fault this caught: the enemies killed in an attempt went on shrinking away over the
    // room built again for its retry, for up to 1.5 s.
    [Fact]
    public void BuildingTheRoomAgainRemovesAtOnceTheEnemiesStillFallingAndTheNumbersStillFloating()
    {
        using var dungeon = new Dungeon(Room(enemies: [(2, 2, Direction.UP), (6, 6, Direction.UP)]));
        var field = dungeon.Field;
        var fallen = field.EnemyInstances[0];
        field.NotifyDeath(fallen);
        // The dead enemy has left the list, so index 0 is now the one from (6, 6). One point of
        // damage out of its 3 HP makes a number float without killing it.
        field.EnemyInstances[0].CauseDamage(dungeon.Hero, 1);
        dungeon.Host.StepSeconds(0.2f);
        // Both leftovers must still be present here, or the checks after the rebuild would prove
        // nothing.
        Assert.False(fallen.Node.IsDestroyed);
        Assert.NotEmpty(dungeon.World.Scenes.FindAllActive<DamageLabelView>());

        field.PrepareField(dungeon.Room0);
        dungeon.Host.Step();
        Assert.True(fallen.Node.IsDestroyed);
        Assert.Empty(dungeon.World.Scenes.FindAllActive<DamageLabelView>());
        // Two are the new room's enemies; a third would be the fallen one or one left from the
        // first build.
        Assert.Equal(2, dungeon.World.Scenes.FindAllActive<Enemy>().Count);
        Assert.DoesNotContain(fallen, field.EnemyInstances);
    }

    [Fact]
    public void TheHerosDeathShowsTheDefeatScreenAndLogsTheLevelEveryTime()
    {
        // Four rooms make index 3 a valid level, and the enemy in the last one shows that the
        // hero's death leaves enemies in place.
        using var dungeon = new Dungeon(Room(), Room(), Room(), Room(enemies: [(1, 1, Direction.UP)]));
        dungeon.Progression.CurrentLevel = 3;
        dungeon.Field.NotifyDeath(dungeon.Hero);

        Assert.True(dungeon.LosePopup.ActiveSelf);
        // The popup is active at once but starts at zero size; it is still growing after 0.25 s
        // and full size by 0.55 s.
        Assert.Equal(Vector3.Zero, dungeon.LosePopup.LocalScale);
        dungeon.Host.StepSeconds(0.25f);
        Assert.True(dungeon.LosePopup.LocalScale.X is > 0f and < 1f);
        dungeon.Host.StepSeconds(0.3f);
        Assert.Equal(Vector3.One, dungeon.LosePopup.LocalScale);

        // The popup is already open, yet the second death must be logged as well.
        dungeon.Field.NotifyDeath(dungeon.Hero);
        var died = dungeon.Analytics.Events.Where(e => e.Name == "HeroDied").ToList();
        Assert.Equal(2, died.Count);
        // The cast gives the expected tuple the same element types as the recorded parameter; 3L
        // is the level set above.
        Assert.Equal(("LevelReached", (object)3L), (died[0].Parameters[0].Name, died[0].Parameters[0].Value));
        Assert.Single(dungeon.Field.EnemyInstances);
    }

    [Fact]
    public void HidingAPopupDeactivatesItAtOnceAndShrinksIt()
    {
        using var dungeon = new Dungeon(Room());
        dungeon.Field.ShowPopup(dungeon.LosePopup);
        // Long enough for the opening to finish, so the shrink starts from full size.
        dungeon.Host.StepSeconds(0.6f);
        dungeon.Field.HidePopup(dungeon.LosePopup);
        Assert.False(dungeon.LosePopup.ActiveSelf);
        // The scale still has to reach zero although the node is inactive, so the shrink cannot
        // depend on the popup being active.
        dungeon.Host.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, dungeon.LosePopup.LocalScale);
    }
}
