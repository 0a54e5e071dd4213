using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// The frame-cost benchmark's bare program: draws the quads of a frame the game recorded
// (Torvane.Desktop --frame-record PATH) with Raylib-cs alone, every frame, in the best order
// for the library (all quads of one texture together; it need not keep the picture's layers).
//
//   Torvane.BareFrame RECORD [--frames N]   open a window of the recorded size, draw N frames
//   Torvane.BareFrame RECORD --stats        print what the record holds; no window
//
// After the first frame it prints the same start-up line as the game.

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Torvane.BareFrame RECORD [--frames N | --stats]");
    return 2;
}
var record = BareRecord.Read(File.ReadAllBytes(args[0]));
if (args.Length > 1 && args[1] == "--stats")
{
    Console.WriteLine($"{record.Textures.Length} textures, {record.Quads.Length} quads, " +
        $"{BareRecord.Changes(record.Quads)} texture changes as recorded, {record.Textures.Length} in texture order");
    return 0;
}
var frames = args.Length > 2 && args[1] == "--frames" ? int.Parse(args[2]) : 600;

// Its own best batching: one run per texture.
var quads = record.Quads.OrderBy(q => q.Texture).ToArray();

Rl.SetTraceLogLevel(TraceLogLevel.Error);
Rl.InitWindow(record.Width, record.Height, "bare frame");
if (!Rl.IsWindowReady())
    return 3;
var textures = new Texture2D[record.Textures.Length];
for (var i = 0; i < textures.Length; i++)
    textures[i] = record.Textures[i].Upload();
for (var frame = 0; frame < frames; frame++)
{
    Rl.BeginDrawing();
    Rl.ClearBackground(record.Clear);
    foreach (var q in quads)
        Rl.DrawTexturePro(textures[q.Texture], q.Source, q.Dest, q.Origin, 0f, q.Color);
    Rl.EndDrawing();
    if (frame == 0)
    {
        var now = DateTime.UtcNow;
        var elapsed = now - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.Error.WriteLine($"[info] First frame presented {elapsed.TotalMilliseconds:0} ms after the process started ({now:O}).");
    }
}
foreach (var texture in textures)
    Rl.UnloadTexture(texture);
Rl.CloseWindow();
return 0;

internal readonly record struct BareQuad(int Texture, Rectangle Source, Rectangle Dest, Vector2 Origin, Color Color);

internal sealed record BareTexture(int Width, int Height, bool Smooth, byte[] Pixels)
{
    public unsafe Texture2D Upload()
    {
        fixed (byte* pixels = Pixels)
        {
            var texture = Rl.LoadTextureFromImage(new Image
            {
                Data = pixels,
                Width = Width,
                Height = Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
            Rl.SetTextureFilter(texture, Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Rl.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }
}

/// <summary>The record's format is written by the game's FrameRecord (the backend's Drawing folder).</summary>
internal sealed record BareRecord(int Width, int Height, Color Clear, BareTexture[] Textures, BareQuad[] Quads)
{
    public static BareRecord Read(byte[] bytes)
    {
        var at = 0;
        if (!bytes.AsSpan(0, 4).SequenceEqual("TVFR"u8) || U16(bytes, ref at, skip: 4) != 1)
            throw new InvalidDataException("not a version 1 frame record");
        var width = U16(bytes, ref at);
        var height = U16(bytes, ref at);
        var clear = ColorAt(bytes, ref at);
        var textures = new BareTexture[U16(bytes, ref at)];
        for (var i = 0; i < textures.Length; i++)
        {
            var w = U16(bytes, ref at);
            var h = U16(bytes, ref at);
            var smooth = bytes[at++] == 1;
            textures[i] = new BareTexture(w, h, smooth, bytes.AsSpan(at, w * h * 4).ToArray());
            at += w * h * 4;
        }
        var quads = new BareQuad[BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at))];
        at += 4;
        for (var i = 0; i < quads.Length; i++)
        {
            var texture = U16(bytes, ref at);
            var f = new float[10];
            for (var k = 0; k < f.Length; k++, at += 4)
                f[k] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(at));
            quads[i] = new BareQuad(texture, new Rectangle(f[0], f[1], f[2], f[3]), new Rectangle(f[4], f[5], f[6], f[7]),
                new Vector2(f[8], f[9]), ColorAt(bytes, ref at));
        }
        return new BareRecord(width, height, clear, textures, quads);
    }

    public static int Changes(BareQuad[] quads)
    {
        var changes = 0;
        for (var i = 0; i < quads.Length; i++)
            if (i == 0 || quads[i].Texture != quads[i - 1].Texture)
                changes++;
        return changes;
    }

    private static int U16(byte[] bytes, ref int at, int skip = 0)
    {
        at += skip;
        var value = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at));
        at += 2;
        return value;
    }

    private static Color ColorAt(byte[] bytes, ref int at)
    {
        var color = new Color(bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]);
        at += 4;
        return color;
    }
}
