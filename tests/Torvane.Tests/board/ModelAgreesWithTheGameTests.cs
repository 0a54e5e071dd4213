using Torvane.Engine;
using Torvane.Tests.Cards;

namespace Torvane.Tests.Board;

/// <summary>
/// The rules model and the live game are the same rules: thousands of random turns, each played
/// both ways from the same room — the live scene on the headless host, with its animations and
/// pauses, and <see cref="TurnRules.Play"/> on a board captured from it — must leave the room in
/// the same state, down to every hit point, shield, buff, facing, announcement, strategy state,
/// occupied tile and card pile. Random rooms with random enemies, blows and decks here; the shipped
/// rooms, enemies and cards in <c>ShippedRoomsAgreeWithTheModelTests</c>.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class ModelAgreesWithTheGameTests
{
    /// <summary>Turns played on random rooms.</summary>
    public const int Turns = 6000;

    [Fact]
    public void RandomTurnsOnRandomRoomsEndTheSameBothWays()
    {
        var random = new Random(20261224);
        var seen = new ModelCheck.Seen();
        var rooms = 0;
        while (seen.Turns < Turns)
        {
            using var game = RandomGame(random);
            ModelCheck.PlayRoom(game.Host, game.Field, game.Deck, game.Turns, random, maxTurns: 24, seen);
            rooms++;
        }
        // The turns met every case the rules have, many times over.
        Assert.True(rooms > 100, $"{rooms} rooms");
        seen.AssertVaried();
    }

    private sealed class Game : IDisposable
    {
        public required Dungeon Dungeon;
        public required DeckController Deck;
        public required TurnController Turns;

        public HeadlessHost Host => Dungeon.Host;

        public FieldScript Field => Dungeon.Field;

        public void Dispose() => Dungeon.Dispose();
    }

    private static Game RandomGame(Random random)
    {
        var walls = new HashSet<(int, int)>();
        for (var i = random.Next(0, 26); i > 0; i--)
            walls.Add((random.Next(9), random.Next(19)));
        (int, int) FreeTile(HashSet<(int, int)> taken)
        {
            while (true)
            {
                var tile = (random.Next(9), random.Next(19));
                if (!walls.Contains(tile) && taken.Add(tile))
                    return tile;
            }
        }
        var taken = new HashSet<(int, int)>();
        var hero = FreeTile(taken);
        var portal = FreeTile(new HashSet<(int, int)>(taken));
        var enemies = new (int, int, Direction)[random.Next(1, 5)];
        for (var i = 0; i < enemies.Length; i++)
        {
            var (x, y) = FreeTile(taken);
            enemies[i] = (x, y, (Direction)random.Next(1, 5));
        }
        var room = Dungeon.Room(hero: hero, walls: walls.ToArray(), enemies: enemies, portal: portal);
        // Each enemy its own template: its own hit points and blow.
        for (var i = 0; i < room.enemies.Count; i++)
        {
            var template = Dungeon.EnemyTemplate(hp: random.Next(2, 10));
            template.EnemyAttack = EnemyBlow(random);
            // Every way of moving, and now and then a special blow that comes round.
            template.Strategy = EnemyStrategies.All[random.Next(EnemyStrategies.All.Count)].Name;
            if (random.Next(3) == 0)
            {
                template.SpecialAttack = Attack(random.Next(4, 9), random.Next(1, 4));
                template.SpecialEvery = random.Next(1, 4);
            }
            var config = room.enemies[i];
            config.enemy = template;
            room.enemies[i] = config;
        }

        var dungeon = new Dungeon(random.Next(6, 31), room);
        var holder = new SceneNode("CardHolder");
        holder.AddComponent<LayoutRect>();
        dungeon.Scene.AddRoot(holder);
        var deckNode = new SceneNode("Deck");
        var deck = deckNode.AddComponent<DeckController>();
        var cards = new List<CardConfig>();
        for (var i = random.Next(3, 9); i > 0; i--)
            cards.Add(RandomCard(random, cards.Count));
        deck.Deck = new Deck { Name = "random", Cards = cards };
        deck.CardViewPrefab = CardFixtures.CardTemplate();
        deck.CardHolder = holder;
        dungeon.Scene.AddRoot(deckNode);

        var turnNode = new SceneNode("Turns");
        var turns = turnNode.AddComponent<TurnController>();
        turns.Hero = dungeon.Hero;
        turns.Field = dungeon.Field;
        turns.DeckController = deck;
        turns.TrappedAction = Attack(3, 1);
        dungeon.Scene.AddRoot(turnNode);
        // What the game controller does: the last death opens the portal.
        dungeon.Field.OnDestroyAllEnemies += dungeon.Field.InstantiateExitPortal;
        dungeon.Host.Step();

        // Shields that last (enemies have no upkeep) make blows bounce.
        foreach (var enemy in dungeon.Field.EnemyInstances)
        {
            if (random.Next(3) == 0)
                enemy.Shield = random.Next(1, 6);
        }
        return new Game { Dungeon = dungeon, Deck = deck, Turns = turns };
    }

    private static BaseAction Attack(int magnitude, int range) =>
        new() { Name = $"attack{magnitude}r{range}", Type = BaseAction.ActionType.ATTACK, Magnitude = magnitude, Range = range };

    private static BaseAction Act(BaseAction.ActionType type, int magnitude, BuffType buff = 0) =>
        new() { Name = $"{type}{magnitude}{buff}", Type = type, Magnitude = magnitude, BuffType = buff };

    private static BaseAction EnemyBlow(Random random) => random.Next(10) switch
    {
        < 7 => Attack(random.Next(1, 6), random.Next(0, 5)),
        7 => Act(BaseAction.ActionType.DEFFENSE, random.Next(1, 4)),
        8 => Act(BaseAction.ActionType.HEAL, 2),
        _ => Act(BaseAction.ActionType.COMBO, 1), // not for enemies: skipped
    };

    private static CardConfig RandomCard(Random random, int index)
    {
        BaseAction One() => random.Next(12) switch
        {
            < 4 => Attack(random.Next(1, 8), random.Next(1, 4)),
            < 6 => Act(BaseAction.ActionType.DEFFENSE, random.Next(1, 6)),
            6 => Act(BaseAction.ActionType.COMBO, random.Next(1, 3)),
            7 => Act(BaseAction.ActionType.BUFF, 2, BuffType.ATTACK_BUFF),
            8 => Act(BaseAction.ActionType.BUFF, 1, BuffType.DEFENSE_BUFF),
            9 => Act(BaseAction.ActionType.BUFF, 2, BuffType.MAX_HP_BUFF),
            10 => Act(BaseAction.ActionType.HEAL, 3),
            _ => Act(0, 0),
        };
        var actions = new BaseAction[random.Next(0, 3)];
        for (var i = 0; i < actions.Length; i++)
            actions[i] = One();
        return CardFixtures.Card($"card{index}", exhaust: random.Next(6) == 0, CardRarity.COMMON, actions);
    }
}

