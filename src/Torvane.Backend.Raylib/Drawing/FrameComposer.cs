using System.Numerics;
using Raylib_cs;
using Torvane.Engine;
using EngineColor = Torvane.Engine.Color;
using EngineTexture = Torvane.Engine.Texture;
using RlColor = Raylib_cs.Color;
using Material = Torvane.Engine.Material;

namespace Torvane.Backend.Raylib;

/// <summary>
/// Turns a collected <see cref="RenderQueue"/> into the textured quads of one frame, in window
/// pixels (top-left origin, Y down), grouped into batches by a <see cref="QuadBatcher"/>: every
/// camera clears its viewport and draws the world items in layer order, the canvases' images and
/// labels go on top, and black bars cover what lies outside the letterboxed picture.
/// <para>It calls no native code, so what a frame draws can be read without a window (the
/// renderer submits the quads; tests and benchmarks read them). Textures are numbered
/// <see cref="TextureSlots"/>: <see cref="WhiteSlot"/> is a white texel for plain rectangles,
/// <see cref="FontSlot"/> the font's picture, and every engine texture gets the next number the
/// first time it is drawn. A steady frame allocates nothing.</para>
/// </summary>
public sealed class FrameComposer
{
    public const int WhiteSlot = 0;
    public const int FontSlot = 1;

    private readonly RenderQueue queue = new();
    private readonly QuadBatcher batcher = new();
    private readonly PixelFont font;
    private readonly FontAtlas atlas;
    private readonly GlyphQuad[] asciiQuads = new GlyphQuad[256];
    private readonly Dictionary<int, GlyphQuad> otherQuads = new();
    private readonly Dictionary<int, int> slotById = new();
    private readonly List<EngineTexture?> slots = [null, null];
    private FrameQuad[] quads = new FrameQuad[512];
    private FrameUnit[] units = new FrameUnit[256];
    private FrameScissor[] scissors = new FrameScissor[4];
    private int quadCount;
    private int unitCount;
    private int scissorCount;
    private int screenWidth;
    private int screenHeight;
    private float offsetX;
    private float offsetY;

    public FrameComposer(FontAtlas atlas)
    {
        this.atlas = atlas ?? throw new ArgumentNullException(nameof(atlas));
        font = atlas.Font;
        for (var c = 0; c < 128; c++)
        {
            asciiQuads[c * 2] = MakeQuad((char)c, false);
            asciiQuads[c * 2 + 1] = MakeQuad((char)c, true);
        }
    }

    /// <summary>The queue of the last frame composed.</summary>
    public RenderQueue Queue => queue;

    public FontAtlas Atlas => atlas;

    /// <summary>The engine texture of each slot from <see cref="FontSlot"/> + 1 on (the first two are null).</summary>
    public IReadOnlyList<EngineTexture?> TextureSlots => slots;

    /// <summary>The colour the whole window is cleared to before anything is drawn.</summary>
    public RlColor ClearColor { get; private set; }

    /// <summary>The quads of the last frame, by unit (see <see cref="Units"/>).</summary>
    public ReadOnlySpan<FrameQuad> Quads => quads.AsSpan(0, quadCount);

    /// <summary>The units of the last frame, in the order they were given (not drawing order).</summary>
    public ReadOnlySpan<FrameUnit> Units => units.AsSpan(0, unitCount);

    /// <summary>Clipping rectangles the units refer to by <see cref="FrameUnit.Scissor"/>.</summary>
    public ReadOnlySpan<FrameScissor> Scissors => scissors.AsSpan(0, scissorCount);

    /// <summary>The batches: one texture each, their units in drawing order.</summary>
    public QuadBatcher Batches => batcher;

    /// <summary>Collects <paramref name="world"/>'s frame and composes it into
    /// <paramref name="content"/>, the letterboxed picture of a window
    /// <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels.</summary>
    public void Compose(GameWorld world, PixelRect content, int windowWidth, int windowHeight)
    {
        queue.Collect(world);
        Compose(content, windowWidth, windowHeight);
    }

