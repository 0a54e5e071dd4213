/*
 * Follows the text and colour of RoomBanner as a dungeon moves from room to room. The tests set
 * CurrentLevel or open the exit portal and read the label straight away, without stepping a frame,
 * so the banner has to react within those calls. Frames are stepped only for its start and for the
 * passing of hold and fade time.
 */
using Torvane.Engine;
using Torvane.Tests.Board;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Presentation;

[Collection(GameServicesCollection.Name)]
public sealed class RoomBannerTests : IDisposable
{
    private readonly Dungeon dungeon = new(Room(name: "first", enemies: [(4, 10, Direction.LEFT)]), Room(name: "second"));

    public void Dispose() => dungeon.Dispose();

    [Fact]
    public void AnnouncesEachRoomAndTheOpenPortalThenFadesAndANewLineReplacesAFadedOne()
    {
        var node = new SceneNode("Banner");
        var label = node.AddComponent<Label>();
        // A colour other than white, so the later check shows that fading changes only alpha and
        // that the next line gets its full colour back.
        label.Color = new Color(1f, 0.8f, 0.3f);
        var banner = node.AddComponent<RoomBanner>();
        banner.Text = label;
        dungeon.Scene.AddRoot(node);
        dungeon.Host.Step();
        Assert.Equal(("LEVEL 1", 1f), (label.Text, label.Color.A));

        // Steps slightly past hold plus fade, so rounding of frame times cannot leave a trace of
        // alpha.
        dungeon.Host.StepSeconds(banner.HoldSeconds + banner.FadeSeconds + 0.1f);
        Assert.Equal(0f, label.Color.A);

        // The room's only enemy is reported dead before the portal opens, as in a cleared room.
        dungeon.Field.NotifyDeath(dungeon.Field.EnemyInstances[0]);
        dungeon.Field.InstantiateExitPortal();
        Assert.Equal((banner.ClearedText, 1f), (label.Text, label.Color.A));

        dungeon.Progression.CurrentLevel = 1;
        Assert.Equal(("LEVEL 2", new Color(1f, 0.8f, 0.3f)), (label.Text, label.Color));
        // Half the hold time into the new line the label is still fully opaque, so its timing
        // began afresh.
        dungeon.Host.StepSeconds(banner.HoldSeconds * 0.5f);
        Assert.Equal(1f, label.Color.A);
    }

    [Fact]
    public void ARoomOpeningADepthIsAnnouncedByItsNameAndABossRoomByItsBossInTheBossColour()
    {
        var crypt = new DepthConfig { Title = "The Crypt" };
        var boss = EnemyTemplate();
        // Set on the template before the dungeon is built from it, since the lair's enemy is made
        // from this template.
        boss.BossTitle = "The Bone Warden";
        FieldConfig InCrypt(FieldConfig room)
        {
            // The three rooms share one DepthConfig instance, so only the first of them opens the
            // depth.
            room.Depth = crypt;
            return room;
        }
        using var rooms = new Dungeon(InCrypt(Room(name: "a")), InCrypt(Room(name: "b")), InCrypt(Room(name: "lair", enemies: [(4, 9, Direction.UP)], enemy: boss)));
        var node = new SceneNode("Banner");
        var label = node.AddComponent<Label>();
        // A second dungeon exists beside the class's own, so the banner is told which field to
        // follow.
        var banner = node.AddComponent<RoomBanner>();
        (banner.Text, banner.Field, banner.BossColor) = (label, rooms.Field, new Color(1f, 0f, 0f));
        rooms.Scene.AddRoot(node);
        rooms.Host.Step();

        var shown = new List<(string, Color)> { (label.Text, label.Color) };
        for (var level = 1; level < 3; level++)
        {
            rooms.Progression.CurrentLevel = level;
            shown.Add((label.Text, label.Color));
        }
        // Level 0 opens the depth and shows its title; level 1 has the same depth and falls back
        // to its number; level 2 also has that depth, but its boss supplies both text and colour.
        Assert.Equal([("The Crypt", Color.White), ("LEVEL 2", Color.White), ("The Bone Warden", new Color(1f, 0f, 0f))], shown);
    }
}
