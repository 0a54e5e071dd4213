using System.Numerics;
using Torvane.Engine;

namespace Torvane.Desktop.Scripting;

/// <summary>One line of an input script: what happens, and at which frame it starts (frames
/// counted from the first, on the fixed clock). <see cref="Line"/> is the 1-based line number.</summary>
public abstract record ScriptStep(int Line, int Frame);

/// <summary>Press at a point, release there one frame later. Points are design-canvas pixels
/// from the bottom left, Y up.</summary>
public sealed record ClickStep(int Line, int Frame, Vector2 At) : ScriptStep(Line, Frame);

/// <summary>Press at <see cref="From"/>; then one move a frame, in equal steps, reaching
/// <see cref="To"/> after <see cref="Frames"/> frames, where the pointer is released.</summary>
public sealed record DragStep(int Line, int Frame, Vector2 From, Vector2 To, int Frames) : ScriptStep(Line, Frame);

public enum KeyAction
{
    /// <summary>Down, and up one frame later.</summary>
    Tap,
    Down,
    Up,
}

public sealed record KeyStep(int Line, int Frame, Key Key, KeyAction Action) : ScriptStep(Line, Frame);

/// <summary>Saves the picture of the frame as a PNG.</summary>
public sealed record ScreenshotStep(int Line, int Frame, string Path) : ScriptStep(Line, Frame);

/// <summary>Writes the game's state after the frame as JSON.</summary>
public sealed record DumpStep(int Line, int Frame, string Path) : ScriptStep(Line, Frame);

/// <summary>Ends the run after the frame, with exit code 0 unless a step failed.</summary>
public sealed record ExitStep(int Line, int Frame) : ScriptStep(Line, Frame);
