using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// A rectangle of a texture drawn as one picture. <see cref="PixelsPerUnit"/> sets its size in
/// world units; <see cref="Pivot"/> (0..1, from the bottom left) is the point placed at the node.
/// </summary>
public sealed class Sprite : DataAsset
{
    public Texture Texture { get; set; } = null!;

    /// <summary>Source rectangle in texture pixels, from the texture's top left.</summary>
    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; set; } = 16f;

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The sprite's own pixels (RGBA8, top row first), copied out of its texture.</summary>
    public byte[] CopyPixels()
    {
        var rgba = new byte[Width * Height * 4];
        for (var row = 0; row < Height; row++)
            Texture.Pixels.AsSpan(((Y + row) * Texture.Width + X) * 4, Width * 4).CopyTo(rgba.AsSpan(row * Width * 4));
        return rgba;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = 16f) => new()
    {
        Name = texture.Name,
        Texture = texture,
        Width = texture.Width,
        Height = texture.Height,
        PixelsPerUnit = pixelsPerUnit,
    };
}
