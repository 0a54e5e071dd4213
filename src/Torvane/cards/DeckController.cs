using System.Globalization;
using System.Numerics;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Owns the run's deck for as long as it lives: shuffles the starting deck once, keeps three
/// cards face up in a row under <see cref="CardHolder"/> and replaces the leftmost one each time
/// a card is played. When a card is needed and the draw queue is empty, the whole run deck
/// (face-up cards included) is shuffled into a new queue, and then the single-use cards leave
/// the run deck. Reward cards join the run deck and first come up after the next rebuild.
/// <para><see cref="HandleHeroUsedCard"/> and <see cref="AnimateCardUse"/> are called as a pair,
/// in that order, once per played card; the queues and the widgets stay in step only so.</para>
/// <para>A starting deck of fewer than three cards is dealt round again as if its queue had run
/// dry; a run deck left empty (every card was single use) deals nothing, so the row shrinks,
/// and with no card face up <see cref="HandleHeroUsedCard"/> returns null.</para>
/// </summary>
public sealed class DeckController : SceneComponent
{
    private const int VISIBLE_CARDS = 3;
    private const float RETIRE_SECONDS = 0.5f;

    /// <summary>The hero of the scene; kept for content, not used here.</summary>
    public HeroScript? Hero;

    /// <summary>The starting deck.</summary>
    public Deck? Deck;

    /// <summary>Template of a face-up card widget.</summary>
    public CardView? CardViewPrefab;

    /// <summary>UI node the widgets are placed under; the width of its layout rectangle sets their spacing.</summary>
    public SceneNode? CardHolder;

    private Queue<CardConfig> shuffledCards = new();
    private List<CardConfig> inDungeonDeck = new();
    private List<SceneNode> cardViews = new();
    private Queue<CardConfig> visibleCards = new();

    /// <summary>The source the deck is shuffled and dealt again from; the run's own
    /// (<see cref="RunSession.RandomOf"/>) when null.</summary>
    public GameRandom? Random { get; set; }

    // Bumped when the deck is put back, so a card animation that outlived it shows nothing.
    private int generation;

    /// <summary>Cards not drawn yet in this cycle, front first.</summary>
    public IReadOnlyCollection<CardConfig> DrawQueue => shuffledCards;

    /// <summary>Every card the deck holds in this run, face-up ones included.</summary>
    public IReadOnlyList<CardConfig> RunDeck => inDungeonDeck;

    /// <summary>The face-up cards in play order; the first is the next to be played.</summary>
    public IReadOnlyCollection<CardConfig> VisibleCards => visibleCards;

    /// <summary>The face-up widgets, left to right.</summary>
    public IReadOnlyList<SceneNode> CardViews => cardViews;

    /// <summary>True once the starting deck has been shuffled and dealt, before the first frame.</summary>
    public bool IsDealt { get; private set; }

    protected override void OnStart()
    {
        var deck = Deck ?? throw new InvalidOperationException($"{this} has no starting deck.");
        if (deck.Cards.Count < VISIBLE_CARDS)
        {
            World!.Log.Warning(
                $"Starting deck '{deck.Name}' holds {deck.Cards.Count} cards, fewer than the {VISIBLE_CARDS} face up; it is dealt round again.");
        }
        inDungeonDeck = new List<CardConfig>(deck.GetShuffledCards(Random ?? RunSession.RandomOf(World!)));
        shuffledCards = new Queue<CardConfig>(inDungeonDeck);
        visibleCards = new Queue<CardConfig>();
        cardViews = new List<SceneNode>();
        InitView();
        IsDealt = true;
        // The row's width changes with the text size (larger cards, further apart).
        World!.UI.TextSizeChanged += OnTextSizeChanged;
    }

    protected override void OnDestroyed()
    {
        if (World is { } world)
            world.UI.TextSizeChanged -= OnTextSizeChanged;
    }

    // The holder's layout has grown or shrunk by then: it listened first, from its creation.
    private void OnTextSizeChanged()
    {
        if (CardHolder is not null)
            UpdateCardPositions();
    }

    /// <summary>The run deck, draw queue and face-up row as they stand now, as copies.</summary>
    public DeckState CaptureState() => new([.. inDungeonDeck], [.. shuffledCards], [.. visibleCards]);

    /// <summary>
    /// Puts the deck back as <paramref name="state"/> holds it: a card animation still running
    /// ends, every widget goes, and the face-up row is dealt again from the state's row, the
    /// leftmost marked. Nothing is shuffled or drawn.
    /// </summary>
    public void RestoreState(DeckState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        StopAllTasks();
        generation++;
        cardViews.Clear();
        if (CardHolder is not null)
        {
            // The holder also holds a widget being retired, which the row no longer lists.
            var children = CardHolder.Children;
            for (var i = children.Count - 1; i >= 0; i--)
                children[i].Destroy();
        }
        inDungeonDeck = new List<CardConfig>(state.RunDeck);
        shuffledCards = new Queue<CardConfig>(state.DrawQueue);
        visibleCards = new Queue<CardConfig>(state.FaceUp);
        foreach (var card in visibleCards)
            InstantiateCard(CardViewPrefab!).Init(card, false);
        MarkNextCard();
    }

    /// <summary>Adds <paramref name="cardToAdd"/> to the run deck only; it first comes up after
    /// the next rebuild of the draw queue.</summary>
    public void AddCardToDeck(CardConfig cardToAdd)
    {
        ArgumentNullException.ThrowIfNull(cardToAdd);
        inDungeonDeck.Add(cardToAdd);
    }

