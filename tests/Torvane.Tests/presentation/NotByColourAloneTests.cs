using Crateflow;
using Torvane.Engine;
using Torvane.Tests.Flow;

namespace Torvane.Tests.Presentation;

/// <summary>
/// What the shipped game tells by colour it tells by shape too: each card category and each
/// rarity has a silhouette of its own, and the danger overlay is a pattern, not a flat tint.
/// (The frames' colours themselves are checked through the colour-blind simulations on real
/// screenshots, in the desktop tests.)
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class NotByColourAloneTests : IDisposable
{
    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Which pixels of <paramref name="sprite"/> are drawn and which light: its shape
    /// as a viewer of any colour vision sees it.</summary>
    private static string Shape(Sprite sprite)
    {
        var pixels = sprite.CopyPixels();
        var shape = new char[sprite.Width * sprite.Height];
        for (var i = 0; i < shape.Length; i++)
        {
            var (r, g, b, a) = (pixels[i * 4], pixels[i * 4 + 1], pixels[i * 4 + 2], pixels[i * 4 + 3]);
            shape[i] = a < 128 ? '.' : 0.2126 * r + 0.7152 * g + 0.0722 * b > 140 ? 'o' : 'x';
        }
        return new string(shape);
    }

    private static void AssertAllDiffer(IReadOnlyDictionary<string, Sprite?> sprites)
    {
        Assert.All(sprites, s => Assert.NotNull(s.Value));
        var shapes = sprites.ToDictionary(s => s.Key, s => Shape(s.Value!));
        foreach (var a in shapes)
        {
            foreach (var b in shapes)
            {
                if (string.CompareOrdinal(a.Key, b.Key) < 0)
                    Assert.True(a.Value != b.Value, $"{a.Key} and {b.Key} differ by colour only");
            }
        }
    }

    [Fact]
    public void EachCardCategoryHasABadgeOfItsOwnShapeAndEveryShippedCardShowsOne()
    {
        var template = game.World.Resources.Load<CardView>("CardView")!;
        var badge = template.Node.GetComponent<CardCategoryBadge>()!;
        AssertAllDiffer(new Dictionary<string, Sprite?>
        {
            ["attack"] = badge.Attack, ["defense"] = badge.Defense, ["skill"] = badge.Skill, ["heal"] = badge.Heal,
        });
        Assert.All(BundleResources.LoadAllAssets<CardConfig>("basiccards"), card => Assert.NotEqual(CardCategory.None, CardCategories.Of(card)));
    }

    [Fact]
    public void EachRarityGemHasAShapeOfItsOwn() =>
        AssertAllDiffer(new[] { CardRarity.BASIC, CardRarity.COMMON, CardRarity.RARE, CardRarity.EPIC }
            .ToDictionary(r => r.ToString(), r => (Sprite?)BundleResources.LoadAsset<Sprite>("basiccards", CardRarityGem.GemName(r)!)));

    [Fact]
    public void TheCardRowShowsEachCardsBadgeAndTheDangerOverlayIsStriped()
    {
        game.EnterTheDungeon();
        game.Host.StepFrames(2);
        foreach (var card in game.Deck.CardHolder!.GetComponentsInChildren<CardView>())
        {
            var shown = card.Node.GetComponent<CardCategoryBadge>()!.Badge!;
            Assert.True(shown.Enabled && shown.Sprite is not null, $"{card.CardConfig!.Title} shows no badge");
        }

        var preview = game.Scenes.FindFirstActive<MovePreview>()!;
        var mark = Shape(preview.DangerMark!);
        var fill = Shape(preview.TileFill!);
        Assert.NotEqual(fill, mark);
        // Inside its edge the striped tile leaves about half its pixels undrawn.
        var inner = Enumerable.Range(1, 14).SelectMany(y => Enumerable.Range(1, 14).Select(x => mark[y * 16 + x])).ToArray();
        Assert.InRange(inner.Count(c => c == '.') / (double)inner.Length, 0.3, 0.7);
    }
}
