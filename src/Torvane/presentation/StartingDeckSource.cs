using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Hands the deck controller its starting deck from a content archive. The starting deck and
/// its cards live with the reward cards in "basiccards", which scenes of the built-in content
/// cannot refer to directly; this loads the deck on creation, before the controller deals its
/// first row.
/// </summary>
public sealed class StartingDeckSource : SceneComponent
{
    public DeckController? DeckController;
    public string Bundle = "basiccards";
    public string Asset = "StarterDeck";

    protected override void OnCreate()
    {
        var controller = DeckController ?? Node.GetComponent<DeckController>()
            ?? throw new InvalidOperationException($"StartingDeckSource on '{Node.Name}': no deck controller to hand the deck to.");
        // Without its deck the run cannot start: the world fails with the archive's message.
        if (RequiredContent.Asset<Deck>(World!, Bundle, Asset) is { } deck)
            controller.Deck = deck;
    }
}
