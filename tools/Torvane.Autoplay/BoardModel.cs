namespace Torvane.Autoplay;

/// <summary>One enemy as the bot sees it: where it stands, what it has left, where it goes
/// next and what its blow does.</summary>
public readonly record struct EnemyModel(GridPosition Position, int HitPoints, Direction Next, int Damage, int Reach);

/// <summary>
/// A copy of the room the bot can reason about without touching the game: walls, the hero,
/// the enemies and the portal, with the slide and reach rules of the field. The rules are the
/// game's own (a slide stops before a wall, the edge or a character, after at most
/// <see cref="FieldScript.MAX_SLIDE"/> tiles, or on the open portal; a blow reaches along the
/// four straight lines and is stopped by walls only).
/// </summary>
public sealed class BoardModel
{
    private const int Width = FieldScript.FIELD_WIDTH;
    private const int Height = FieldScript.FIELD_HEIGHT;

    private readonly bool[] walls = new bool[Width * Height];
    private readonly bool[] occupied = new bool[Width * Height];

    public GridPosition Hero { get; private set; }

    public List<EnemyModel> Enemies { get; } = new();

    public GridPosition Portal { get; private set; }

    public bool PortalOpen { get; private set; }

    /// <summary>Resets the board to the given walls (true is a wall), hero, portal and no enemies.</summary>
    public void Reset(Func<int, int, bool> isWall, GridPosition hero, GridPosition portal, bool portalOpen)
    {
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
                walls[y * Width + x] = isWall(x, y);
        Array.Clear(occupied);
        Enemies.Clear();
        Hero = hero;
        Portal = portal;
        PortalOpen = portalOpen;
    }

    public void AddEnemy(EnemyModel enemy)
    {
        Enemies.Add(enemy);
        occupied[Index(enemy.Position)] = true;
    }

    public static bool Inside(GridPosition p) => p.X >= 0 && p.X < Width && p.Y >= 0 && p.Y < Height;

    public bool IsWall(GridPosition p) => !Inside(p) || walls[Index(p)];

    private static int Index(GridPosition p) => p.Y * Width + p.X;

    /// <summary>Where a slide from <paramref name="origin"/> ends. <paramref name="hero"/> is
    /// where the hero stands for this question (it blocks like any character unless it is the one
    /// sliding); <paramref name="ignore"/> is a tile that counts as free (the slider's own, or an
    /// enemy that will be gone).</summary>
    public GridPosition Slide(GridPosition origin, Direction direction, GridPosition hero, GridPosition? ignore = null) =>
        SlideAmong(occupied, origin, direction, hero, ignore);

    private GridPosition SlideAmong(bool[] taken, GridPosition origin, Direction direction, GridPosition hero, GridPosition? ignore = null)
    {
        bool Free(GridPosition p) =>
            !IsWall(p) && (ignore == p || (!taken[Index(p)] && p != hero) || (p == origin));

        if (!Free(origin.MoveInDirectionAlloc(direction)))
            return origin;
        var p = origin;
        for (var steps = 0; steps <= FieldScript.MAX_SLIDE - 1; steps++)
        {
            p.MoveInDirectionLocal(direction);
            if (PortalOpen && p == Portal)
                return p;
            if (!Free(p))
            {
                p.MoveInOppositeDirectionLocal(direction);
                return p;
            }
        }
        return p;
    }

    /// <summary>The hero's slide: the hero's own tile does not block it.</summary>
    public GridPosition HeroSlide(Direction direction) => Slide(Hero, direction, Hero);

    /// <summary>Whether a blow of <paramref name="reach"/> from <paramref name="from"/> reaches
    /// <paramref name="target"/>: same row or column, within reach (at least one tile), no wall
    /// between.</summary>
    public bool Reaches(GridPosition from, GridPosition target, int reach)
    {
        var dx = target.X - from.X;
        var dy = target.Y - from.Y;
        if ((dx != 0 && dy != 0) || (dx == 0 && dy == 0))
            return false;
        var distance = Math.Abs(dx) + Math.Abs(dy);
        if (distance > Math.Max(1, reach))
            return false;
        var direction = dx > 0 ? Direction.RIGHT : dx < 0 ? Direction.LEFT : dy > 0 ? Direction.UP : Direction.DOWN;
        var p = from;
        for (var i = 0; i < distance; i++)
        {
            p.MoveInDirectionLocal(direction);
            if (IsWall(p))
                return false;
        }
        return true;
    }

    /// <summary>The fewest hero slides that take a hero standing on <paramref name="from"/> to
    /// a tile where <paramref name="goal"/> holds (0 when it holds there already), with the
    /// enemies where they stand; -1 when no such tile can be reached.</summary>
    public int SlidesUntil(GridPosition from, Func<GridPosition, bool> goal)
    {
        if (goal(from))
            return 0;
        Array.Fill(searchDepth, -1);
        searchQueue.Clear();
        searchDepth[Index(from)] = 0;
        searchQueue.Enqueue(from);
        while (searchQueue.Count > 0)
        {
            var at = searchQueue.Dequeue();
            for (var i = 0; i < 4; i++)
            {
                var to = Slide(at, DirectionUtils.DirectionsClockWise[i], from, ignore: from);
                if (to == at || searchDepth[Index(to)] >= 0)
                    continue;
                searchDepth[Index(to)] = searchDepth[Index(at)] + 1;
                if (goal(to))
                    return searchDepth[Index(to)];
                searchQueue.Enqueue(to);
            }
        }
        return -1;
    }

