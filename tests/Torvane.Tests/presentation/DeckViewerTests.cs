/*
 * Exercises the deck viewer and the HUD cells in the shipped dungeon by key, pad, click and hover.
 * Each test gets its own game, entered in the constructor, and finds the viewer there. Most tests
 * act through the host's simulated input, so they cover the bindings and the screen layout as well
 * as the viewer; the paging test calls the viewer directly.
 */
using Torvane.Engine;
using Torvane.Tests.Flow;

namespace Torvane.Tests.Presentation;

/// <summary>The deck viewer and the HUD's words in the shipped dungeon.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class DeckViewerTests : IDisposable
{
    private readonly ShippedGame game = new();
    private readonly DeckViewer viewer;

    public DeckViewerTests()
    {
        game.EnterTheDungeon();
        viewer = game.Scenes.FindFirstActive<DeckViewer>()!;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Matches the parent as well as the name, since other buttons may share a name. Single throws
    /// if the cell is missing or doubled.
    /// </summary>
    private SceneNode Hud(string name) =>
        game.Scenes.FindAllActive<Button>().Single(b => b.Node.Name == name && b.Node.Parent?.Name == "Stats").Node;

    /// <summary>
    /// Clicks the middle of the node's rectangle on screen, so the click goes through the same hit
    /// testing as a player's.
    /// </summary>
    private void Click(SceneNode node) => game.Host.Click(node.GetComponent<LayoutRect>()!.ScreenRect.Center);

    [Fact]
    public void TheDeckKeyOpensEveryCardGroupedWithItsRulesAndTheFaceUpOnesMarkedAndTheBoardHearsNothingMeanwhile()
    {
        var deck = game.Deck;
        game.Host.TapKey(Key.Tab);

        Assert.True(viewer.IsOpen);
        Assert.Equal(DeckSummary.Of(deck.RunDeck, deck.VisibleCards), viewer.Entries);
        // Equal cards share an entry, so the counts, not the number of entries, must add up to the
        // whole deck.
        Assert.Equal(deck.RunDeck.Count, viewer.Entries.Sum(e => e.Count));
        Assert.Equal(3, viewer.Entries.Sum(e => e.FaceUp));
        var rows = viewer.Rows!.GetComponentsInChildren<DeckRowView>();
        Assert.Equal(viewer.Entries.Select(e => e.Card.Title), rows.Select(r => r.Title!.Text));
        // A row shows the rules on one line, so line breaks in the card's description are expected
        // as spaces.
        Assert.All(rows, row => Assert.Equal(CardView.GetCardDescription(row.Entry.Card).Replace('\n', ' '), row.Rules!.Text));
        Assert.Equal($"YOUR DECK: {deck.RunDeck.Count} CARDS", viewer.Heading!.Text);

        var tile = game.Hero.currentPosition;
        // A full second passes after the key, time enough for a move to show if the board had
        // heard it.
        game.Host.TapKey(Key.Up);
        game.Host.StepSeconds(1f);
        Assert.Equal(tile, game.Hero.currentPosition);
        Assert.True(game.Turns.WaitingForMove);

        game.Host.TapKey(Key.Tab);
        Assert.False(viewer.IsOpen);
        // The same key now starts a move, which proves that the open viewer held it back earlier
        // and not a blocked path.
        game.Host.TapKey(Key.Up);
        Assert.True(game.Host.RunUntil(() => !game.Turns.WaitingForMove, maxFrames: 5));
    }

    [Fact]
    public void TheDeckCounterOpensItAndCloseOrBackShutsIt()
    {
        Click(Hud("Deck"));
        Assert.True(viewer.IsOpen);
        game.Host.TapKey(Key.Escape);
        Assert.False(viewer.IsOpen);
        // Escape also pauses the game, so this checks that one press is not used twice.
        Assert.False(game.Scenes.FindFirstActive<PauseController>()!.IsPaused); // Back closed the viewer, it did not pause

        Click(Hud("Deck"));
        Click(viewer.Screen!.GetComponentsInChildren<Button>().Single(b => b.Node.Name == "Close").Node);
        Assert.False(viewer.IsOpen);
    }

    [Fact]
    public void AGamepadsSelectOpensAndClosesItAndBAlsoLeaves()
    {
        game.Host.TapButton(GamepadButton.Select);
        Assert.True(viewer.IsOpen);
        game.Host.TapButton(GamepadButton.Select);
        Assert.False(viewer.IsOpen);
        game.Host.TapButton(GamepadButton.Select);
        game.Host.TapButton(GamepadButton.B);
        Assert.False(viewer.IsOpen);
        Assert.False(game.Scenes.FindFirstActive<PauseController>()!.IsPaused);
    }

    [Fact]
    public void ABigDeckTurnsPagesAndEachPageShowsItsOwnCards()
    {
        // One of each available card is added to make the deck too long for a single page.
        foreach (var card in CardProvider.Instance.AvailableCards)
            game.Deck.AddCardToDeck(card);
        viewer.Open();
        Assert.True(viewer.PageCount > 1);
        var first = viewer.Rows!.GetComponentsInChildren<DeckRowView>().Select(r => r.Title!.Text).ToList();
        // The first page must be full, or the Skip below would not match where the second page
        // starts.
        Assert.Equal(viewer.RowsPerPage, first.Count);

        viewer.ShowNextPage();
        var second = viewer.Rows.GetComponentsInChildren<DeckRowView>().Select(r => r.Title!.Text).ToList();
        Assert.Equal(viewer.Entries.Skip(viewer.RowsPerPage).Take(viewer.RowsPerPage).Select(e => e.Card.Title), second);
        // Titles can stand for cards here because equal cards are grouped into one entry, so none
        // should appear on both pages.
        Assert.Empty(first.Intersect(second));
        Assert.Equal("2 / " + viewer.PageCount, viewer.PageLabel!.Text);
    }

    [Theory]
    [InlineData("HP", "<b>Hit points</b>")]
    [InlineData("Shield", "<b>Shield</b>")]
    [InlineData("Buff", "<b>Attack bonus</b>")]
    [InlineData("Enemies", "<b>Enemies left</b>")]
    [InlineData("Deck", "<b>Your deck</b>: click or press Tab")]
    public void EachHudIconSaysWhatItIsOnHover(string cell, string words)
    {
        var rect = Hud(cell).GetComponent<LayoutRect>()!.ScreenRect;
        game.World.Input.MovePointer(0, rect.Center);
        // The frames let the hover reach the tooltip panel before its label is read.
        game.Host.StepFrames(2);
        var panel = game.Scenes.FindFirstActive<TooltipPanel>()!;
        Assert.StartsWith(words, panel.Label!.Text);
    }
}
