using Torvane.Engine;

namespace Torvane.Autoplay;

/// <summary>
/// A simple player on the rules model. While enemies stand it weighs each possible move by the
/// whole turn the model forecasts for it (damage dealt, kills, hit points lost, what its shield
/// took) and by how soon, from where the turn leaves everyone, it could catch an enemy again;
/// a move that loses the run is taken only when every move does. Once the room is clear it
/// takes the shortest slide path to the portal. Ties go to a random pick from the bot's own
/// seeded source, so a run is repeatable.
/// <para>Its look-ahead has the enemies walk their patrols as if the hero stood still, so a catch
/// it plans can recede as it chases it, and the same few slides can be chosen over and over
/// with nothing hit. So the bot counts the arrangements it stands in (who stands where, their hit
/// points, the enemies' announced ways) since an enemy last lost a hit point; once it stands in
/// one for the third time it is going round in circles (<see cref="Circling"/>), and from then
/// on a move loses <see cref="RepeatPenalty"/> for each time it has stood in the arrangement the
/// move leads to, until an enemy is hit again. A room that still stands after
/// <see cref="RoomPatience"/> moves makes the bot desperate however lately it hit an enemy.</para>
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>How many turns ahead the bot follows the enemies' patrols.</summary>
    public const int LookAhead = 12;

    /// <summary>Moves in a row in which no enemy loses a hit point, after which the bot stops
    /// dodging a fight it cannot win and takes it: a hero worn down beside an enemy it can no
    /// longer beat would otherwise keep away from it for ever.</summary>
    public const int Patience = 60;

    /// <summary>Moves in one room after which the bot is desperate (see <see cref="Patience"/>)
    /// even while it still hits now and then: a worn-down hero chipping at a boss from out of its
    /// reach would otherwise never finish the room. Well beyond what a room takes the bot otherwise.</summary>
    public const int RoomPatience = 150;

    /// <summary>Score points a move loses, once the bot is going round in circles, for each time
    /// it has already stood in the arrangement the move leads to: worth more than a slide of
    /// approach, less than a hit point lost.</summary>
    public const double RepeatPenalty = 3;

    /// <summary>Whether the last move was chosen going round in circles: since an enemy last lost
    /// a hit point the bot had stood in one arrangement three times.</summary>
    public bool Circling { get; private set; }

    /// <summary>Whether the last move was chosen desperate: heedless of the hit points it costs
    /// (<see cref="Patience"/>, <see cref="RoomPatience"/>).</summary>
    public bool Desperate { get; private set; }

    private readonly GameRandom random;
    private readonly BotSearch search = new();
    private readonly List<Direction> best = new(4);
    private int quietMoves;
    private int enemyHitPoints = -1;
    private int roomMoves;
    private readonly Dictionary<ulong, int> visits = new();

    public AutoplayBot(int seed) => random = new GameRandom(seed);

    /// <summary>The move to make on <paramref name="board"/>, whose four turns
    /// <paramref name="forecast"/> holds; null when no slide leaves the hero's tile.</summary>
    public Direction? ChooseMove(BoardState board, BoardForecast forecast)
    {
        if (board.EnemyCount == 0)
        {
            // NOTE: a room is always left by a move made with its enemies gone (a slide onto
            // the open portal), so this is where the next room's counts start.
            roomMoves = 0;
            visits.Clear();
            Circling = Desperate = false;
            if (board.PortalOpen && search.PathTo(board, board.PortalPosition) is { } path)
                return path.First;
            return Wander(board);
        }

        var standing = 0;
        foreach (var enemy in board.Enemies)
            standing += enemy.Body.CurrentHP;
        quietMoves = standing == enemyHitPoints ? quietMoves + 1 : 0;
        enemyHitPoints = standing;
        roomMoves++;
        Desperate = quietMoves >= Patience || roomMoves > RoomPatience;
        if (quietMoves == 0)
        {
            visits.Clear();
            Circling = false;
        }
        var here = Arrangement(board);
        var times = visits.GetValueOrDefault(here) + 1;
        visits[here] = times;
        // NOTE: one return can be a feint round an enemy; a third is a loop.
        Circling |= times > 2;

        best.Clear();
        var bestScore = double.NegativeInfinity;
        foreach (var direction in DirectionUtils.DirectionsClockWise)
        {
            if (!forecast.IsPossible(direction))
                continue;
            var after = forecast.After(direction);
            var score = Score(board, forecast.Outcome(direction), after, Desperate);
            if (Circling)
                score -= RepeatPenalty * visits.GetValueOrDefault(Arrangement(after));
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

    // A fingerprint of where everyone stands, their hit points and the enemies' announced ways:
    // what comes round again when the bot goes in circles. The enemies' strategy counters and
    // the deck always move on, so they are left out. FNV-1a, so a run plays the same in any process.
    private static ulong Arrangement(BoardState board)
    {
        var h = 14695981039346656037UL;
        void Add(int value) => h = (h ^ (uint)value) * 1099511628211UL;
        Add(board.Hero.Position.X);
        Add(board.Hero.Position.Y);
        Add(board.Hero.CurrentHP);
        foreach (var enemy in board.Enemies)
        {
            Add(enemy.Id);
            Add(enemy.Body.Position.X);
            Add(enemy.Body.Position.Y);
            Add(enemy.Body.CurrentHP);
            Add((int)enemy.Announced);
        }
        return h;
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
