/*
 * Builds a small playable dungeon from code and runs its frames up to a point where measuring can
 * begin. The constructor registers the shared services, creates a headless host, then assembles
 * the scene root by root: progression, hero, lose popup, field, card holder, deck and turn loop.
 * Static helpers supply the room and the enemy, card and damage label templates. Construct it
 * first, then call Settle, which steps the host until the turn loop waits for a move; after that,
 * callers drive it through the public fields.
 */
using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// A dungeon built in code for the gameplay benchmarks: a progression with one room of eight
/// enemies and a few walls, the hero with its swipe recogniser, the field, a deck of three
/// cards face up and the turn loop. Walls come from the room's block (no archive).
/// </summary>
internal sealed class GameplayDungeon
{
    public readonly HeadlessHost Host;
    public readonly HeroScript Hero;
    public readonly FieldScript Field;
    public readonly TurnController Turns;
    public readonly DeckController Deck;

    /// <summary>
    /// Answers the skin lookup with one empty config shared by all instances, so the field needs no
    /// skin from loaded content.
    /// </summary>
    private sealed class BenchmarkField : FieldScript
    {
        private static readonly FieldSkinConfig NoModules = new();

        protected override FieldSkinConfig? LoadSkinConfig() => NoModules;
    }

    /// <summary>
    /// A very low heroSpeed, such as 1e-4, keeps a slide under way for as long as frames are being
    /// measured.
    /// </summary>
    public GameplayDungeon(float heroSpeed = 20f, int heroHp = 1_000_000)
    {
        // These registrations are static rather than tied to this world, so building a second
        // dungeon runs them again. They come before any component exists that could ask for them.
        GameServices.RegisterService<IEventManager>(new QelEventManager());
        GameServices.RegisterService<IGameAnalytics>(new GameAnalytics());
        AnalyticsSdk.Current = NullAnalyticsSink.Instance;
        // The fixed seed gives every dungeon the same starting point for the world's randomness,
        // which keeps runs comparable.
        Host = new HeadlessHost(new WorldSettings { Log = new Log { Writer = null }, Seed = 3, ScreenWidth = 1080, ScreenHeight = 1920 });
        var world = Host.World;
        world.Resources.Register(CharacterScript.DamageLabelResource, DamageLabelTemplate());
        var scene = world.Scenes.CreateScene("Dungeon");

        var progression = new SceneNode("Progression").AddComponent<GameProgression>();
        progression.LevelProgression = [Room()];
        scene.AddRoot(progression.Node);

        var heroNode = new SceneNode("Hero");
        Hero = heroNode.AddComponent<HeroScript>();
        Hero.Animator = heroNode.AddComponent<Animator>();
        Hero.FlickGesture = heroNode.AddComponent<InputHandler>();
        Hero.HpLabel = heroNode.AddComponent<Label>();
        Hero.MaxHP = heroHp;
        Hero.movementSpeed = heroSpeed;
        Hero.CharacterSide = CharacterScript.CombatSide.HERO;
        Hero.PivotTransform = Child(heroNode, "Pivot");
        scene.AddRoot(heroNode);

        var popup = new SceneNode("LosePopup");
        // Switched off before it joins the scene, so the popup is never active there during
        // set-up.
        popup.SetActive(false);
        scene.AddRoot(popup);

        var fieldNode = new SceneNode("Field");
        // Created with an initializer and attached afterwards, so the hero and popup are already
        // set when the node receives the component. The other components are created by
        // AddComponent and filled in before AddRoot.
        Field = new BenchmarkField { character = Hero, LosePopup = popup };
        fieldNode.AddComponent(Field);
        scene.AddRoot(fieldNode);

        var holder = new SceneNode("CardHolder");
        holder.AddComponent<LayoutRect>();
        scene.AddRoot(holder);
        var deckNode = new SceneNode("Deck");
        Deck = deckNode.AddComponent<DeckController>();
        Deck.Deck = new Deck { Name = "start", Cards = Cards() };
        Deck.CardViewPrefab = CardTemplate();
        Deck.CardHolder = holder;
        scene.AddRoot(deckNode);

        var turnNode = new SceneNode("Turns");
        Turns = turnNode.AddComponent<TurnController>();
        // The turn loop joins last because it refers to the hero, field and deck built above.
        Turns.Hero = Hero;
        Turns.Field = Field;
        Turns.DeckController = Deck;
        Turns.TrappedAction = new BaseAction { Type = BaseAction.ActionType.DEFFENSE, Magnitude = 1 };
        scene.AddRoot(turnNode);
    }

    /// <summary>Runs frames until the loop waits for a move and every animation has settled.</summary>
    public void Settle()
    {
        // The first wait reaches a move, the three seconds let remaining animations run out, and
        // the second wait covers a loop that left the waiting state meanwhile.
        Host.RunUntil(() => Turns.WaitingForMove, 100_000);
        Host.StepSeconds(3f);
        Host.RunUntil(() => Turns.WaitingForMove, 100_000);
    }

