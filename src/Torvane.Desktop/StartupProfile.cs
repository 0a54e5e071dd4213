using System.Runtime;
using Torvane.Engine;

namespace Torvane.Desktop;

/// <summary>
/// Start-up compiles much of the game's code just in time, on the main thread, while the
/// player waits for the first frame. The runtime can record which methods a start compiles
/// (in the user data directory) and, at the next start, compile them on another core ahead of
/// their first call. A build compiled ahead of time has nothing to record, and does nothing here.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording, and compiling ahead from the last start's record if there is
    /// one. A data directory that cannot be made leaves start-up as it is.</summary>
    public static void Begin()
    {
        try
        {
            ProfileOptimization.SetProfileRoot(UserDataPaths.EnsureRoot());
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }
}
