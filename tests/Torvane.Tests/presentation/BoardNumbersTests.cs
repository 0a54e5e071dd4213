using System.Numerics;
using Torvane.Engine;
using Torvane.Tests.Flow;

namespace Torvane.Tests.Presentation;

/// <summary>
/// The numbers on the board at the smallest window: each enemy's hit-point plate and blow badge
/// were about 6 px tall; with large text they are at least <see cref="LargeText.MinimumPixels"/>,
/// keep clear of each other, and go back as they were with the text.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class BoardNumbersTests
{
    private static (float Pixels, Rect Box) Drawn(WorldText text, Camera camera, int screenHeight)
    {
        var layout = text.GetLayout(PixelFont.BuiltIn);
        var scale = text.Node.WorldScale;
        var perUnit = screenHeight / camera.WorldHeight;
        var centre = text.Node.Position;
        var size = new Vector2(layout.Width * MathF.Abs(scale.X), text.FontSize * MathF.Abs(scale.Y));
        return (text.FontSize * MathF.Abs(scale.Y) * perUnit, new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y));
    }

    [Fact]
    public void EnemyNumbersAreReadableWithLargeTextAtTheSmallestWindowAndComeBackAsTheyWere()
    {
        using var game = new ShippedGame(seed: 3, GameSpeed.Instant, LargeText.SmallestWindowWidth, LargeText.SmallestWindowHeight);
        game.EnterTheDungeon();
        var camera = game.Scenes.FindFirstActive<Camera>()!;
        var height = LargeText.SmallestWindowHeight;
        WorldText Number(Enemy enemy, string node) => enemy.Node.Children.Single(c => c.Name == node).GetComponent<WorldText>()!;
        var enemies = game.Field.EnemyInstances.ToList();
        var before = enemies.Select(e => (Drawn(Number(e, "Hp"), camera, height).Pixels, Number(e, "Hp").Text)).ToList();
        Assert.All(before, b => Assert.True(b.Pixels < 8f, $"{b.Pixels} px as authored"));

        game.Settings.LargeText.Value = true;
        game.Host.StepFrames(2);

        foreach (var enemy in enemies)
        {
            var (hpPixels, hpBox) = Drawn(Number(enemy, "Hp"), camera, height);
            var (blowPixels, blowBox) = Drawn(Number(enemy, "Attack"), camera, height);
            Assert.True(hpPixels >= LargeText.MinimumPixels, $"hit points {hpPixels:0.#} px");
            Assert.True(blowPixels >= LargeText.MinimumPixels, $"blow {blowPixels:0.#} px");
            Assert.Equal(enemy.ShownHP.ToString(System.Globalization.CultureInfo.InvariantCulture), Number(enemy, "Hp").Text);
            Assert.False(hpBox.Overlaps(blowBox), $"{hpBox} and {blowBox} overlap");
            // The hit points keep within the character's tile across.
            Assert.True(hpBox.Width <= 1f, $"the hit points are {hpBox.Width:0.##} tiles wide");
        }

        game.Settings.LargeText.Value = false;
        game.Host.StepFrames(2);
        Assert.Equal(before, enemies.Select(e => (Drawn(Number(e, "Hp"), camera, height).Pixels, Number(e, "Hp").Text)));
    }
}
