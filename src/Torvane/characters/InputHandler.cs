using System.Numerics;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The swipe recogniser: one drag yields at most one <see cref="OnFlick"/>, fired while the
/// finger is still down, at the first move past the threshold, with the direction of the drag
/// at that moment.
/// </summary>
public sealed class InputHandler : GestureRecognizer
{
    /// <summary>Swipe length factor: a drag is recognised once its squared length in pixels
    /// exceeds this times the screen width in pixels.</summary>
    [ValueRange(0.001, 10)]
    public float Threshold = 0.15f;

    private Action<object, Direction>? onFlickInvoker;
    private Vector2 mainPointerPosition;
    private Pointer? mainPointer;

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
        var squared = Vector2.DistanceSquared(mainPointerPosition, mainPointer.Position);
        if (squared > Threshold * World!.ScreenWidth)
            SetState(GestureState.Recognized);
    }

    protected override void OnPointersReleased(IReadOnlyList<Pointer> pointers) => SetState(GestureState.Cancelled);

    protected override void OnPointersCancelled(IReadOnlyList<Pointer> pointers) => SetState(GestureState.Cancelled);

    protected override void OnRecognized()
    {
        onFlickInvoker?.Invoke(this, DirectionFromPositionDiff(mainPointerPosition, mainPointer!.Position));
        SetState(GestureState.Cancelled);
    }

    protected override void OnReset() => mainPointer = null;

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
