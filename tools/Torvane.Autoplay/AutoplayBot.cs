using Torvane.Engine;

namespace Torvane.Autoplay;

/// <summary>
/// A simple player. While enemies stand it weighs each of the four slides by what the front
/// card would do from where the slide ends (damage dealt, kills, shield) against the blows the
/// enemies would land after their announced moves, and otherwise closes in on the nearest
/// enemy; once the room is clear it takes the shortest slide path to the portal. Ties go to a
/// random pick from the bot's own seeded source, so a run is repeatable.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>How many turns ahead the bot follows the enemies' patrols.</summary>
    public const int LookAhead = 12;

    private readonly GameRandom random;
    private readonly List<Direction> best = new(4);

    public AutoplayBot(int seed) => random = new GameRandom(seed);

    /// <summary>The slide to make, or null when no slide leaves the hero's tile.</summary>
    public Direction? ChooseMove(BoardModel board, CardConfig? card, int attackBuff)
    {
        if (board.Enemies.Count == 0)
        {
            if (board.PortalOpen && board.PathTo(board.Portal) is { } path)
                return path.First;
            return Wander(board);
        }

        best.Clear();
        var bestScore = double.NegativeInfinity;
        foreach (var direction in DirectionUtils.DirectionsClockWise)
        {
            var destination = board.HeroSlide(direction);
            if (destination == board.Hero)
                continue;
            var score = Score(board, destination, card, attackBuff);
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

    /// <summary>How good it is to end a slide on <paramref name="at"/> with <paramref name="card"/>
    /// up next.</summary>
    public static double Score(BoardModel board, GridPosition at, CardConfig? card, int attackBuff)
    {
        var hitPoints = new int[board.Enemies.Count];
        for (var i = 0; i < hitPoints.Length; i++)
            hitPoints[i] = board.Enemies[i].HitPoints;

        double dealt = 0, kills = 0, shield = 0, heal = 0;
        var buff = attackBuff;
        foreach (var action in card?.Actions ?? [])
        {
            switch (action.Type)
            {
                case BaseAction.ActionType.ATTACK:
                    for (var i = 0; i < hitPoints.Length; i++)
                    {
                        if (hitPoints[i] <= 0 || !board.Reaches(at, board.Enemies[i].Position, action.Range))
                            continue;
                        var blow = action.Magnitude + buff;
                        dealt += Math.Min(blow, hitPoints[i]);
                        hitPoints[i] -= blow;
                        if (hitPoints[i] <= 0)
                            kills++;
                    }
                    break;
                case BaseAction.ActionType.DEFFENSE:
                    shield += action.Magnitude;
                    break;
                case BaseAction.ActionType.HEAL:
                    heal += action.Magnitude;
                    break;
                case BaseAction.ActionType.BUFF when action.BuffType == BuffType.ATTACK_BUFF:
                    buff += action.Magnitude;
                    break;
            }
        }

        double threat = 0;
        for (var i = 0; i < hitPoints.Length; i++)
        {
            if (hitPoints[i] <= 0)
                continue;
            var enemy = board.Enemies[i];
            var next = board.Slide(enemy.Position, enemy.Next, at, ignore: board.Hero);
            if (board.Reaches(next, at, enemy.Reach))
                threat += enemy.Damage;
        }
        var taken = Math.Max(0, threat - shield);
        // A raised shield is only worth what it takes, and it sends that back to the attacker.
        var guarded = Math.Min(threat, shield);

        // How many more slides until the hero ends one beside an enemy still standing, with the
        // enemies walking their patrols meanwhile; failing that, how far the nearest one is.
        double approach = 0;
        if (kills < hitPoints.Length)
        {
            var patrol = board.PredictPatrols(at, LookAhead);
            var slides = board.SlidesToCatch(at, patrol, i => hitPoints[i] > 0);
            if (slides >= 1)
                approach = slides - 1;
            else
            {
                // No catch in sight: head for where an enemy stands or is about to go, as if
                // the enemies stood still.
                var still = board.SlidesUntil(at, tile =>
                {
                    for (var i = 0; i < hitPoints.Length; i++)
                    {
                        if (hitPoints[i] > 0 && (board.Reaches(tile, patrol[0][i], 1) || board.Reaches(tile, patrol[1][i], 1)))
                            return true;
                    }
                    return false;
                });
                approach = LookAhead + (still >= 0 ? still : LookAhead);
            }
        }
        return dealt * 3 + kills * 12 + guarded * 1.5 - taken * 3.5 - approach * 2 + heal * 0.1;
    }

    private Direction? Wander(BoardModel board)
    {
        best.Clear();
        foreach (var direction in DirectionUtils.DirectionsClockWise)
        {
            if (board.HeroSlide(direction) != board.Hero)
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
