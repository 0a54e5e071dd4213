namespace Torvane;

/// <summary>
/// A whole room as the rules model sees it, with no scene behind it: walls and occupied tiles,
/// the portal, the hero (hit points, shield, buffs, facing, combo counter, whether it is
/// escaping), the living enemies in the order they act (each with its announced direction and
/// its strategy's state), the deck, and what a trapped hero does. <see cref="TurnRules"/> plays
/// turns on it; <see cref="BoardSnapshot"/> captures it from the live room (and writes it back);
/// <see cref="BoardHash"/> fingerprints it for saved runs.
/// <para>Copy with <see cref="CopyFrom"/>: it allocates nothing once this board has held as
/// many enemies and cards as the other. Occupancy is kept as the field keeps it (a tile is
/// occupied from a character's first move onto it), not worked out from the characters, so a
/// captured board plays exactly as the live room would.</para>
/// </summary>
public sealed class BoardState : ITileGrid
{
    public const int Width = FieldScript.FIELD_WIDTH;
    public const int Height = FieldScript.FIELD_HEIGHT;

    /// <summary>Wall tiles (everything outside the room counts as wall as well).</summary>
    public TileSet Walls;

    /// <summary>Tiles a character stands on, as the field marks them.</summary>
    public TileSet Occupied;

    public GridPosition PortalPosition;

    /// <summary>True once the exit portal exists; a slide passing over it stops on it.</summary>
    public bool PortalOpen;

    public BoardCharacter Hero;

    /// <summary>Extra cards still owed this turn.</summary>
    public int ComboCounter;

    /// <summary>True from the room's clearing until the next room: moves play no card and no enemy acts.</summary>
    public bool Escaping;

    /// <summary>What the hero does at the start of a turn while no tile beside it is free.</summary>
    public BaseAction? TrappedAction;

    public readonly BoardDeck Deck = new();

    private EnemyState[] enemies = new EnemyState[8];
    private int enemyCount;

    /// <summary>The living enemies, in the order they act.</summary>
    public ReadOnlySpan<EnemyState> Enemies => enemies.AsSpan(0, enemyCount);

    public int EnemyCount => enemyCount;

