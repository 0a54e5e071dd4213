using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The run's ordered list of rooms and the index of the current one. Every change of the index
/// is announced: first with the room now current, then without arguments.
/// </summary>
public class GameProgression : SceneComponent
{
    /// <summary>Called after each change of the level index with the level now current.</summary>
    public event Action<FieldConfig?>? OnChangeCurrentLevel;

    /// <summary>Called after <see cref="OnChangeCurrentLevel"/> on each change of the level index.</summary>
    public event Action? OnChangeLevelInfo;

    /// <summary>The levels in play order.</summary>
    public FieldConfig[] LevelProgression = [];

    protected int currentLevel;

    /// <summary>Stages played in this run, from 0. Setting it (even to its own value) rebuilds the
    /// room through the announcements; there is no range check.</summary>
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

    /// <summary>The current level; past the end of the list it starts over from the first.</summary>
    /// <exception cref="IndexOutOfRangeException">The list is empty or the index is negative.</exception>
    public virtual FieldConfig? GetCurrentLevel()
    {
        var count = LevelProgression.Length;
        if (count == 0)
            throw new IndexOutOfRangeException("The progression has no levels.");
        return LevelProgression[CurrentLevel % count];
    }
}
