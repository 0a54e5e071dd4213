using System.Numerics;
using Raylib_cs;
using Torvane.Engine;
using Rl = Raylib_cs.Raylib;
using EngineColor = Torvane.Engine.Color;
using EngineTexture = Torvane.Engine.Texture;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using Material = Torvane.Engine.Material;

namespace Torvane.Backend.Raylib;

/// <summary>
/// Draws a world's frame into the window: the engine's <see cref="RenderQueue"/> is collected,
/// then every camera clears its viewport and draws the world items (sprites and world text) in
/// layer order, and the canvases' images and labels go on top. Everything lands inside the
/// letterboxed picture: the game's screen coordinates (bottom-left origin, Y up) are turned
/// into the window's (top-left origin, Y down) once, here.
/// <para>Textures are uploaded the first time they are drawn and kept until the renderer is
/// disposed. Sprites and images with a material that names a shader are drawn through it, with
/// the material's float properties as uniforms; everything else is batched with the plain
/// sprite shader. A steady frame allocates nothing.</para>
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly RenderQueue queue = new();
    private readonly Dictionary<int, Texture2D> textures = new();
    private readonly ShaderLibrary shaders;
    private readonly PixelFont font;
    private readonly FontAtlas atlas;
    private readonly GlyphQuad[] asciiQuads = new GlyphQuad[256];
    private readonly Dictionary<int, GlyphQuad> otherQuads = new();
    private Texture2D fontTexture;
    private Texture2D white;
    private bool uploaded;
    private int screenWidth;
    private int screenHeight;
    private float offsetX;
    private float offsetY;

    /// <param name="log">Where shader problems are reported.</param>
    /// <param name="atlas">The font's picture; the built-in font's when null.</param>
    public RaylibRenderer(Log log, FontAtlas? atlas = null)
    {
        shaders = new ShaderLibrary(log);
        this.atlas = atlas ?? new FontAtlas(PixelFont.BuiltIn);
        font = this.atlas.Font;
    }

    /// <summary>The queue of the last frame drawn.</summary>
    public RenderQueue Queue => queue;

    public PixelFont Font => font;

    /// <summary>Draws <paramref name="world"/> into <paramref name="content"/>, the letterboxed
    /// picture of a window <paramref name="windowWidth"/> × <paramref name="windowHeight"/>
    /// pixels, between the window's BeginDrawing and EndDrawing. It clears the window itself.</summary>
    public void Draw(GameWorld world, PixelRect content, int windowWidth, int windowHeight)
    {
        EnsureUploaded();
        queue.Collect(world);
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
            Rl.ClearBackground(ToRl(cameras[0].ClearColor.WithAlpha(1f)));
            clearedBy = 0;
        }
        else
            Rl.ClearBackground(RlColor.Black);

        for (var i = 0; i < cameras.Length; i++)
            DrawCamera(cameras[i], clearedBy == i);

        foreach (ref readonly var item in queue.ScreenItems)
        {
            switch (item.Kind)
            {
                case DrawKind.Image:
                    DrawImage(item);
                    break;
                case DrawKind.Label:
                    DrawLabel(item);
                    break;
            }
        }

        // Whatever reached past the picture is covered by the bars, drawn last.
        if (bars)
        {
            var black = RlColor.Black;
            Rl.DrawRectangle(0, 0, windowWidth, content.Y, black);
            Rl.DrawRectangle(0, content.Y + content.Height, windowWidth, windowHeight - content.Y - content.Height, black);
            Rl.DrawRectangle(0, content.Y, content.X, content.Height, black);
            Rl.DrawRectangle(content.X + content.Width, content.Y, windowWidth - content.X - content.Width, content.Height, black);
        }
    }

    /// <summary>Draws into a window that is all picture (an offscreen target, a benchmark).</summary>
    public void Draw(GameWorld world, PixelRect content) => Draw(world, content, content.X + content.Width, content.Y + content.Height);

    private static bool CoversScreen(Engine.Camera camera) =>
        camera.Viewport.X <= 0f && camera.Viewport.Y <= 0f && camera.Viewport.XMax >= 1f && camera.Viewport.YMax >= 1f;

    private void DrawCamera(Engine.Camera camera, bool cleared)
    {
        var viewport = camera.PixelViewport(screenWidth, screenHeight);
        var top = screenHeight - viewport.YMax;
        var bounds = new Rectangle(viewport.X, top, viewport.Width, viewport.Height);
        if (bounds.Width <= 0f || bounds.Height <= 0f)
            return;
        // A camera over part of the picture keeps to it; one over all of it needs no clipping.
        var clip = !CoversScreen(camera);
        if (clip)
            Rl.BeginScissorMode((int)MathF.Round(offsetX + bounds.X), (int)MathF.Round(offsetY + bounds.Y),
                (int)MathF.Round(bounds.Width), (int)MathF.Round(bounds.Height));
        if (!cleared)
            Rl.DrawRectangleRec(Offset(bounds), ToRl(camera.ClearColor));
        var ppu = camera.PixelsPerUnit(screenWidth, screenHeight);
        foreach (ref readonly var item in queue.WorldItems)
        {
            switch (item.Kind)
            {
                case DrawKind.Sprite:
                    DrawSprite(item, camera, ppu, bounds);
                    break;
                case DrawKind.WorldText:
                    DrawWorldText(item, camera, ppu);
                    break;
            }
        }
        if (clip)
            Rl.EndScissorMode();
    }

    private Rectangle Offset(Rectangle r) => new(r.X + offsetX, r.Y + offsetY, r.Width, r.Height);

    private void DrawSprite(in DrawItem item, Engine.Camera camera, float ppu, Rectangle bounds)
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
        var texture = TextureOf(sprite.Texture);
        var source = new Rectangle(sprite.X, sprite.Y, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height);
        DrawTextured(texture, source, dest, origin, ToRl(item.Color), item.Material, sprite.X, sprite.Y, sprite.Width, sprite.Height);
    }

    private void DrawImage(in DrawItem item)
    {
        var rect = item.ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f)
            return;
        var dest = new Rectangle(rect.X + offsetX, screenHeight - rect.YMax + offsetY, rect.Width, rect.Height);
        if (item.Sprite is { Texture: not null } sprite)
        {
            var texture = TextureOf(sprite.Texture);
            var source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
            DrawTextured(texture, source, dest, Vector2.Zero, ToRl(item.Color), item.Material, sprite.X, sprite.Y, sprite.Width, sprite.Height);
        }
        else
            DrawTextured(white, new Rectangle(0, 0, 1, 1), dest, Vector2.Zero, ToRl(item.Color), item.Material, 0, 0, 1, 1);
    }

    private void DrawTextured(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, RlColor color,
        Material? material, int sx, int sy, int sw, int sh)
    {
        if (color.A == 0)
            return;
        var shader = material is null ? null : shaders.Get(material.Shader);
        if (shader is null)
        {
            Rl.DrawTexturePro(texture, source, dest, origin, 0f, color);
            return;
        }
        // Uniforms are read when the batch is drawn, so a shaded draw is a batch of its own.
        var uv = new Vector4(sx / (float)texture.Width, sy / (float)texture.Height, sw / (float)texture.Width, sh / (float)texture.Height);
        Rlgl.DrawRenderBatchActive();
        shader.Apply(material!, uv);
        Rl.BeginShaderMode(shader.Shader);
        Rl.DrawTexturePro(texture, source, dest, origin, 0f, color);
        Rl.EndShaderMode();
    }

    private void DrawLabel(in DrawItem item)
    {
        var layout = item.Text;
        if (layout is null)
            return;
        var color = ToRl(item.Color);
        if (color.A == 0)
            return;
        var pxX = item.FontSize * item.Scale.X / font.Height;
        var pxY = item.FontSize * item.Scale.Y / font.Height;
        var runs = layout.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            DrawRun(run.Text, run.Bold, queue.RunTopLeft(item, run), pxX, pxY, color);
        }
    }

    private void DrawWorldText(in DrawItem item, Engine.Camera camera, float ppu)
    {
        var layout = item.Text;
        if (layout is null)
            return;
        var color = ToRl(item.Color);
        if (color.A == 0)
            return;
        var pxX = item.FontSize * MathF.Abs(item.Scale.X) * ppu / font.Height;
        var pxY = item.FontSize * MathF.Abs(item.Scale.Y) * ppu / font.Height;
        var runs = layout.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            DrawRun(run.Text, run.Bold, queue.RunTopLeft(item, run, camera), pxX, pxY, color);
        }
    }

    /// <summary>Draws one run of one weight with its top left at <paramref name="topLeft"/>
    /// (window pixels, Y down), <paramref name="pxX"/> × <paramref name="pxY"/> pixels per font
    /// pixel, advancing exactly as <see cref="PixelFont.AdvancePixels"/> measures.</summary>
    private void DrawRun(string text, bool bold, Vector2 topLeft, float pxX, float pxY, RlColor color)
    {
        if (pxX <= 0f || pxY <= 0f)
            return;
        var x = topLeft.X + offsetX;
        var y = topLeft.Y + offsetY + PixelFont.LineGap * 0.5f * pxY;
        var height = font.Height * pxY;
        foreach (var c in text)
        {
            var quad = QuadOf(c, bold);
            if (quad.Width > 0)
                Rl.DrawTexturePro(fontTexture, quad.Source, new Rectangle(x, y, quad.Width * pxX, height), Vector2.Zero, 0f, color);
            x += quad.Advance * pxX;
        }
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

    private Texture2D TextureOf(EngineTexture texture)
    {
        if (textures.TryGetValue(texture.Id, out var uploadedTexture))
            return uploadedTexture;
        // NOTE: sprites are pixel art, so they are sampled without smoothing.
        var result = Upload(texture.Pixels, texture.Width, texture.Height, TextureFilter.Point);
        textures[texture.Id] = result;
        return result;
    }

    private void EnsureUploaded()
    {
        if (uploaded)
            return;
        uploaded = true;
        fontTexture = Upload(atlas.Pixels, atlas.Width, atlas.Height, TextureFilter.Bilinear);
        white = Upload([255, 255, 255, 255], 1, 1, TextureFilter.Point);
        for (var c = 0; c < 128; c++)
        {
            asciiQuads[c * 2] = MakeQuad((char)c, false);
            asciiQuads[c * 2 + 1] = MakeQuad((char)c, true);
        }
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height, TextureFilter filter)
    {
        fixed (byte* pixels = rgba)
        {
            var image = new RlImage
            {
                Data = pixels,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Rl.LoadTextureFromImage(image);
            Rl.SetTextureFilter(texture, filter);
            Rl.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    internal static RlColor ToRl(EngineColor color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float value) => (byte)(Math.Clamp(value, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        if (uploaded)
        {
            foreach (var texture in textures.Values)
                Rl.UnloadTexture(texture);
            textures.Clear();
            Rl.UnloadTexture(fontTexture);
            Rl.UnloadTexture(white);
            uploaded = false;
        }
        shaders.Dispose();
    }

    private readonly record struct GlyphQuad(Rectangle Source, int Width, int Advance);
}