/// <summary>Plays turns of a live room and the model side by side and compares them.</summary>
internal static class ModelCheck
{
    /// <summary>Seconds of one frame: long, so each pause and slide takes a frame or two; no
    /// outcome depends on it.</summary>
    public const float Frame = 0.25f;

    /// <summary>What the turns played had in them.</summary>
    public sealed class Seen
    {
        public int Turns, Blocked, Escaped, Portal, Hits, Reflections, Kills, Cleared, Defeats, Trapped, Combos, Deals;

        public void Count(TurnOutcome outcome, BoardState before)
        {
            Turns++;
            if (!outcome.HeroMoved && outcome.Kind == TurnKind.Played)
                Blocked++;
            if (outcome.Kind == TurnKind.Escaped)
                Escaped++;
            if (outcome.ReachedPortal)
                Portal++;
            foreach (var hit in outcome.Hits)
            {
                Hits++;
                if (hit.Source == HitSource.Reflection)
                    Reflections++;
                if (hit.Killed)
                    Kills++;
            }
            if (outcome.RoomCleared)
                Cleared++;
            if (outcome.HeroDefeated)
                Defeats++;
            Trapped += outcome.TrappedRounds;
            if (outcome.Cards.Length > 1)
                Combos++;
            if (outcome.Cards.Length > before.Deck.Queue.Length)
                Deals++;
        }

        /// <summary>The shipped enemies have no shields, so nothing is reflected there.</summary>
        public void AssertShipped()
        {
            var counts = new[] { Blocked, Escaped, Portal, Hits, Kills, Cleared, Defeats, Combos, Deals };
            Assert.True(counts.All(c => c >= 5), Describe());
        }

