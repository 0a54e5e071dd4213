using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane.Tests.Board;

/// <summary>A field whose wall skin is supplied by the test instead of the archive.</summary>
public sealed class TestField : FieldScript
{
    public static FieldSkinConfig Skin = new();

    /// <summary>Skins by name; a name not listed gets <see cref="Skin"/>.</summary>
    public static Dictionary<string, FieldSkinConfig> Skins = new();

    public int SkinLoads;

    public List<string> SkinsLoaded = new();

    protected override FieldSkinConfig? LoadSkinConfig(string assetName)
    {
        SkinLoads++;
        SkinsLoaded.Add(assetName);
        return Skins.GetValueOrDefault(assetName, Skin);
    }
}

/// <summary>
/// A small dungeon built in code on the headless host: the services, a progression with the
/// given rooms, the hero (with its swipe recogniser) and the field, in that order, so the field
/// builds the first room as it is created. Rooms come from <see cref="Room"/>.
/// </summary>
public sealed class Dungeon : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly QelEventManager Bus = new();
    public readonly MemoryAnalyticsRecorder Analytics = new();
    public readonly GameProgression Progression;
    public readonly HeroScript Hero;
    public readonly InputHandler Swipe;
    public readonly TestField Field;
    public readonly SceneNode LosePopup;
    public readonly Scene Scene;

    public Dungeon(params FieldConfig[] rooms)
        : this(heroHp: 10, rooms)
    {
    }

    public Dungeon(int heroHp, params FieldConfig[] rooms)
    {
        GameServices.Clear();
        GameServices.RegisterService<IEventManager>(Bus);
        GameServices.RegisterService<IGameAnalytics>(new GameAnalytics());
        AnalyticsSdk.Current = Analytics;
        Host = new HeadlessHost(new WorldSettings { Seed = 7, ScreenWidth = 1080, ScreenHeight = 1920 });
        World.Resources.Register(CharacterScript.DamageLabelResource, DamageLabelTemplate());
        Scene = World.Scenes.CreateScene("Dungeon");

        var progressionNode = new SceneNode("Progression");
        Progression = progressionNode.AddComponent<GameProgression>();
        Progression.LevelProgression = rooms.Length > 0 ? rooms : [Room()];
        Scene.AddRoot(progressionNode);

        var heroNode = new SceneNode("Hero");
        Hero = heroNode.AddComponent<HeroScript>();
        Hero.Animator = heroNode.AddComponent<Animator>();
        Swipe = heroNode.AddComponent<InputHandler>();
        Hero.FlickGesture = Swipe;
        Hero.MaxHP = heroHp;
        Hero.CharacterSide = CharacterScript.CombatSide.HERO;
        Hero.PivotTransform = new SceneNode("Pivot");
        heroNode.AddChild(Hero.PivotTransform);
        Scene.AddRoot(heroNode);

        LosePopup = new SceneNode("LosePopup");
        LosePopup.SetActive(false);
        Scene.AddRoot(LosePopup);

        var fieldNode = new SceneNode("Field");
        Field = new TestField { character = Hero, LosePopup = LosePopup };
        fieldNode.AddComponent(Field);
        Scene.AddRoot(fieldNode);
        Host.Step();
    }

    public GameWorld World => Host.World;

    public FieldConfig Room0 => Progression.LevelProgression[0];

    public void Dispose()
    {
        GameServices.Clear();
        AnalyticsSdk.Current = NullAnalyticsSink.Instance;
    }

    /// <summary>Runs frames until <paramref name="task"/> has ended; fails after a minute of frames.</summary>
    public void Finish(FrameTask task)
    {
        Assert.True(Host.RunUntil(() => task.IsDone, maxFrames: 3600), $"{task} did not end.");
        Assert.Null(task.Failure);
    }

    /// <summary>Frames until <paramref name="task"/> ends, and the real seconds that took.</summary>
    public double Time(FrameTask task)
    {
        var start = World.Time.RealTime;
        Finish(task);
        return World.Time.RealTime - start;
    }

    public static GridPosition At(int x, int y) => new(x, y);

    /// <summary>A room of 9 × 19 tiles with the given walls and enemies (start tile and first
    /// direction), the hero's start tile and the portal's tile.</summary>
    public static FieldConfig Room(
        (int x, int y)? hero = null,
        (int x, int y)[]? walls = null,
        (int x, int y, Direction first)[]? enemies = null,
        (int x, int y)? portal = null,
        Enemy? enemy = null,
        string name = "room")
    {
        var config = new FieldConfig
        {
            Name = name,
            WallPrefab = new SceneNode("Wall"),
            ExitPortalPrefab = new SceneNode("Portal"),
            WallMatrix = new bool[FieldScript.FIELD_WIDTH * FieldScript.FIELD_HEIGHT],
            initialX = hero?.x ?? 4,
            initialY = hero?.y ?? 0,
            ExitPortalPosition = new Vector2Int(portal?.x ?? 4, portal?.y ?? 18),
        };
        foreach (var (x, y) in walls ?? [])
            config.SetMatrixValue(x, y, true);
        var template = enemy ?? EnemyTemplate();
        foreach (var (x, y, first) in enemies ?? [])
        {
            config.enemies.Add(new EnemyConfig { initialX = x, initialY = y, enemy = template });
            config.enemiesDirections.Add(first);
        }
        return config;
    }

    /// <summary>An enemy template: the enemy with its arrows and an animator.</summary>
    public static Enemy EnemyTemplate(int hp = 3)
    {
        var node = new SceneNode("Enemy");
        var enemy = node.AddComponent<Enemy>();
        enemy.Animator = node.AddComponent<Animator>();
        enemy.MaxHP = hp;
        enemy.CharacterSide = CharacterScript.CombatSide.ENEMY;
        var view = node.AddComponent<EnemyView>();
        view.LeftHint = Child(node, "Left");
        view.RightHint = Child(node, "Right");
        view.UpHint = Child(node, "Up");
        view.DownHint = Child(node, "Down");
        enemy.PivotTransform = Child(node, "Pivot");
        return enemy;
    }

    private static SceneNode DamageLabelTemplate()
    {
        var node = new SceneNode("DamageLabel");
        var view = node.AddComponent<DamageLabelView>();
        var text = Child(node, "Text");
        view.text = text.AddComponent<WorldText>();
        view.text.Color = new Color(1f, 0f, 0f);
        return node;
    }

    /// <summary>A new node named <paramref name="name"/> under <paramref name="parent"/>.</summary>
    public static SceneNode Child(SceneNode parent, string name)
    {
        var child = new SceneNode(name);
        parent.AddChild(child);
        return child;
    }

    /// <summary>Runs <paramref name="task"/> to its end and returns the floating numbers that
    /// appeared meanwhile, in order, as they read; a green one (a heal) marked "(green)".</summary>
    public List<string> LabelsDuring(FrameTask task)
    {
        var seen = new List<DamageLabelView>();
        var shown = new List<string>();
        void Collect()
        {
            foreach (var label in Labels())
            {
                if (seen.Contains(label))
                    continue;
                seen.Add(label);
                shown.Add(label.text.Text + (label.text.Color == DamageLabelView.HealColor ? " (green)" : ""));
            }
        }
        Collect();
        Assert.True(Host.RunUntil(() =>
        {
            Collect();
            return task.IsDone;
        }, maxFrames: 3600), $"{task} did not end.");
        Assert.Null(task.Failure);
        return shown;
    }

    /// <summary>The living floating numbers.</summary>
    public List<DamageLabelView> Labels() => World.Scenes.FindAllActive<DamageLabelView>();

    public int RecordedEvents(string name)
    {
        var count = 0;
        foreach (var e in Analytics.Events)
            if (e.Name == name)
                count++;
        return count;
    }
}
