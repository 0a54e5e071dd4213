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
        label.Color = new Color(1f, 0.8f, 0.3f);
        var banner = node.AddComponent<RoomBanner>();
        banner.Text = label;
        dungeon.Scene.AddRoot(node);
        dungeon.Host.Step();
        Assert.Equal(("LEVEL 1", 1f), (label.Text, label.Color.A));

        dungeon.Host.StepSeconds(banner.HoldSeconds + banner.FadeSeconds + 0.1f);
        Assert.Equal(0f, label.Color.A);

        dungeon.Field.NotifyDeath(dungeon.Field.EnemyInstances[0]);
        dungeon.Field.InstantiateExitPortal();
        Assert.Equal((banner.ClearedText, 1f), (label.Text, label.Color.A));

        dungeon.Progression.CurrentLevel = 1;
        Assert.Equal(("LEVEL 2", new Color(1f, 0.8f, 0.3f)), (label.Text, label.Color));
        dungeon.Host.StepSeconds(banner.HoldSeconds * 0.5f);
        Assert.Equal(1f, label.Color.A);
    }
}
