/*
 * Writes sprite regions with SpritePayload.WriteRegion and reads them back against a lookup of
 * atlas pages. A good region must keep its page, rectangle, scale and name, while a region outside
 * the page, an absent page and a cut payload must each raise a FormatException.
 */
using System.Numerics;
using Torvane.Engine.Content;

namespace Torvane.Engine.Tests.Content.Documents;

public class SpritePayloadTests
{
    [Fact]
    public void A_sprite_of_a_page_decodes_to_its_rectangle_and_a_wrong_one_is_an_error_naming_the_page()
    {
        // The page is 8 by 4 pixels at four bytes each, 128 bytes in all.
        var page = new Texture("#atlas0", 8, 4, new byte[8 * 4 * 4]);
        Texture? Pages(string name) => name == "#atlas0" ? page : null;

        // The rectangle spans x 2 to 7 and y 1 to 4, so it touches the far edge in y and still
        // fits.
        var sprite = SpritePayload.Read(SpritePayload.WriteRegion("#atlas0", 2, 1, 5, 3, new Vector2(0.5f, 0f), 8f), "Art", Pages);

        Assert.Same(page, sprite.Texture);
        Assert.Equal((2, 1, 5, 3, 8f, "Art"), (sprite.X, sprite.Y, sprite.Width, sprite.Height, sprite.PixelsPerUnit, sprite.Name));
        // Only x differs from the good region: 4 + 5 = 9 passes the page width of 8.
        var outside = Assert.Throws<FormatException>(() => SpritePayload.Read(SpritePayload.WriteRegion("#atlas0", 4, 1, 5, 3, Vector2.Zero, 8f), "Art", Pages));
        Assert.Contains("does not lie in the 8×4 page '#atlas0'", outside.Message);
        var missing = Assert.Throws<FormatException>(() => SpritePayload.Read(SpritePayload.WriteRegion("#atlas1", 0, 0, 1, 1, Vector2.Zero, 8f), "Art", Pages));
        Assert.Contains("its page '#atlas1' is not in the archive", missing.Message);
        // Dropping the last four bytes leaves the page name readable, so the reader must notice
        // the end of the data later on.
        var cut = SpritePayload.WriteRegion("#atlas0", 0, 0, 1, 1, Vector2.Zero, 8f)[..^4];
        Assert.Throws<FormatException>(() => SpritePayload.Read(cut, "Art", Pages));
    }
}
