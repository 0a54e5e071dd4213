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
    private DrawItem[] world = new DrawItem[256];
    private DrawItem[] screen = new DrawItem[128];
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
        worldCount = 0;
        screenCount = 0;
        ClearCameras();
        sequence = 0;

        var loaded = gameWorld.Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
            CollectWorld(loaded[i]);
        CollectWorld(gameWorld.Scenes.Persistent);
        world.AsSpan(0, worldCount).Sort(new WorldOrder());
        SortCameras();

        var canvases = gameWorld.UI.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsRoot && canvas.IsActiveAndEnabled && !canvas.Node.IsDestroyed)
                CollectScreen(canvas.Node, i);
        }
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
            CollectWorld(roots[i]);
    }

    private void CollectWorld(SceneNode node)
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
                case SpriteRenderer sprite when sprite.Sprite is not null:
                    AddWorld(new DrawItem
                    {
                        Kind = DrawKind.Sprite,
                        Source = sprite,
                        Sprite = sprite.Sprite,
                        Color = sprite.Tint,
                        Material = sprite.Material,
                        LayerRank = DrawLayers.Rank(sprite.Layer),
                        Order = sprite.Order,
                    }, node);
                    break;
                case WorldText text when text.Text.Length > 0:
                    AddWorld(new DrawItem
                    {
                        Kind = DrawKind.WorldText,
                        Source = text,
                        Color = text.Color,
                        Text = text.GetLayout(metrics),
                        FontSize = text.FontSize,
                        LayerRank = DrawLayers.Rank(text.Layer),
                        Order = text.Order,
                    }, node);
                    break;
                case Camera camera:
                    if (cameraCount == cameras.Length)
                        Array.Resize(ref cameras, cameras.Length * 2);
                    cameras[cameraCount++] = camera;
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            CollectWorld(children[i]);
    }

    private void AddWorld(DrawItem item, SceneNode node)
    {
        var position = node.Position;
        var scale = node.WorldScale;
        item.Position = new Vector2(position.X, position.Y);
        item.Scale = new Vector2(scale.X, scale.Y);
        item.Sequence = sequence++;
        if (worldCount == world.Length)
            Array.Resize(ref world, world.Length * 2);
        world[worldCount++] = item;
    }

    private void CollectScreen(SceneNode node, int canvasRank)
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
                        AddScreen(new DrawItem
                        {
                            Kind = DrawKind.Image,
                            Source = image,
                            ScreenRect = image.DrawRect(),
                            Sprite = image.EffectiveSprite,
                            Color = image.EffectiveColor,
                            Material = image.Material,
                        }, node, canvasRank);
                        break;
                    case Label label when label.Text.Length > 0:
                        AddScreen(new DrawItem
                        {
                            Kind = DrawKind.Label,
                            Source = label,
                            ScreenRect = rect.ScreenRect,
                            Color = label.Color,
                            Text = label.GetLayout(metrics),
                            FontSize = label.FontSize,
                        }, node, canvasRank);
                        break;
                }
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            CollectScreen(children[i], canvasRank);
    }

    private void AddScreen(DrawItem item, SceneNode node, int canvasRank)
    {
        var scale = node.WorldScale;
        item.Scale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var position = node.Position;
        item.Position = new Vector2(position.X, position.Y);
        item.LayerRank = canvasRank;
        item.Sequence = sequence++;
        if (screenCount == screen.Length)
            Array.Resize(ref screen, screen.Length * 2);
        screen[screenCount++] = item;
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

    private readonly struct WorldOrder : IComparer<DrawItem>
    {
        public int Compare(DrawItem a, DrawItem b)
        {
            var c = a.LayerRank.CompareTo(b.LayerRank);
            if (c != 0)
                return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

}
