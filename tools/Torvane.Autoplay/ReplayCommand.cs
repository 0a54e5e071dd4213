using Torvane.Engine;

namespace Torvane.Autoplay;

/// <summary>
/// <c>--verify-replay FILE|CODE</c>: plays a replay (a replay file, or a share code) headless on
/// the virtual clock at the instant speed and prints one line: <c>replay: stage N, turns T, state
/// HASH</c> when it fits the game to its end (exit code 0), or the first turn where it no longer
/// does (exit code 1). A replay that cannot be read, or a game that cannot start, is exit code 2.
/// </summary>
public static class ReplayCommand
{
    public static int Verify(string pathOrCode, TextWriter output, string? contentDirectory = null, TextWriter? errors = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        errors ??= Console.Error;
        Replay replay;
        try
        {
            replay = Replay.Load(pathOrCode);
        }
        catch (FormatException exception)
        {
            errors.WriteLine($"verify-replay: {exception.Message}.");
            return 2;
        }
        AutoplayRunner runner;
        try
        {
            runner = AutoplayRunner.Create(contentDirectory ?? AppContext.BaseDirectory, GameSpeed.Instant);
        }
        catch (InvalidOperationException exception)
        {
            errors.WriteLine($"verify-replay: {exception.Message}");
            return 2;
        }
        var result = runner.Watch(replay);
        try
        {
            output.WriteLine(result.Line());
            output.Flush();
        }
        catch (IOException exception)
        {
            errors.WriteLine($"verify-replay: the result could not be written ({exception.Message}).");
            return 1;
        }
        return result.Fits ? 0 : 1;
    }
}
