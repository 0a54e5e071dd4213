using System.Globalization;
using Torvane.Backend.Raylib;
using Torvane.Engine;

namespace Torvane.Desktop.Diagnostics;

/// <summary>Development builds: F9 writes a state dump into the "Dumps" folder of the user's
/// data directory, one new file a press.</summary>
internal sealed class DumpHotkey(GameWorld world) : IFrameObserver
{
    public const Key HotKey = Key.F9;
    public const string Folder = "Dumps";

    private bool wasHeld;

    public void FrameDrawn(in HostFrame frame)
    {
        // NOTE: the key's "went down" flag is cleared when the frame ends, before drawing, so the
        // press is found as the change of the held flag instead.
        var held = world.Input.Raw.IsKeyHeld(HotKey);
        var pressed = held && !wasHeld;
        wasHeld = held;
        if (!pressed)
            return;
        var path = NewPath(UserDataPaths.Combine(Folder), DateTime.Now);
        if (StateDumpFile.Write(path, StateDump.Capture(world), world.Log))
            world.Log.Info($"State dump saved to {path}");
    }

    /// <summary>A file name in <paramref name="directory"/> for a dump taken at
    /// <paramref name="now"/> that no file has yet.</summary>
    public static string NewPath(string directory, DateTime now)
    {
        var stem = "state-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(directory, stem + ".json");
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(directory, $"{stem}-{n}.json");
        return path;
    }
}
