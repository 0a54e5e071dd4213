/*
 * Checks AtlasPacker.Pack, which lays sprites out on pages of limited side and returns the pages
 * with a map from sprite name to place. Sprite draws the test images, and Sets gives the theory
 * its sizes and page counts, after which each packed sprite is compared with its source pixel by
 * pixel. The fact then checks that input order makes no difference and that an oversized sprite
 * throws.
 */
using System.Numerics;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild.Tests;

public class AtlasTests
{
    // A sprite whose every pixel says where it is, so a misplaced copy shows.
    private static AtlasSprite Sprite(string name, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // A string's hash holds within one run but can differ between runs, so no test may expect
        // a fixed blue value.
        var seed = name.GetHashCode() & 0x7F;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var at = (y * width + x) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = ((byte)x, (byte)y, (byte)seed, 255);
            }
        return new AtlasSprite(name, width, height, new Vector2(0.5f, 0f), 16f, rgba);
    }

    /// <summary>
    /// The border adds two to each side: 30×30 becomes 32×32 and fills a page alone, while 30×3
    /// (32×5) and 3×30 (5×32) would cross on one page, hence three pages in the last set.
    /// </summary>
    public static TheoryData<int, int[][], int> Sets => new()
    {
        // page side, sprites (width, height), pages expected
        { 4096, [[16, 16], [16, 16], [24, 24], [48, 64], [129, 27], [1, 1]], 1 },
        // Four 14×14 sprites (16 with their border) fill a 32×32 page; a fifth needs another.
        { 32, [[14, 14], [14, 14], [14, 14], [14, 14], [14, 14]], 2 },
        { 32, [[30, 3], [3, 30], [10, 10], [30, 30], [5, 5], [7, 2]], 3 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_sprite_lands_whole_on_a_page_apart_from_the_others_with_its_edges_repeated_around_it(int side, int[][] sizes, int pages)
    {
        var sprites = sizes.Select((s, i) => Sprite($"S{i}", s[0], s[1])).ToList();

        var (packed, places) = AtlasPacker.Pack(sprites, side);

        Assert.Equal(pages, packed.Count);
        var cells = new List<(int Page, int X, int Y, int W, int H)>();
        foreach (var sprite in sprites)
        {
            var place = places[sprite.Name];
            var page = packed[place.Page];
            Assert.True(page.Width <= side && page.Height <= side, $"page {page.Width}×{page.Height}");
            // Inside the sprite and one pixel around it, the page shows the sprite, clamped at its edges.
            for (var y = -1; y <= sprite.Height; y++)
                for (var x = -1; x <= sprite.Width; x++)
                {
                    var from = (Math.Clamp(y, 0, sprite.Height - 1) * sprite.Width + Math.Clamp(x, 0, sprite.Width - 1)) * 4;
                    // The place is that of the sprite's own first pixel, not of its border, so x =
                    // -1 still has to fall on the page.
                    var to = ((place.Y + y) * page.Width + place.X + x) * 4;
                    Assert.Equal(sprite.Rgba.AsSpan(from, 4).ToArray(), page.Rgba.AsSpan(to, 4).ToArray());
                }
            // The cell takes in the border. Cells that only touch pass the test below: with X 0
            // and 16 and width 16, 16 < 16 is false.
            var cell = (place.Page, X: place.X - 1, Y: place.Y - 1, W: sprite.Width + 2, H: sprite.Height + 2);
            Assert.DoesNotContain(cells, c => c.Page == cell.Page && c.X < cell.X + cell.W && cell.X < c.X + c.W && c.Y < cell.Y + cell.H && cell.Y < c.Y + c.H);
            cells.Add(cell);
        }
    }

    [Fact]
    public void The_same_sprites_in_any_order_pack_the_same_and_a_sprite_larger_than_a_page_is_refused()
    {
        var sprites = Enumerable.Range(0, 12).Select(i => Sprite($"S{i}", 3 + i % 5, 2 + i % 3)).ToList();
        var shuffled = sprites.OrderBy(s => s.Name.GetHashCode()).ToList();

        var (pages, places) = AtlasPacker.Pack(sprites);
        var (again, placesAgain) = AtlasPacker.Pack(shuffled);

        Assert.Equal(pages.Single().Rgba, again.Single().Rgba);
        Assert.Equal(places.OrderBy(p => p.Key), placesAgain.OrderBy(p => p.Key));
        // With its border the sprite needs 33 pixels, one more than the page has.
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack([Sprite("Huge", 31, 31)], 32));
    }
}
