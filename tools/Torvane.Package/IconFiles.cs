using System.Buffers.Binary;
using System.Text;
using Torvane.Authoring;
using Torvane.Engine;

namespace Torvane.Package;

/// <summary>
/// The game's icon (<see cref="GameIcon"/>) as the files each desktop wants: PNG pictures, a
/// Windows icon (ICO) and a macOS icon (ICNS), both holding PNG-compressed pictures.
/// </summary>
internal sealed class IconFiles
{
    /// <summary>The sizes a Windows icon holds.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The pictures of a macOS icon by their type code, largest last.</summary>
    private static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    private readonly Dictionary<int, byte[]> pngs = new();
    private readonly Sprite hero;

    public IconFiles(Sprite hero) => this.hero = hero;

    /// <summary>The icon as a PNG file of <paramref name="size"/> pixels.</summary>
    public byte[] Png(int size)
    {
        if (!pngs.TryGetValue(size, out var png))
        {
            var picture = GameIcon.Paint(hero, size);
            pngs[size] = png = Authoring.Png.Encode(picture.Width, picture.Height, picture.Pixels);
        }
        return png;
    }

    /// <summary>An ICO file: a directory of pictures, each stored as PNG (read by Windows Vista and later).</summary>
    public byte[] Ico()
    {
        using var file = new MemoryStream();
        var word = new byte[4];
        void U16(int value) { BinaryPrimitives.WriteUInt16LittleEndian(word, (ushort)value); file.Write(word, 0, 2); }
        void U32(int value) { BinaryPrimitives.WriteUInt32LittleEndian(word, (uint)value); file.Write(word); }
        U16(0);
        U16(1); // an icon, not a cursor
        U16(IcoSizes.Length);
        var offset = 6 + 16 * IcoSizes.Length;
        foreach (var size in IcoSizes)
        {
            var png = Png(size);
            file.WriteByte((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            file.WriteByte((byte)(size >= 256 ? 0 : size));
            file.WriteByte(0); // no palette
            file.WriteByte(0);
            U16(1); // colour planes
            U16(32); // bits per pixel
            U32(png.Length);
            U32(offset);
            offset += png.Length;
        }
        foreach (var size in IcoSizes)
            file.Write(Png(size));
        return file.ToArray();
    }

    /// <summary>An ICNS file: the 'icns' header, then one typed, length-prefixed PNG per picture.</summary>
    public byte[] Icns()
    {
        using var body = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        foreach (var (type, size) in IcnsTypes)
        {
            var png = Png(size);
            body.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(8 + png.Length));
            body.Write(word);
            body.Write(png);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(8 + body.Length));
        file.Write(word);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }
}
