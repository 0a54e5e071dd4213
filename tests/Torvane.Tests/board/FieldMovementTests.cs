/*
 * Checks slides and tile queries, the building and rebuilding of rooms, the choice of wall skins,
 * and what the field does when its configuration is incomplete. MoveTo only computes where a slide
 * ends from the origin it is given, so those tests ask about many tiles without moving the hero.
 * The building tests either rely on the build made by the Dungeon constructor, set CurrentLevel to
 * make the progression start a room, or call PrepareField directly. Wall skins come from static
 * members of TestField, which must be set before the dungeon is created and restored afterwards.
 */
using System.Numerics;
using Torvane.Engine;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Board;

[Collection(GameServicesCollection.Name)]
public sealed class FieldMovementTests
{
    [Theory]
    [InlineData(4, 0, Direction.UP, 4, 13)] // 13 tiles, although the column is free to 18
    [InlineData(4, 18, Direction.DOWN, 4, 5)]
    [InlineData(0, 5, Direction.RIGHT, 8, 5)]
    [InlineData(8, 5, Direction.LEFT, 0, 5)]
    [InlineData(4, 18, Direction.UP, 4, 18)] // the edge is a wall
    public void SlidesInAnEmptyRoomStopAtTheEdgeOrAfterThirteenTiles(int x, int y, Direction direction, int endX, int endY)
    {
        // A room without enemies opens its portal, which would end slides. The enemy at (0, 0)
        // prevents that and lies on none of the tested paths.
        using var dungeon = new Dungeon(Room(enemies: [(0, 0, Direction.UP)]));
        Assert.Equal(At(endX, endY), dungeon.Field.MoveTo(At(x, y), direction));
    }

    [Fact]
    public void SlidesStopBeforeWallsAndCharacters()
    {
        using var dungeon = new Dungeon(Room(walls: [(4, 12), (2, 3)], enemies: [(6, 9, Direction.UP)]));
        var field = dungeon.Field;

        // Nine tiles, from y 2 to 11, so it is the wall at 12 that stops the slide and not the
        // limit of thirteen.
        Assert.Equal(At(4, 11), field.MoveTo(At(4, 2), Direction.UP));
        Assert.Equal(At(5, 9), field.MoveTo(At(1, 9), Direction.RIGHT));
        // One origin is blocked by a wall, one by an enemy and one by the edge. A blocked slide
        // returns its origin, which IsValidMovement reports as no move.
        foreach (var (origin, direction) in new[] { (At(2, 2), Direction.UP), (At(5, 9), Direction.RIGHT), (At(0, 4), Direction.LEFT) })
        {
            var end = field.MoveTo(origin, direction);
            Assert.Equal(origin, end);
            Assert.False(field.IsValidMovement(origin, end));
            Assert.False(field.CanMoveInDirection(origin, direction));
        }
        Assert.True(field.CanMoveInDirection(At(1, 9), Direction.RIGHT));
    }

    [Fact]
    public void AnOpenPortalEndsASlideOnItsTileAndADestroyedOneDoesNot()
    {
        using var dungeon = new Dungeon(Room(enemies: [(0, 0, Direction.UP)], portal: (4, 10)));
        var field = dungeon.Field;
        Assert.False(field.IsPortal(At(4, 10)));
        // The configured portal tile does not stop a slide while the portal is closed: 2 + 13 =
        // 15, straight over y 10.
        Assert.Equal(At(4, 15), field.MoveTo(At(4, 2), Direction.UP));

        field.InstantiateExitPortal();
        Assert.True(field.IsPortal(At(4, 10)));
        Assert.False(field.IsPortal(At(4, 11)));
        Assert.Equal(At(4, 10), field.MoveTo(At(4, 2), Direction.UP));
        // Tile (4, 10) lies at (4 - 4, 10 - 9), with the fixed depth of -0.5.
        Assert.Equal(new Vector3(0f, 1f, -0.5f), field.portalInstance!.Position);

        // The field still holds this reference, so IsPortal has to look at whether the node is
        // destroyed and not only at whether one is set.
        field.portalInstance.Destroy(); // gone only at the end of the frame
        Assert.False(field.IsPortal(At(4, 10)));
        Assert.Equal(At(4, 15), field.MoveTo(At(4, 2), Direction.UP));
    }

    [Fact]
    public void TileQueriesPlacementAndTheClampedOccupancyWrite()
    {
        using var dungeon = new Dungeon(Room(enemies: [(0, 0, Direction.UP)]));
        var field = dungeon.Field;
        Assert.False(field.IsFreePosition(At(-1, 3)));
        Assert.False(field.IsFreePosition(At(9, 3)));
        Assert.True(field.IsWall(At(3, 19)));
        Assert.False(field.IsWall(At(3, 18)));

        // Reads outside the room answer "not free", but a write is clamped to the nearest tile:
        // (-3, 25) marks (0, 18) as occupied.
        field.SetFreePosition(At(-3, 25), false);
        Assert.False(field.FreeTiles[0, 18]);
        Assert.False(field.IsFreePosition(At(0, 18)));

        // World positions are the tile minus (4, 9), which puts the middle tile of the room at the
        // origin.
        Assert.Equal(new Vector3(-4f, -9f, -0.5f), field.PositionForGrid(0, 0));
        Assert.Equal(new Vector3(4f, 9f, -0.5f), field.PositionForGrid(At(8, 18)));
        Assert.Equal(new Vector3(0f, 0f, -0.5f), field.PositionForGrid(4, 9));
    }

