using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Torvane.Engine;

namespace Torvane.Backend.Raylib;

/// <summary>
/// The end of the game when its X display connection is lost without the window manager's
/// close protocol (a client killed with xkill, a display server that went away). Xlib then calls
/// its fatal I/O error handler and, after it, ends the process with code 1, printing X errors;
/// this handler writes one line to the log instead and ends the process as a normal close does
/// (exit code 0, the process's exit handlers run, so the log file is closed). Nothing can be
/// drawn or read any more by then, so the loop cannot be left the ordinary way.
/// <para>Linux only; elsewhere, or without Xlib, it does nothing.</para>
/// </summary>
internal static unsafe class DisplayConnection
{
    private static Log? log;
    private static bool watching;

    /// <summary>Installs the handler (once); <paramref name="gameLog"/> gets the line.</summary>
    public static void WatchForLoss(Log gameLog)
    {
        log = gameLog;
        if (watching || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var xlib))
            return;
        if (!NativeLibrary.TryGetExport(xlib, "XSetIOErrorHandler", out var export))
            return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int>, nint>)export;
        setHandler(&OnConnectionLost);
        watching = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        // NOTE: Xlib ends the process if this returns, so it ends here, the way a close does.
        log?.Warning(DisplayConnectionText.LostMessage);
        Environment.Exit(0);
        return 0;
    }
}
