using Crateflow;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The reward pool: every card record of the archive "basiccards", loaded on first use and
/// sorted by rarity. The pools are filled once and never change; the archive stays loaded with
/// the provider for the rest of the process.
/// </summary>
public sealed class CardProvider : ICardProvider
{
    private const string CARDS_BUNDLE = "basiccards";

    /// <summary>The archive the game's reward cards come from.</summary>
    public const string CardsBundle = CARDS_BUNDLE;

    private static CardProvider? instance;

    private readonly Log log;
    private readonly List<CardConfig> availableCards;
    private readonly List<CardConfig> commonCards = new();
    private readonly List<CardConfig> rareCards = new();
    private readonly List<CardConfig> epicCards = new();

    /// <summary>Builds the pools from <paramref name="cards"/>, in the order given. The game uses
    /// <see cref="Instance"/>; this serves tools and tests that bring their own records.
    /// Warnings go to <paramref name="log"/>, the shared log by default.</summary>
    public CardProvider(IEnumerable<CardConfig> cards, Log? log = null)
    {
        ArgumentNullException.ThrowIfNull(cards);
        this.log = log ?? Log.Shared;
        availableCards = new List<CardConfig>(cards);
        foreach (var card in availableCards)
        {
            switch (card.Rarity)
            {
                case CardRarity.COMMON:
                    commonCards.Add(card);
                    break;
                case CardRarity.RARE:
                    rareCards.Add(card);
                    break;
                case CardRarity.EPIC:
                    epicCards.Add(card);
                    break;
            }
        }
    }

    /// <summary>The game's provider, created (and the archive read) on the first call.</summary>
    public static CardProvider Instance => instance ??= new CardProvider(CardSource());

    /// <summary>Where the game's provider takes its records from: the archive "basiccards".</summary>
    internal static Func<IEnumerable<CardConfig>> CardSource { get; set; } = LoadCardRecords;

    /// <summary>Replaces the game's provider; null forgets it, so the next <see cref="Instance"/>
    /// call loads again. For tests, which bring their own pools.</summary>
    internal static void ResetInstance(CardProvider? replacement = null) => instance = replacement;

    /// <summary>The random source of <see cref="GetCards(int, CardRarity)"/>; callers with a world
    /// at hand pass its source to the other overload instead.</summary>
    public GameRandom Random { get; set; } = new();

    /// <summary>Every card of the archive, in the order it yields them.</summary>
    public IReadOnlyList<CardConfig> AvailableCards => availableCards;

    /// <inheritdoc/>
    public List<CardConfig> GetCards(int quantity, CardRarity rarity) => GetCards(quantity, rarity, Random);

    /// <summary>
    /// A new list of <paramref name="quantity"/> cards (none for zero or less), each drawn
    /// uniformly and independently from the pool of <paramref name="rarity"/> with
    /// <paramref name="random"/>, so a card can come more than once. <see cref="CardRarity.ANY"/>
    /// draws from every card, starting-deck ones included. An empty pool gives an empty list.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="rarity"/> is
    /// <see cref="CardRarity.BASIC"/> or no rarity.</exception>
    public List<CardConfig> GetCards(int quantity, CardRarity rarity, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var pool = rarity switch
        {
            CardRarity.ANY => availableCards,
            CardRarity.COMMON => commonCards,
            CardRarity.RARE => rareCards,
            CardRarity.EPIC => epicCards,
            _ => throw new ArgumentOutOfRangeException(nameof(rarity), rarity, "Cards can be asked for by ANY, COMMON, RARE or EPIC only."),
        };
        var cards = new List<CardConfig>(Math.Max(quantity, 0));
        if (quantity <= 0)
            return cards;
        if (pool.Count == 0)
        {
            // NOTE: an empty pool is a content gap, not a caller error: the caller gets fewer
            // cards than it asked for (none) and decides what to offer instead.
            log.Warning($"No {rarity} cards in archive \"{CARDS_BUNDLE}\"; none offered.");
            return cards;
        }
        for (var i = 0; i < quantity; i++)
            cards.Add(pool[random.Range(0, pool.Count)]);
        return cards;
    }

    private static IEnumerable<CardConfig> LoadCardRecords() => BundleResources.LoadAllAssets<CardConfig>(CARDS_BUNDLE);
}
