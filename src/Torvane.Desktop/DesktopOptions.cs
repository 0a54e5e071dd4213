using System.Globalization;
using Torvane.Engine;

namespace Torvane.Desktop;

/// <summary>
/// The executable's command line. Each flag is one entry of <see cref="flags"/>, so a new one is
/// a line there and a property here.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>The usage text, naming the program as <paramref name="program"/> (see
    /// <see cref="ProgramName"/>).</summary>
    public static string UsageFor(string program) => $"Usage: {program} [options]\n{Options}";

    /// <summary>Every option, one or two lines each, as the usage text lists them.</summary>
    public const string Options = """
          --screenshot PATH   after the last frame, save the picture to PATH (a .png) and exit
          --frames N          run N frames on a fixed 1/60 s clock, then exit 0
          --frame-record PATH after the last frame, write its textured quads to PATH
                              (for the frame-cost benchmark)
          --dev               development build (testing tools); Debug builds always are
          --seed S            seed of the game's random source
          --scene NAME        start in scene NAME instead of the game's first scene
          --demo              show the built-in demo scene
          --window WxH        open a window of W × H pixels instead of fitting the screen
          --input-script PATH replay the timed input, screenshots and state dumps of PATH
                              on the fixed 1/60 s clock (format: Scripting/InputScript.cs)
          --autoplay          play whole runs headless with a bot and print the stages reached
          --runs N            how many runs --autoplay plays (1 by default); run i uses seed S + i
          --speed SPEED       game speed for this start: 1, 2, 3 or instant (the setting is kept)
          --difficulty D      difficulty of the runs this start begins: relaxed, normal or hard
                              (for --autoplay too; the setting is kept)
          --check-forecast    with --autoplay: compare every turn's forecast with what the game did
          --replay REPLAY     play a replay back in the window at the game speed (REPLAY is a
                              replay file or a share code)
          --verify-replay REPLAY
                              play a replay headless and print its stage, turns and state hash
                              (exit 0), or the first turn where it no longer fits (exit 1)
          --version           print the version and exit
          --help              print this and exit
        """;

    private static readonly Flag[] flags =
    [
        new("--screenshot", "PATH", static (o, v) => o.ScreenshotPath = ParsePng(v)),
        new("--frames", "N", static (o, v) => o.Frames = ParseInt("--frames", v, min: 1)),
        new("--frame-record", "PATH", static (o, v) => o.FrameRecordPath = ParsePath("--frame-record", v)),
        new("--dev", null, static (o, _) => o.Development = true),
        new("--seed", "S", static (o, v) => o.Seed = ParseInt("--seed", v, min: int.MinValue)),
        new("--scene", "NAME", static (o, v) => o.Scene = v),
        new("--demo", null, static (o, _) => o.Demo = true),
        new("--window", "WxH", static (o, v) => o.WindowSize = ParseSize(v)),
        new("--input-script", "PATH", static (o, v) => o.InputScriptPath = ParsePath("--input-script", v)),
        new("--autoplay", null, static (o, _) => o.Autoplay = true),
        new("--runs", "N", static (o, v) => o.Runs = ParseInt("--runs", v, min: 1)),
        new("--speed", "SPEED", static (o, v) => o.Speed = ParseSpeed(v)),
        new("--difficulty", "D", static (o, v) => o.Difficulty = DifficultyRules.Parse(v.ToLowerInvariant())
            ?? throw new FormatException($"--difficulty needs relaxed, normal or hard, not '{v}'.")),
        new("--check-forecast", null, static (o, _) => o.CheckForecast = true),
        new("--replay", "REPLAY", static (o, v) => o.Replay = ParsePath("--replay", v)),
        new("--verify-replay", "REPLAY", static (o, v) => o.VerifyReplay = ParsePath("--verify-replay", v)),
        new("--version", null, static (o, _) => o.Version = true),
        new("--help", null, static (o, _) => o.Help = true),
    ];

    public string? ScreenshotPath { get; private set; }

    /// <summary>A replay (file or share code) to play back in the window.</summary>
    public string? Replay { get; private set; }

    /// <summary>A replay (file or share code) to check headless.</summary>
    public string? VerifyReplay { get; private set; }

    /// <summary>Frames to run before exiting; a screenshot alone runs 1.</summary>
    public int? Frames { get; private set; }

    /// <summary>Where the last frame's quads are written (see <see cref="Backend.Raylib.FrameRecord"/>).</summary>
    public string? FrameRecordPath { get; private set; }

    public bool Development { get; private set; }

    public int? Seed { get; private set; }

    public string? Scene { get; private set; }

    public bool Demo { get; private set; }

    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>The input script to replay (see <see cref="Scripting.InputScript"/>).</summary>
    public string? InputScriptPath { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>Play runs headless with the bot instead of opening a window.</summary>
    public bool Autoplay { get; private set; }

    /// <summary>The game speed for this start only, over the player's setting.</summary>
    public GameSpeed? Speed { get; private set; }

    /// <summary>The difficulty of the runs begun in this start only, over the player's setting.</summary>
    public Difficulty? Difficulty { get; private set; }

    /// <summary>How many runs the autoplay plays.</summary>
    public int Runs { get; private set; } = 1;

    /// <summary>The autoplay compares every turn's forecast with what the game did.</summary>
    public bool CheckForecast { get; private set; }

    /// <summary>Reads the command line.</summary>
    /// <exception cref="FormatException">An unknown flag, a missing or malformed value.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                inlineValue = arg[(equals + 1)..];
                arg = arg[..equals];
            }
            var flag = Array.Find(flags, f => f.Name == arg)
                ?? throw new FormatException($"Unknown option '{arg}'.");
            string? value = null;
            if (flag.Value is not null)
            {
                if (inlineValue is not null)
                    value = inlineValue;
                else if (i + 1 < args.Count)
                    value = args[++i];
                else
                    throw new FormatException($"Option {flag.Name} needs a value ({flag.Value}).");
            }
            else if (inlineValue is not null)
                throw new FormatException($"Option {flag.Name} takes no value.");
            flag.Apply(options, value!);
        }
        if ((options.ScreenshotPath is not null || options.FrameRecordPath is not null) && options.Frames is null)
            options.Frames = 1;
        return options;
    }

    private static GameSpeed ParseSpeed(string value) => value.ToLowerInvariant() switch
    {
        "1" => GameSpeed.Normal,
        "2" => GameSpeed.Double,
        "3" => GameSpeed.Triple,
        "instant" => GameSpeed.Instant,
        _ => throw new FormatException($"--speed needs 1, 2, 3 or instant, not '{value}'."),
    };

    private static string ParsePng(string value)
    {
        if (value.Length == 0 || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"--screenshot needs a path ending in .png, not '{value}'.");
        // As for a script's screenshots: an ordinary file or a new one, never a device or a directory.
        if (FileProbe.KindOf(value) is var kind and not (FileKind.Missing or FileKind.Regular))
            throw new FormatException($"--screenshot '{value}' is {FileProbe.Describe(kind)}; a screenshot is written only to an ordinary file or a new one.");
        return value;
    }

    private static string ParsePath(string name, string value) =>
        value.Length > 0 ? value : throw new FormatException($"{name} needs a path.");

    private static int ParseInt(string name, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var result) || result < min)
            throw new FormatException($"{name} needs a whole number{(min > 0 ? $" of at least {min}" : "")}, not '{value}'.");
        return result;
    }

    private static (int, int) ParseSize(string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height) &&
            width is > 0 and <= 16384 && height is > 0 and <= 16384)
            return (width, height);
        throw new FormatException($"--window needs a size such as 540x960, not '{value}'.");
    }

    private sealed record Flag(string Name, string? Value, Action<DesktopOptions, string> Apply);
}
