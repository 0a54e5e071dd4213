/*
 * Measures the card row at rest, the playing of one card, and the drawing of a card offer. Setup
 * deals two separate worlds from the same recipe: one is left to settle and only idles, while the
 * other is changed by every card played, so neither disturbs the other's figures. The offer
 * benchmark needs no world, only a provider and a random source.
 */
using BenchmarkDotNet.Attributes;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// An idle frame of the deck row (three face-up widgets, their bodies resting on their slots)
/// must allocate nothing. Playing a card clones a widget and may allocate; drawing an offer
/// allocates only the list it returns.
/// </summary>
[MemoryDiagnoser]
public class CardsBenchmarks
{
    private const float Frame = 1f / 60f;

    private GameWorld idleWorld = null!;
    private GameWorld playWorld = null!;
    private DeckController playDeck = null!;
    private CardProvider provider = null!;
    /// <summary>
    /// The fixed seed makes runs repeatable, while the state carries on from one draw to the next.
    /// </summary>
    private readonly GameRandom random = new(5);

    [GlobalSetup]
    public void Setup()
    {
        (idleWorld, _) = DealtWorld();
        // Ten seconds of game time at 60 frames a second, enough for the dealt widgets to come to
        // rest before idle frames are measured.
        for (var i = 0; i < 600; i++)
            idleWorld.RunFrame(Frame);
        (playWorld, playDeck) = DealtWorld();
        playWorld.RunFrame(Frame);

        var cards = new List<CardConfig>();
        // The rarities cycle through the values 2, 3 and 4, ten cards of each.
        for (var i = 0; i < 30; i++)
            cards.Add(new CardConfig { Name = "c" + i, Rarity = (CardRarity)(2 + i % 3) });
        provider = new CardProvider(cards, new Log { Writer = null });
    }

    [Benchmark]
    public void IdleDeckRowFrame() => idleWorld.RunFrame(Frame);

    /// <summary>One played card: the pair of calls the turn loop makes, run to the new widget.</summary>
    [Benchmark]
    public void PlayOneCard()
    {
        // The first call's result is handed to the animation, which advances only as the world
        // runs. The figure therefore covers every frame until the task is done, and the next
        // invocation starts from the deck this one left.
        var task = playDeck.AnimateCardUse(playDeck.HandleHeroUsedCard());
        while (!task.IsDone)
            playWorld.RunFrame(Frame);
    }

    [Benchmark]
    public List<CardConfig> DrawOfferOfThree() => provider.GetCards(3, CardRarity.COMMON, random);

    private static (GameWorld, DeckController) DealtWorld()
    {
        var world = new GameWorld(new WorldSettings { Log = new Log { Writer = null }, Seed = 3 });
        var scene = world.Scenes.CreateScene("Dungeon");
        var canvas = new SceneNode("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = new SceneNode("CardHolder");
        holder.AddComponent<LayoutRect>().SizeDelta = new System.Numerics.Vector2(480f, 160f);
        canvas.AddChild(holder);
        var node = new SceneNode("DeckController");
        var controller = node.AddComponent<DeckController>();
        var deck = new Deck { Name = "Start" };
        // Even cards attack and odd cards heal, five of each.
        for (var i = 0; i < 10; i++)
            deck.Cards.Add(new CardConfig { Name = "card" + i, Title = "Card " + i, Description = "Does " + i, IsAttack = i % 2 == 0, IsHeal = i % 2 == 1 });
        // Deck, template and holder are set before the nodes join the scene, so the controller has
        // them all by its first frame.
        controller.Deck = deck;
        controller.CardViewPrefab = Template();
        controller.CardHolder = holder;
        scene.AddRoot(canvas);
        scene.AddRoot(node);
        return (world, controller);
    }

    /// <summary>
    /// Builds the card the controller uses as its prefab; this tree is never added to a scene
    /// itself.
    /// </summary>
    private static CardView Template()
    {
        var root = new SceneNode("Card");
        root.AddComponent<LayoutRect>();
        var view = root.AddComponent<CardView>();
        var target = Child(root, "Target");
        var body = Child(root, "Body");
        var follower = body.AddComponent<SmoothFollowerUI>();
        // Target and Body are siblings, so the body can trail its slot without moving it. The
        // visible parts hang under Body and travel with it.
        follower.Target = target;
        view.FollowerUI = follower;
        view.HolderPanel = Child(body, "Panel").AddComponent<Image>();
        view.FrameImage = Child(body, "Frame").AddComponent<Image>();
        view.Title = Child(body, "Title").AddComponent<Label>();
        view.Description = Child(body, "Description").AddComponent<Label>();
        view.MainSprite = Child(body, "Picture").AddComponent<Image>();
        view.MiscSprites = Child(body, "Icons").AddComponent<VerticalLayoutGroup>();
        view.CardOutline = Child(body, "Outline");
        view.OverlayButton = Child(body, "Overlay").AddComponent<Button>();
        // The icon is a template too, so it stays outside the card's tree.
        view.MiscSpritePrefab = new SceneNode("Icon").AddComponent<Image>();
        return view;
    }

    /// <summary>
    /// Gives every part its own layout rect before attaching it, and returns the node so that the
    /// caller can add the part's component.
    /// </summary>
    private static SceneNode Child(SceneNode parent, string name)
    {
        var child = new SceneNode(name);
        child.AddComponent<LayoutRect>();
        parent.AddChild(child);
        return child;
    }
}
