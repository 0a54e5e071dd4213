using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Autoplay.Tests;

/// <summary>Checks the shipped rooms against the slide rules: a room whose portal cannot be
/// reached once it opens cannot be left, a room with a one-way corner leaves the hero unable to
/// reach the enemies, and nothing else in the build would notice.</summary>
public sealed class ShippedRoomTests
{
    private static readonly Lazy<FieldConfig[]> Rooms = new(() =>
    {
        var world = new GameWorld(new WorldSettings { Log = new Log { Writer = null } });
        var platform = new ContentPlatform(AppContext.BaseDirectory, world);
        ContentDecoders.Register(platform.Decoders);
        return BuiltInContent.Load(world, platform).Archive.LoadAllAssets<FieldConfig>();
    });

    [Fact]
    public void FromEveryFloorTileOfEveryRoomSlidesLeadOntoTheOpenPortal()
    {
        var rooms = Rooms.Value;
        Assert.Equal(Enumerable.Range(1, 30).Select(i => $"Room{i:00}"), rooms.Select(r => r.Name).Where(n => n.StartsWith("Room", StringComparison.Ordinal)).Order());

        var search = new BotSearch();
        var trapped = new List<string>();
        foreach (var room in rooms)
        {
            var portal = new GridPosition(room.ExitPortalPosition.x, room.ExitPortalPosition.y);
            for (var y = 0; y < FieldScript.FIELD_HEIGHT; y++)
                for (var x = 0; x < FieldScript.FIELD_WIDTH; x++)
                {
                    var tile = new GridPosition(x, y);
                    if (room.GetMatrixValue(x, y) || tile == portal)
                        continue;
                    if (search.PathTo(EmptyRoom(room, tile, portalOpen: true), portal) is null)
                        trapped.Add($"{room.Name} ({x}, {y})");
                }
        }
        Assert.Empty(trapped);
    }

    // Sliding is not symmetric: a slide into a corridor may have no way back. Wherever the hero
    // gets to in an empty room (the portal still shut), it must still be able to get to at least
    // half of the tiles it could stop on from the start; an open hall keeps 8 of its 12, the
    // cloisters that once shut the hero in a corridor above the enemies kept 8 of 39.
    [Fact]
    public void NoRoomHasACornerTheHeroCannotComeBackFrom()
    {
        var confined = new List<string>();
        foreach (var room in Rooms.Value)
        {
            var board = EmptyRoom(room, new GridPosition(room.initialX, room.initialY), portalOpen: false);
            var fromStart = Stops(board, board.Hero.Position);
            foreach (var tile in fromStart)
            {
                var onward = Stops(board, tile);
                onward.Add(tile);
                if (onward.Count * 2 < fromStart.Count)
                    confined.Add($"{room.Name} ({tile.X}, {tile.Y}): {onward.Count} of {fromStart.Count}");
            }
        }
        Assert.Empty(confined);
    }

    // An enemy that never moves can be the last one standing: wherever the hero has got to from
    // the start, with that enemy standing as a wall and the others gone, the hero must still be
    // able to end a slide beside it. A gargoyle once stood on a pillar of the throne room that
    // no slide stopped beside, and the bot walked the room until it gave up.
    [Fact]
    public void AnEnemyThatNeverMovesCanBeReachedFromWhereverTheHeroHasGot()
    {
        var unreachable = new List<string>();
        foreach (var room in Rooms.Value)
        {
            foreach (var enemy in room.enemies)
            {
                if (enemy.enemy.StrategyRules.Slides)
                    continue;
                var at = new GridPosition(enemy.initialX, enemy.initialY);
                var board = EmptyRoom(room, new GridPosition(room.initialX, room.initialY), portalOpen: false);
                board.Occupied.Set(at, true);
                var beside = DirectionUtils.DirectionsClockWise.Select(d => at.MoveInDirectionAlloc(d)).ToHashSet();
                var fromStart = Stops(board, board.Hero.Position);
                fromStart.Add(board.Hero.Position);
                var stuck = fromStart.Count(tile => !Stops(board, tile).Append(tile).Any(beside.Contains));
                if (stuck > 0)
                    unreachable.Add($"{room.Name} {enemy.enemy.Node.Name} at ({at.X}, {at.Y}): from {stuck} of {fromStart.Count} stops");
            }
        }
        Assert.Empty(unreachable);
    }

    // The room's walls and portal with nobody in it but the hero, whose tile does not block.
    private static BoardState EmptyRoom(FieldConfig room, GridPosition hero, bool portalOpen)
    {
        var board = new BoardState();
        for (var y = 0; y < FieldScript.FIELD_HEIGHT; y++)
            for (var x = 0; x < FieldScript.FIELD_WIDTH; x++)
                board.Walls.Set(new GridPosition(x, y), room.GetMatrixValue(x, y));
        board.Hero = new BoardCharacter { Position = hero, CurrentHP = 1, MaxHP = 1 };
        board.PortalPosition = new GridPosition(room.ExitPortalPosition.x, room.ExitPortalPosition.y);
        board.PortalOpen = portalOpen;
        return board;
    }

    private static HashSet<GridPosition> Stops(BoardState board, GridPosition from)
    {
        var seen = new HashSet<GridPosition>();
        var queue = new Queue<GridPosition>([from]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var direction in DirectionUtils.DirectionsClockWise)
            {
                var to = board.MoveTo(at, direction);
                if (to != at && seen.Add(to))
                    queue.Enqueue(to);
            }
        }
        return seen;
    }
}
