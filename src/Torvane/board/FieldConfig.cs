using Torvane.Engine;

namespace Torvane;

/// <summary>
/// One authored room: its walls, its enemies with their first intentions, the exit portal and
/// the hero's start tile. Room matrices are 171 booleans in row order, tile (x, y) at index
/// y × 9 + x. The game only reads these records.
/// </summary>
public sealed class FieldConfig : DataAsset
{
    /// <summary>Tutorial steps presented when the room starts; absent or empty for ordinary rooms.</summary>
    public List<TutorialStep>? TutorialStep;

    /// <summary>The wall block: the outer ring of every room, and inner walls when no wall
    /// modules are available.</summary>
    public SceneNode WallPrefab = null!;

    /// <summary>True where the tile is a wall.</summary>
    public bool[] WallMatrix = null!;

    /// <summary>A second matrix in the same layout; nothing in the game reads it.</summary>
    public bool[]? BlockedTiles;

    public List<EnemyConfig> enemies = new();

    /// <summary>Entry i is the direction enemy i announces first.</summary>
    public List<Direction> enemiesDirections = new();

    public SceneNode ExitPortalPrefab = null!;

    public Vector2Int ExitPortalPosition;

    public int initialX;

    public int initialY;

    /// <summary>The depth the room belongs to: its wall skin, floor tint and music. Optional.</summary>
    public DepthConfig? Depth;

    /// <summary>The wall test of one tile: everything outside the room counts as wall.</summary>
    public bool GetMatrixValue(int x, int y)
    {
        if (!ValidatePosition(x, y))
            return true;
        return WallMatrix[y * FieldScript.FIELD_WIDTH + x];
    }

    /// <summary>Stores <paramref name="value"/> for a tile inside the room; outside it does nothing.</summary>
    public void SetMatrixValue(int x, int y, bool value)
    {
        if (!ValidatePosition(x, y))
            return;
        WallMatrix[y * FieldScript.FIELD_WIDTH + x] = value;
    }

    public static bool ValidatePosition(int x, int y) =>
        ValidateRange(x, 0, FieldScript.FIELD_WIDTH) && ValidateRange(y, 0, FieldScript.FIELD_HEIGHT);

    /// <summary>min ≤ value &lt; max.</summary>
    public static bool ValidateRange(int value, int min, int max) => value >= min && value < max;
}
