namespace Torvane;

/// <summary>
/// The turn each of the four moves would make from one board: for each direction a copy of the
/// board played with <see cref="TurnRules.Play"/>, and its outcome. A direction whose slide would
/// not leave the hero's tile is not played (the hero's input would drop it): it is
/// <see cref="IsPossible"/> false. One forecast is reused; after the first use it allocates nothing.
/// </summary>
public sealed class BoardForecast
{
    /// <summary>The four directions in the order of their values: up, left, down, right.</summary>
    public static readonly Direction[] Directions = [Direction.UP, Direction.LEFT, Direction.DOWN, Direction.RIGHT];

    private readonly BoardState[] after = [new(), new(), new(), new()];
    private readonly TurnOutcome[] outcomes = [new(), new(), new(), new()];
    private readonly bool[] possible = new bool[4];

    /// <summary>Forecasts every direction from <paramref name="board"/>, which is left as it is.
    /// A deal of the run deck during a turn is of unknown order (<see cref="TurnOutcome.CardsUnknown"/>).</summary>
    // NOTE: no random source is taken: the four turns would each draw from it in turn, so all
    // but the first would deal from a state the deck's own source never reaches.
    public void Forecast(BoardState board)
    {
        ArgumentNullException.ThrowIfNull(board);
        for (var i = 0; i < Directions.Length; i++)
        {
            possible[i] = !board.Hero.IsDefeated && board.CanHeroMove(Directions[i]);
            after[i].CopyFrom(board);
            if (possible[i])
                TurnRules.Play(after[i], Directions[i], outcomes[i]);
            else
                outcomes[i].Clear();
        }
    }

    /// <summary>Whether the hero could make this move (its slide leaves the tile).</summary>
    public bool IsPossible(Direction direction) => possible[Index(direction)];

    /// <summary>What the move would do; empty when it is not possible.</summary>
    public TurnOutcome Outcome(Direction direction) => outcomes[Index(direction)];

    /// <summary>The board after the move; the board as it was when it is not possible.</summary>
    public BoardState After(Direction direction) => after[Index(direction)];

    private static int Index(Direction direction) => DirectionUtils.IsDirection(direction)
        ? (int)direction - 1
        : throw new ArgumentOutOfRangeException(nameof(direction), direction, "A forecast is made for one of the four directions.");
}
