using Torvane.Tests.Cards;

namespace Torvane.Tests.Board;

/// <summary>Boards for the rules model built in code: an empty 9 × 19 room, the walls, the hero,
/// enemies (tile, first direction, hit points, blow) and the deck in play order.</summary>
internal static class ModelBoard
{
    public static readonly BaseAction Bite2 = Blow(2);

    public static BaseAction Blow(int magnitude, int range = 1) =>
        new() { Name = $"blow{magnitude}", Type = BaseAction.ActionType.ATTACK, Magnitude = magnitude, Range = range };

    public static BaseAction Strike(int magnitude, int range = 1) => Blow(magnitude, range);

    public static BaseAction Shield(int magnitude) => new() { Name = $"shield{magnitude}", Type = BaseAction.ActionType.DEFFENSE, Magnitude = magnitude };

    public static BaseAction Combo(int magnitude) => new() { Name = $"combo{magnitude}", Type = BaseAction.ActionType.COMBO, Magnitude = magnitude };

    public static CardConfig Card(string name, params BaseAction[] actions) => CardFixtures.Card(name, false, CardRarity.COMMON, actions);

    public static CardConfig Exhaust(string name, params BaseAction[] actions) => CardFixtures.Card(name, true, CardRarity.COMMON, actions);

    /// <summary>A board: the hero at <paramref name="hero"/> (its tile occupied, as after its
    /// first move), facing right; enemies patrol; the deck's first three cards are face up, the
    /// rest queued, and the run deck holds them all.</summary>
    public static BoardState Build(
        (int x, int y) hero,
        int heroHp = 10,
        (int x, int y)[]? walls = null,
        (int x, int y, Direction first, int hp, BaseAction? blow)[]? enemies = null,
        (int x, int y)? portal = null,
        bool portalOpen = false,
        CardConfig[]? deck = null,
        BaseAction? trapped = null)
    {
        var board = new BoardState();
        foreach (var (x, y) in walls ?? [])
            board.Walls.Set(new GridPosition(x, y), true);
        board.Hero = new BoardCharacter { Position = new(hero.x, hero.y), CurrentHP = heroHp, MaxHP = heroHp, Facing = 1 };
        board.Occupied.Set(board.Hero.Position, true);
        var id = 0;
        foreach (var (x, y, first, hp, blow) in enemies ?? [])
        {
            var state = new EnemyState
            {
                Id = id++,
                Body = new BoardCharacter { Position = new(x, y), CurrentHP = hp, MaxHP = hp, Facing = 1 },
                Announced = first,
                Strategy = PatrolStrategy.Instance,
                Attack = blow ?? Bite2,
            };
            state.Strategy.UpdateNextDirection(ref state.StrategyState, first);
            board.AddEnemy(state);
            board.Occupied.Set(state.Body.Position, true);
        }
        board.PortalPosition = portal is { } p ? new GridPosition(p.x, p.y) : new GridPosition(4, 18);
        board.PortalOpen = portalOpen;
        board.Escaping = portalOpen && board.EnemyCount == 0;
        board.TrappedAction = trapped ?? Strike(3);
        var cards = deck ?? [Card("wait")];
        board.Deck.Set(cards.Take(3), cards.Skip(3), cards);
        return board;
    }
}
