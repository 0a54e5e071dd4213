using System.Numerics;
using System.Reflection;
using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// The dungeon scene for the gameplay benchmarks, put together from the game's components and
/// the shipped content: the built-in slime, wall, portal and damage-number templates, the hero's
/// art and animator, the starting deck's cards, the wall skin of archive "wallbasicmodules"
/// (loaded by the field itself). A room of eight slimes and a few inner walls; the hero with
/// its swipe recogniser, the field, the deck row with three cards face up on a canvas, the
/// heads-up display and the turn loop.
/// <para>Hit points are raised so that no one dies however many turns a benchmark plays.</para>
/// </summary>
internal sealed class GameplayDungeon
{
    public const int EnemyCount = 8;

    public readonly HeadlessHost Host;
    public readonly HeroScript Hero;
    public readonly FieldScript Field;
    public readonly TurnController Turns;
    public readonly DeckController Deck;

    /// <summary>Warnings and errors the game logged; a benchmark of a broken scene measures nothing.</summary>
    public readonly List<string> Problems = new();

    public GameplayDungeon(float heroSpeed = 20f)
    {
        GameServices.RegisterService<IEventManager>(new QelEventManager());
        GameServices.RegisterService<IGameAnalytics>(new GameAnalytics());
        AnalyticsSdk.Current = NullAnalyticsSink.Instance;
        var log = new Log { Writer = null, MinimumLevel = LogLevel.Warning };
        log.Written += entry =>
        {
            // A headless world has no sound device; that one warning is expected.
            if (entry.Message != AudioSystem.NoDeviceWarning)
                Problems.Add(entry.Message);
        };
        Host = new HeadlessHost(new WorldSettings { Log = log, Seed = 3, ScreenWidth = 540, ScreenHeight = 960 });
        var world = Host.World;
        ShippedContent.LoadInto(world);
        var resources = world.Resources;
        var scene = world.Scenes.CreateScene("Dungeon");

        var cameraNode = new SceneNode("Camera") { LocalPosition = new Vector3(0f, 0f, -10f) };
        cameraNode.AddComponent<Camera>().WorldHeight = 24f;
        scene.AddRoot(cameraNode);

        var progression = new SceneNode("Progression").AddComponent<GameProgression>();
        progression.LevelProgression = [Room(resources)];
        scene.AddRoot(progression.Node);

        var heroNode = new SceneNode("Hero");
        Hero = heroNode.AddComponent<HeroScript>();
        var pivot = Child(heroNode, "Pivot");
        var body = pivot.AddComponent<SpriteRenderer>();
        body.Sprite = resources.Load<Sprite>("HeroIdle1");
        body.Layer = DrawLayers.Characters;
        Hero.Animator = heroNode.AddComponent<Animator>();
        Hero.Animator.Controller = resources.Load<AnimatorController>("HeroAnimation");
        Hero.Animator.Renderer = body;
        Hero.Animator.EffectNode = pivot;
        Hero.FlickGesture = heroNode.AddComponent<InputHandler>();
        Hero.MaxHP = 1_000_000;
        Hero.movementSpeed = heroSpeed;
        Hero.CharacterSide = CharacterScript.CombatSide.HERO;
        Hero.PivotTransform = pivot;
        Hero.AttackAudio = resources.Load<AudioClip>("Attack1");
        Hero.DefenseAudio = resources.Load<AudioClip>("ShieldUp");
        Hero.WalkAudio = resources.Load<AudioClip>("Walk");
        Hero.AudioSource = heroNode.AddComponent<AudioSource>();
        scene.AddRoot(heroNode);

        var popup = new SceneNode("LosePopup");
        popup.SetActive(false);
        scene.AddRoot(popup);

        var fieldNode = new SceneNode("Field");
        Field = fieldNode.AddComponent<FieldScript>();
        Field.character = Hero;
        Field.LosePopup = popup;
        scene.AddRoot(fieldNode);

        var canvas = new SceneNode("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<LayoutRect>();
        scene.AddRoot(canvas);
        var hpLabel = UiChild(canvas, "HeroHP", new Vector2(120f, 30f)).AddComponent<Label>();
        Hero.HpLabel = hpLabel;
        AddHud(canvas, Hero, Field);

        var holder = UiChild(canvas, "CardHolder", new Vector2(480f, 160f));
        var deckNode = new SceneNode("Deck");
        Deck = deckNode.AddComponent<DeckController>();
        Deck.Deck = resources.Load<Deck>("StarterDeck") ?? throw new InvalidOperationException("No starting deck in the built-in content.");
        Deck.CardViewPrefab = CardTemplate(resources);
        Deck.CardHolder = holder;
        scene.AddRoot(deckNode);

        var turnNode = new SceneNode("Turns");
        Turns = turnNode.AddComponent<TurnController>();
        Turns.Hero = Hero;
        Turns.Field = Field;
        Turns.DeckController = Deck;
        Turns.TrappedAction = new BaseAction { Type = BaseAction.ActionType.DEFFENSE, Magnitude = 1 };
        scene.AddRoot(turnNode);
    }

    /// <summary>Runs frames until the loop waits for a move and every animation has settled,
    /// then checks that the scene is the one the benchmarks claim to measure.</summary>
    public void Settle()
    {
        WaitForMove();
        Host.StepSeconds(3f);
        WaitForMove();
        if (Field.EnemyInstances.Count != EnemyCount)
            throw new InvalidOperationException($"{Field.EnemyInstances.Count} enemies in the room, expected {EnemyCount}");
        var faceUp = Deck.CardHolder!.Children.Count(c => c.ActiveInHierarchy && c.GetComponent<CardView>() is not null);
        if (faceUp != 3)
            throw new InvalidOperationException($"{faceUp} cards face up, expected 3");
    }

    /// <summary>Runs frames until the turn loop waits for the next move.</summary>
    public void WaitForMove()
    {
        if (!Host.RunUntil(() => Turns.WaitingForMove, 10_000))
            throw new InvalidOperationException("The turn loop did not come back to the next move: " + string.Join(" | ", Problems));
        Check();
    }

    /// <summary>Throws if the game logged a warning or an error.</summary>
    public void Check()
    {
        if (Problems.Count > 0)
            throw new InvalidOperationException("The dungeon logged: " + string.Join(" | ", Problems));
    }

    /// <summary>Eight slimes spread over the room, a few inner walls, the hero at the bottom.</summary>
    private static FieldConfig Room(BuiltInResources resources)
    {
        var slime = resources.Load<Enemy>("SlimeEnemy") ?? throw new InvalidOperationException("No slime template in the built-in content.");
        slime.MaxHP = 1_000_000;
        // NOTE: the shipped slime has no attack of its own yet; the turn loop needs one.
        slime.EnemyAttack ??= new BaseAction { Type = BaseAction.ActionType.ATTACK, Magnitude = 1, Range = 1 };
        var room = new FieldConfig
        {
            Name = "benchmark",
            WallPrefab = resources.Load<SceneNode>("Wall")!,
            ExitPortalPrefab = resources.Load<SceneNode>("Portal")!,
            WallMatrix = new bool[FieldScript.FIELD_WIDTH * FieldScript.FIELD_HEIGHT],
            initialX = 4,
            initialY = 0,
            ExitPortalPosition = new Vector2Int(4, 18),
        };
        foreach (var (x, y) in new[] { (2, 4), (6, 4), (4, 9), (1, 13), (7, 13) })
            room.SetMatrixValue(x, y, true);
        var starts = new[] { (0, 2), (8, 2), (2, 7), (6, 7), (0, 11), (8, 11), (3, 16), (5, 16) };
        var directions = new[] { Direction.UP, Direction.LEFT, Direction.DOWN, Direction.RIGHT };
        for (var i = 0; i < starts.Length; i++)
        {
            room.enemies.Add(new EnemyConfig { initialX = starts[i].Item1, initialY = starts[i].Item2, health = slime.MaxHP, enemy = slime });
            room.enemiesDirections.Add(directions[i % 4]);
        }
        return room;
    }

    private static void AddHud(SceneNode canvas, CharacterScript hero, FieldScript field)
    {
        var hud = UiChild(canvas, "Hud", new Vector2(540f, 80f)).AddComponent<HudView>();
        hud.Level = UiChild(hud.Node, "Level", new Vector2(160f, 40f)).AddComponent<Label>();
        hud.HP = UiChild(hud.Node, "HP", new Vector2(160f, 40f)).AddComponent<Label>();
        hud.Enemies = UiChild(hud.Node, "Enemies", new Vector2(160f, 40f)).AddComponent<Label>();
        hud.Field = field;
        typeof(HudView).GetField("hero", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(hud, hero);
    }

    /// <summary>The card widget: panel, frame, title, description, picture, icon column, outline
    /// and overlay button, with the shipped card frames.</summary>
    private static CardView CardTemplate(BuiltInResources resources)
    {
        var root = new SceneNode("Card");
        root.AddComponent<LayoutRect>().SizeDelta = new Vector2(150f, 210f);
        var view = root.AddComponent<CardView>();
        var target = UiChild(root, "BodyTarget", Vector2.Zero);
        var body = UiChild(root, "Body", new Vector2(150f, 210f));
        var follower = body.AddComponent<SmoothFollowerUI>();
        follower.Target = target;
        view.FollowerUI = follower;
        view.HolderPanel = UiChild(body, "Panel", new Vector2(150f, 210f)).AddComponent<Image>();
        view.FrameImage = UiChild(body, "Frame", new Vector2(150f, 210f)).AddComponent<Image>();
        view.Title = UiChild(body, "Title", new Vector2(130f, 30f)).AddComponent<Label>();
        view.Description = UiChild(body, "Description", new Vector2(130f, 60f)).AddComponent<Label>();
        view.MainSprite = UiChild(body, "MainSprite", new Vector2(90f, 70f)).AddComponent<Image>();
        view.MiscSprites = UiChild(body, "Icons", new Vector2(24f, 80f)).AddComponent<VerticalLayoutGroup>();
        view.CardOutline = UiChild(body, "Outline", new Vector2(156f, 216f));
        view.OverlayButton = UiChild(body, "Overlay", new Vector2(150f, 210f)).AddComponent<Button>();
        view.MiscSpritePrefab = new SceneNode("Icon").AddComponent<Image>();
        view.AttackFrame = resources.Load<Sprite>("CardFrameAttack");
        view.DefenseFrame = resources.Load<Sprite>("CardFrameDefense");
        view.SkillFrame = resources.Load<Sprite>("CardFrameSkill");
        view.HealFrame = resources.Load<Sprite>("CardFrameHeal");
        return view;
    }

    private static SceneNode UiChild(SceneNode parent, string name, Vector2 size)
    {
        var child = new SceneNode(name);
        child.AddComponent<LayoutRect>().SizeDelta = size;
        parent.AddChild(child);
        return child;
    }

    private static SceneNode Child(SceneNode parent, string name)
    {
        var child = new SceneNode(name);
        parent.AddChild(child);
        return child;
    }
}
