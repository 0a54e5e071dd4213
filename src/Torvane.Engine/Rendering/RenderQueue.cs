using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// Collects what a frame draws. <see cref="Collect"/> walks the loaded scenes (load order,
/// then the kept-alive scene; roots and children depth first, active nodes only, enabled
/// components only) and fills:
/// <list type="bullet">
/// <item><see cref="Cameras"/>: shown cameras by increasing <see cref="Camera.Depth"/> (then
/// walk order). Each draws into its viewport, cleared to its colour.</item>
/// <item><see cref="WorldItems"/>: sprites and world text, sorted by layer rank
/// (<see cref="DrawLayers.Rank"/>), then order within the layer, then walk order; every camera
/// draws all of them in this order.</item>
/// <item><see cref="ScreenItems"/>: images and labels of the root canvases, canvas by canvas in
/// <see cref="UISystem.Canvases"/> order, each canvas in tree order (a parent before its
/// children, earlier siblings first), drawn over every camera.</item>
/// </list>
/// The buffers are kept between frames and grow only when a frame has more items than any
/// before, so a steady frame allocates nothing. Text is laid out with the world's
/// <see cref="UISystem.FontMetrics"/>, and only again when it changed.
/// </summary>
public sealed class RenderQueue
{
    /// <summary>World items beyond this many in one frame are not drawn.</summary>
    public const int MaxWorldItems = 1 << 24;

    private DrawItem[] world = new DrawItem[256];
    private DrawItem[] screen = new DrawItem[128];
    private DrawItem[] collected = new DrawItem[256];
    private long[] keys = new long[256];
    private Camera[] cameras = new Camera[4];
    private int worldCount;
    private int screenCount;
    private int cameraCount;
    private int sequence;
    private IFontMetrics metrics = FixedWidthFontMetrics.Instance;

    /// <summary>Screen size in pixels the items were collected for.</summary>
    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public ReadOnlySpan<Camera> Cameras => cameras.AsSpan(0, cameraCount);

    public ReadOnlySpan<DrawItem> WorldItems => world.AsSpan(0, worldCount);

    public ReadOnlySpan<DrawItem> ScreenItems => screen.AsSpan(0, screenCount);

