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
        Assert.True(rooms.Length >= 15, $"{rooms.Length} rooms");

        var board = new BoardModel();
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
                    board.Reset(room.GetMatrixValue, tile, portal, portalOpen: true);
                    if (board.PathTo(portal) is null)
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
        var board = new BoardModel();
        var confined = new List<string>();
        foreach (var room in Rooms.Value)
        {
            var portal = new GridPosition(room.ExitPortalPosition.x, room.ExitPortalPosition.y);
            board.Reset(room.GetMatrixValue, new GridPosition(room.initialX, room.initialY), portal, portalOpen: false);
            var fromStart = Stops(board, board.Hero);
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

    private static HashSet<GridPosition> Stops(BoardModel board, GridPosition from)
    {
        var seen = new HashSet<GridPosition>();
        var queue = new Queue<GridPosition>([from]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var direction in DirectionUtils.DirectionsClockWise)
            {
                var to = board.Slide(at, direction, at);
                if (to != at && seen.Add(to))
                    queue.Enqueue(to);
            }
        }
        return seen;
    }
}
