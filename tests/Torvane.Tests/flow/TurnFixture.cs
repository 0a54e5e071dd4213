using Qelvar.Events;
using Torvane.Engine;
using Torvane.Tests.Board;
using Torvane.Tests.Cards;

namespace Torvane.Tests.Flow;

/// <summary>
/// A dungeon with a deck and the turn loop. Cards are given their actions after the deck has
/// shuffled (<see cref="PlayOrder"/>), so a test decides what the first, second… card does.
/// The bus is recorded: every movement, attack and card-used event, with a note of where the
/// enemies stood at that moment.
/// </summary>
public sealed class TurnFixture : IDisposable
{
    public readonly Dungeon Dungeon;
    public readonly DeckController Deck;
    public readonly TurnController Turns;
    public readonly List<string> Heard = new();

    public TurnFixture(FieldConfig room, int cards = 8, BaseAction? trapped = null, BaseAction? enemyAttack = null, int heroHp = 10,
        Action<Dungeon>? beforeTurns = null, FieldConfig? nextRoom = null)
    {
        foreach (var enemy in room.enemies.Concat(nextRoom?.enemies ?? []))
            enemy.enemy.EnemyAttack = enemyAttack ?? Attack(2);
        Dungeon = nextRoom is null ? new Dungeon(heroHp, room) : new Dungeon(heroHp, room, nextRoom);
        var world = Dungeon.World;

        var holder = new SceneNode("CardHolder");
        holder.AddComponent<LayoutRect>();
        Dungeon.Scene.AddRoot(holder);
        var deckNode = new SceneNode("Deck");
        Deck = deckNode.AddComponent<DeckController>();
        Deck.Deck = new Deck { Name = "start", Cards = Enumerable.Range(0, cards).Select(i => CardFixtures.Card($"card{i}")).ToList() };
        Deck.CardViewPrefab = CardFixtures.CardTemplate();
        Deck.CardHolder = holder;
        Dungeon.Scene.AddRoot(deckNode);

        beforeTurns?.Invoke(Dungeon);
        var turnNode = new SceneNode("Turns");
        Turns = turnNode.AddComponent<TurnController>();
        Turns.Hero = Dungeon.Hero;
        Turns.Field = Dungeon.Field;
        Turns.DeckController = Deck;
        Turns.TrappedAction = trapped ?? Defend(1);
        Dungeon.Scene.AddRoot(turnNode);

        var bus = Dungeon.Bus;
        bus.AddEventListener<MovementEvent>(e => Heard.Add($"move {e.MovedTowards}"));
        bus.AddEventListener<AttackEvent>(e => Heard.Add($"attack {e.DamageDealt}{Where()}"));
        bus.AddEventListener<CardUsedEvent>(e => Heard.Add(e is null ? "card used" : "card used with an object"));
        Dungeon.Host.Step();
    }

    public HeroScript Hero => Dungeon.Hero;

    public HeadlessHost Host => Dungeon.Host;

    public List<Enemy> Enemies => Dungeon.Field.EnemyInstances;

    /// <summary>The cards in the order they will be played: face up first, then the draw queue.</summary>
    public List<CardConfig> PlayOrder => Deck.VisibleCards.Concat(Deck.DrawQueue).ToList();

    /// <summary>Where each enemy of the room's first set stands, for the event notes.</summary>
    public List<Enemy> Watched { get; } = new();

    public void Dispose() => Dungeon.Dispose();

    public static BaseAction Attack(int magnitude, int range = 1) =>
        new() { Name = $"attack{magnitude}", Type = BaseAction.ActionType.ATTACK, Magnitude = magnitude, Range = range };

    public static BaseAction Defend(int magnitude) =>
        new() { Name = "defend", Type = BaseAction.ActionType.DEFFENSE, Magnitude = magnitude };

    public static BaseAction Combo(int magnitude) =>
        new() { Name = "combo", Type = BaseAction.ActionType.COMBO, Magnitude = magnitude };

    /// <summary>Runs frames until the loop waits for the next move.</summary>
    public void UntilWaiting(int maxFrames = 3600) =>
        Assert.True(Host.RunUntil(() => Turns.WaitingForMove, maxFrames), "The turn did not end.");

    /// <summary>Queues a move as an arrow key would and plays the turn it starts to its end.</summary>
    public void PlayTurn(Direction direction)
    {
        UntilWaiting();
        Hero.MovementCommands.Enqueue(new MovementCommand(direction));
        Host.Step();
        UntilWaiting();
        Assert.Null(Turns.Loop!.Failure);
        Assert.True(Turns.Loop.IsRunning);
    }

    private string Where()
    {
        if (Watched.Count == 0)
            return "";
        return " " + string.Join(" ", Watched.Select(e => $"({e.currentPosition.X},{e.currentPosition.Y})"));
    }
}
