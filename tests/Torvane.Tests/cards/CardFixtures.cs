/*
 * Builds card records, a card widget and a running deck controller for the card tests.
 * CardFixtures makes the parts without a world; DeckFixture puts them into one, using CardTemplate
 * as the controller's prefab, and steps a frame so that cards are dealt when its constructor
 * returns. A test then calls Play to use up front cards and reads the result through ShownCards,
 * InfoLines or the controller. The captured log is shared by InfoLines and the error check in
 * Play, and it grows until ClearLog.
 */
using Torvane.Engine;

namespace Torvane.Tests.Cards;

/// <summary>Small card records and a card widget template built in code.</summary>
internal static class CardFixtures
{
    /// <summary>
    /// Without actions the params array is empty, not null, so the card can be played and does
    /// nothing. Title and description derive from the name: "a" gets the text "a text".
    /// </summary>
    public static CardConfig Card(string name, bool exhaust = false, CardRarity rarity = CardRarity.COMMON, params BaseAction[] actions) => new()
    {
        Name = name,
        Title = name,
        Description = name + " text",
        Exhaust = exhaust,
        Rarity = rarity,
        Actions = actions,
    };

    /// <summary>
    /// Cards come out in the order of the names, common, without actions and not exhausting; a
    /// repeated name gives two separate records.
    /// </summary>
    public static List<CardConfig> Named(params string[] names)
    {
        var cards = new List<CardConfig>(names.Length);
        foreach (var name in names)
            cards.Add(Card(name));
        return cards;
    }

    public static Sprite Sprite(string name) => new() { Name = name, Width = 16, Height = 16 };

    /// <summary>A detached widget template: the slot node holds the widget, the follower's body
    /// (with the visible parts) and the body's target; the icon template stands outside.</summary>
    public static CardView CardTemplate()
    {
        var root = new SceneNode("Card");
        root.AddComponent<LayoutRect>().SizeDelta = new System.Numerics.Vector2(90f, 140f);
        var view = root.AddComponent<CardView>();
        // Target and body are siblings under the root: the follower moves the body towards the
        // target, so the target must not hang below the body it steers.
        var target = Child(root, "BodyTarget");
        var body = Child(root, "Body");
        var follower = body.AddComponent<SmoothFollowerUI>();
        follower.Target = target;
        view.FollowerUI = follower;
        view.HolderPanel = Child(body, "Panel").AddComponent<Image>();
        view.FrameImage = Child(body, "Frame").AddComponent<Image>();
        // The name differs from the four category frames below, so a test can tell that Init left
        // the frame as it was.
        view.FrameImage.Sprite = Sprite("TemplateFrame");
        view.Title = Child(body, "Title").AddComponent<Label>();
        view.Description = Child(body, "Description").AddComponent<Label>();
        view.MainSprite = Child(body, "MainSprite").AddComponent<Image>();
        view.MiscSprites = Child(body, "Icons").AddComponent<VerticalLayoutGroup>();
        view.CardOutline = Child(body, "Outline");
        view.CardOutline.SetActive(false);
        view.OverlayButton = Child(body, "Overlay").AddComponent<Button>();
        view.AttackFrame = Sprite("AttackFrame");
        view.DefenseFrame = Sprite("DefenseFrame");
        view.SkillFrame = Sprite("SkillFrame");
        view.HealFrame = Sprite("HealFrame");
        view.MiscSpritePrefab = new SceneNode("Icon").AddComponent<Image>();
        return view;
    }

    private static SceneNode Child(SceneNode parent, string name)
    {
        var child = new SceneNode(name);
        parent.AddChild(child);
        return child;
    }
}

/// <summary>A world with a deck controller over a starting deck, its card holder and a captured log.</summary>
internal sealed class DeckFixture
{
    public const float HolderWidth = 400f;

    /// <summary>
    /// The seed counts only when no host is given. A host passed in brings its own world, random
    /// seed and log, and must already have an active scene; its log must be capturing for Play and
    /// InfoLines to see lines. ComboTurnTests passes the host of an ActionFixture this way, so that
    /// hero and deck share one world.
    /// </summary>
    public DeckFixture(IEnumerable<CardConfig> startingDeck, int seed = 7, HeadlessHost? host = null)
    {
        if (host is null)
        {
            Log = new Log { Writer = null };
            Log.StartCapture();
            Host = new HeadlessHost(new WorldSettings { Seed = seed, Log = Log });
            Host.World.Scenes.CreateScene("Dungeon");
        }
        else
        {
            Host = host;
            Log = host.World.Log;
        }
        var scene = Host.World.Scenes.ActiveScene!;
        // The row as it stands in the dungeon's screen-space canvas.
        var canvas = new SceneNode("Canvas");
        canvas.AddComponent<Canvas>();
        Holder = new SceneNode("CardHolder");
        canvas.AddChild(Holder);
        Holder.AddComponent<LayoutRect>().Width = HolderWidth;
        var node = new SceneNode("DeckController");
        Controller = node.AddComponent<DeckController>();
        // The list is copied, so cards added to or removed from this deck do not alter the
        // caller's collection; the card records themselves are shared.
        StartingDeck = new Deck { Name = "StartingDeck", Cards = new List<CardConfig>(startingDeck) };
        Controller.Deck = StartingDeck;
        Controller.CardViewPrefab = CardFixtures.CardTemplate();
        Controller.CardHolder = Holder;
        scene.AddRoot(canvas);
        scene.AddRoot(node);
        // Deck, prefab and holder are set before the node joins the scene, because this first
        // frame lets the controller start and deal from them.
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Log Log { get; }
    public SceneNode Holder { get; }
    public DeckController Controller { get; }
    public Deck StartingDeck { get; }

    /// <summary>Plays the front card the way the turn loop does and waits for the new card to be shown.</summary>
    public CardConfig? Play()
    {
        // The card is null when nothing is left to play, and the null is still passed on to
        // AnimateCardUse. The card's actions are not run here; ComboTurnTests does that itself.
        var card = Controller.HandleHeroUsedCard();
        var task = Controller.AnimateCardUse(card);
        // The limit of 120 frames turns an animation that never ends into a failed test instead of
        // a hang.
        Assert.True(Host.RunUntil(() => task.IsDone, maxFrames: 120), "AnimateCardUse did not end");
        // Looks at everything captured since the last ClearLog, so an error logged before this
        // call fails it too.
        Assert.DoesNotContain(Log.Captured(), line => line.Level == LogLevel.Error);
        return card;
    }

    /// <summary>
    /// Follows the order of the controller's views, not that of the deck, and reads the card from
    /// the widget, so it shows what Init was given.
    /// </summary>
    public List<CardConfig> ShownCards()
    {
        var shown = new List<CardConfig>();
        foreach (var node in Controller.CardViews)
            shown.Add(node.GetComponent<CardView>()!.CardConfig!);
        return shown;
    }

    public List<string> InfoLines(string startingWith)
    {
        var lines = new List<string>();
        foreach (var entry in Log.Captured())
            if (entry.Level == LogLevel.Info && entry.Message.StartsWith(startingWith, StringComparison.Ordinal))
                lines.Add(entry.Message);
        return lines;
    }

    /// <summary>
    /// Also drops error lines that a later Play would have failed on.
    /// </summary>
    public void ClearLog() => Log.ClearCapture();
}
