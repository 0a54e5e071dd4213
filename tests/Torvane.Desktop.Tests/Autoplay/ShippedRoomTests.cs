/*
 * Loads the built content into a world with a silent log, then tries the floor tiles of the loaded
 * rooms as starting points on one board with the portal open. Tiles with no path to the portal are
 * gathered rather than asserted one by one, so a failure lists all of them.
 */
using Torvane.Desktop.Autoplay;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Desktop.Tests.Autoplay;

/// <summary>Checks the shipped rooms against the slide rules: a room whose portal cannot be
/// reached once it opens cannot be left, and nothing else in the build would notice.</summary>
public sealed class ShippedRoomTests
{
    [Fact]
    public void FromEveryFloorTileOfEveryRoomSlidesLeadOntoTheOpenPortal()
    {
        var world = new GameWorld(new WorldSettings { Log = new Log { Writer = null } });
        var platform = new ContentPlatform(AppContext.BaseDirectory, world);
        ContentDecoders.Register(platform.Decoders);
        var rooms = BuiltInContent.Load(world, platform).Archive.LoadAllAssets<FieldConfig>();
        // An archive that yielded no rooms would otherwise leave the list of trapped tiles empty
        // and pass.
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
                    // The board is shared between tiles, so it is reset before PathTo is asked.
                    board.Reset(room.GetMatrixValue, tile, portal, portalOpen: true);
                    if (board.PathTo(portal) is null)
                        trapped.Add($"{room.Name} ({x}, {y})");
                }
        }
        Assert.Empty(trapped);
    }
}