        public string Describe() =>
            $"{Turns} turns: blocked {Blocked}, escaped {Escaped}, portal {Portal}, hits {Hits}, reflections {Reflections}, kills {Kills}, " +
            $"cleared {Cleared}, defeats {Defeats}, trapped rounds {Trapped}, combos {Combos}, deals {Deals}";

        public void AssertVaried()
        {
            var counts = new[] { Blocked, Escaped, Portal, Hits, Reflections, Kills, Cleared, Defeats, Trapped, Combos, Deals };
            Assert.True(counts.All(c => c >= 10), Describe());
        }
    }

    /// <summary>Plays up to <paramref name="maxTurns"/> random moves in the live room, each also
    /// played by the model on a board captured just before it, and fails at the first turn after
    /// which the two differ.</summary>
    public static void PlayRoom(HeadlessHost host, FieldScript field, DeckController deck, TurnController turns, Random random, int maxTurns, Seen seen)
    {
        var hero = (HeroScript)field.character;
        var before = new BoardState();
        var model = new BoardState();
        var live = new BoardState();
        var outcome = new TurnOutcome();
        var played = 0;
        var escapes = 0;
        Assert.True(host.RunUntil(() => turns.WaitingForMove, 400, Frame), "The first turn never came.");
        while (played < maxTurns && !hero.IsDefeated && escapes < 5)
        {
            BoardSnapshot.Capture(field, deck, turns.TrappedAction, before);
            var direction = ChooseDirection(before, random);
            var seed = random.Next();
            deck.Random = new GameRandom(seed);
            model.CopyFrom(before);
            TurnRules.Play(model, direction, outcome, new GameRandom(seed));

            var count = turns.TurnsPlayed;
            hero.MovementCommands.Enqueue(new MovementCommand(direction));
            Assert.True(host.RunUntil(() => turns.TurnsPlayed > count && turns.Idle, 4000, Frame),
                $"The live turn {direction} did not end; the model expected {outcome.Kind} with {outcome.TrappedRounds} trapped rounds.");
            Assert.Null(turns.Loop!.Failure);
            // A turn can end on the frame an enemy turns to its new arrow; let that settle.
            host.Step(Frame);
            played++;
            if (before.Escaping)
                escapes++;

            BoardSnapshot.Capture(field, deck, turns.TrappedAction, live);
            // Ids name enemies by their place when captured; the model keeps the ones from before.
            var difference = live.Difference(model);
            Assert.True(difference is null,
                $"Turn {played} ({direction}) in room '{field.CurrentFieldConfig!.Name}' differs: live {difference}\nbefore: hero {before.Hero}, " +
                string.Join("; ", before.Enemies.ToArray().Select(e => e.ToString())) + $"\ndeck {before.Deck}\nmodel hits: " +
                string.Join("; ", outcome.Hits.ToArray().Select(h => h.ToString())));
            Assert.Equal(outcome.HeroTo, hero.currentPosition);
            Assert.Equal(outcome.EnemiesLeft, field.EnemyInstances.Count);
            Assert.False(outcome.CardsUnknown);
            seen.Count(outcome, before);
        }
    }

    private static Direction ChooseDirection(BoardState board, Random random)
    {
        // Mostly a move the hero's input would take; now and then a blocked one, as a move
        // queued earlier and blocked since would be.
        if (board.Escaping && random.Next(5) > 0 && TowardPortal(board) is { } way)
            return way;
        Span<Direction> open = stackalloc Direction[4];
        var count = 0;
        foreach (var direction in BoardForecast.Directions)
        {
            if (board.CanHeroMove(direction))
                open[count++] = direction;
        }
        if (count == 0 || random.Next(8) == 0)
            return BoardForecast.Directions[random.Next(4)];
        return open[random.Next(count)];
    }

    // The first slide of a shortest slide path to the open portal.
    private static Direction? TowardPortal(BoardState board)
    {
        var first = new Dictionary<GridPosition, Direction>();
        var queue = new Queue<GridPosition>([board.Hero.Position]);
        var seen = new HashSet<GridPosition> { board.Hero.Position };
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var direction in BoardForecast.Directions)
            {
                var to = board.MoveTo(at, direction);
                if (!seen.Add(to))
                    continue;
                first[to] = at == board.Hero.Position ? direction : first[at];
                if (to == board.PortalPosition)
                    return first[to];
                queue.Enqueue(to);
            }
        }
        return null;
    }
}
