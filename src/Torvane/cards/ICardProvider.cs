namespace Torvane;

/// <summary>The pool reward cards are drawn from.</summary>
public interface ICardProvider
{
    /// <summary>A new list of <paramref name="quantity"/> cards drawn independently from the pool
    /// of <paramref name="rarity"/>.</summary>
    List<CardConfig> GetCards(int quantity, CardRarity rarity);
}
