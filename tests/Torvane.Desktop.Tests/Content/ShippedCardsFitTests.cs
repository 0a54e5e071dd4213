using Crateflow;
using Torvane.Backend.Raylib;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Desktop.Tests;

/// <summary>
/// Every card the game ships, in the shipped card widget with the game's own font: its title
/// and rules must fit their boxes (the labels may shrink to the template's smallest size).
/// Nine cards once spilled their rules over the picture and past the card's bottom edge, and
/// "Giant's Blood" lost the ends of its title.
/// </summary>
[Collection(ShippedContentCollection.Name)]
public sealed class ShippedCardsFitTests : IDisposable
{
    private readonly ContentPlatform previousPlatform = ContentPlatform.Current;
    private readonly HeadlessHost host = new(new WorldSettings { Log = new Log { Writer = null } });

    // NOTE: the archive provider is made once per process, on its first call, over the content
    // platform of that moment: the built content, the only content this test process reads.
    public ShippedCardsFitTests() => BuiltInContent.Load(host.World, AppContext.BaseDirectory);

    public void Dispose() => ContentPlatform.Current = previousPlatform;

    private CardView Template => host.World.Resources.Load<CardView>("CardView")
        ?? throw new InvalidOperationException("The built content has no card widget template.");

    private static List<CardConfig> ShippedCards() => BundleResources.LoadAllAssets<CardConfig>("basiccards").ToList();

    [Fact]
    public void EveryShippedCardsTitleAndRulesFitTheCardAtTheDesignSize()
    {
        var cards = ShippedCards();
        Assert.Contains(cards, card => card.Title == "Giant's Blood");
        Assert.Contains(cards, card => card.Title == "Strike"); // the starting cards come with the archive
        // The widget says a card is single use ("Unique use." above its rules); saying it
        // again in the rules gave two wordings and a line too many.
        Assert.DoesNotContain(cards, card => card.Description.Contains("single use", StringComparison.OrdinalIgnoreCase)
            || card.Description.Contains("unique use", StringComparison.OrdinalIgnoreCase));

        var misfits = CardTextFit.Misfits(Template, cards, PixelFont.BuiltIn);

        Assert.True(misfits.Count == 0, "Cards whose text does not fit:\n" + string.Join("\n", misfits));
    }
}