    [Fact]
    public void PreparingARoomPlacesEverythingAndARebuildLeavesOneSet()
    {
        var room = Room(hero: (4, 2), walls: [(1, 1), (7, 7), (3, 3)], enemies: [(6, 9, Direction.UP), (2, 14, Direction.LEFT)]);
        using var dungeon = new Dungeon(room);
        var field = dungeon.Field;
        // A copy, because the rebuild replaces the contents of EnemyInstances.
        var firstEnemies = field.EnemyInstances.ToList();

        // Assigning the level it already has must still rebuild the room.
        dungeon.Progression.CurrentLevel = 0; // the same room again
        dungeon.Host.Step();

        // Three inner walls plus the ring. 64 is 2 × 11 + 2 × 21, the four full sides of the
        // outline with each corner counted twice.
        Assert.Equal(3 + 64, field.CachedWalls.Count);
        Assert.Equal(3 + 64, dungeon.Scene.Roots.Count(n => n.Name == "Wall"));
        Assert.Equal(2, dungeon.Scene.Roots.Count(n => n.Name == "Enemy"));
        Assert.All(firstEnemies, e => Assert.True(e.Node.IsDestroyed));
        Assert.Equal([At(6, 9), At(2, 14)], field.EnemyInstances.Select(e => e.currentPosition));
        Assert.Equal(field.PositionForGrid(6, 9), field.EnemyInstances[0].Node.Position);
        Assert.Equal([Direction.UP, Direction.LEFT], field.EnemyInstances.Select(e => e.AnnouncedDirection));
        // Only enemies take tiles here. The walls at (1, 1), (3, 3) and (7, 7) and the hero at (4,
        // 2) stay true in FreeTiles, so this array alone does not tell whether a tile can be
        // entered.
        for (var x = 0; x < 9; x++)
            for (var y = 0; y < 19; y++)
                Assert.Equal(!(x == 6 && y == 9 || x == 2 && y == 14), field.FreeTiles[x, y]);
        Assert.Equal(At(4, 2), dungeon.Hero.currentPosition);
        Assert.Equal(field.PositionForGrid(4, 2), dungeon.Hero.Node.Position);
        Assert.Null(field.portalInstance);
        // The ring is added after the inner walls and ends at its top right corner, one tile
        // beyond (8, 18).
        Assert.Equal(Vector3.Zero, field.CachedWalls[^1].Position - field.PositionForGrid(9, 19));
    }

    [Fact]
    public void ARoomWithoutEnemiesOpensItsPortalBeforeItStarts()
    {
        using var dungeon = new Dungeon(Room(portal: (4, 10)));
        var heard = new List<string>();
        // The constructor has already built the room once, so these listeners hear only the build
        // started by the level change below.
        dungeon.Bus.AddEventListener<RoomClearedEvent>(_ => heard.Add("cleared"));
        dungeon.Bus.AddEventListener<RoomStartedEvent>(_ => heard.Add("started"));
        var changes = 0;
        dungeon.Field.OnChangeEnemiesOnLevel += () => changes++;

        dungeon.Progression.CurrentLevel = 1;

        Assert.Equal(["cleared", "started"], heard);
        Assert.Equal(1, changes);
        Assert.True(dungeon.Field.IsPortal(At(4, 10)));
        // No frame has run since the change, so the portal of the first build may still be among
        // the roots and is left out by its destroyed flag.
        Assert.Single(dungeon.Scene.Roots, n => n.Name == "Portal" && !n.IsDestroyed);
        Assert.False(dungeon.Hero.Escaping);
    }

    [Fact]
    public void InnerWallsUseRandomSkinModulesAndTheRingUsesTheWallBlock()
    {
        var moduleA = new SceneNode("ModuleA");
        var moduleB = new SceneNode("ModuleB");
        // Static, so the finally block has to restore it or later tests would build with these
        // modules.
        TestField.Skin = new FieldSkinConfig { WallModules = [moduleA, moduleB] };
        try
        {
            var walls = Enumerable.Range(0, 9).Select(x => (x, 5)).ToArray();
            using var dungeon = new Dungeon(Room(walls: walls));
            // Inner walls come first in CachedWalls, in front of the ring, so the first nine are
            // the row at y 5.
            var inner = dungeon.Field.CachedWalls.Take(9).Select(w => w.Name).ToList();
            Assert.All(inner, name => Assert.Contains(name, new[] { "ModuleA", "ModuleB" }));
            // Depends on the random picks: nine walls leave room for both modules to turn up, but
            // a change in how they are drawn could leave one name.
            Assert.Equal(2, inner.Distinct().Count());
            Assert.All(dungeon.Field.CachedWalls.Skip(9), w => Assert.Equal("Wall", w.Name));
            // A skin that has modules is kept after the first load, so nine walls cost one.
            Assert.Equal(1, dungeon.Field.SkinLoads);
        }
        finally
        {
            TestField.Skin = new FieldSkinConfig();
        }
    }

