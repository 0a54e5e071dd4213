using Torvane.Engine;
using Torvane.Tests.Board;
using Torvane.Tests.Cards;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Characters;

/// <summary>
/// The chaser, the sentry and the mirror, and an enemy's special blow, each on a small room:
/// one hero move played by the live game and by the rules model from the same board, which must
/// agree with each other and with the table.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class EnemyStrategyTests
{
    private const int HeroHP = 20;

    public static TheoryData<string, (int x, int y), Direction, (int x, int y)[], (int x, int y), Direction, (int x, int y), Direction, int> Turns => new()
    {
        // strategy, enemy, its arrow, walls, hero, the hero's move | enemy after, its next arrow, hero's hit points
        // The chaser aims from where its slide ends: up the column to (4, 15), then left toward the hero.
        { "chase", (4, 2), Direction.UP, [], (4, 12), Direction.LEFT, (4, 15), Direction.LEFT, HeroHP },
        // Its way up is walled: it sidesteps toward the hero instead (its own way left was blocked too).
        { "chase", (4, 9), Direction.LEFT, [(3, 9), (4, 10)], (6, 16), Direction.UP, (4, 9), Direction.RIGHT, HeroHP },
        // Beside the hero it holds on: it keeps its arrow on the hero, stays and bites.
        { "chase", (4, 6), Direction.UP, [], (4, 12), Direction.DOWN, (4, 6), Direction.UP, HeroHP - 3 },
        // The sentry never moves; its fire runs down its arrow and finds the hero three tiles off.
        { "sentry", (4, 9), Direction.DOWN, [(5, 6)], (0, 6), Direction.RIGHT, (4, 9), Direction.DOWN, HeroHP - 3 },
        // Only down its arrow: the hero right beside it, below, is not hit while it faces right.
        { "sentry", (4, 9), Direction.RIGHT, [], (4, 2), Direction.UP, (4, 9), Direction.DOWN, HeroHP },
        // A wall on the line stops the fire.
        { "sentry", (4, 9), Direction.DOWN, [(5, 6), (4, 7)], (0, 6), Direction.RIGHT, (4, 9), Direction.DOWN, HeroHP },
        // The mirror slides its arrow, then takes up the hero's last slide.
        { "mirror", (4, 9), Direction.UP, [], (0, 0), Direction.RIGHT, (4, 18), Direction.RIGHT, HeroHP },
        { "mirror", (6, 5), Direction.DOWN, [], (2, 0), Direction.UP, (6, 0), Direction.UP, HeroHP },
        // The hero's way is walled from where it chooses: it turns clockwise from it.
        { "mirror", (7, 9), Direction.LEFT, [(8, 9)], (0, 0), Direction.RIGHT, (0, 9), Direction.DOWN, HeroHP },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TheLiveEnemyAndTheModelMoveAnnounceAndStrikeAlike(string strategy, (int x, int y) enemyAt, Direction arrow,
        (int x, int y)[] walls, (int x, int y) heroAt, Direction move, (int x, int y) enemyAfter, Direction next, int heroHP)
    {
        var template = EnemyTemplate(hp: 30);
        template.Strategy = strategy;
        template.EnemyAttack = ModelBoard.Blow(3, range: strategy == "sentry" ? 4 : 1);
        using var game = new LiveRoom(Room(hero: heroAt, walls: walls, enemies: [(enemyAt.x, enemyAt.y, arrow)], enemy: template));

        var model = game.PlayBothWays(move);

        var enemy = game.Field.EnemyInstances[0];
        Assert.Equal((At(enemyAfter.x, enemyAfter.y), next, heroHP), (enemy.currentPosition, enemy.AnnouncedDirection, game.Dungeon.Hero.CurrentHP));
        Assert.Equal((At(enemyAfter.x, enemyAfter.y), next), (model.Enemies[0].Body.Position, model.Enemies[0].Announced));
    }

    [Fact]
    public void ASpecialBlowLandsEveryNthTurnAndIsShownTheTurnBefore()
    {
        // A sentry over a short column: the hero goes down to (4, 4) and back up beside it, by turns.
        var template = EnemyTemplate(hp: 30);
        template.Strategy = "sentry";
        template.EnemyAttack = ModelBoard.Blow(2, range: 4);
        template.SpecialAttack = ModelBoard.Blow(7, range: 2);
        template.SpecialEvery = 2;
        template.SpecialHint = new SceneNode("Warning");
        template.Node.AddChild(template.SpecialHint);
        var badge = new SceneNode("Badge");
        template.Node.AddChild(badge);
        template.DamageText = badge.AddComponent<Label>();
        using var game = new LiveRoom(Room(hero: (4, 6), walls: [(4, 3)], enemies: [(4, 9, Direction.DOWN)], enemy: template));
        var enemy = game.Field.EnemyInstances[0];
        Assert.Equal((false, "2"), (enemy.SpecialHint!.ActiveSelf, enemy.DamageText!.Text));

        var seen = new List<(string?, int, bool, bool, string)>();
        foreach (var move in new[] { Direction.DOWN, Direction.UP, Direction.DOWN, Direction.UP })
        {
            var model = game.PlayBothWays(move);
            Assert.Equal(model.Enemies[0].SpecialComesNext, enemy.SpecialComesNext);
            seen.Add((game.LastBlow?.Name, game.Dungeon.Hero.CurrentHP, enemy.SpecialComesNext, enemy.SpecialHint.ActiveSelf, enemy.DamageText.Text));
        }

        // Its own blow falls short of (4, 4); the special one bursts on the hero beside it.
        Assert.Equal(
        [
            ("blow2", HeroHP, true, true, "7"),
            ("blow7", HeroHP - 7, false, false, "2"),
            ("blow2", HeroHP - 7, true, true, "7"),
            ("blow7", HeroHP - 14, false, false, "2"),
        ], seen);
    }

    [Fact]
    public void EachTimeTheRoomsStartOverTheirEnemiesComeBackWithMoreHitPointsAndHarderBlows()
    {
        var template = EnemyTemplate(hp: 10);
        template.EnemyAttack = ModelBoard.Blow(3);
        using var dungeon = new Dungeon(Room(name: "a", enemies: [(4, 9, Direction.UP)], enemy: template), Room(name: "b", enemies: [(4, 9, Direction.UP)], enemy: template));
        dungeon.Progression.LoopHealthPercent = 50;
        dungeon.Progression.LoopDamage = 2;

        var seen = new List<(int, int, int, int)>();
        foreach (var level in new[] { 1, 2, 3, 4 })
        {
            dungeon.Progression.CurrentLevel = level;
            dungeon.Host.Step();
            var enemy = dungeon.Field.EnemyInstances[0];
            seen.Add((dungeon.Progression.Loop, enemy.MaxHP, enemy.CurrentHP, enemy.AttackBuff));
        }
        Assert.Equal([(1, 10, 10, 0), (2, 15, 15, 2), (2, 15, 15, 2), (3, 20, 20, 4)], seen);
    }

    /// <summary>A live room with a turn loop and a deck of cards that do nothing, so only the
    /// hero's move and the enemy phase act.</summary>
    private sealed class LiveRoom : IDisposable
    {
        public readonly Dungeon Dungeon;
        private readonly DeckController deck;
        private readonly TurnController turns;
        private readonly TurnOutcome outcome = new();

        public LiveRoom(FieldConfig room)
        {
            Dungeon = new Dungeon(HeroHP, room);
            var holder = new SceneNode("CardHolder");
            holder.AddComponent<LayoutRect>();
            Dungeon.Scene.AddRoot(holder);
            var deckNode = new SceneNode("Deck");
            deck = deckNode.AddComponent<DeckController>();
            deck.Deck = new Deck { Name = "waits", Cards = CardFixtures.Named("wait", "wait", "wait") };
            deck.CardViewPrefab = CardFixtures.CardTemplate();
            deck.CardHolder = holder;
            Dungeon.Scene.AddRoot(deckNode);
            var turnNode = new SceneNode("Turns");
            turns = turnNode.AddComponent<TurnController>();
            (turns.Hero, turns.Field, turns.DeckController, turns.TrappedAction) = (Dungeon.Hero, Dungeon.Field, deck, ModelBoard.Strike(3));
            Dungeon.Scene.AddRoot(turnNode);
            Dungeon.Host.Step();
            Assert.True(Dungeon.Host.RunUntil(() => turns.WaitingForMove, 400, ModelCheck.Frame), "The first turn never came.");
        }

        public FieldScript Field => Dungeon.Field;

        /// <summary>The blow the enemy dealt in the last turn, by the model's account.</summary>
        public BaseAction? LastBlow => outcome.EnemyMoves.Length > 0 ? outcome.EnemyMoves[0].Blow : null;

        /// <summary>Plays <paramref name="move"/> on a board captured from the room and in the
        /// room itself; fails unless both end alike. Returns the model's board after the turn.</summary>
        public BoardState PlayBothWays(Direction move)
        {
            var model = new BoardState();
            BoardSnapshot.Capture(Field, deck, turns.TrappedAction, model);
            // Both deal the deck again from the same source when it runs dry.
            deck.Random = new GameRandom(5);
            TurnRules.Play(model, move, outcome, new GameRandom(5));

            var count = turns.TurnsPlayed;
            Dungeon.Hero.MovementCommands.Enqueue(new MovementCommand(move));
            Assert.True(Dungeon.Host.RunUntil(() => turns.TurnsPlayed > count && turns.Idle, 4000, ModelCheck.Frame), $"The turn {move} did not end.");
            Assert.Null(turns.Loop!.Failure);
            Dungeon.Host.Step(ModelCheck.Frame);

            var live = new BoardState();
            BoardSnapshot.Capture(Field, deck, turns.TrappedAction, live);
            Assert.Null(live.Difference(model));
            return model;
        }

        public void Dispose() => Dungeon.Dispose();
    }
}
