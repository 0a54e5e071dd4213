using Qelvar.Events;
using QelServiceLocator;
using Torvane.Engine;

namespace Torvane.Tests.Cards;

/// <summary>A hero whose attack and defence only record what reached them and take 0.5 s of
/// real time, like the real ones; buffs, heals and combos are the real operations.</summary>
internal sealed class RecordingHero : HeroScript
{
    public List<string>? Timeline;

    public override FrameTask Attack(int magnitude, int range) => StartTask(Record($"Attack({magnitude},{range})"));

    public override FrameTask Defend(int magnitude) => StartTask(Record($"Defend({magnitude})"));

    private IEnumerator<Wait> Record(string call)
    {
        Timeline?.Add(call + " starts");
        yield return Wait.ForRealSeconds(0.5f);
        Timeline?.Add(call + " ends");
    }
}

/// <summary>A combatant that is not the hero; it attacks as the recording hero does.</summary>
internal sealed class RecordingCharacter : CharacterScript
{
    public List<string>? Timeline;

    public override FrameTask Attack(int magnitude, int range) => StartTask(Record($"Attack({magnitude},{range})"));

    private IEnumerator<Wait> Record(string call)
    {
        Timeline?.Add(call + " starts");
        yield return Wait.ForRealSeconds(0.5f);
        Timeline?.Add(call + " ends");
    }
}

/// <summary>A world with the event bus registered, a hero at 10 hit points and a non-hero
/// character; every attack event is written to <see cref="Timeline"/>.</summary>
internal sealed class ActionFixture : IDisposable
{
    public ActionFixture(int seed = 7)
    {
        Log = new Log { Writer = null };
        Log.StartCapture();
        Host = new HeadlessHost(new WorldSettings { Seed = seed, Log = Log });
        Bus = new QelEventManager();
        GameServices.RegisterService<IEventManager>(Bus);
        Bus.AddEventListener<AttackEvent>(OnAttack);

        var label = new SceneNode("DamageLabel");
        var text = new SceneNode("Text");
        label.AddChild(text);
        label.AddComponent<DamageLabelView>().text = text.AddComponent<WorldText>();
        Host.World.Resources.Register(CharacterScript.DamageLabelResource, label);

        var scene = Host.World.Scenes.CreateScene("Dungeon");
        Hero = Combatant<RecordingHero>("Hero", CharacterScript.CombatSide.HERO);
        Hero.Timeline = Timeline;
        Hero.FlickGesture = Hero.Node.AddComponent<InputHandler>();
        Other = Combatant<RecordingCharacter>("Enemy", CharacterScript.CombatSide.ENEMY);
        Other.Timeline = Timeline;
        Driver = new SceneNode("Driver").AddComponent<TaskDriver>();
        scene.AddRoot(Hero.Node);
        scene.AddRoot(Other.Node);
        scene.AddRoot(Driver.Node);
        Host.Step();
        AssertNoErrors();
    }

    public HeadlessHost Host { get; }
    public Log Log { get; }
    public QelEventManager Bus { get; }
    public RecordingHero Hero { get; }
    public RecordingCharacter Other { get; }
    public TaskDriver Driver { get; }
    public List<string> Timeline { get; } = new();

    public void Dispose() => GameServices.Clear();

    /// <summary>Plays <paramref name="actions"/> for <paramref name="character"/> the way the
    /// turn loop plays a card: one after another, each to its end.</summary>
    public void Play(CharacterScript character, params BaseAction[] actions)
    {
        var task = Driver.StartTask(RunInOrder(character, actions));
        Assert.True(Host.RunUntil(() => task.IsDone, maxFrames: 600), "the actions did not end");
        AssertNoErrors();
    }

    /// <summary>Fails on any error line: a failing operation ends only its own task.</summary>
    public void AssertNoErrors() =>
        Assert.DoesNotContain(Log.Captured(), line => line.Level == LogLevel.Error);

    public string HeroState() =>
        $"hp {Hero.CurrentHP}/{Hero.MaxHP} attack {Hero.AttackBuff} defense {Hero.DefenseBuff} combo {Hero.ComboCounter}";

    public static BaseAction Action(BaseAction.ActionType type, int magnitude = 0, int range = 0, BuffType buff = 0) =>
        new() { Name = type.ToString(), Type = type, Magnitude = magnitude, Range = range, BuffType = buff };

    private static IEnumerator<Wait> RunInOrder(CharacterScript character, BaseAction[] actions)
    {
        foreach (var action in actions)
            yield return action.RunCommand(character);
    }

    private void OnAttack(AttackEvent e) => Timeline.Add($"AttackEvent {e.DamageDealt} on {e.AttackedCharacter?.ToString() ?? "nobody"}");

    private static T Combatant<T>(string name, CharacterScript.CombatSide side) where T : CharacterScript, new()
    {
        var node = new SceneNode(name);
        node.AddComponent<Animator>();
        var character = node.AddComponent<T>();
        character.Animator = node.GetComponent<Animator>()!;
        character.MaxHP = 10;
        character.CharacterSide = side;
        return character;
    }
}

/// <summary>Runs test routines as frame tasks.</summary>
internal sealed class TaskDriver : SceneComponent;