    /// <summary>
    /// Takes the front face-up card and returns it; a single-use card also loses one entry from
    /// the run deck. The widgets are left to <see cref="AnimateCardUse"/>. Null when no card is
    /// face up (the run deck has run out).
    /// </summary>
    public CardConfig? HandleHeroUsedCard()
    {
        if (visibleCards.Count == 0)
            return null;
        var card = visibleCards.Dequeue();
        if (card.Exhaust)
            inDungeonDeck.Remove(card);
        return card;
    }

    /// <summary>
    /// Retires the leftmost widget (it shrinks away over 0.5 s), draws the next card and, once
    /// the old widget is gone, shows the new one gliding in from the right edge of the screen.
    /// The task ends when the new widget is in place. <paramref name="usedCard"/> is not read:
    /// the leftmost widget is always the one retired.
    /// </summary>
    public FrameTask AnimateCardUse(CardConfig? usedCard) => StartTask(AnimateCardUseRoutine());

    private IEnumerator<Wait> AnimateCardUseRoutine()
    {
        SceneNode? retiring = null;
        Tween? shrink = null;
        if (cardViews.Count > 0)
        {
            retiring = cardViews[0];
            cardViews.RemoveAt(0);
            shrink = retiring.TweenScale(0f, RETIRE_SECONDS).SetEase(Ease.OutQuad);
        }

        var incoming = DrawCard();
        if (incoming is not null)
            visibleCards.Enqueue(incoming);

        var finished = false;
        var dealt = generation;
        void ShowIncoming()
        {
            if (finished)
                return;
            finished = true;
            // The shrink may outlive the controller or the row it belonged to (its completion
            // is the tween's, not the task's).
            if (Node.IsDestroyed || dealt != generation)
                return;
            retiring?.Destroy();
            if (incoming is not null)
            {
                var view = InstantiateCard(CardViewPrefab!);
                view.Node.GetComponentInChildren<SmoothFollowerUI>()?.ForceLastPosition(new Vector3(World!.ScreenWidth, 0f, 0f));
                view.Init(incoming, false);
            }
            MarkNextCard();
        }

        if (shrink is null)
        {
            ShowIncoming();
            yield break;
        }
        shrink.OnComplete(ShowIncoming);
        // A shrink cancelled from outside (its node destroyed under it) never completes.
        // At the instant speed the row does not wait: the old card goes at once.
        yield return Wait.Until(() => finished || !shrink.IsActive).Paced();
        ShowIncoming();
    }

    private void InitView()
    {
        for (var i = 0; i < VISIBLE_CARDS; i++)
        {
            var card = DrawCard();
            if (card is null)
                break;
            var view = InstantiateCard(CardViewPrefab!);
            visibleCards.Enqueue(card);
            view.Init(card, false);
        }
        MarkNextCard();
    }

    /// <summary>The front of the draw queue, rebuilding the queue first when it is empty; null
    /// when the run deck holds no card at all.</summary>
    private CardConfig? DrawCard()
    {
        if (shuffledCards.Count == 0)
        {
            if (inDungeonDeck.Count == 0)
            {
                World!.Log.Warning("The run deck is empty: no card to draw.");
                return null;
            }
            shuffledCards = new Queue<CardConfig>(GetShuffledDeck());
            // The queue is copied first, so the single-use cards leaving now are still drawn once.
            CleanDungeonDeck();
        }
        return shuffledCards.Dequeue();
    }

    private void MarkNextCard()
    {
        if (cardViews.Count > 0)
            cardViews[0].GetComponent<CardView>()?.ChangeSelection(true);
    }

    /// <summary>
    /// A shuffled copy of the run deck: each position in turn is swapped with a position drawn
    /// from the whole list. This keeps the game's established deal, even though it does not
    /// make every order equally likely.
    /// </summary>
    private List<CardConfig> GetShuffledDeck()
    {
        var copy = inDungeonDeck.ToArray();
        var log = World!.Log;
        DeckRules.Shuffle(copy, Random ?? RunSession.RandomOf(World),
            (r, i) => log.Info(string.Format(CultureInfo.InvariantCulture, "exchanging card at index {0} and {1}", r, i)));
        return new List<CardConfig>(copy);
    }

    private void CleanDungeonDeck()
    {
        var removed = inDungeonDeck.RemoveAll(static card => card.Exhaust);
        World!.Log.Info(string.Format(CultureInfo.InvariantCulture, "Removed {0} exhaust cards from deck", removed));
    }

    private CardView InstantiateCard(CardView template)
    {
        var view = World!.Instantiate(template, CardHolder);
        cardViews.Add(view.Node);
        UpdateCardPositions();
        view.Node.SiblingIndex = 0;
        return view;
    }

    private void UpdateCardPositions()
    {
        var width = CardHolder!.GetComponent<LayoutRect>()?.Width ?? 0f;
        for (var i = 0; i < cardViews.Count; i++)
        {
            var node = cardViews[i];
            // NOTE: a widget cloned this frame has not met the layout pass yet; bringing its
            // rectangle in step first makes the pass take the move below as its new place
            // instead of putting it back on its anchors.
            node.GetComponent<LayoutRect>()?.Sync();
            node.LocalPosition = new Vector3(0.25f * width * i - 0.25f * width, 0f, 0f);
        }
    }
}