    [Fact]
    public void EachDepthBuildsItsInnerWallsFromItsOwnSkinLoadedOnce()
    {
        TestField.Skins = new()
        {
            ["Crypt"] = new FieldSkinConfig { WallModules = [new SceneNode("Bone")] },
            ["Halls"] = new FieldSkinConfig { WallModules = [new SceneNode("Pillar")] },
        };
        try
        {
            FieldConfig InDepth(string skin) => WithDepth(Room(walls: [(3, 3)]), skin);
            // The third room repeats a depth to show that its skin is reused; the fourth has no
            // depth and takes the default skin.
            using var dungeon = new Dungeon(InDepth("Crypt"), InDepth("Halls"), InDepth("Crypt"), Room(walls: [(3, 3)]));
            // Index 0 is the single inner wall at (3, 3); level 0 was built by the constructor, so
            // the loop starts at 1.
            var inner = new List<string> { dungeon.Field.CachedWalls[0].Name };
            for (var level = 1; level < 4; level++)
            {
                dungeon.Progression.CurrentLevel = level;
                inner.Add(dungeon.Field.CachedWalls[0].Name);
            }

            Assert.Equal(["Bone", "Pillar", "Bone", "Wall"], inner);
            // The default skin is empty here, so it is asked for again; the two depths' are kept.
            Assert.Equal(["Crypt", "Halls", FieldScript.SkinAsset], dungeon.Field.SkinsLoaded);
        }
        finally
        {
            TestField.Skins = new();
        }
    }

    private static FieldConfig WithDepth(FieldConfig room, string skin)
    {
        room.Depth = new DepthConfig { Skin = skin };
        return room;
    }

    [Fact]
    public void AnEmptySkinFallsBackToTheWallBlockAndIsLoadedAgainNextTime()
    {
        using var dungeon = new Dungeon(Room(walls: [(1, 1), (2, 2)]));
        Assert.All(dungeon.Field.CachedWalls, w => Assert.Equal("Wall", w.Name));
        // One build with two inner walls loads twice, because an empty skin is not kept; a filled
        // one would give 1.
        Assert.Equal(2, dungeon.Field.SkinLoads);
    }

    [Fact]
    public void EnemyDirectionsThatAreMissingOrInvalidFailWithoutAStrayEnemy()
    {
        using var dungeon = new Dungeon(Room());
        var missing = Room(enemies: [(1, 1, Direction.UP), (2, 2, Direction.UP)]);
        // Two enemies now share one direction, so the build fails on the second.
        missing.enemiesDirections.RemoveAt(1);
        Assert.Throws<IndexOutOfRangeException>(() => dungeon.Field.PrepareField(missing));
        // The failed build is not undone: the first enemy stays and holds its tile, while the
        // second leaves no node behind.
        Assert.Single(dungeon.Field.EnemyInstances);
        Assert.Single(dungeon.Scene.Roots, n => n.Name == "Enemy");
        Assert.False(dungeon.Field.FreeTiles[1, 1]);

        // The direction exists this time but is not a valid one, which raises a different
        // exception from a missing one.
        var invalid = Room(enemies: [(1, 1, Direction.UP), (2, 2, (Direction)0)]);
        Assert.Throws<ArgumentOutOfRangeException>(() => dungeon.Field.PrepareField(invalid));
        Assert.Single(dungeon.Field.EnemyInstances);
        Assert.Equal(2, dungeon.Scene.Roots.Count(n => n.Name == "Enemy")); // the previous room's goes at the end of the frame
        dungeon.Host.Step();
        Assert.Single(dungeon.Scene.Roots, n => n.Name == "Enemy");
    }

    [Fact]
    public void NoRoomGoesBackToTheMenu()
    {
        using var dungeon = new Dungeon(Room());
        var menu = false;
        // Stands in for the menu: the flag turns true only if the host really loads that scene.
        dungeon.Host.RegisterScene(FieldScript.MenuScene, _ => menu = true);
        dungeon.Field.OnCurrentLevelChange(null);
        dungeon.Host.Step();
        Assert.True(menu);
    }

    [Fact]
    public void AFieldWithoutAProgressionBuildsNothing()
    {
        using var dungeon = new Dungeon(Room());
        var node = new SceneNode("Lonely");
        var lonely = new TestField { character = dungeon.Hero };
        node.AddComponent(lonely);
        dungeon.Progression.Node.Destroy();
        // The destroyed progression leaves at the end of this frame. Only then does the second
        // field enter the scene, so it finds none.
        dungeon.Host.Step();
        dungeon.Scene.AddRoot(node);
        Assert.Null(lonely.CurrentFieldConfig);
        Assert.Empty(lonely.CachedWalls);
    }
}