    /// <summary>The enemy at <paramref name="index"/> of <see cref="Enemies"/>, to change in place.</summary>
    public ref EnemyState Enemy(int index)
    {
        if ((uint)index >= (uint)enemyCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {enemyCount} enemies.");
        return ref enemies[index];
    }

    /// <summary>Where the enemy called <paramref name="id"/> stands in <see cref="Enemies"/>; −1 once it is gone.</summary>
    public int IndexOfEnemy(int id)
    {
        for (var i = 0; i < enemyCount; i++)
        {
            if (enemies[i].Id == id)
                return i;
        }
        return -1;
    }

    /// <summary>Appends an enemy to the acting order. Its tile is not marked here.</summary>
    public void AddEnemy(in EnemyState enemy)
    {
        if (enemyCount == enemies.Length)
            Array.Resize(ref enemies, enemies.Length * 2);
        enemies[enemyCount++] = enemy;
    }

    /// <summary>Takes an enemy out of the acting order; its tile is not freed here.</summary>
    public void RemoveEnemyAt(int index)
    {
        if ((uint)index >= (uint)enemyCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {enemyCount} enemies.");
        Array.Copy(enemies, index + 1, enemies, index, enemyCount - index - 1);
        enemies[--enemyCount] = default;
    }

    /// <summary>An empty room: no walls, nobody, no portal, no cards.</summary>
    public void Clear()
    {
        Walls = default;
        Occupied = default;
        PortalPosition = default;
        PortalOpen = false;
        Hero = default;
        ComboCounter = 0;
        Escaping = false;
        TrappedAction = null;
        Array.Clear(enemies, 0, enemyCount);
        enemyCount = 0;
        Deck.Clear();
    }

    /// <summary>Makes this board a copy of <paramref name="other"/>.</summary>
    public void CopyFrom(BoardState other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Walls = other.Walls;
        Occupied = other.Occupied;
        PortalPosition = other.PortalPosition;
        PortalOpen = other.PortalOpen;
        Hero = other.Hero;
        ComboCounter = other.ComboCounter;
        Escaping = other.Escaping;
        TrappedAction = other.TrappedAction;
        if (enemies.Length < other.enemyCount)
            enemies = new EnemyState[other.enemies.Length];
        Array.Copy(other.enemies, enemies, other.enemyCount);
        if (enemyCount > other.enemyCount)
            Array.Clear(enemies, other.enemyCount, enemyCount - other.enemyCount);
        enemyCount = other.enemyCount;
        Deck.CopyFrom(other.Deck);
    }

    public bool IsWall(GridPosition position) => !TileSet.Inside(position) || Walls[position];

    public bool IsFreePosition(GridPosition position) => TileSet.Inside(position) && !Walls[position] && !Occupied[position];

    public bool IsPortal(GridPosition position) => PortalOpen && position == PortalPosition;

    /// <summary>Where a slide from <paramref name="origin"/> would end on this board.</summary>
    public GridPosition MoveTo(GridPosition origin, Direction direction)
    {
        var grid = this;
        return BoardRules.MoveTo(ref grid, origin, direction);
    }

    /// <summary>Whether a slide of the hero in <paramref name="direction"/> would leave its tile:
    /// the test the hero's input makes before it queues a move.</summary>
    public bool CanHeroMove(Direction direction) => MoveTo(Hero.Position, direction) != Hero.Position;

    /// <summary>True when no tile beside <paramref name="position"/> is free.</summary>
    public bool IsTrapped(GridPosition position)
    {
        var grid = this;
        return BoardRules.IsTrapped(ref grid, position);
    }

    /// <summary>Whether a blow of reach <paramref name="range"/> from <paramref name="origin"/>
    /// reaches <paramref name="target"/> (along <paramref name="line"/> alone, when it is one of the four).</summary>
    public bool Reaches(GridPosition origin, GridPosition target, int range, Direction line = default)
    {
        var grid = this;
        return BoardRules.Reaches(ref grid, origin, target, range, line);
    }

    /// <summary>
    /// The first difference between this board and <paramref name="other"/> in words, or null
    /// when they are the same room in the same state (enemy <see cref="EnemyState.Id"/>s aside;
    /// the deck's piles only with <paramref name="compareDeck"/>).
    /// </summary>
    public string? Difference(BoardState other, bool compareDeck = true)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Walls != other.Walls)
            return "walls differ";
        if (Occupied != other.Occupied)
            return $"occupied tiles differ ({Occupied.Count} against {other.Occupied.Count})";
        if (PortalPosition != other.PortalPosition || PortalOpen != other.PortalOpen)
            return $"portal {PortalPosition} {(PortalOpen ? "open" : "shut")} against {other.PortalPosition} {(other.PortalOpen ? "open" : "shut")}";
        if (!Hero.Equals(other.Hero))
            return $"hero {Hero} against {other.Hero}";
        if (ComboCounter != other.ComboCounter || Escaping != other.Escaping)
            return $"combo {ComboCounter} escaping {Escaping} against combo {other.ComboCounter} escaping {other.Escaping}";
        if (!ReferenceEquals(TrappedAction, other.TrappedAction))
            return "trapped actions differ";
        if (enemyCount != other.enemyCount)
            return $"{enemyCount} enemies against {other.enemyCount}";
        for (var i = 0; i < enemyCount; i++)
        {
            if (!enemies[i].Equals(other.enemies[i]))
                return $"{enemies[i]} against {other.enemies[i]}";
        }
        if (compareDeck && !Deck.ContentEquals(other.Deck))
            return $"deck {Deck} against {other.Deck}";
        return null;
    }
}
