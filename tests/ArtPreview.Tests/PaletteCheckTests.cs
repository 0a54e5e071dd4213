/*
 * Tests PaletteCheck first on a small master table, then on the shipped art. The theory wraps a
 * few palette lines in a minimal sprite text and compares the whole list of faults, so an extra
 * message fails it as surely as a missing one. The last test climbs from the test binaries to the
 * repository root and holds the content folder to its own master table.
 */
namespace Torvane.ArtPreview.Tests;

public sealed class PaletteCheckTests
{
    private static readonly Dictionary<char, string> Master = PaletteCheck.ReadMaster("""
        | Key | Colour | Name |
        |---|---|---|
        | `.` | `transparent` | empty |
        | `k` | `#0d0a12` | ink |
        | `w` | `#efebe0` | bone |
        | `R` | `#cc3b3b` | red |
        """);

    private static string Sprite(params string[] palette) =>
        "# a test\npalette: |\n" + string.Concat(palette.Select(line => $"  {line}\n")) + "pixels: |\n  .k\n  kw\n";

    /// <summary>
    /// Hex digits match in either case: #EFEBE0 passes for #efebe0.
    /// </summary>
    [Theory]
    [InlineData("", ". transparent", "k #0d0a12", "w #EFEBE0")]
    [InlineData("", ". transparent", "w #ffffff")] // a tint mask
    [InlineData("", "w #ffffff")]
    [InlineData("(5): 'w' is #efebe0 in the palette, not #ffffff", ". transparent", "k #0d0a12", "w #ffffff")] // white beside colours is no mask
    [InlineData("(4): 'w' is #efebe0 in the palette, not #fefefe", ". transparent", "w #fefefe")]
    [InlineData("(3): 'b' is not a character of the palette", "b #0d0a12")]
    [InlineData("(4): 'k' is #0d0a12 in the palette, not #1a1c2c", ". transparent", "k #1a1c2c")]
    [InlineData("(3): 'w' is not 'character colour'", "w", "R #cc3b3b")]
    public void EachPaletteLineIsALineOfTheMasterTableOrTheSpriteIsATintMask(string fault, params string[] palette)
    {
        var faults = PaletteCheck.CheckSprite("a.sprite", Sprite(palette), Master);
        if (fault.Length == 0)
            Assert.Empty(faults);
        else
            Assert.Equal(["a.sprite" + fault], faults);
    }

    // The faults this caught: the first stand-in art (the HUD's sword and shield) kept colours
    // of another palette, and nothing failed for it.
    [Fact]
    public void EveryShippedSpriteKeepsToTheGamesPalette()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        // Parent is null at the top of the drive, so a run outside the repository ends in an
        // exception instead of climbing forever.
        while (!File.Exists(Path.Combine(root.FullName, "Torvane.slnx")))
            root = root.Parent ?? throw new DirectoryNotFoundException("The repository holding Torvane.slnx was not found.");
        var content = Path.Combine(root.FullName, "content");
        var master = PaletteCheck.ReadMaster(File.ReadAllText(Path.Combine(content, "art-palette.md")));
        Assert.Equal(24, master.Count); // 23 colours and transparency
        Assert.Empty(PaletteCheck.CheckTree(content, master));
    }
}