    /// <summary>Composes the queue as last collected.</summary>
    public void Compose(PixelRect content, int windowWidth, int windowHeight)
    {
        quadCount = 0;
        unitCount = 0;
        scissorCount = 0;
        batcher.Clear();
        screenWidth = queue.ScreenWidth;
        screenHeight = queue.ScreenHeight;
        offsetX = content.X;
        offsetY = content.Y;
        var bars = content.X > 0 || content.Y > 0 || content.Width < windowWidth || content.Height < windowHeight;

        // The common case, one camera over the whole picture and no bars, clears in one go.
        var cameras = queue.Cameras;
        var clearedBy = -1;
        if (!bars && cameras.Length > 0 && CoversScreen(cameras[0]))
        {
            ClearColor = ToRl(cameras[0].ClearColor.WithAlpha(1f));
            clearedBy = 0;
        }
        else
            ClearColor = RlColor.Black;

        for (var i = 0; i < cameras.Length; i++)
            ComposeCamera(cameras[i], clearedBy == i);

        foreach (ref readonly var item in queue.ScreenItems)
        {
            switch (item.Kind)
            {
                case DrawKind.Image:
                    ComposeImage(item);
                    break;
                case DrawKind.Label:
                    ComposeLabel(item);
                    break;
            }
        }

        // Whatever reached past the picture is covered by the bars, drawn last.
        if (bars)
        {
            batcher.Barrier();
            var black = RlColor.Black;
            Rectangle(0, 0, windowWidth, content.Y, black);
            Rectangle(0, content.Y + content.Height, windowWidth, windowHeight - content.Y - content.Height, black);
            Rectangle(0, content.Y, content.X, content.Height, black);
            Rectangle(content.X + content.Width, content.Y, windowWidth - content.X - content.Width, content.Height, black);
        }
    }

    private static bool CoversScreen(Engine.Camera camera) =>
        camera.Viewport.X <= 0f && camera.Viewport.Y <= 0f && camera.Viewport.XMax >= 1f && camera.Viewport.YMax >= 1f;

