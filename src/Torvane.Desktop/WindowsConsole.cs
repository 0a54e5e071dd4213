using System.Runtime.InteropServices;

namespace Torvane.Desktop;

/// <summary>
/// The executable is a windowed program (no console window opens behind the game when it is
/// double-clicked on Windows); started from a terminal there, it writes to that terminal all the
/// same, for --help, --version and the autoplay's report. Elsewhere this does nothing.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>Call before anything is written to the console.</summary>
    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
            AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
