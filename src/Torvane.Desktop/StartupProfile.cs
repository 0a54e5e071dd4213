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
    /// <summary>The record's file name for a start into <paramref name="scene"/> (null: the
    /// game's own first scene): each way of starting compiles other code, so each has its own.</summary>
    public static string FileName(string? scene)
    {
        if (scene is null)
            return "startup.jitprofile";
        var name = new string(scene.Select(static c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray());
        return $"startup-{name}.jitprofile";
    }

    /// <summary>Starts recording, and compiling ahead from the last such start's record if
    /// there is one. A data directory that cannot be made leaves start-up as it is.</summary>
    public static void Begin(string? scene)
    {
        try
        {
            ProfileOptimization.SetProfileRoot(UserDataPaths.EnsureRoot());
            ProfileOptimization.StartProfile(FileName(scene));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }
}