    private readonly int[] searchDepth = new int[Width * Height];
    private readonly Queue<GridPosition> searchQueue = new(Width * Height);

    /// <summary>The fewest hero slides from the hero's tile to <paramref name="goal"/> with the
    /// board as it is, and the first slide of such a path; null when the goal cannot be reached.</summary>
    public (Direction First, int Moves)? PathTo(GridPosition goal)
    {
        if (Hero == goal)
            return null;
        var first = new Direction[Width * Height];
        var depth = new int[Width * Height];
        Array.Fill(depth, -1);
        var queue = new Queue<GridPosition>();
        depth[Index(Hero)] = 0;
        queue.Enqueue(Hero);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var direction in DirectionUtils.DirectionsClockWise)
            {
                var to = Slide(at, direction, Hero, ignore: Hero);
                if (to == at || depth[Index(to)] >= 0)
                    continue;
                depth[Index(to)] = depth[Index(at)] + 1;
                first[Index(to)] = at == Hero ? direction : first[Index(at)];
                if (to == goal)
                    return (first[Index(to)], depth[Index(to)]);
                queue.Enqueue(to);
            }
        }
        return null;
    }

    /// <summary>The clockwise successor of a direction: the order enemies patrol in.</summary>
    public static Direction Clockwise(Direction direction) => direction switch
    {
        Direction.UP => Direction.RIGHT,
        Direction.RIGHT => Direction.DOWN,
        Direction.DOWN => Direction.LEFT,
        _ => Direction.UP,
    };

    /// <summary>
    /// Plays the enemies' patrols <paramref name="turns"/> turns ahead with the hero standing on
    /// <paramref name="hero"/> throughout: row k holds where each enemy stands after k enemy
    /// phases (row 0 is now). Each enemy, in list order, takes its announced slide and announces
    /// the next clockwise direction that would leave the tile it is about to leave, as the game
    /// does; the enemies moved before it block it where they now stand.
    /// </summary>
    public GridPosition[][] PredictPatrols(GridPosition hero, int turns)
    {
        var rows = new GridPosition[turns + 1][];
        var taken = (bool[])occupied.Clone();
        var next = new Direction[Enemies.Count];
        rows[0] = new GridPosition[Enemies.Count];
        for (var i = 0; i < Enemies.Count; i++)
        {
            rows[0][i] = Enemies[i].Position;
            next[i] = Enemies[i].Next;
        }
        for (var k = 1; k <= turns; k++)
        {
            var row = (GridPosition[])rows[k - 1].Clone();
            for (var i = 0; i < row.Length; i++)
            {
                var at = row[i];
                var taking = next[i];
                var candidate = taking;
                for (var tries = 0; tries < 6; tries++)
                {
                    candidate = Clockwise(candidate);
                    if (SlideAmong(taken, at, candidate, hero) != at)
                        break;
                }
                next[i] = candidate;
                var to = SlideAmong(taken, at, taking, hero);
                taken[Index(at)] = false;
                taken[Index(to)] = true;
                row[i] = to;
            }
            rows[k] = row;
        }
        return rows;
    }

    /// <summary>
    /// The fewest hero slides, starting on <paramref name="from"/> just before the enemies'
    /// next phase, after which the hero ends a slide beside an enemy for which
    /// <paramref name="counts"/> holds, with the enemies moving along <paramref name="patrol"/>
    /// (from <see cref="PredictPatrols"/>): slide k is made with the enemies on row k and must
    /// end beside one of them there. -1 when that does not happen within the rows predicted.
    /// </summary>
    public int SlidesToCatch(GridPosition from, GridPosition[][] patrol, Func<int, bool> counts)
    {
        var frontier = new bool[Width * Height];
        var reached = new bool[Width * Height];
        frontier[Index(from)] = true;
        for (var k = 1; k < patrol.Length; k++)
        {
            var row = patrol[k];
            var taken = new bool[Width * Height];
            foreach (var position in row)
                taken[Index(position)] = true;
            Array.Clear(reached);
            var any = false;
            for (var index = 0; index < frontier.Length; index++)
            {
                if (!frontier[index])
                    continue;
                var at = new GridPosition(index % Width, index / Width);
                foreach (var direction in DirectionUtils.DirectionsClockWise)
                {
                    var to = SlideAmong(taken, at, direction, at);
                    if (to == at || reached[Index(to)])
                        continue;
                    for (var i = 0; i < row.Length; i++)
                    {
                        if (counts(i) && Reaches(to, row[i], 1))
                            return k;
                    }
                    reached[Index(to)] = true;
                    any = true;
                }
            }
            if (!any)
                return -1;
            (frontier, reached) = (reached, frontier);
        }
        return -1;
    }
}
