namespace Torvane.Engine;

/// <summary>
/// An image in memory: straight RGBA8 pixels, top row first. Backends upload it on first use
/// and key their GPU copy by <see cref="Id"/>.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must be at least 1×1 pixels.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA8, row-major, top row first.</summary>
    public byte[] Pixels { get; }
}
