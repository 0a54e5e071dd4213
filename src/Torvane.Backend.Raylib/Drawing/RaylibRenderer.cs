using Raylib_cs;
using Torvane.Engine;
using Rl = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Torvane.Backend.Raylib;

/// <summary>
/// Draws a world's frame into the window: a <see cref="FrameComposer"/> turns the engine's
/// <see cref="RenderQueue"/> into textured quads grouped by texture, and this submits them.
/// Everything lands inside the letterboxed picture: the game's screen coordinates (bottom-left
/// origin, Y up) are turned into the window's (top-left origin, Y down) once, there.
/// <para>Textures are uploaded the first time they are drawn and kept until the renderer is
/// disposed. Units with a material that names a shader are drawn through it, with the
/// material's float properties as uniforms; everything else is batched with the plain sprite
/// shader. A steady frame allocates nothing.</para>
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly ShaderLibrary shaders;
    private readonly FrameComposer composer;
    private Texture2D[] textures = new Texture2D[8];
    private int uploadedCount;

    /// <param name="log">Where shader problems are reported.</param>
    /// <param name="atlas">The font's picture; the built-in font's when null.</param>
    public RaylibRenderer(Log log, FontAtlas? atlas = null)
    {
        shaders = new ShaderLibrary(log);
        composer = new FrameComposer(atlas ?? new FontAtlas(PixelFont.BuiltIn));
    }

    /// <summary>The queue of the last frame drawn.</summary>
    public RenderQueue Queue => composer.Queue;

    /// <summary>The quads of the last frame drawn.</summary>
    public FrameComposer Composer => composer;

    public PixelFont Font => composer.Atlas.Font;

    /// <summary>Draws <paramref name="world"/> into <paramref name="content"/>, the letterboxed
    /// picture of a window <paramref name="windowWidth"/> × <paramref name="windowHeight"/>
    /// pixels, between the window's BeginDrawing and EndDrawing. It clears the window itself.</summary>
    public void Draw(GameWorld world, PixelRect content, int windowWidth, int windowHeight)
    {
        composer.Compose(world, content, windowWidth, windowHeight);
        Rl.ClearBackground(composer.ClearColor);
        var submit = new Submission(this);
        composer.Batches.Emit(ref submit);
        submit.Finish();
    }

    /// <summary>Draws into a window that is all picture (an offscreen target, a benchmark).</summary>
    public void Draw(GameWorld world, PixelRect content) => Draw(world, content, content.X + content.Width, content.Y + content.Height);

    private Texture2D TextureOf(int slot)
    {
        if (slot < uploadedCount)
            return textures[slot];
        var slots = composer.TextureSlots;
        if (textures.Length < slots.Count)
            Array.Resize(ref textures, Math.Max(slots.Count, textures.Length * 2));
        for (var i = uploadedCount; i < slots.Count; i++)
        {
            textures[i] = i switch
            {
                FrameComposer.WhiteSlot => Upload([255, 255, 255, 255], 1, 1, TextureFilter.Point),
                FrameComposer.FontSlot => Upload(composer.Atlas.Pixels, composer.Atlas.Width, composer.Atlas.Height, TextureFilter.Bilinear),
                // NOTE: sprites are pixel art, so they are sampled without smoothing.
                _ => Upload(slots[i]!.Pixels, slots[i]!.Width, slots[i]!.Height, TextureFilter.Point),
            };
        }
        uploadedCount = slots.Count;
        return textures[slot];
    }

    /// <summary>Draws the units in batch order, switching clipping and shaders as they ask.</summary>
    private struct Submission(RaylibRenderer renderer) : IBatchVisitor
    {
        private int scissor = -1;

        public void Visit(int slot, int payload, bool alone)
        {
            var composer = renderer.composer;
            ref readonly var unit = ref composer.Units[payload];
            if (unit.Scissor != scissor)
            {
                if (scissor >= 0)
                    Rl.EndScissorMode();
                scissor = unit.Scissor;
                if (scissor >= 0)
                {
                    var clip = composer.Scissors[scissor];
                    Rl.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
                }
            }
            var gpu = renderer.TextureOf(slot);
            var quads = composer.Quads.Slice(unit.FirstQuad, unit.QuadCount);
            var shader = unit.Material is { } material ? renderer.shaders.Get(material.Shader) : null;
            if (shader is null)
            {
                foreach (ref readonly var quad in quads)
                    Rl.DrawTexturePro(gpu, quad.Source, quad.Dest, quad.Origin, 0f, quad.Color);
                return;
            }
            // Uniforms are read when the batch is drawn, so a shaded draw is a batch of its own.
            Rlgl.DrawRenderBatchActive();
            shader.Apply(unit.Material!, unit.UvRect);
            Rl.BeginShaderMode(shader.Shader);
            foreach (ref readonly var quad in quads)
                Rl.DrawTexturePro(gpu, quad.Source, quad.Dest, quad.Origin, 0f, quad.Color);
            Rl.EndShaderMode();
        }

        public readonly void Finish()
        {
            if (scissor >= 0)
                Rl.EndScissorMode();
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

    public void Dispose()
    {
        for (var i = 0; i < uploadedCount; i++)
            Rl.UnloadTexture(textures[i]);
        uploadedCount = 0;
        shaders.Dispose();
    }
}
