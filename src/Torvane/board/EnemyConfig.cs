using Torvane.Engine;
namespace Torvane;

/// <summary>One enemy of a room: its start tile and the template to clone there.</summary>
public struct EnemyConfig
{
    public int initialX;

    public int initialY;

    /// <summary>Authored with the room but not read: an enemy's hit points come from its template.</summary>
    [ValueRange(0, 9999)]
    public float health;

    public Enemy enemy;
}