    /// <summary>Fills the queue from the world's scenes, for the world's screen size.</summary>
    public void Collect(GameWorld gameWorld)
    {
        ArgumentNullException.ThrowIfNull(gameWorld);
        ScreenWidth = gameWorld.ScreenWidth;
        ScreenHeight = gameWorld.ScreenHeight;
        metrics = gameWorld.UI.FontMetrics;
        var previousWorld = worldCount;
        var previousScreen = screenCount;
        worldCount = 0;
        screenCount = 0;
        ClearCameras();
        sequence = 0;

        var loaded = gameWorld.Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
            CollectWorld(loaded[i]);
        CollectWorld(gameWorld.Scenes.Persistent);
        SortWorld();
        SortCameras();

        var canvases = gameWorld.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsRoot && canvas.IsActiveAndEnabled && !canvas.Node.IsDestroyed)
                CollectScreen(canvas.Node, i, canvas.Node.Position, canvas.Node.WorldScale);
        }

        // Let go of what last frame drew and this one does not, so it can be collected.
        if (worldCount < previousWorld)
            Array.Clear(world, worldCount, previousWorld - worldCount);
        if (screenCount < previousScreen)
            Array.Clear(screen, screenCount, previousScreen - screenCount);
    }

    // Stable insertion sort: cameras of equal depth keep their walk order.
    private void SortCameras()
    {
        for (var i = 1; i < cameraCount; i++)
        {
            var camera = cameras[i];
            var j = i - 1;
            while (j >= 0 && cameras[j].Depth > camera.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = camera;
        }
    }

    private void ClearCameras()
    {
        Array.Clear(cameras, 0, cameraCount);
        cameraCount = 0;
    }

    private void CollectWorld(Scene scene)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            CollectWorld(root, root.Position, root.WorldScale);
        }
    }

    // The walk carries each node's world position and scale down to its children, computed as
    // SceneNode.Position and WorldScale compute them (the same sums, in the same order), so no
    // node walks up to its root again.
    private static void ChildTransform(SceneNode child, Vector3 parentPosition, Vector3 parentScale, out Vector3 position, out Vector3 scale)
    {
        position = parentPosition + parentScale * child.LocalPosition;
        scale = parentScale * child.LocalScale;
    }

    private void CollectWorld(SceneNode node, Vector3 position, Vector3 scale)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (!component.Enabled)
                continue;
            switch (component)
            {
                case SpriteRenderer sprite when sprite.Sprite is not null && worldCount < MaxWorldItems:
                {
                    ref var item = ref NextWorld(position, scale);
                    item.Kind = DrawKind.Sprite;
                    item.Source = sprite;
                    item.Sprite = sprite.Sprite;
                    item.Color = sprite.Tint;
                    item.Material = sprite.Material;
                    item.LayerRank = DrawLayers.Rank(sprite.Layer);
                    item.Order = sprite.Order;
                    break;
                }
                case WorldText text when text.Text.Length > 0 && worldCount < MaxWorldItems:
                {
                    ref var item = ref NextWorld(position, scale);
                    item.Kind = DrawKind.WorldText;
                    item.Source = text;
                    item.Color = text.Color;
                    item.Text = text.GetLayout(metrics);
                    item.FontSize = text.FontSize;
                    item.LayerRank = DrawLayers.Rank(text.Layer);
                    item.Order = text.Order;
                    break;
                }
                case Camera camera:
                    if (cameraCount == cameras.Length)
                        Array.Resize(ref cameras, cameras.Length * 2);
                    cameras[cameraCount++] = camera;
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildTransform(child, position, scale, out var childPosition, out var childScale);
            CollectWorld(child, childPosition, childScale);
        }
    }

    private ref DrawItem NextWorld(Vector3 position, Vector3 scale)
    {
        if (worldCount == collected.Length)
            Array.Resize(ref collected, collected.Length * 2);
        ref var item = ref collected[worldCount++];
        item = default;
        item.Position = new Vector2(position.X, position.Y);
        item.Scale = new Vector2(scale.X, scale.Y);
        item.Sequence = sequence++;
        return ref item;
    }

    private void CollectScreen(SceneNode node, int canvasRank, Vector3 position, Vector3 scale)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        var components = node.Components;
        LayoutRect? rect = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is LayoutRect r)
            {
                rect = r;
                break;
            }
        }
        if (rect is not null)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (!component.Enabled)
                    continue;
                switch (component)
                {
                    case Image image:
                    {
                        ref var item = ref NextScreen(canvasRank, position, scale);
                        item.Kind = DrawKind.Image;
                        item.Source = image;
                        item.ScreenRect = image.DrawRect();
                        item.Sprite = image.EffectiveSprite;
                        item.Color = image.EffectiveColor;
                        item.Material = image.Material;
                        break;
                    }
                    case Label label when label.Text.Length > 0:
                    {
                        ref var item = ref NextScreen(canvasRank, position, scale);
                        item.Kind = DrawKind.Label;
                        item.Source = label;
                        item.ScreenRect = rect.ScreenRect;
                        item.Color = label.Color;
                        item.Text = label.GetLayout(metrics);
                        item.FontSize = label.ShownFontSize;
                        break;
                    }
                }
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildTransform(child, position, scale, out var childPosition, out var childScale);
            CollectScreen(child, canvasRank, childPosition, childScale);
        }
    }

    private ref DrawItem NextScreen(int canvasRank, Vector3 position, Vector3 scale)
    {
        if (screenCount == screen.Length)
            Array.Resize(ref screen, screen.Length * 2);
        ref var item = ref screen[screenCount++];
        item = default;
        item.Scale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        item.Position = new Vector2(position.X, position.Y);
        item.LayerRank = canvasRank;
        item.Sequence = sequence++;
        return ref item;
    }

    /// <summary>Top-left corner, in pixels from the screen's top left (Y down), of a run of a
    /// screen item's text; the form most drawing libraries take.</summary>
    public Vector2 RunTopLeft(in DrawItem item, in PlacedRun run) => new(
        item.ScreenRect.X + run.X * item.Scale.X,
        ScreenHeight - item.ScreenRect.YMax + run.Y * item.Scale.Y);

    /// <summary>Top-left corner, in pixels from the screen's top left (Y down), of a run of a
    /// world text seen through <paramref name="camera"/>; the font size in pixels is
    /// <see cref="DrawItem.FontSize"/> × |scale| × pixels per unit.</summary>
    public Vector2 RunTopLeft(in DrawItem item, in PlacedRun run, Camera camera)
    {
        var anchor = camera.WorldToScreen(item.Position, ScreenWidth, ScreenHeight);
        var ppu = camera.PixelsPerUnit(ScreenWidth, ScreenHeight);
        var sx = MathF.Abs(item.Scale.X) * ppu;
        var sy = MathF.Abs(item.Scale.Y) * ppu;
        return new Vector2(anchor.X + run.X * sx, ScreenHeight - anchor.Y + run.Y * sy);
    }

    // The walk fills the collection buffer; this moves each item once from there into the
    // queue, in order (moving items is most of the cost of collecting, so they move once).
    // Sorts 64-bit keys (layer rank, order, walk index) with the primitive sort, which neither
    // allocates nor boxes. The walk index makes every key unique, so ties keep walk order.
    private void SortWorld()
    {
        if (world.Length < collected.Length)
            world = new DrawItem[collected.Length];
        if (keys.Length < worldCount)
            keys = new long[collected.Length];
        for (var i = 0; i < worldCount; i++)
        {
            ref readonly var item = ref collected[i];
            var rank = (long)Math.Clamp(item.LayerRank, 0, 126);
            var order = (long)item.Order + int.MaxValue + 1L; // 0 .. 2^32 − 1
            keys[i] = (rank << 56) | (order << 24) | (uint)i;
        }
        if (!InOrder(keys.AsSpan(0, worldCount)))
            Array.Sort(keys, 0, worldCount);
        for (var i = 0; i < worldCount; i++)
            world[i] = collected[(int)(keys[i] & 0xFFFFFF)];
        // The collection buffer keeps no references between frames.
        Array.Clear(collected, 0, worldCount);
    }

    private static bool InOrder(ReadOnlySpan<long> span)
    {
        for (var i = 1; i < span.Length; i++)
            if (span[i] < span[i - 1])
                return false;
        return true;
    }

}
