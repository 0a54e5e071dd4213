using QelServiceLocator;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The reward screen. Each showing offers three cards of a rarity chosen from how many times
/// the screen has been shown; the player picks one and the next-stage button adds it to the
/// run deck.
/// </summary>
public sealed class WinPopup : SceneComponent
{
    public Button NextStageButton = null!;
    public CardView CardViewPrefab = null!;
    public SceneNode CardHolder = null!;
    public DeckController DeckController = null!;

    public const int OfferSize = 3;

    [NotAuthored] public List<CardView> cardsToChose = new();

    private CardConfig? chosenCard;
    private int chosenSlot = -1;
    private int count;
    private IReadOnlyList<CardConfig>? presetOffer;

    /// <summary>Stores the pick and shows the next-stage button.</summary>
    public CardConfig ChosenCard
    {
        set
        {
            chosenCard = value;
            EnableNextButton();
        }
    }

    /// <summary>How many times the screen has been shown.</summary>
    public int ShowCount => count;

    /// <summary>The card picked in the current offer, if any.</summary>
    public CardConfig? Chosen => chosenCard;

    /// <summary>Raised when the picked card joins the deck, with its slot in the offer (0 to 2).</summary>
    public event Action<int>? OnRewardTaken;

    /// <summary>Sets how many times the screen has been shown (a saved run continued).</summary>
    public void RestoreShowCount(int showings)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(showings);
        count = showings;
    }

    /// <summary>Makes the next showing, the <paramref name="showing"/>th, offer
    /// <paramref name="offer"/> instead of drawing one: the offer a saved run was left on.</summary>
    public void PresetOffer(IReadOnlyList<CardConfig> offer, int showing)
    {
        ArgumentNullException.ThrowIfNull(offer);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(showing);
        presetOffer = offer;
        count = showing - 1;
    }

    protected override void OnCreate() => NextStageButton.AddPressHandler(OnNextStageButtonClick);

    protected override void OnDestroyed() => NextStageButton?.RemovePressHandler(OnNextStageButtonClick);

    protected override void OnEnabled()
    {
        chosenCard = null;
        chosenSlot = -1;
        count++;
        NextStageButton.Node.SetActive(false);
        cardsToChose = new List<CardView>();

        var offer = presetOffer is { } preset ? new List<CardConfig>(preset) : Offer(RarityForShowing(count));
        if (presetOffer is not null && offer.Count == 0)
            EnableNextButton();
        presetOffer = null;
        foreach (var card in offer)
        {
            var widget = World!.Instantiate(CardViewPrefab, CardHolder);
            var follower = widget.Node.GetComponentInChildren<SmoothFollowerUI>(includeInactive: true);
            if (follower is not null)
                follower.Enabled = false;
            widget.Init(card, true);
            widget.OnSelectCard += OnSelectCard;
            cardsToChose.Add(widget);
        }
    }

    protected override void OnDisabled() => CleanCardHolder();

    // NOTE: an offer from an empty pool would leave the player with nothing to pick and no way
    // on, so an empty rarity falls back to every card. No cards at all means the reward
    // archive is missing or damaged, and the game stops with its message.
    private List<CardConfig> Offer(CardRarity rarity)
    {
        var provider = CardProvider.Instance;
        if (provider.AvailableCards.Count == 0)
        {
            RequiredContent.Fail(World!, CardProvider.CardsBundle, "it holds no cards");
            return [];
        }
        var random = RunSession.RandomOf(World!);
        var offer = provider.GetCards(OfferSize, rarity, random);
        if (offer.Count == 0 && rarity != CardRarity.ANY)
            offer = provider.GetCards(OfferSize, CardRarity.ANY, random);
        if (offer.Count == 0)
            EnableNextButton();
        return offer;
    }

    /// <summary>RARE on every third showing, else EPIC on every fifth, else ANY on every
    /// eleventh, else COMMON.</summary>
    public static CardRarity RarityForShowing(int showing)
    {
        if (showing % 3 == 0)
            return CardRarity.RARE;
        if (showing % 5 == 0)
            return CardRarity.EPIC;
        if (showing % 11 == 0)
            return CardRarity.ANY;
        return CardRarity.COMMON;
    }

    /// <summary>Destroys the widget component of every offered card; the nodes stay.</summary>
    public void ResetCards()
    {
        foreach (var card in cardsToChose)
            card.Destroy();
    }

    private void OnSelectCard(CardConfig cardConfig, CardView cardView)
    {
        DeselectAll();
        cardView.ChangeSelection(true);
        ChosenCard = cardConfig;
        chosenSlot = cardsToChose.IndexOf(cardView);
        // A keyboard or gamepad player goes on with the next press.
        Node.GetComponent<FocusScope>()?.Focus(NextStageButton);
    }

    private void OnNextStageButtonClick()
    {
        if (chosenCard is not { } card)
            return;
        DeckController.AddCardToDeck(card);
        if (chosenSlot >= 0)
            OnRewardTaken?.Invoke(chosenSlot);
        GameServices.GetService<IGameAnalytics>().LogEvent("AddedCardToDeck",
        [
            new AnalyticsParameter { name = "CardName", valueStr = card.Name },
            new AnalyticsParameter { name = "CardTitle", valueStr = card.Title },
            new AnalyticsParameter { name = "AttackCard", valueInt = card.IsAttack ? 1 : 0 },
            new AnalyticsParameter { name = "DefenseCard", valueInt = card.IsDefense ? 1 : 0 },
            new AnalyticsParameter { name = "SkillCard", valueInt = card.IsCombo || card.IsBuff ? 1 : 0 },
        ]);
    }

    private void DeselectAll()
    {
        foreach (var card in cardsToChose)
            card.ChangeSelection(false);
    }

    private void EnableNextButton() => NextStageButton.Node.SetActive(true);

    private void CleanCardHolder()
    {
        var children = CardHolder.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            children[i].Destroy();
    }
}
