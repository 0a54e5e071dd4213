using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// Recognises a tap: a pointer pressed and released without moving more than <see cref="Slop"/>
/// pixels, reported with where it was pressed. A pointer that moves further is a drag, and the
/// gesture fails, so a swipe is never a tap; it runs beside the swipe recogniser, both fed the
/// same pointers.
/// </summary>
public sealed class TapRecognizer : GestureRecognizer
{
    /// <summary>Pixels a pointer may wander and still tap.</summary>
    public float Slop = 8f;

    private Pointer? pointer;
    private Vector2 pressedAt;

    /// <summary>Told where (screen pixels, bottom-left origin) each tap was pressed.</summary>
    public event Action<Vector2>? Tapped;

    protected override void OnPointersPressed(IReadOnlyList<Pointer> pointers)
    {
        if (State != GestureState.Idle || pointers.Count == 0)
            return;
        pointer = pointers[0];
        pressedAt = pointer.Position;
        SetState(GestureState.Possible);
    }

    protected override void OnPointersMoved(IReadOnlyList<Pointer> pointers)
    {
        if (pointer is not null && Vector2.Distance(pressedAt, pointer.Position) > Slop)
            SetState(GestureState.Failed);
    }

    protected override void OnPointersReleased(IReadOnlyList<Pointer> pointers)
    {
        if (pointer is null)
            return;
        if (Vector2.Distance(pressedAt, pointer.Position) > Slop)
        {
            SetState(GestureState.Failed);
            return;
        }
        SetState(GestureState.Recognized);
    }

    protected override void OnPointersCancelled(IReadOnlyList<Pointer> pointers) => SetState(GestureState.Cancelled);

    protected override void OnRecognized() => Tapped?.Invoke(pressedAt);

    protected override void OnReset() => pointer = null;
}
