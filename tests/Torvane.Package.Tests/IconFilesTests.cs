/*
 * Builds the Windows and Mac icon files from a small sprite and parses their bytes by hand. Both
 * tests walk the container from picture to picture, using the stored offsets or lengths, and pass
 * each picture to PngSize, which checks the signature and reads the real dimensions. A walk that
 * ends exactly at the file's length shows that no bytes are left over or missing.
 */
using System.Buffers.Binary;
using System.Text;
using Torvane.Engine;

namespace Torvane.Package.Tests;

public sealed class IconFilesTests
{
    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// One opaque colour at 12 by 16, so the source is not square although the icon pictures must
    /// be. The package tests use it too.
    /// </summary>
    internal static Sprite Hero()
    {
        var rgba = new byte[12 * 16 * 4];
        for (var i = 0; i < rgba.Length; i += 4)
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)0xe9, (byte)0xb9, (byte)0x8c, (byte)255);
        return Sprite.Whole(new Texture("Hero", 12, 16, rgba));
    }

    private static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(PngSignature), "not a PNG");
        // A PNG opens with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type, which puts width at 16 and height at 20, both big-endian.
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void The_windows_icon_is_a_directory_of_png_pictures_of_every_size()
    {
        var ico = new IconFiles(Hero()).Ico();

        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        // Picture data starts after the 6-byte header and one 16-byte entry per picture; with 3
        // pictures that would be byte 54.
        var end = 6 + 16 * count;
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var size = IconFiles.IcoSizes[i];
            Assert.Equal(size == 256 ? 0 : size, entry[0]); // 256 is written 0
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            // Each picture must start where the one before ended, so gaps and overlaps both fail.
            Assert.Equal(end, offset);
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            end = offset + length;
        }
        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_mac_icon_holds_typed_png_pictures_up_to_1024_pixels_and_its_lengths_add_up()
    {
        var icns = new IconFiles(Hero()).Icns();

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var found = new Dictionary<string, int>();
        for (var at = 8; at < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, at, 4);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // A stored length counts its own 8-byte type and length fields, so the picture is 8
            // bytes shorter. A length under 8 makes the slice throw, so the loop cannot stall.
            found[type] = PngSize(icns.AsSpan(at + 8, length - 8)).Width;
            at += length;
        }
        Assert.Equal(16, found["icp4"]);
        Assert.Equal(32, found["ic11"]);    // 16 at twice the density
        Assert.Equal(128, found["ic07"]);
        Assert.Equal(512, found["ic09"]);
        Assert.Equal(1024, found["ic10"]);  // 512 at twice the density
    }
}
