/*
 * Checks the icon that GameIcon.Paint makes from a sprite, pixel by pixel. Most checks use a small
 * synthetic figure with known colours, so positions can be worked out by hand; one paints the
 * shipped hero and compares its colours with the palette table in the content folder. Sizes from
 * 24 up hold a tile with the figure on it, smaller ones the figure alone. At packs a pixel as
 * 0xRRGGBBAA, the form the expected values are written in.
 */
using System.Text.RegularExpressions;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Tests.Presentation;

// Loads the built content, which sets the process-wide content platform.
[Collection(GameServicesCollection.Name)]
public sealed partial class GameIconTests
{
    /// <summary>A 4 × 6 figure in two colours over a transparent 8 × 8 sprite: the icon centres the
    /// opaque part, whatever the sprite's margins.</summary>
    private static Sprite Figure()
    {
        var rgba = new byte[8 * 8 * 4];
        for (var y = 1; y < 7; y++)
        {
            for (var x = 2; x < 6; x++)
            {
                // Pixels lie row by row, four bytes each in the order red, green, blue, alpha.
                // Rows 1 and 2 are red and rows 3 to 6 blue, so a figure painted upside down would
                // fail.
                var i = (y * 8 + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = y < 3 ? ((byte)0xcc, (byte)0x3b, (byte)0x3b, (byte)255) : ((byte)0x3d, (byte)0x82, (byte)0xc4, (byte)255);
            }
        }
        return Sprite.Whole(new Texture("Figure", 8, 8, rgba));
    }

    private static uint At(Texture picture, int x, int y)
    {
        var i = (y * picture.Width + x) * 4;
        // The shifts are done in int, where a red of 0x80 or more gives a negative number; the
        // cast to uint keeps the bits, so the value compares equal to literals such as 0xcc3b3bff.
        return (uint)(picture.Pixels[i] << 24 | picture.Pixels[i + 1] << 16 | picture.Pixels[i + 2] << 8 | picture.Pixels[i + 3]);
    }

    /// <summary>
    /// The scale is size / 24 rounded down and the margin half of what is left: 1024 / 24 gives 42,
    /// 42 * 24 = 1008, and the 16 pixels over leave 8 on either side.
    /// </summary>
    [Theory]
    [InlineData(32, 1, 4)]
    [InlineData(48, 2, 0)]
    [InlineData(64, 2, 8)]
    [InlineData(256, 10, 8)]
    [InlineData(1024, 42, 8)]
    public void Every_size_is_the_24_pixel_grid_at_a_whole_number_scale_with_a_clear_margin(int size, int scale, int margin)
    {
        var grid = GameIcon.Paint(Figure(), 24);
        var icon = GameIcon.Paint(Figure(), size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        for (var gy = 0; gy < 24; gy++)
        {
            for (var gx = 0; gx < 24; gx++)
            {
                var expected = At(grid, gx, gy);
                // Comparing the first and last pixel of each enlarged cell catches a wrong scale
                // or offset without reading the whole block.
                Assert.Equal(expected, At(icon, margin + gx * scale, margin + gy * scale));
                Assert.Equal(expected, At(icon, margin + gx * scale + scale - 1, margin + gy * scale + scale - 1));
            }
        }
        // Only alpha is compared. At size 48 there is no margin, and the corner is clear because
        // the tile itself is rounded.
        Assert.Equal(0u, At(icon, 0, 0) & 0xff);
        Assert.Equal(0u, At(icon, size - 1, size - 1) & 0xff);
    }

    [Fact]
    public void The_grid_holds_the_figure_centred_on_the_floor_of_a_rounded_tile()
    {
        var grid = GameIcon.Paint(Figure(), 24);

        // The figure's 4 × 6 opaque pixels: columns 10 to 13, rows 15 to 20 (feet on row 20).
        Assert.Equal(0xcc3b3bffu, At(grid, 10, 15));
        Assert.Equal(0x3d82c4ffu, At(grid, 13, 20));
        // Column 14 is the first to the right of the figure, so blue here would mean it was drawn
        // too wide or off centre.
        Assert.NotEqual(0x3d82c4ffu, At(grid, 14, 20));
        // Rounded corners are clear, the tile's edge is ink.
        Assert.Equal(0u, At(grid, 0, 0));
        Assert.Equal(0u, At(grid, 1, 0));
        Assert.Equal(0x0d0a12ffu, At(grid, 2, 0));
        Assert.Equal(0x0d0a12ffu, At(grid, 0, 12));
    }

    [Fact]
    public void Below_24_pixels_the_figure_alone_is_the_icon()
    {
        var icon = GameIcon.Paint(Figure(), 16);

        // Counting opaque pixels shows that no tile is drawn behind the figure: 4 * 6 = 24 and
        // nothing more.
        var opaque = 0;
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
                opaque += (At(icon, x, y) & 0xff) == 0 ? 0 : 1;
        }
        Assert.Equal(4 * 6, opaque);
        // Across, (16 - 4) / 2 = 6 is the first column; down, 16 - 6 = 10 is the first row, which
        // puts the feet on row 15.
        Assert.Equal(0xcc3b3bffu, At(icon, 6, 10)); // centred across, standing on the bottom row
        Assert.Equal(0x3d82c4ffu, At(icon, 9, 15));
    }

    [Fact]
    public void Painted_from_the_shipped_hero_every_pixel_is_a_palette_colour_or_clear()
    {
        var world = new GameWorld(new WorldSettings { Log = new Log { Writer = null } });
        // Loading the content replaces this static platform, so it is put back even if the load
        // throws, or later tests in the process would inherit it.
        var previous = ContentPlatform.Current;
        try
        {
            BuiltInContent.Load(world, AppContext.BaseDirectory);
        }
        finally
        {
            ContentPlatform.Current = previous;
        }
        var hero = world.Resources.Load<Sprite>(GameIcon.HeroSpriteName)!;
        var palette = Palette();

        foreach (var size in new[] { 16, 24, 256 })
        {
            var icon = GameIcon.Paint(hero, size);
            for (var i = 0; i < icon.Pixels.Length; i += 4)
            {
                if (icon.Pixels[i + 3] == 0)
                    continue;
                // Alpha is either 0 or 255; a half-transparent edge pixel would blend into colours
                // outside the palette.
                Assert.Equal(255, icon.Pixels[i + 3]);
                var colour = $"#{icon.Pixels[i]:x2}{icon.Pixels[i + 1]:x2}{icon.Pixels[i + 2]:x2}";
                Assert.True(palette.Contains(colour), $"{colour} at {size} px is not in content/art-palette.md");
            }
        }
    }

    [Theory]
    [InlineData(20, 4, true, 24)]  // wider than 16 pixels
    [InlineData(8, 8, true, 12)]   // no icon below 16 pixels
    [InlineData(8, 8, false, 24)]  // nothing opaque to paint
    public void Sprites_and_sizes_it_cannot_paint_are_refused(int width, int height, bool opaque, int size)
    {
        var rgba = new byte[width * height * 4];
        if (opaque)
            Array.Fill(rgba, (byte)255);
        var sprite = Sprite.Whole(new Texture("Odd", width, height, rgba));
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentOutOfRangeException.
        Assert.ThrowsAny<ArgumentException>(() => GameIcon.Paint(sprite, size));
    }

    private static HashSet<string> Palette()
    {
        // Climbs from the test's output folder to the one holding the solution file, so the output
        // must lie somewhere below it.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(folder.FullName, "Torvane.slnx")))
            folder = folder.Parent!;
        var table = File.ReadAllText(Path.Combine(folder.FullName, "content", "art-palette.md"));
        // Lowercased to match the x2 format used for the painted colours, as the set compares text
        // exactly.
        return [.. PaletteRow().Matches(table).Select(m => m.Groups[1].Value.ToLowerInvariant())];
    }

    /// <summary>
    /// Matches table rows whose first cell is one character in backticks and whose second is a
    /// six-digit colour; Multiline lets ^ match at the start of each line, not just of the file.
    /// </summary>
    [GeneratedRegex(@"^\| `.` \| `(#[0-9a-fA-F]{6})` \|", RegexOptions.Multiline)]
    private static partial Regex PaletteRow();
}
