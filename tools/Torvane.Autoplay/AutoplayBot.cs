using Torvane.Engine;

namespace Torvane.Autoplay;

/// <summary>
/// A simple player on the rules model. While enemies stand it weighs each possible move by the
/// whole turn the model forecasts for it (damage dealt, kills, hit points lost, what its shield
/// took) and by how soon, from where the turn leaves everyone, it could catch an enemy again;
/// a move that loses the run is taken only when every move does. Once the room is clear it
/// takes the shortest slide path to the portal. Ties go to a random pick from the bot's own
/// seeded source, so a run is repeatable.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>How many turns ahead the bot follows the enemies' patrols.</summary>
    public const int LookAhead = 12;

    /// <summary>Moves in a row in which no enemy loses a hit point, after which the bot stops
    /// dodging a fight it cannot win and takes it: a hero worn down beside an enemy it can no
    /// longer beat would otherwise keep away from it for ever.</summary>
    public const int Patience = 60;

    private readonly GameRandom random;
    private readonly BotSearch search = new();
    private readonly List<Direction> best = new(4);
    private int quietMoves;
    private int enemyHitPoints = -1;

    public AutoplayBot(int seed) => random = new GameRandom(seed);

    /// <summary>The move to make on <paramref name="board"/>, whose four turns
    /// <paramref name="forecast"/> holds; null when no slide leaves the hero's tile.</summary>
    public Direction? ChooseMove(BoardState board, BoardForecast forecast)
    {
        if (board.EnemyCount == 0)
        {
            if (board.PortalOpen && search.PathTo(board, board.PortalPosition) is { } path)
                return path.First;
            return Wander(board);
        }

        var standing = 0;
        foreach (var enemy in board.Enemies)
            standing += enemy.Body.CurrentHP;
        quietMoves = standing == enemyHitPoints ? quietMoves + 1 : 0;
        enemyHitPoints = standing;
        var desperate = quietMoves >= Patience;

        best.Clear();
        var bestScore = double.NegativeInfinity;
        foreach (var direction in DirectionUtils.DirectionsClockWise)
        {
            if (!forecast.IsPossible(direction))
                continue;
            var score = Score(board, forecast.Outcome(direction), forecast.After(direction), desperate);
            if (score > bestScore + 1e-9)
            {
                bestScore = score;
                best.Clear();
                best.Add(direction);
            }
            else if (Math.Abs(score - bestScore) <= 1e-9)
                best.Add(direction);
        }
        return best.Count == 0 ? null : best[random.Range(0, best.Count)];
    }

    /// <summary>How good the turn <paramref name="outcome"/> is, which took
    /// <paramref name="before"/> to <paramref name="after"/>. A <paramref name="desperate"/> bot
    /// weighs neither the hit points it loses nor the defeat they lead to.</summary>
    public double Score(BoardState before, TurnOutcome outcome, BoardState after, bool desperate = false)
    {
        double dealt = 0;
        foreach (var enemy in before.Enemies)
        {
            var index = after.IndexOfEnemy(enemy.Id);
            var left = index < 0 ? 0 : Math.Max(0, after.Enemies[index].Body.CurrentHP);
            dealt += Math.Max(0, enemy.Body.CurrentHP - left);
        }
        var kills = before.EnemyCount - after.EnemyCount;
        var taken = before.Hero.CurrentHP - after.Hero.CurrentHP;
        double guarded = 0;
        foreach (var hit in outcome.Hits)
        {
            if (hit.Target == HitRecord.HeroId)
                guarded += hit.Absorbed;
        }
        if (outcome.HeroDefeated && !desperate)
            return -1000 + dealt;
        if (desperate)
            taken = 0;

        // How many more slides until the hero ends one beside an enemy still standing, with the
        // enemies walking their patrols meanwhile; failing that, how far the nearest one is.
        double approach = 0;
        if (after.EnemyCount > 0)
        {
            var patrol = search.PredictPatrols(after, LookAhead);
            var slides = search.SlidesToCatch(after, after.Hero.Position, patrol, _ => true);
            if (slides >= 1)
                approach = slides - 1;
            else
            {
                // No catch in sight: head for where an enemy stands or is about to go, as if
                // the enemies stood still.
                var still = search.SlidesUntil(after, after.Hero.Position, tile =>
                {
                    for (var i = 0; i < patrol[0].Length; i++)
                    {
                        if (after.Reaches(tile, patrol[0][i], 1) || after.Reaches(tile, patrol[1][i], 1))
                            return true;
                    }
                    return false;
                }, out _);
                approach = LookAhead + (still >= 0 ? still : LookAhead);
            }
        }
        return dealt * 3 + kills * 12 + guarded * 1.5 - taken * 3.5 - approach * 2 + (outcome.RoomCleared ? 20 : 0);
    }

    private Direction? Wander(BoardState board)
    {
        best.Clear();
        foreach (var direction in DirectionUtils.DirectionsClockWise)
        {
            if (board.CanHeroMove(direction))
                best.Add(direction);
        }
        return best.Count == 0 ? null : best[random.Range(0, best.Count)];
    }

    /// <summary>The reward to take: the rarest card offered; among equals an attack card, then
    /// the first offered.</summary>
    public static int ChooseReward(IReadOnlyList<CardConfig> offer)
    {
        var pick = -1;
        for (var i = 0; i < offer.Count; i++)
        {
            if (pick < 0 || Rank(offer[i]) > Rank(offer[pick]))
                pick = i;
        }
        return pick;
    }

    private static int Rank(CardConfig card)
    {
        var rarity = card.Rarity switch
        {
            CardRarity.EPIC => 3,
            CardRarity.RARE => 2,
            CardRarity.COMMON => 1,
            _ => 0,
        };
        return rarity * 2 + (card.IsAttack ? 1 : 0);
    }
}
