using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The run's ordered list of rooms and the index of the current one. The index counts stages
/// played in this run and is not bounded by the list: past the last room the list starts over.
/// Every change of the index is announced, first to <see cref="OnChangeCurrentLevel"/> with the
/// room now current, then to <see cref="OnChangeLevelInfo"/>.
/// </summary>
public class GameProgression : SceneComponent
{
    /// <summary>Called after each change of the index with the room now current (none in the
    /// tutorial past its end).</summary>
    public event Action<FieldConfig?>? OnChangeCurrentLevel;

    /// <summary>Called after <see cref="OnChangeCurrentLevel"/> on each change of the index.</summary>
    public event Action? OnChangeLevelInfo;

    public FieldConfig[] LevelProgression = [];

    /// <summary>Percent of its hit points an enemy gains for each time the list has started over.</summary>
    [ValueRange(0, 1000)]
    public int LoopHealthPercent;

    /// <summary>Damage an enemy's blows gain for each time the list has started over.</summary>
    [ValueRange(0, 999)]
    public int LoopDamage;

    protected int currentLevel;

    /// <summary>Which pass over the list the current index is on, from 1: past the last room
    /// the list starts over and the loop grows by one. 1 for an empty list or a negative index.</summary>
    public int Loop => LevelProgression.Length == 0 || currentLevel < 0 ? 1 : currentLevel / LevelProgression.Length + 1;

    /// <summary>The level index. Setting it (even to its own value) rebuilds the room: the
    /// index is stored, then both callback lists are called.</summary>
    public virtual int CurrentLevel
    {
        get => currentLevel;
        set
        {
            currentLevel = value;
            OnChangeCurrentLevel?.Invoke(GetCurrentLevel());
            OnChangeLevelInfo?.Invoke();
        }
    }

    /// <summary>True when the current room is the run's last: there is none after it. A normal
    /// run starts its list over and never ends so.</summary>
    public virtual bool IsLastLevel => false;

    /// <summary>The room at the current index, by remainder over the list. An empty list or a
    /// negative index fails with <see cref="IndexOutOfRangeException"/>.</summary>
    public virtual FieldConfig? GetCurrentLevel()
    {
        var count = LevelProgression.Length;
        if (count == 0 || CurrentLevel < 0)
            throw new IndexOutOfRangeException(
                $"Level index {CurrentLevel} has no room: the progression on '{Node?.Name}' holds {count} rooms.");
        return LevelProgression[CurrentLevel % count];
    }

    /// <summary>The depth of the current room; null when it has none, and for an empty list or a
    /// negative index (where <see cref="GetCurrentLevel"/> would fail).</summary>
    public DepthConfig? CurrentDepth =>
        LevelProgression.Length == 0 || CurrentLevel < 0 ? null : GetCurrentLevel()?.Depth;
}
