/*
 * Builds one scene of sprites and labels in a hidden window and times drawing it in two ways.
 * Setup creates the window, offscreen target and scene, submits one engine frame, and
 * BuildBareFrame then turns the renderer's filled queue into plain arrays. BareRaylib replays
 * those arrays, while EngineScene goes through the renderer again on each call. SideBySide calls
 * the same methods directly, alternating the two in one window, so each must close whatever raylib
 * mode it opens. Cleanup ends the sequence.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Torvane.Backend.Raylib;
using Torvane.Engine;
using Rl = Raylib_cs.Raylib;
using EngineColor = Torvane.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;

namespace Torvane.Benchmarks;

/// <summary>
/// CPU time to submit one frame of 300 sprites and 40 labels to the window library: through the
/// engine (collecting the scene's draw list and drawing it) against a bare loop that issues the
/// same primitives from precomputed arrays. Both draw into an offscreen target of a hidden
/// window and end with the same batch flush, so the ratio is the engine's overhead. Needs a
/// display (run under <c>xvfb-run -a</c> with <c>LIBGL_ALWAYS_SOFTWARE=1</c>).
/// <para>With a software renderer the pixel fill of the flush (the same work for both) takes most
/// of a frame and hides the difference in submission, so each pair also runs with everything
/// clipped to one pixel (<see cref="Clip"/>): what remains is the CPU work of issuing the
/// primitives and pushing the batch.</para>
/// </summary>
[MemoryDiagnoser]
public class BackendSubmitBenchmarks
{
    private const int SpriteCount = 300;
    private const int LabelCount = 40;
    private const string LabelText = "<b>HP</b> 20/20";

    private HeadlessHost host = null!;
    private RaylibRenderer renderer = null!;
    private RenderTexture2D target;
    /// <summary>
    /// The viewport handed to the renderer; it covers the whole 540 by 960 target, the size
    /// BuildBareFrame also uses for its projection.
    /// </summary>
    private PixelRect content;

    // The bare loop's copy of the same frame.
    private Texture2D[] bareTextures = [];
    private Texture2D bareFont;
    /// <summary>
    /// The four sprite arrays run in parallel: index i in each describes the same quad, in the
    /// queue's order. Values here are indexes into bareTextures.
    /// </summary>
    private int[] spriteTexture = [];
    private Rectangle[] spriteSource = [];
    private Rectangle[] spriteDest = [];
    private Rectangle[] glyphSource = [];
    private Rectangle[] glyphDest = [];
    private RlColor[] spriteColor = [];
    private RlColor clearColor;

    /// <summary>Whether everything is clipped to one pixel, leaving out the fill.</summary>
    [Params(false, true)]
    public bool Clip { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        // Raylib reads the hidden flag when the window is created, so it must be set before
        // InitWindow.
        Rl.SetConfigFlags(ConfigFlags.HiddenWindow);
        Rl.InitWindow(540, 960, "Benchmark");
        if (!Rl.IsWindowReady())
            throw new InvalidOperationException("No window: run the backend benchmarks on a display (xvfb-run -a).");
        target = Rl.LoadRenderTexture(540, 960);
        content = new PixelRect(0, 0, 540, 960);

        host = new HeadlessHost(new WorldSettings { ScreenWidth = 540, ScreenHeight = 960 });
        var world = host.World;
        world.UI.FontMetrics = PixelFont.BuiltIn;
        var scene = world.Scenes.CreateScene("Bench");
        var cameraNode = new SceneNode("Camera");
        var camera = cameraNode.AddComponent<Camera>();
        camera.WorldHeight = 32f;
        scene.AddRoot(cameraNode);

        var sprites = new Sprite[4];
        // A 16-pixel checker at 16 pixels per unit makes each sprite one world unit wide and high.
        for (var i = 0; i < sprites.Length; i++)
            sprites[i] = Sprite.Whole(Checker($"t{i}", i), 16f);
        string[] layers = [DrawLayers.Background, DrawLayers.Default, DrawLayers.Characters, DrawLayers.Effects];
        var board = new SceneNode("Board");
        scene.AddRoot(board);
        for (var i = 0; i < SpriteCount; i++)
        {
            // Integer division lays the sprites out in 15 columns and 20 rows: i = 0 lands at (-7,
            // -10) and i = 299 at (7, 9).
            var node = new SceneNode("Sprite") { LocalPosition = new Vector3(i % 15 - 7f, i / 15 - 10f, 0f) };
            var sprite = node.AddComponent<SpriteRenderer>();
            sprite.Sprite = sprites[i % sprites.Length];
            // Texture and layer both follow i modulo 4, so each layer uses a single texture.
            sprite.Layer = layers[i % layers.Length];
            sprite.Tint = i % 3 == 0 ? EngineColor.White : new EngineColor(1f, 0.8f, 0.8f);
            node.SetParent(board);
        }

        var canvasNode = new SceneNode("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<LayoutRect>();
        scene.AddRoot(canvasNode);
        for (var i = 0; i < LabelCount; i++)
        {
            var node = new SceneNode("Label");
            var rect = node.AddComponent<LayoutRect>();
            rect.SizeDelta = new Vector2(120f, 24f);
            // Four columns and ten rows: x takes -195, -65, 65 and 195, and y runs from -420 to
            // 390 in steps of 90.
            rect.AnchoredPosition = new Vector2(i % 4 * 130f - 195f, i / 4 * 90f - 420f);
            node.AddComponent<Label>().Text = LabelText;
            node.SetParent(canvasNode);
        }
        host.StepFrames(3);
        renderer = new RaylibRenderer(world.Log);
        // Fills the renderer's queue, which BuildBareFrame reads next; swapping the two calls
        // would leave it no frame to copy.
        SubmitEngine();
        BuildBareFrame(sprites);
    }

    /// <summary>
    /// Textures and the render target belong to the window's graphics context, so they are released
    /// before CloseWindow destroys it.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        foreach (var texture in bareTextures)
            Rl.UnloadTexture(texture);
        Rl.UnloadTexture(bareFont);
        Rl.UnloadRenderTexture(target);
        Rl.CloseWindow();
    }

    [Benchmark(Baseline = true)]
    public void BareRaylib()
    {
        Rl.BeginTextureMode(target);
        if (Clip)
            Rl.BeginScissorMode(0, 0, 1, 1);
        Rl.ClearBackground(clearColor);
        // Dest X and Y hold the sprite's centre, so the origin is half its size. Glyph quads below
        // are placed by their top left corner and use a zero origin.
        for (var i = 0; i < spriteDest.Length; i++)
            Rl.DrawTexturePro(bareTextures[spriteTexture[i]], spriteSource[i], spriteDest[i], new Vector2(spriteDest[i].Width * 0.5f, spriteDest[i].Height * 0.5f), 0f, spriteColor[i]);
        for (var i = 0; i < glyphDest.Length; i++)
            Rl.DrawTexturePro(bareFont, glyphSource[i], glyphDest[i], Vector2.Zero, 0f, RlColor.White);
        // Ending the scissor draws the pending batch while the clip still applies; EndTextureMode
        // then flushes what is left and restores the default framebuffer.
        if (Clip)
            Rl.EndScissorMode();
        Rl.EndTextureMode();
    }

    /// <summary>
    /// The host is not stepped between calls, so every call draws the same unchanged scene.
    /// </summary>
    [Benchmark]
    public void EngineScene() => SubmitEngine();

    /// <summary>
    /// Mirrors the target and scissor calls of BareRaylib, so that the two sides differ only in
    /// what happens between them. Setup also uses it to fill the queue.
    /// </summary>
    private void SubmitEngine()
    {
        Rl.BeginTextureMode(target);
        if (Clip)
            Rl.BeginScissorMode(0, 0, 1, 1);
        renderer.Draw(host.World, content);
        if (Clip)
            Rl.EndScissorMode();
        Rl.EndTextureMode();
    }

    // The same sprites at the same places and sizes, and a glyph quad for every glyph of every
    // label, as the engine draws them.
    private void BuildBareFrame(Sprite[] sprites)
    {
        bareTextures = new Texture2D[sprites.Length];
        for (var i = 0; i < sprites.Length; i++)
            bareTextures[i] = Upload(sprites[i].Texture.Pixels, sprites[i].Texture.Width, sprites[i].Texture.Height);
        var atlas = new FontAtlas(PixelFont.BuiltIn);
        bareFont = Upload(atlas.Pixels, atlas.Width, atlas.Height);

        var queue = renderer.Queue;
        var camera = queue.Cameras[0];
        var ppu = camera.PixelsPerUnit(540, 960);
        clearColor = new RlColor(0, 0, 0, 255);
        var textures = new List<int>();
        var sources = new List<Rectangle>();
        var dests = new List<Rectangle>();
        var colors = new List<RlColor>();
        // Keeping the queue's order gives the bare loop the same sequence of texture switches
        // between sprites.
        foreach (var item in queue.WorldItems)
        {
            var sprite = item.Sprite!;
            var at = camera.WorldToScreen(item.Position, 540, 960);
            textures.Add(Array.IndexOf(sprites, sprite));
            sources.Add(new Rectangle(0, 0, sprite.Width, sprite.Height));
            // WorldToScreen's Y is flipped against the 960-pixel height because raylib's 2D
            // drawing counts Y downwards. Size goes from texture pixels to world units to screen
            // pixels, so a 16-pixel sprite ends up ppu wide.
            dests.Add(new Rectangle(at.X, 960 - at.Y, sprite.Width / sprite.PixelsPerUnit * ppu, sprite.Height / sprite.PixelsPerUnit * ppu));
            var c = item.Color;
            // The cast truncates: 1 becomes 255 and 0.8 becomes 204.
            colors.Add(new RlColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255)));
        }
        spriteTexture = textures.ToArray();
        spriteSource = sources.ToArray();
        spriteDest = dests.ToArray();
        spriteColor = colors.ToArray();

        var font = PixelFont.BuiltIn;
        var glyphSources = new List<Rectangle>();
        var glyphDests = new List<Rectangle>();
        foreach (var item in queue.ScreenItems)
        {
            // The screen size of one font pixel: a font 8 pixels high drawn at size 16 with scale
            // 1 gives 2.
            var px = item.FontSize * item.Scale.Y / font.Height;
            foreach (var run in item.Text!.Runs)
            {
                var topLeft = queue.RunTopLeft(item, run);
                var x = topLeft.X;
                foreach (var c in run.Text)
                {
                    var glyph = font.GetGlyph(c, run.Bold);
                    // Glyphs without width get no quad, but x still advances past them below.
                    if (glyph.Width > 0)
                    {
                        var place = atlas.Place(glyph);
                        glyphSources.Add(new Rectangle(place.X, place.Y, place.Width, place.Height));
                        // The quad starts one font pixel below the run's top.
                        glyphDests.Add(new Rectangle(x, topLeft.Y + px, glyph.Width * px, font.Height * px));
                    }
                    x += font.AdvancePixels(c, run.Bold) * px;
                }
            }
        }
        glyphSource = glyphSources.ToArray();
        glyphDest = glyphDests.ToArray();
        var labels = 0;
        foreach (var item in queue.ScreenItems)
            if (item.Kind == DrawKind.Label)
                labels++;
        // Guards the comparison: if the queue held a different number of sprites or labels than
        // the scene was built with, the measured ratio would not describe the intended frame.
        if (spriteDest.Length != SpriteCount || labels != LabelCount)
            throw new InvalidOperationException($"The frame has {spriteDest.Length} sprites and {labels} labels, not {SpriteCount} and {LabelCount}.");
    }

    private static Torvane.Engine.Texture Checker(string name, int shade)
    {
        var rgba = new byte[16 * 16 * 4];
        for (var i = 0; i < 256; i++)
        {
            // Squares are 4 pixels wide: (i % 16) / 4 is the square's column and i / 64 its row,
            // and an even sum is light. Pixel 0 is light, 4 and 64 are dark, 68 is light again.
            // Shade changes only the red of dark squares, from 60 up to 150 for shade 3.
            var on = ((i % 16) / 4 + i / 64) % 2 == 0;
            rgba[i * 4] = (byte)(on ? 200 : 60 + shade * 30);
            rgba[i * 4 + 1] = (byte)(on ? 180 : 60);
            rgba[i * 4 + 2] = (byte)(on ? 120 : 90);
            rgba[i * 4 + 3] = 255;
        }
        return new Torvane.Engine.Texture(name, 16, 16, rgba);
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        // The array is pinned only for the call, which is enough because raylib uploads the pixels
        // to the GPU before returning. The caller owns the texture and must unload it.
        fixed (byte* pixels = rgba)
        {
            var image = new RlImage { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Rl.LoadTextureFromImage(image);
        }
    }
}
