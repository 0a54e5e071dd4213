namespace Torvane;

/// <summary>How an enemy chooses its next announced direction and its blow, once for the live
/// enemy and the rules model: the strategy proposes, the room disposes.</summary>
public static class EnemyRules
{
    /// <summary>How many candidates a choice tries before it gives up.</summary>
    public const int DirectionTries = 6;

    /// <summary>
    /// Asks <paramref name="strategy"/> for up to <see cref="DirectionTries"/> candidates and
    /// returns the first whose slide from <paramref name="self"/> would leave the tile, judged on
    /// <paramref name="grid"/> as it stands now; when none would, the last candidate tried. The
    /// strategy is told where the slide in <paramref name="announced"/> (the direction the enemy
    /// is about to take; 0 when none) will take it, so it can aim from there.
    /// </summary>
    public static Direction ChooseNextDirection<TGrid>(ref TGrid grid, EnemyStrategy strategy, ref EnemyStrategyState state,
        GridPosition self, GridPosition hero, Direction heroLastSlide, Direction announced = default)
        where TGrid : ITileGrid
    {
        var landing = strategy.Slides && DirectionUtils.IsDirection(announced) ? BoardRules.MoveTo(ref grid, self, announced) : self;
        var direction = default(Direction);
        for (var tries = 0; tries < DirectionTries; tries++)
        {
            direction = strategy.GetNextDirection(ref state, new EnemyContext(self, hero, heroLastSlide, tries) { Landing = landing });
            if (BoardRules.MoveTo(ref grid, self, direction) != self)
                return direction;
        }
        return direction;
    }

    /// <summary>
    /// Counts one turn towards an enemy's special blow, which lands on every
    /// <paramref name="every"/>-th turn (never when <paramref name="every"/> is 0 or less): the
    /// state's <see cref="EnemyStrategyState.Phase"/> runs 1, 2, …, <paramref name="every"/> − 1,
    /// 0, 1… Called once a turn, with the choice of the next direction.
    /// </summary>
    public static void AdvanceSpecial(ref EnemyStrategyState state, int every)
    {
        if (every <= 0)
            return;
        state.Phase = state.Phase + 1 >= every ? 0 : state.Phase + 1;
    }

    /// <summary>Whether the blow after the next move is the special one: what the enemy
    /// telegraphs between turns.</summary>
    public static bool SpecialComesNext(in EnemyStrategyState state, BaseAction? special, int every) =>
        special is not null && every > 0 && state.Phase == every - 1;

    /// <summary>The blow after the next move: <paramref name="special"/> while it
    /// <see cref="SpecialComesNext"/>, else <paramref name="standard"/>. What the enemy shows
    /// between turns.</summary>
    public static BaseAction? NextBlow(in EnemyStrategyState state, BaseAction? standard, BaseAction? special, int every) =>
        SpecialComesNext(state, special, every) ? special : standard;

    /// <summary>The blow of the turn being played, once <see cref="AdvanceSpecial"/> has counted
    /// it: <paramref name="special"/> on every <paramref name="every"/>-th turn, else
    /// <paramref name="standard"/>.</summary>
    public static BaseAction? ChooseBlow(in EnemyStrategyState state, BaseAction? standard, BaseAction? special, int every) =>
        special is not null && every > 0 && state.Phase == 0 ? special : standard;

    /// <summary>The one line a blow flies along, or 0 for all four: an enemy whose strategy
    /// strikes along its arrow sends its standard blow only the way it took this turn
    /// (<paramref name="taken"/>); a special blow bursts out along all four.</summary>
    public static Direction BlowLine(EnemyStrategy strategy, BaseAction? blow, BaseAction? standard, Direction taken) =>
        strategy.StrikesAlongItsArrow && ReferenceEquals(blow, standard) ? taken : default;
}
