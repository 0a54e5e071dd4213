using System.Globalization;
using System.Numerics;
using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;
using Torvane.Engine.Content;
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
        game.World.UI.FontMetrics = PixelFont.BuiltIn; // the window's font, which the numbers fit by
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
            // The glyphs, not their cells: the digits' empty descender rows may lie over the other number.
            Assert.False(Ink(Number(enemy, "Hp")).Overlaps(Ink(Number(enemy, "Attack"))), $"{hpBox} and {blowBox} overlap");
            // The hit points keep within the character's tile across.
            Assert.True(hpBox.Width <= 1f, $"the hit points are {hpBox.Width:0.##} tiles wide");
        }

        game.Settings.LargeText.Value = false;
        game.Host.StepFrames(2);
        Assert.Equal(before, enemies.Select(e => (Drawn(Number(e, "Hp"), camera, height).Pixels, Number(e, "Hp").Text)));
    }

    /// <summary>Where a number's glyphs are drawn, in world units: the font's digits fill the top
    /// seven of its nine rows, and a centred line ends with a pixel of letter spacing.</summary>
    private static Rect Ink(WorldText text)
    {
        var scale = text.Node.WorldScale;
        var em = text.FontSize * MathF.Abs(scale.Y);
        var pixel = text.FontSize * MathF.Abs(scale.X) / PixelFont.BuiltIn.Height;
        var width = text.GetLayout(PixelFont.BuiltIn).Width * MathF.Abs(scale.X);
        var centre = text.Node.Position;
        return Rect.FromMinMax(new Vector2(centre.X - width / 2, centre.Y + em / 2 - em * 7 / 9),
            new Vector2(centre.X + width / 2 - pixel, centre.Y + em / 2));
    }

    /// <summary>The quad a plate is drawn on, in world units.</summary>
    private static Rect Quad(SceneNode plate)
    {
        var size = plate.GetComponent<SpriteRenderer>()!.Sprite!.WorldSize * new Vector2(MathF.Abs(plate.WorldScale.X), MathF.Abs(plate.WorldScale.Y));
        var centre = new Vector2(plate.Position.X, plate.Position.Y);
        return Rect.FromMinMax(centre - size / 2, centre + size / 2);
    }

    private static bool Within(Rect inner, Rect outer) =>
        inner.X >= outer.X - 1e-4f && inner.XMax <= outer.XMax + 1e-4f && inner.Y >= outer.Y - 1e-4f && inner.YMax <= outer.YMax + 1e-4f;

    // Two enemies one above the other: the lower one's hit-point plate lay over the upper one,
    // and with large text the plates and badges reached across their neighbours. Every shipped
    // enemy's numbers and their plates now keep within its own tile, the hit points clear of the
    // blow, at both text sizes, for its own numbers and for wider ones (a loop's, a ramp's).
    [Theory]
    [InlineData(false, null, null)]
    [InlineData(false, "120/120", "14")]
    [InlineData(true, null, null)]
    [InlineData(true, "120/120", "14")]
    public void EveryEnemysNumbersKeepWithinItsTileClearOfEachOther(bool large, string? hp, string? blow)
    {
        using var globals = new GameGlobals();
        GameServices.RegisterService<IEventManager>(new QelEventManager());
        GameServices.RegisterService<IGameAnalytics>(new GameAnalytics());
        var host = new HeadlessHost(new WorldSettings { Seed = 3, Log = new Log { Writer = null } });
        var content = BuiltInContent.Load(host.World, AppContext.BaseDirectory);
        host.World.UI.FontMetrics = PixelFont.BuiltIn;
        if (large)
            host.World.UI.SetTextSize(LargeText.Scale, LargeText.MinimumSize);
        host.World.Scenes.CreateScene("Numbers");
        var templates = content.Archive.LoadAllAssets<Enemy>();
        Assert.True(templates.Length >= 10, $"{templates.Length} enemies");
        var wrong = new List<string>();
        foreach (var template in templates)
        {
            var enemy = host.World.Instantiate(template);
            host.StepFrames(2);
            if (hp is not null)
                enemy.HpLabel!.Text = hp;
            if (blow is not null)
                enemy.DamageText!.Text = blow;
            host.StepFrames(2);
            var tile = new Rect(enemy.Node.Position.X - 0.5f, enemy.Node.Position.Y - 0.5f, 1f, 1f);
            SceneNode Number(string name) => enemy.Node.Children.Single(c => c.Name == name);
            var hpText = Number("Hp").GetComponent<WorldText>()!;
            var blowText = Number("Attack").GetComponent<WorldText>()!;
            Assert.NotEqual("", hpText.Text);
            var drawn = new (string What, Rect Where)[]
            {
                ("hit points", Ink(hpText)), ("their plate", Quad(Number("Hp").Children.Single(c => c.Name == "Plate"))),
                ("blow", Ink(blowText)), ("its badge", Quad(Number("Attack").Children.Single(c => c.Name == "Plate"))),
            };
            foreach (var (what, where) in drawn)
            {
                if (!Within(where, tile))
                    wrong.Add($"{template.Node.Name} '{hpText.Text}' '{blowText.Text}': {what} {where} leave the tile {tile}");
            }
            if (drawn[0].Where.Overlaps(drawn[2].Where))
                wrong.Add($"{template.Node.Name}: the hit points {drawn[0].Where} and the blow {drawn[2].Where} overlap");
            enemy.Node.Destroy();
            host.Step();
        }
        Assert.Empty(wrong);
    }
}
