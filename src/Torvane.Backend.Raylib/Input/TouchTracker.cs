using System.Numerics;
using Torvane.Engine;

namespace Torvane.Backend.Raylib;

/// <summary>
/// Turns the touch points the window reports each frame (an id and a position each) into
/// pointer events: a new id is a press, a known id that moved is a move, an id that is gone is
/// a release where it was last seen. Touch ids are offset by <see cref="PointerIdBase"/> so they
/// never meet the mouse's pointer id.
/// </summary>
public sealed class TouchTracker
{
    public const int PointerIdBase = 1000;

    private readonly List<(int Id, Vector2 Position)> down = new(10);
    private readonly List<int> seen = new(10);

    /// <summary>Touches down as of the last update.</summary>
    public int Count => down.Count;

    /// <summary>Reports the change from the last frame's touches to <paramref name="touches"/>
    /// (positions already in screen coordinates).</summary>
    public void Update(ReadOnlySpan<(int Id, Vector2 Position)> touches, InputState input)
    {
        seen.Clear();
        foreach (var (id, position) in touches)
        {
            seen.Add(id);
            var index = IndexOf(id);
            if (index < 0)
            {
                down.Add((id, position));
                input.PressPointer(PointerIdBase + id, position, PointerKind.Touch);
            }
            else if (down[index].Position != position)
            {
                down[index] = (id, position);
                input.MovePointer(PointerIdBase + id, position, PointerKind.Touch);
            }
        }
        for (var i = down.Count - 1; i >= 0; i--)
        {
            if (seen.Contains(down[i].Id))
                continue;
            input.ReleasePointer(PointerIdBase + down[i].Id);
            down.RemoveAt(i);
        }
    }

    /// <summary>Cancels every touch (the window lost focus).</summary>
    public void CancelAll(InputState input)
    {
        foreach (var (id, _) in down)
            input.CancelPointer(PointerIdBase + id);
        down.Clear();
    }

    private int IndexOf(int id)
    {
        for (var i = 0; i < down.Count; i++)
            if (down[i].Id == id)
                return i;
        return -1;
    }
}