    /// <summary>Eight enemies spread over the room, a few inner walls, the hero at the bottom.</summary>
    private static FieldConfig Room()
    {
        var room = new FieldConfig
        {
            Name = "benchmark",
            WallPrefab = new SceneNode("Wall"),
            ExitPortalPrefab = new SceneNode("Portal"),
            WallMatrix = new bool[FieldScript.FIELD_WIDTH * FieldScript.FIELD_HEIGHT],
            initialX = 4,
            initialY = 0,
            ExitPortalPosition = new Vector2Int(4, 18),
        };
        // Keep these cells clear of the enemy starts below, the hero's (4, 0) and the portal's (4,
        // 18).
        foreach (var (x, y) in new[] { (2, 4), (6, 4), (4, 9), (1, 13), (7, 13) })
            room.SetMatrixValue(x, y, true);
        // All eight configs refer to this one template, so a change to it reaches every enemy.
        var template = EnemyTemplate();
        var starts = new[] { (0, 2), (8, 2), (2, 7), (6, 7), (0, 11), (8, 11), (3, 16), (5, 16) };
        var directions = new[] { Direction.UP, Direction.LEFT, Direction.DOWN, Direction.RIGHT };
        for (var i = 0; i < starts.Length; i++)
        {
            room.enemies.Add(new EnemyConfig { initialX = starts[i].Item1, initialY = starts[i].Item2, enemy = template });
            // Added in the same pass as the config, so both lists share an index. Directions
            // repeat every four: enemy 5, at (8, 11), takes index 1, LEFT.
            room.enemiesDirections.Add(directions[i % 4]);
        }
        return room;
    }

    private static Enemy EnemyTemplate()
    {
        var node = new SceneNode("Enemy");
        var enemy = node.AddComponent<Enemy>();
        enemy.Animator = node.AddComponent<Animator>();
        enemy.MaxHP = 1_000_000;
        enemy.CharacterSide = CharacterScript.CombatSide.ENEMY;
        enemy.EnemyAttack = new BaseAction { Type = BaseAction.ActionType.ATTACK, Magnitude = 1, Range = 1 };
        enemy.DamageText = node.AddComponent<Label>();
        var view = node.AddComponent<EnemyView>();
        view.LeftHint = Child(node, "Left");
        view.RightHint = Child(node, "Right");
        view.UpHint = Child(node, "Up");
        view.DownHint = Child(node, "Down");
        enemy.PivotTransform = Child(node, "Pivot");
        return enemy;
    }

    private static List<CardConfig> Cards()
    {
        var strike = new BaseAction { Type = BaseAction.ActionType.ATTACK, Magnitude = 1, Range = 2 };
        var guard = new BaseAction { Type = BaseAction.ActionType.DEFFENSE, Magnitude = 1 };
        var cards = new List<CardConfig>();
        // Even numbers attack and odd ones guard, giving three of each; cards of a kind share one
        // action object.
        for (var i = 0; i < 6; i++)
            cards.Add(new CardConfig { Name = $"card{i}", Title = $"Card {i}", Actions = i % 2 == 0 ? [strike] : [guard], IsAttack = i % 2 == 0 });
        return cards;
    }

    private static CardView CardTemplate()
    {
        var root = new SceneNode("Card");
        var view = root.AddComponent<CardView>();
        var target = Child(root, "BodyTarget");
        var body = Child(root, "Body");
        // The follower sits on Body and aims at its sibling BodyTarget. The visible pieces are
        // children of Body, so they travel with it.
        var follower = body.AddComponent<SmoothFollowerUI>();
        follower.Target = target;
        view.FollowerUI = follower;
        view.HolderPanel = Child(body, "Panel").AddComponent<Image>();
        view.FrameImage = Child(body, "Frame").AddComponent<Image>();
        view.Title = Child(body, "Title").AddComponent<Label>();
        view.Description = Child(body, "Description").AddComponent<Label>();
        view.MainSprite = Child(body, "MainSprite").AddComponent<Image>();
        view.MiscSprites = Child(body, "Icons").AddComponent<VerticalLayoutGroup>();
        view.CardOutline = Child(body, "Outline");
        view.OverlayButton = Child(body, "Overlay").AddComponent<Button>();
        // Has no parent: it is a template the view refers to, not a piece of this card.
        view.MiscSpritePrefab = new SceneNode("Icon").AddComponent<Image>();
        return view;
    }

    /// <summary>
    /// Returns the node, which is what gets registered; the frame benchmark loads the same key as a
    /// DamageLabelView to lengthen its animation.
    /// </summary>
    private static SceneNode DamageLabelTemplate()
    {
        var node = new SceneNode("DamageLabel");
        var view = node.AddComponent<DamageLabelView>();
        view.text = Child(node, "Text").AddComponent<WorldText>();
        return node;
    }

    /// <summary>
    /// Attaches the child before returning it, so callers can chain AddComponent on a node already
    /// in its tree.
    /// </summary>
    private static SceneNode Child(SceneNode parent, string name)
    {
        var child = new SceneNode(name);
        parent.AddChild(child);
        return child;
    }
}
