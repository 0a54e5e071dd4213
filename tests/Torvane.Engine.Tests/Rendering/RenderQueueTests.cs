/*
 * Checks what RenderQueue.Collect gathers from a world and in which order. World tests build
 * scenes with AddSprite, collect once and compare the node names that Names extracts from the
 * items. The screen test builds canvases through UIFixture and steps the host before collecting.
 * The last test collects twice from one queue to check that its buffer is reused.
 */
using System.Numerics;
using Torvane.Engine.Tests.UI;

namespace Torvane.Engine.Tests.Rendering;

public sealed class RenderQueueTests
{
    /// <summary>
    /// One 1×1 texture with four bytes of pixel data serves all the sprite tests, and a shared
    /// instance lets an item's sprite be compared by identity.
    /// </summary>
    private static readonly Sprite sprite = Sprite.Whole(new Texture("t", 1, 1, new byte[4]));

    /// <summary>
    /// The node joins its parent last, so sibling order follows the order of the calls. That order
    /// matters where layer and order tie.
    /// </summary>
    private static SpriteRenderer AddSprite(SceneNode parent, string name, string layer, int order = 0)
    {
        var node = new SceneNode(name);
        var renderer = node.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Layer = layer;
        renderer.Order = order;
        node.SetParent(parent);
        return renderer;
    }

    /// <summary>
    /// Reduces items to the names of their source nodes, so a failed order assertion shows readable
    /// names.
    /// </summary>
    private static string[] Names(ReadOnlySpan<DrawItem> items)
    {
        var names = new string[items.Length];
        for (var i = 0; i < items.Length; i++)
            names[i] = items[i].Source.Node.Name;
        return names;
    }

    [Fact]
    public void WorldItemsSortByLayerThenOrderThenSceneOrder()
    {
        var host = new HeadlessHost();
        var first = host.World.Scenes.CreateScene("First");
        var second = host.World.Scenes.CreateScene("Second");
        var a = new SceneNode("A");
        first.AddRoot(a);
        var b = new SceneNode("B");
        second.AddRoot(b);

        // "wall" is added before "tile" but belongs to the second scene. Both have the same layer
        // and order, so "tile" must come first because of scene order, not because of the order of
        // these calls.
        AddSprite(b, "wall", DrawLayers.Default);
        AddSprite(a, "floor", DrawLayers.Background);
        AddSprite(a, "hero", DrawLayers.Characters, order: 2);
        AddSprite(b, "enemy", DrawLayers.Characters, order: 1);
        AddSprite(a, "tile", DrawLayers.Default);
        // World text is expected after the sprites, even after "spark", which has order 99 on the
        // Effects layer.
        var textNode = new SceneNode("damage");
        textNode.AddComponent<WorldText>().Text = "12";
        textNode.SetParent(a);
        AddSprite(a, "spark", DrawLayers.Effects, order: 99);
        // A layer name that isn't known sorts with Default. Order −1 then puts this sprite before
        // "tile" and "wall", which have order 0, yet still after the Background sprite.
        AddSprite(a, "unknown layer", "Nonsense", order: -1);

        var queue = new RenderQueue();
        queue.Collect(host.World);
        Assert.Equal(["floor", "unknown layer", "tile", "wall", "enemy", "hero", "spark", "damage"], Names(queue.WorldItems));
    }

    [Fact]
    public void OnlyActiveNodesAndEnabledComponentsAreDrawn()
    {
        var host = new HeadlessHost();
        var root = new SceneNode("Root");
        host.World.Scenes.CreateScene("S").AddRoot(root);
        var hiddenParent = new SceneNode("HiddenParent");
        hiddenParent.SetParent(root);
        AddSprite(hiddenParent, "under hidden", DrawLayers.Default);
        // The sprite's own node stays active; only its parent is switched off, so the queue has to
        // respect the whole chain of ancestors.
        hiddenParent.SetActive(false);
        AddSprite(root, "disabled", DrawLayers.Default).Enabled = false;
        AddSprite(root, "no sprite", DrawLayers.Default).Sprite = null;
        // Destroy marks the node at once but removal waits for the end of a frame. No frame is
        // stepped here, so collecting must leave marked nodes out by itself.
        AddSprite(root, "destroyed", DrawLayers.Default).Node.Destroy();
        var kept = new SceneNode("Kept");
        // Kept-alive nodes are collected after the loaded scenes, which is why this sprite comes
        // last although it is added before "shown".
        host.World.Scenes.KeepAlive(kept);
        AddSprite(kept, "kept alive", DrawLayers.Default);
        AddSprite(root, "shown", DrawLayers.Default);

        var queue = new RenderQueue();
        queue.Collect(host.World);
        Assert.Equal(["shown", "kept alive"], Names(queue.WorldItems));
    }

