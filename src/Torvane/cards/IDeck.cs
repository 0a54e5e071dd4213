namespace Torvane;

/// <summary>A source of the cards a run starts with.</summary>
public interface IDeck
{
    /// <summary>A new list holding the deck's cards in random order.</summary>
    List<CardConfig> GetShuffledCards();
}
