namespace Torvane.Autoplay;

/// <summary>
/// The bot's look-ahead on a <see cref="BoardState"/>: slide paths for the hero, the enemies'
/// patrols some turns ahead, and how soon the hero can catch one. Every slide and every enemy
/// choice is the rules model's (<see cref="BoardState.MoveTo"/>, <see cref="TurnRules.MoveEnemies"/>);
/// this class only searches. Its scratch boards and buffers are reused between calls.
/// </summary>
public sealed class BotSearch
{
    private const int Tiles = BoardState.Width * BoardState.Height;

    // Walked by index: a foreach over the read-only list would make an enumerator for every tile searched.
    private static readonly IReadOnlyList<Direction> Clockwise = DirectionUtils.DirectionsClockWise;

    private readonly BoardState scratch = new();
    private readonly int[] depth = new int[Tiles];
    private readonly Direction[] first = new Direction[Tiles];
    private readonly Queue<GridPosition> queue = new(Tiles);
    private readonly List<GridPosition[]> rows = new();
    private readonly List<GridPosition[]> predicted = new();
    private readonly HashSet<GridPosition> frontierTiles = new(Tiles);
    private readonly HashSet<GridPosition> reachedTiles = new(Tiles);

    private static int Index(GridPosition p) => p.Y * BoardState.Width + p.X;

    /// <summary>
    /// The fewest hero slides from <paramref name="from"/> to a tile where <paramref name="goal"/>
    /// holds (0 when it holds there already), with everyone else where they stand on
    /// <paramref name="board"/> (the hero's own tile counts as free); −1 when no such tile can be
    /// reached. With <paramref name="firstSlide"/>, the first slide of such a path.
    /// </summary>
    public int SlidesUntil(BoardState board, GridPosition from, Func<GridPosition, bool> goal, out Direction firstSlide)
    {
        firstSlide = default;
        if (goal(from))
            return 0;
        scratch.CopyFrom(board);
        scratch.Occupied.Set(board.Hero.Position, false);
        Array.Fill(depth, -1);
        queue.Clear();
        depth[Index(from)] = 0;
        queue.Enqueue(from);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            for (var d = 0; d < Clockwise.Count; d++)
            {
                var direction = Clockwise[d];
                var to = scratch.MoveTo(at, direction);
                if (to == at || depth[Index(to)] >= 0)
                    continue;
                depth[Index(to)] = depth[Index(at)] + 1;
                first[Index(to)] = at == from ? direction : first[Index(at)];
                if (goal(to))
                {
                    firstSlide = first[Index(to)];
                    return depth[Index(to)];
                }
                queue.Enqueue(to);
            }
        }
        return -1;
    }

    /// <summary>The first slide and length of a shortest slide path of the hero to
    /// <paramref name="goal"/>; null when it cannot be reached or the hero is there.</summary>
    public (Direction First, int Moves)? PathTo(BoardState board, GridPosition goal)
    {
        if (board.Hero.Position == goal)
            return null;
        var moves = SlidesUntil(board, board.Hero.Position, p => p == goal, out var firstSlide);
        return moves < 0 ? null : (firstSlide, moves);
    }

    /// <summary>
    /// Where each enemy will stand over the next <paramref name="turns"/> enemy phases with the
    /// hero standing still: row 0 is now, row k after k phases, each played by the rules model.
    /// The rows and the list are the search's own and are overwritten by the next call.
    /// </summary>
    public IReadOnlyList<GridPosition[]> PredictPatrols(BoardState board, int turns)
    {
        scratch.CopyFrom(board);
        while (rows.Count <= turns)
            rows.Add([]);
        for (var k = 0; k <= turns; k++)
        {
            if (k > 0)
                TurnRules.MoveEnemies(scratch);
            var row = rows[k];
            if (row.Length != scratch.EnemyCount)
                rows[k] = row = new GridPosition[scratch.EnemyCount];
            for (var i = 0; i < row.Length; i++)
                row[i] = scratch.Enemies[i].Body.Position;
        }
        predicted.Clear();
        for (var k = 0; k <= turns; k++)
            predicted.Add(rows[k]);
        return predicted;
    }

    /// <summary>
    /// The fewest hero slides from <paramref name="from"/> after which the hero ends beside an
    /// enemy for which <paramref name="counts"/> holds, the enemies moving along
    /// <paramref name="patrol"/> (from <see cref="PredictPatrols"/>): slide k is made with the
    /// enemies on row k − 1, before they move on. −1 when that does not happen within the rows.
    /// </summary>
    public int SlidesToCatch(BoardState board, GridPosition from, IReadOnlyList<GridPosition[]> patrol, Func<int, bool> counts)
    {
        var frontier = frontierTiles;
        var reached = reachedTiles;
        frontier.Clear();
        frontier.Add(from);
        for (var k = 1; k <= patrol.Count; k++)
        {
            var row = patrol[k - 1];
            scratch.CopyFrom(board);
            scratch.Occupied = default;
            foreach (var position in row)
                scratch.Occupied.Set(position, true);
            reached.Clear();
            foreach (var at in frontier)
            {
                for (var d = 0; d < Clockwise.Count; d++)
                {
                    var to = scratch.MoveTo(at, Clockwise[d]);
                    if (to == at || !reached.Add(to))
                        continue;
                    for (var i = 0; i < row.Length; i++)
                    {
                        if (counts(i) && scratch.Reaches(to, row[i], 1))
                            return k;
                    }
                }
            }
            if (reached.Count == 0)
                return -1;
            (frontier, reached) = (reached, frontier);
        }
        return -1;
    }
}
