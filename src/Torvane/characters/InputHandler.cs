using System.Numerics;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The swipe recogniser: one drag yields at most one <see cref="OnFlick"/>, fired while the
/// finger is still down, at the first move past the threshold, with the direction of the drag
/// at that moment.
/// <para>With <see cref="PreviewWhileDragging"/> a drag is a preview until it ends: past the
/// threshold <see cref="OnDragDirection"/> reports the drag's direction each time it changes,
/// brought back within the threshold it reports none (the drag is cancelled), and releasing the
/// finger past the threshold fires <see cref="OnFlick"/> with the direction it was released in.
/// A press, a drag and a release are still one action.</para>
/// </summary>
public sealed class InputHandler : GestureRecognizer
{
    /// <summary>Swipe length factor: a drag is recognised once its squared length in pixels
    /// exceeds this times the screen width in pixels (times the square of the player's swipe
    /// distance, <see cref="SwipeDistances"/>).</summary>
    [ValueRange(0.001, 10)]
    public float Threshold = 0.15f;

    /// <summary>Previews the drag's direction while the finger is down and plays it on release.</summary>
    public bool PreviewWhileDragging;

    private Action<object, Direction>? onFlickInvoker;
    private Vector2 mainPointerPosition;
    private Pointer? mainPointer;
    private Direction? dragDirection;

    /// <summary>With <see cref="PreviewWhileDragging"/>: the direction a drag would play if
    /// released now, each time it changes; null when the drag is back within the threshold, is
    /// cancelled or has ended.</summary>
    public event Action<Direction?>? OnDragDirection;

    /// <summary>The direction the drag under way would play if released now.</summary>
    public Direction? DragDirection => dragDirection;

    /// <summary>Subscribers receive the recogniser itself and the swipe's direction.</summary>
    public event Action<object, Direction> OnFlick
    {
        add => onFlickInvoker += value;
        remove => onFlickInvoker -= value;
    }

    protected override void OnPointersPressed(IReadOnlyList<Pointer> pointers)
    {
        if (State != GestureState.Idle || pointers.Count == 0)
            return;
        mainPointer = pointers[0];
        mainPointerPosition = mainPointer.Position;
        SetState(GestureState.Possible);
    }

    protected override void OnPointersMoved(IReadOnlyList<Pointer> pointers)
    {
        if (mainPointer is null)
            return;
        // NOTE: the squared length in pixels is compared with a length in pixels, which makes
        // the threshold short (about 12.7 px on a screen 1080 px wide); swipes feel immediate.
        // The player's swipe distance multiplies the length, so the square of its factor the threshold.
        var squared = Vector2.DistanceSquared(mainPointerPosition, mainPointer.Position);
        var factor = SwipeDistances.Factor(GameSettings.Of(World!).SwipeDistance.Value);
        var past = squared > Threshold * World!.ScreenWidth * factor * factor;
        if (!PreviewWhileDragging)
        {
            if (past)
                SetState(GestureState.Recognized);
            return;
        }
        Drag(past ? DirectionFromPositionDiff(mainPointerPosition, mainPointer.Position) : null);
    }

    protected override void OnPointersReleased(IReadOnlyList<Pointer> pointers)
    {
        if (PreviewWhileDragging && dragDirection is not null)
        {
            SetState(GestureState.Recognized);
            return;
        }
        SetState(GestureState.Cancelled);
    }

    protected override void OnPointersCancelled(IReadOnlyList<Pointer> pointers)
    {
        Drag(null);
        SetState(GestureState.Cancelled);
    }

    protected override void OnRecognized()
    {
        var direction = dragDirection ?? DirectionFromPositionDiff(mainPointerPosition, mainPointer!.Position);
        Drag(null);
        onFlickInvoker?.Invoke(this, direction);
        SetState(GestureState.Cancelled);
    }

    protected override void OnReset()
    {
        Drag(null);
        mainPointer = null;
    }

    private void Drag(Direction? direction)
    {
        if (dragDirection == direction)
            return;
        dragDirection = direction;
        OnDragDirection?.Invoke(direction);
    }

    /// <summary>The direction of a drag from <paramref name="origin"/> to
    /// <paramref name="destination"/> (Y grows upward). The longer axis wins; a tie goes to
    /// the vertical, and no movement at all gives DOWN.</summary>
    private static Direction DirectionFromPositionDiff(Vector2 origin, Vector2 destination)
    {
        var d = destination - origin;
        if (MathF.Abs(d.X) > MathF.Abs(d.Y))
            return d.X > 0 ? Direction.RIGHT : Direction.LEFT;
        return d.Y > 0 ? Direction.UP : Direction.DOWN;
    }
}
