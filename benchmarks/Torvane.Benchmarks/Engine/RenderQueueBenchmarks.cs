/*
 * Measures draw-list collection, UI layout and a whole frame on one scene that mixes world sprites
 * with a nested canvas. Setup builds the scene and runs it for a few frames, and the benchmarks
 * then work on that same host and queue. Only the pointer benchmark steps the world, so the other
 * two repeat their work on an unchanged scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// A board of 300 sprites and a canvas with 40 labels (in rows under layout groups) and a few
/// buttons: collecting the draw list, running the UI layout pass, and a whole frame with a
/// pointer moving over the UI. Steady state must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class RenderQueueBenchmarks
{
    private HeadlessHost host = null!;
    private RenderQueue queue = null!;
    /// <summary>
    /// Kept between invocations so that each one puts the pointer somewhere new.
    /// </summary>
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new WorldSettings { ScreenWidth = 540, ScreenHeight = 960 });
        var scene = host.World.Scenes.CreateScene("Bench");
        var sprite = Sprite.Whole(new Texture("t", 1, 1, new byte[4]));
        var board = new SceneNode("Board");
        scene.AddRoot(board);
        var camera = new SceneNode("Camera");
        camera.AddComponent<Camera>();
        scene.AddRoot(camera);
        string[] layers = [DrawLayers.Background, DrawLayers.Default, DrawLayers.Characters, DrawLayers.Effects];
        for (var i = 0; i < 300; i++)
        {
            // Nine tiles to a row by integer division: tile 299 lands at column 2, row 33.
            var node = new SceneNode("Tile") { LocalPosition = new Vector3(i % 9, i / 9, 0) };
            var renderer = node.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.Layer = layers[i % layers.Length];
            // Gives 0, 7, 1, 8, 2 and so on, covering 0 to 12, so neighbouring tiles differ in
            // both layer and order and creation order is not draw order.
            renderer.Order = (i * 7) % 13;
            node.SetParent(board);
        }

        var canvasNode = new SceneNode("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<LayoutRect>();
        scene.AddRoot(canvasNode);
        var column = AddRect(canvasNode, new Vector2(500, 900));
        // Ten rows of 80 with nine gaps of 4 need 836, which fits the column's 900.
        column.Node.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        for (var row = 0; row < 10; row++)
        {
            var rowRect = AddRect(column.Node, new Vector2(500, 80));
            var group = rowRect.Node.AddComponent<HorizontalLayoutGroup>();
            group.Spacing = 5;
            group.Padding = new LayoutPadding(4, 4, 2, 2);
            group.ControlChildWidth = true;
            for (var cell = 0; cell < 4; cell++)
            {
                var rect = AddRect(rowRect.Node, new Vector2(100, 60));
                rect.Node.AddComponent<Image>();
                rect.Node.AddComponent<Label>().Text = $"<b>Cell</b> {row}-{cell} with a longer line to wrap";
                // One button per row, ten in all; the other cells carry only an image and a label.
                if (cell == 0)
                    rect.Node.AddComponent<Button>().AddPressHandler(static () => { });
            }
        }
        queue = new RenderQueue();
        // First-time work, such as component starts and buffer growth, is done here and stays out
        // of the measured calls.
        for (var i = 0; i < 5; i++)
        {
            host.Step();
            queue.Collect(host.World);
        }
    }

    /// <summary>
    /// Returns the rect rather than the node, so the caller can hang components or further rects on
    /// its Node.
    /// </summary>
    private static LayoutRect AddRect(SceneNode parent, Vector2 size)
    {
        var node = new SceneNode("Rect");
        var rect = node.AddComponent<LayoutRect>();
        rect.SizeDelta = size;
        node.SetParent(parent);
        return rect;
    }

    [Benchmark]
    public int Collect()
    {
        queue.Collect(host.World);
        return queue.WorldItems.Length + queue.ScreenItems.Length;
    }

    [Benchmark]
    public void LayoutPass() => host.World.UI.UpdateLayout();

    [Benchmark]
    public int FrameWithPointerAndCollect()
    {
        frame++;
        // Sweeps x from 100 to 399 at mid-height, then jumps back. The move comes before the step
        // so that this frame handles it, and the collection follows to see the result.
        host.World.Input.MovePointer(0, 100 + frame % 300, 480);
        host.Step();
        queue.Collect(host.World);
        return queue.ScreenItems.Length;
    }
}
