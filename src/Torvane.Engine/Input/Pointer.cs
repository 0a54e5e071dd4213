using System.Numerics;

namespace Torvane.Engine;

/// <summary>Where a pointer comes from.</summary>
public enum PointerKind
{
    Mouse,
    Touch,
}

/// <summary>
/// A pressed pointer: the mouse with a button down, or one finger. Positions are in screen
/// pixels with the origin at the bottom left and Y growing upward. The object lives from the
/// press to the end of the frame of its release or cancel; the input state then reuses it for
/// a later press, so hold on to it only while it is down.
/// </summary>
public sealed class Pointer
{
    internal Pointer()
    {
    }

    /// <summary>The host's id for this pointer (the mouse button, or the touch's id).</summary>
    public int Id { get; internal set; }

    public PointerKind Kind { get; internal set; }

    /// <summary>Where it is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where it was before its last move.</summary>
    public Vector2 PreviousPosition { get; internal set; }

    /// <summary>Where it was pressed.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>True from the press until its release or cancel.</summary>
    public bool IsDown { get; internal set; }

    /// <summary>True when the press landed on the UI (a button or a blocking image); such a
    /// pointer never reaches gesture recognisers.</summary>
    public bool TakenByUI { get; internal set; }

    internal Button? Button;
    internal bool OverButton;

    internal void Reset(int id, PointerKind kind, Vector2 position)
    {
        Id = id;
        Kind = kind;
        Position = position;
        PreviousPosition = position;
        PressPosition = position;
        IsDown = true;
        TakenByUI = false;
        Button = null;
        OverButton = false;
    }

    public override string ToString() => $"Pointer {Id} ({Kind}) at {Position}";
}
