using System.Numerics;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.ContentBuild;

/// <summary>One sprite of an archive, as its own picture, to be placed on a page.</summary>
internal sealed record AtlasSprite(string Name, int Width, int Height, Vector2 Pivot, float PixelsPerUnit, byte[] Rgba);

/// <summary>Where a sprite went: its page and its rectangle there (border excluded).</summary>
internal readonly record struct AtlasPlace(int Page, int X, int Y);

/// <summary>A packed page.</summary>
internal sealed record AtlasPage(string Name, int Width, int Height, byte[] Rgba);

/// <summary>
/// Packs the sprites of one archive into as few pages as it can, so the game draws them from
/// one texture. Each sprite is placed with a border of <see cref="Border"/> pixels that repeats
/// its edge pixels, so a sample that falls just outside its rectangle reads what a picture of its
/// own would have read there (the edge, as clamping does), never a neighbour. Pages are as small
/// as shelf packing allows, square-ish, at most <see cref="PagePayload.MaxSide"/> on a side. The
/// result depends only on the sprites (order by size, then name), so builds are repeatable.
/// </summary>
internal static class AtlasPacker
{
    public const int Border = 1;

    /// <summary>The largest side a sprite may have, so that it fits a page with its border.</summary>
    public const int MaxSpriteSide = PagePayload.MaxSide - 2 * Border;

    /// <summary>Page entry names begin with this; no content asset may.</summary>
    public const string PagePrefix = "#atlas";

    /// <param name="maxSide">Largest page side (a smaller one than the format's in tests).</param>
    public static (List<AtlasPage> Pages, Dictionary<string, AtlasPlace> Places) Pack(IReadOnlyList<AtlasSprite> sprites,
        int maxSide = PagePayload.MaxSide)
    {
        var pages = new List<AtlasPage>();
        var places = new Dictionary<string, AtlasPlace>(StringComparer.Ordinal);
        if (sprites.Count == 0)
            return (pages, places);
        var order = sprites
            .OrderByDescending(s => s.Height)
            .ThenByDescending(s => s.Width)
            .ThenBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        var widest = order.Max(s => s.Width) + 2 * Border;
        var area = order.Sum(s => (long)(s.Width + 2 * Border) * (s.Height + 2 * Border));

        // The narrowest power-of-two width whose shelves come out no taller than it is wide.
        var width = Math.Min(64, maxSide);
        while (width < widest || (width < maxSide && (long)width * width < area))
            width *= 2;
        while (width < maxSide && ShelfHeight(order, width, maxSide) > width)
            width *= 2;
        width = Math.Min(width, maxSide);

        var start = 0;
        while (start < order.Count)
        {
            var (count, height, cells) = Shelves(order, start, width, maxSide);
            if (count == 0)
                throw new ArgumentException($"the sprite '{order[start].Name}' is larger than a page");
            var rgba = new byte[width * height * 4];
            for (var i = 0; i < count; i++)
            {
                var sprite = order[start + i];
                var (x, y) = cells[i];
                Blit(sprite, rgba, width, x, y);
                places[sprite.Name] = new AtlasPlace(pages.Count, x + Border, y + Border);
            }
            pages.Add(new AtlasPage(PagePrefix + pages.Count, width, height, rgba));
            start += count;
        }
        return (pages, places);
    }

    private static int ShelfHeight(List<AtlasSprite> order, int width, int maxSide)
    {
        var (count, height, _) = Shelves(order, 0, width, maxSide);
        return count == order.Count ? height : int.MaxValue;
    }

    // Shelf packing from order[start]: as many sprites as fit a page of this width (its height at
    // most the largest side), each shelf as tall as its first sprite (the tallest left).
    private static (int Count, int Height, List<(int X, int Y)> Cells) Shelves(List<AtlasSprite> order, int start, int width, int maxSide)
    {
        var cells = new List<(int, int)>();
        int x = 0, y = 0, shelf = 0;
        var i = start;
        for (; i < order.Count; i++)
        {
            var w = order[i].Width + 2 * Border;
            var h = order[i].Height + 2 * Border;
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (w > width || y + h > maxSide)
                break;
            cells.Add((x, y));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return (i - start, Math.Max(1, y + shelf), cells);
    }

    private static void Blit(AtlasSprite sprite, byte[] page, int pageWidth, int cellX, int cellY)
    {
        var w = sprite.Width;
        var h = sprite.Height;
        for (var py = -Border; py < h + Border; py++)
        {
            var sy = Math.Clamp(py, 0, h - 1);
            for (var px = -Border; px < w + Border; px++)
            {
                var sx = Math.Clamp(px, 0, w - 1);
                var from = (sy * w + sx) * 4;
                var to = ((cellY + Border + py) * pageWidth + cellX + Border + px) * 4;
                page[to] = sprite.Rgba[from];
                page[to + 1] = sprite.Rgba[from + 1];
                page[to + 2] = sprite.Rgba[from + 2];
                page[to + 3] = sprite.Rgba[from + 3];
            }
        }
    }

    /// <summary>The archive entries for <paramref name="sprites"/>: the pages, and each sprite as
    /// a rectangle of its page (in the order given).</summary>
    public static (List<AtlasPage> Pages, List<(string Name, byte[] Payload)> Sprites) Entries(IReadOnlyList<AtlasSprite> sprites)
    {
        var (pages, places) = Pack(sprites);
        var entries = new List<(string, byte[])>(sprites.Count);
        foreach (var sprite in sprites)
        {
            var place = places[sprite.Name];
            entries.Add((sprite.Name, SpritePayload.WriteRegion(pages[place.Page].Name, place.X, place.Y,
                sprite.Width, sprite.Height, sprite.Pivot, sprite.PixelsPerUnit)));
        }
        return (pages, entries);
    }

    /// <summary>The sprite in a version 1 payload, as the packer takes it.</summary>
    public static AtlasSprite FromPayload(string name, byte[] payload)
    {
        var sprite = SpritePayload.Read(payload, name);
        return new AtlasSprite(name, sprite.Width, sprite.Height, sprite.Pivot, sprite.PixelsPerUnit, sprite.Texture.Pixels);
    }
}