    [Fact]
    public void ItemsCarryWorldPlacementAndCamerasSortByDepth()
    {
        var host = new HeadlessHost();
        var scene = host.World.Scenes.CreateScene("S");
        var parent = new SceneNode("P") { LocalPosition = new Vector3(1, 2, 0), LocalScale = new Vector3(-2, 2, 1) };
        scene.AddRoot(parent);
        var child = AddSprite(parent, "flipped", DrawLayers.Default);
        child.Node.LocalPosition = new Vector3(1, 1, 0);
        child.Tint = Color.Red;
        // The cameras are added in the order 5, −1, 0, so neither insertion order nor its reverse
        // would pass for ascending depth.
        foreach (var (name, depth) in new[] { ("late", 5), ("early", -1), ("middle", 0) })
        {
            var node = new SceneNode(name);
            node.AddComponent<Camera>().Depth = depth;
            scene.AddRoot(node);
        }

        var queue = new RenderQueue();
        queue.Collect(host.World);
        var item = queue.WorldItems[0];
        // The child's local (1, 1) is scaled by the parent's (−2, 2) and then moved by (1, 2): x =
        // 1 − 2 = −1 and y = 2 + 2 = 4.
        Assert.Equal(new Vector2(-1, 4), item.Position);
        // The negative sign has to survive into the item, since it is what mirrors the sprite.
        Assert.Equal(new Vector2(-2, 2), item.Scale);
        Assert.Equal(Color.Red, item.Color);
        Assert.Same(sprite, item.Sprite);
        Assert.Equal(["early", "middle", "late"], queue.Cameras.ToArray().Select(c => c.Node.Name));
    }

    [Fact]
    public void ScreenItemsFollowCanvasOrderThenTreeOrder()
    {
        var ui = new UIFixture();
        var back = UIFixture.AddRect(ui.CanvasNode, "back", new Vector2(540, 960));
        back.Node.AddComponent<Image>();
        var label = UIFixture.AddRect(back.Node, "title", new Vector2(200, 40), position: new Vector2(0, 100));
        label.Node.AddComponent<Label>().Text = "<b>LEVEL</b> 1";
        var front = UIFixture.AddRect(ui.CanvasNode, "front", new Vector2(10, 10));
        front.Node.AddComponent<Image>();
        // A label without text must add no item, so this node is missing from the expected names.
        var emptyLabel = UIFixture.AddRect(ui.CanvasNode, "empty", new Vector2(10, 10));
        emptyLabel.Node.AddComponent<Label>();

        var popupNode = new SceneNode("Popup");
        popupNode.AddComponent<Canvas>().SortingOrder = 10;
        ui.Scene.AddRoot(popupNode);
        UIFixture.AddRect(popupNode, "popup", new Vector2(10, 10)).Node.AddComponent<Image>();
        // Moves "front" ahead of "back" among the siblings, so it comes first in the queue despite
        // its name. "title" follows "back" as its child, and the popup comes last through its
        // canvas's higher sorting order.
        front.Node.SetAsFirstSibling();
        ui.Host.Step();

        var queue = new RenderQueue();
        queue.Collect(ui.World);
        Assert.Equal(["front", "back", "title", "popup"], Names(queue.ScreenItems));
        var title = queue.ScreenItems[2];
        Assert.Equal(DrawKind.Label, title.Kind);
        // The title is centred 100 above the middle of a 540×960 area: left is 270 − 100 = 170 and
        // bottom is 480 + 100 − 20 = 560. Y grows upwards here, so the top edge is at 600.
        Assert.Equal(new Rect(170, 560, 200, 40), title.ScreenRect);
        Assert.Equal(["LEVEL", " 1"], title.Text!.Runs.Select(r => r.Text));
        // Top left of the first run, counted from the screen's top: 960 − 600 = 360.
        Assert.Equal(new Vector2(170, 360), queue.RunTopLeft(title, title.Text.Runs[0]));
    }

    [Fact]
    public void SteadyFramesReuseTheBuffers()
    {
        var host = new HeadlessHost();
        var root = new SceneNode("Root");
        host.World.Scenes.CreateScene("S").AddRoot(root);
        // Orders fall from 300 to 1 as the nodes are added, so sorting has to reverse the whole
        // list and "s299", with order 1, ends up first.
        for (var i = 0; i < 300; i++)
            AddSprite(root, "s" + i, DrawLayers.Default, order: 300 - i);
        var queue = new RenderQueue();
        queue.Collect(host.World);
        var first = queue.WorldItems;
        queue.Collect(host.World);
        Assert.Equal(300, queue.WorldItems.Length);
        // Comparing spans with == tests that they cover the same memory and length, not that their
        // contents match, so a newly allocated buffer would fail.
        Assert.True(first == queue.WorldItems, "the second collection should fill the same buffer");
        Assert.Equal("s299", queue.WorldItems[0].Source.Node.Name);
    }
}
