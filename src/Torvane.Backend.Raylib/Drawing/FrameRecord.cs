using System.Buffers.Binary;
using System.Text;
using Raylib_cs;

namespace Torvane.Backend.Raylib;

/// <summary>
/// What one frame drew, as a file a program without the engine can draw again: the textures
/// (pixels and filter) and every textured quad with its colour, in the order the game drew them.
/// The frame-cost benchmark's bare program draws it with the window library alone. Quads drawn
/// through a shader are recorded as plain quads.
/// <code>
/// "TVFR" u16 version, u16 window width, u16 window height, RGBA clear colour
/// u16 texture count; each: u16 width, u16 height, u8 filter (0 point, 1 bilinear), RGBA8 pixels
/// u32 quad count; each: u16 texture, f32 source x y w h, f32 dest x y w h, f32 origin x y, RGBA colour
/// </code>
/// All integers and floats little-endian.
/// </summary>
public static class FrameRecord
{
    public const ushort Version = 1;

    public static ReadOnlySpan<byte> Magic => "TVFR"u8;

    /// <summary>Writes the frame <paramref name="composer"/> composed last, for a window of
    /// <paramref name="windowWidth"/> × <paramref name="windowHeight"/> pixels.</summary>
    public static void Write(Stream stream, FrameComposer composer, int windowWidth, int windowHeight)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(Magic);
        writer.Write(Version);
        writer.Write((ushort)windowWidth);
        writer.Write((ushort)windowHeight);
        WriteColor(writer, composer.ClearColor);

        var slots = composer.TextureSlots;
        writer.Write((ushort)slots.Count);
        for (var i = 0; i < slots.Count; i++)
        {
            var (width, height, pixels, smooth) = i switch
            {
                FrameComposer.WhiteSlot => (1, 1, new byte[] { 255, 255, 255, 255 }, false),
                FrameComposer.FontSlot => (composer.Atlas.Width, composer.Atlas.Height, composer.Atlas.Pixels, true),
                _ => (slots[i]!.Width, slots[i]!.Height, slots[i]!.Pixels, false),
            };
            writer.Write((ushort)width);
            writer.Write((ushort)height);
            writer.Write((byte)(smooth ? 1 : 0));
            writer.Write(pixels);
        }

        var visitor = new QuadWriter(writer, composer);
        var count = 0;
        foreach (ref readonly var unit in composer.Units)
            count += unit.QuadCount;
        writer.Write((uint)count);
        composer.Batches.Emit(ref visitor);
    }

    private static void WriteColor(BinaryWriter writer, Color color)
    {
        writer.Write(color.R);
        writer.Write(color.G);
        writer.Write(color.B);
        writer.Write(color.A);
    }

    private readonly struct QuadWriter(BinaryWriter writer, FrameComposer composer) : IBatchVisitor
    {
        public void Visit(int texture, int payload, bool alone)
        {
            var unit = composer.Units[payload];
            Span<byte> floats = stackalloc byte[40];
            foreach (ref readonly var quad in composer.Quads.Slice(unit.FirstQuad, unit.QuadCount))
            {
                writer.Write((ushort)texture);
                Span<float> values =
                [
                    quad.Source.X, quad.Source.Y, quad.Source.Width, quad.Source.Height,
                    quad.Dest.X, quad.Dest.Y, quad.Dest.Width, quad.Dest.Height,
                    quad.Origin.X, quad.Origin.Y,
                ];
                for (var i = 0; i < values.Length; i++)
                    BinaryPrimitives.WriteSingleLittleEndian(floats[(i * 4)..], values[i]);
                writer.Write(floats);
                WriteColor(writer, quad.Color);
            }
        }
    }
}