    private void ComposeCamera(Engine.Camera camera, bool cleared)
    {
        var viewport = camera.PixelViewport(screenWidth, screenHeight);
        var top = screenHeight - viewport.YMax;
        var bounds = new Rectangle(viewport.X, top, viewport.Width, viewport.Height);
        if (bounds.Width <= 0f || bounds.Height <= 0f)
            return;
        // A camera over part of the picture keeps to it; one over all of it needs no clipping.
        var scissor = -1;
        if (!CoversScreen(camera))
        {
            if (scissorCount == scissors.Length)
                Array.Resize(ref scissors, scissors.Length * 2);
            scissor = scissorCount++;
            scissors[scissor] = new FrameScissor((int)MathF.Round(offsetX + bounds.X), (int)MathF.Round(offsetY + bounds.Y),
                (int)MathF.Round(bounds.Width), (int)MathF.Round(bounds.Height));
            batcher.Barrier();
        }
        if (!cleared)
        {
            var dest = new Rectangle(bounds.X + offsetX, bounds.Y + offsetY, bounds.Width, bounds.Height);
            Textured(WhiteSlot, new Rectangle(0, 0, 1, 1), dest, Vector2.Zero, ToRl(camera.ClearColor), null, scissor, ignoreAlpha: true);
        }
        var ppu = camera.PixelsPerUnit(screenWidth, screenHeight);
        foreach (ref readonly var item in queue.WorldItems)
        {
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    ComposeSprite(item, camera, ppu, bounds, scissor);
                    break;
                case DrawKind.WorldText:
                    ComposeWorldText(item, camera, ppu, scissor);
                    break;
            }
        }
        if (scissor >= 0)
            batcher.Barrier();
    }

    private void ComposeSprite(in DrawItem item, Engine.Camera camera, float ppu, Rectangle bounds, int scissor)
    {
        var sprite = item.Sprite!;
        if (sprite.Texture is null || sprite.PixelsPerUnit <= 0f)
            return;
        var scale = item.Scale;
        var width = sprite.Width / sprite.PixelsPerUnit * MathF.Abs(scale.X) * ppu;
        var height = sprite.Height / sprite.PixelsPerUnit * MathF.Abs(scale.Y) * ppu;
        if (width <= 0f || height <= 0f)
            return;
        var at = camera.WorldToScreen(item.Position, screenWidth, screenHeight);
        var flipX = scale.X < 0f;
        var flipY = scale.Y < 0f;
        var pivot = sprite.Pivot;
        // A flip mirrors the picture around its pivot, so the pivot stays on the node.
        var origin = new Vector2((flipX ? 1f - pivot.X : pivot.X) * width, (flipY ? pivot.Y : 1f - pivot.Y) * height);
        var dest = new Rectangle(at.X, screenHeight - at.Y, width, height);
        var left = dest.X - origin.X;
        var upper = dest.Y - origin.Y;
        if (left > bounds.X + bounds.Width || left + width < bounds.X || upper > bounds.Y + bounds.Height || upper + height < bounds.Y)
            return;
        dest.X += offsetX;
        dest.Y += offsetY;
        var source = new Rectangle(sprite.X, sprite.Y, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height);
        Textured(SlotOf(sprite.Texture), source, dest, origin, ToRl(item.Color), item.Material, scissor,
            uv: UvRect(sprite));
    }

    private void ComposeImage(in DrawItem item)
    {
        var rect = item.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var dest = new Rectangle(rect.X + offsetX, screenHeight - rect.YMax + offsetY, rect.Width, rect.Height);
        if (item.Sprite is { Texture: not null } sprite)
        {
            var source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
            Textured(SlotOf(sprite.Texture), source, dest, Vector2.Zero, ToRl(item.Color), item.Material, -1, uv: UvRect(sprite));
        }
        else
            Textured(WhiteSlot, new Rectangle(0, 0, 1, 1), dest, Vector2.Zero, ToRl(item.Color), item.Material, -1, uv: new Vector4(0, 0, 1, 1));
    }

    private static Vector4 UvRect(Sprite sprite)
    {
        var texture = sprite.Texture;
        return new Vector4(sprite.X / (float)texture.Width, sprite.Y / (float)texture.Height,
            sprite.Width / (float)texture.Width, sprite.Height / (float)texture.Height);
    }

    private void ComposeLabel(in DrawItem item) =>
        ComposeText(item, item.FontSize * item.Scale.X / font.Height, item.FontSize * item.Scale.Y / font.Height, null, -1);

    private void ComposeWorldText(in DrawItem item, Engine.Camera camera, float ppu, int scissor) =>
        ComposeText(item, item.FontSize * MathF.Abs(item.Scale.X) * ppu / font.Height,
            item.FontSize * MathF.Abs(item.Scale.Y) * ppu / font.Height, camera, scissor);

    // A label's runs are placed on the screen, a world text's through the camera that sees it;
    // either way the glyphs are one unit of the font's texture.
    private void ComposeText(in DrawItem item, float pxX, float pxY, Engine.Camera? camera, int scissor)
    {
        var layout = item.Text;
        if (layout is null)
            return;
        var color = ToRl(item.Color);
        if (color.A == 0)
            return;
        var first = quadCount;
        var runs = layout.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var topLeft = camera is null ? queue.RunTopLeft(item, run) : queue.RunTopLeft(item, run, camera);
            ComposeRun(run.Text, run.Bold, topLeft, pxX, pxY, color);
        }
        if (quadCount > first)
            AddUnit(FontSlot, first, quadCount - first, null, default, scissor);
    }

    /// <summary>One run of one weight with its top left at <paramref name="topLeft"/> (window
    /// pixels, Y down), <paramref name="pxX"/> × <paramref name="pxY"/> pixels per font pixel,
    /// advancing exactly as <see cref="PixelFont.AdvancePixels"/> measures.</summary>
    private void ComposeRun(string text, bool bold, Vector2 topLeft, float pxX, float pxY, RlColor color)
    {
        if (pxX <= 0f || pxY <= 0f)
            return;
        var x = topLeft.X + offsetX;
        var y = topLeft.Y + offsetY + PixelFont.LineGap * 0.5f * pxY;
        var height = font.Height * pxY;
        foreach (var c in text)
        {
            var glyph = QuadOf(c, bold);
            if (glyph.Width > 0)
                AddQuad(glyph.Source, new Rectangle(x, y, glyph.Width * pxX, height), Vector2.Zero, color);
            x += glyph.Advance * pxX;
        }
    }

    private void Rectangle(int x, int y, int width, int height, RlColor color) =>
        Textured(WhiteSlot, new Rectangle(0, 0, 1, 1), new Rectangle(x, y, width, height), Vector2.Zero, color, null, -1, ignoreAlpha: true);

    private void Textured(int slot, Rectangle source, Rectangle dest, Vector2 origin, RlColor color, Material? material,
        int scissor, Vector4 uv = default, bool ignoreAlpha = false)
    {
        if (color.A == 0 && !ignoreAlpha)
            return;
        var first = quadCount;
        AddQuad(source, dest, origin, color);
        var shaded = material is { Shader.Length: > 0 } ? material : null;
        AddUnit(slot, first, 1, shaded, uv, scissor);
    }

    private void AddQuad(Rectangle source, Rectangle dest, Vector2 origin, RlColor color)
    {
        if (quadCount == quads.Length)
            Array.Resize(ref quads, quads.Length * 2);
        quads[quadCount++] = new FrameQuad(source, dest, origin, color);
    }

    private void AddUnit(int slot, int first, int count, Material? material, Vector4 uv, int scissor)
    {
        if (unitCount == units.Length)
            Array.Resize(ref units, units.Length * 2);
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        for (var i = first; i < first + count; i++)
        {
            ref readonly var quad = ref quads[i];
            var left = quad.Dest.X - quad.Origin.X;
            var upper = quad.Dest.Y - quad.Origin.Y;
            minX = Math.Min(minX, left);
            minY = Math.Min(minY, upper);
            maxX = Math.Max(maxX, left + quad.Dest.Width);
            maxY = Math.Max(maxY, upper + quad.Dest.Height);
        }
        var index = unitCount++;
        units[index] = new FrameUnit(slot, first, count, material, uv, scissor);
        batcher.Add(slot, index, minX, minY, maxX, maxY, alone: material is not null);
    }

    private GlyphQuad QuadOf(char c, bool bold)
    {
        if (c < 128)
            return asciiQuads[c * 2 + (bold ? 1 : 0)];
        var key = c * 2 + (bold ? 1 : 0);
        if (otherQuads.TryGetValue(key, out var quad))
            return quad;
        quad = MakeQuad(c, bold);
        otherQuads[key] = quad;
        return quad;
    }

    private GlyphQuad MakeQuad(char c, bool bold)
    {
        var glyph = font.GetGlyph(c, bold);
        var place = atlas.Place(glyph);
        var advance = font.AdvancePixels(c, bold);
        return place.Width == 0 || glyph.Width == 0
            ? new GlyphQuad(default, 0, advance)
            : new GlyphQuad(new Rectangle(place.X, place.Y, place.Width, place.Height), glyph.Width, advance);
    }

    private int SlotOf(EngineTexture texture)
    {
        if (slotById.TryGetValue(texture.Id, out var slot))
            return slot;
        slot = slots.Count;
        slots.Add(texture);
        slotById[texture.Id] = slot;
        return slot;
    }

    internal static RlColor ToRl(EngineColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);

    private readonly record struct GlyphQuad(Rectangle Source, int Width, int Advance);
}

/// <summary>One textured quad as the window library draws it: <see cref="Dest"/> placed with its
/// <see cref="Origin"/> at the rectangle's X and Y, window pixels, Y down; a negative source
/// width or height mirrors the picture.</summary>
public readonly record struct FrameQuad(Rectangle Source, Rectangle Dest, Vector2 Origin, RlColor Color);

/// <summary>Quads of one texture drawn together: a sprite, an image, or a text's glyphs. A unit
/// with a <see cref="Material"/> is drawn through the material's shader, which reads
/// <see cref="UvRect"/> (the picture's rectangle in texture coordinates); one with a
/// <see cref="Scissor"/> of 0 or more is clipped to that rectangle.</summary>
public readonly record struct FrameUnit(int Texture, int FirstQuad, int QuadCount, Material? Material, Vector4 UvRect, int Scissor);

/// <summary>A clipping rectangle in window pixels, from the top left.</summary>
public readonly record struct FrameScissor(int X, int Y, int Width, int Height);
