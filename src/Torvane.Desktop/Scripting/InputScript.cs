using System.Globalization;
using System.Numerics;
using Torvane.Engine;

namespace Torvane.Desktop.Scripting;

/// <summary>
/// A timed list of input and capture commands that replays a session in the real window.
/// <para>Format: one command a line; a '#' at the start of a line or after a space begins a
/// comment, and blank lines are skipped. A line is a time, a command and its arguments:</para>
/// <code>
/// 1.5s   click 270,140          # press and release (one frame apart) at a point
/// +0.5s  drag 270,300 270,700 0.2s   # press, move a frame at a time, release at the end
/// 90f    tap Up                 # key down, and up one frame later
/// +2f    keydown Left           # key down only …
/// +10f   keyup Left             # … and up
/// 4s     screenshot shots/menu.png
/// 4s     dump shots/menu.json
/// 9s     exit
/// </code>
/// <para>Times count from the first frame, on the fixed clock of 60 frames a second: "1.5s" is
/// seconds (rounded to the nearest frame), "90f" frames, and a leading '+' counts from the
/// previous command's time. Times never go back. Input at a time reaches the game in the frame
/// that starts then. The first frames, until the game has loaded its first scene and started
/// it, are run before any is shown and take no input: what is due in them reaches the first
/// frame after, and a screenshot or dump due in them is taken of the first frame shown.
/// Otherwise a screenshot or dump at a time is taken after that frame has run and been drawn.</para>
/// <para>Points are X,Y in the design canvas (540 × 960 pixels, origin at the bottom left, Y
/// up), whatever the window's size. Keys are the engine's key names (Up, Left, Enter, Space, A,
/// Digit1, F9 …), in any case. Paths are the rest of the line (up to a comment), relative to
/// the working directory; screenshots end in ".png" and, like dumps, are written only to an
/// ordinary file or a new one (never over a device, a pipe or a directory). "exit" ends the run
/// and must be the last time. Nothing may happen later than 24 hours after the first frame.</para>
/// </summary>
public sealed class InputScript
{
    public const int FramesPerSecond = 60;
    public const int DesignWidth = 540;
    public const int DesignHeight = 960;

    // A day of frames: anything longer is a typo, and it keeps frame numbers far from overflow.
    private const double LongestSeconds = 24 * 60 * 60;

    /// <summary>The last frame a script may name: 24 hours after the first.</summary>
    public const int LastFrame = (int)(LongestSeconds * FramesPerSecond);

    /// <summary>A longer script file is refused unread (a script is a few lines a minute).</summary>
    public const int MaxScriptChars = 16 * 1024 * 1024;

    private static readonly string[] commands = ["click", "drag", "tap", "keydown", "keyup", "screenshot", "dump", "exit"];

    private InputScript(string file, IReadOnlyList<ScriptStep> steps)
    {
        File = file;
        Steps = steps;
        ExitFrame = steps.Count > 0 && steps[^1] is ExitStep exit ? exit.Frame : null;
    }

    /// <summary>Where the script came from, as given.</summary>
    public string File { get; }

    /// <summary>The commands in line order, which is also time order.</summary>
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>The frame after which the run ends, when the script says "exit".</summary>
    public int? ExitFrame { get; }

    /// <summary>Reads the script at <paramref name="path"/>.</summary>
    /// <exception cref="InputScriptException">The file cannot be read, or a line is wrong.</exception>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            // A pipe is read too (a script can come from another program), but only so far.
            using var reader = new StreamReader(path);
            var read = new System.Text.StringBuilder();
            var chunk = new char[8192];
            int count;
            while ((count = reader.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (read.Length + count > MaxScriptChars)
                    throw new InputScriptException(path, 0, $"the script is longer than {MaxScriptChars} characters");
                read.Append(chunk, 0, count);
            }
            text = read.ToString();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException(path, 0, $"the script cannot be read ({exception.Message})");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a script's text; <paramref name="file"/> names it in errors.</summary>
    /// <exception cref="InputScriptException">A line is wrong; the first one found is named.</exception>
    public static InputScript Parse(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScriptStep>();
        var heldUntil = new Dictionary<Key, int>();
        var previousFrame = 0;
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = WithoutComment(raw).Trim();
            if (line.Length == 0)
                continue;
            if (steps.Count > 0 && steps[^1] is ExitStep)
                throw new InputScriptException(file, lineNumber, "nothing may follow \"exit\"");
            var step = ParseLine(line, lineNumber, previousFrame, heldUntil, file);
            previousFrame = step.Frame;
            steps.Add(step);
        }
        return new InputScript(file, steps);
    }

    private static ScriptStep ParseLine(string line, int number, int previousFrame, Dictionary<Key, int> heldUntil, string file)
    {
        InputScriptException Fail(string reason) => new(file, number, reason);

        var (timeText, rest) = NextWord(line);
        var (command, arguments) = NextWord(rest);
        if (command.Length == 0)
            throw Fail($"a time needs a command after it (one of {string.Join(", ", commands)})");
        var relative = timeText.StartsWith('+');
        var frame = ParseDuration(relative ? timeText[1..] : timeText, Fail);
        if (relative)
        {
            // Each time is at most a day, but their sum may not be.
            if ((long)previousFrame + frame > LastFrame)
                throw Fail($"time {timeText} after frame {previousFrame} is more than 24 hours from the start");
            frame += previousFrame;
        }
        else if (frame < previousFrame)
            throw Fail($"time {timeText} is before the previous command's (frame {previousFrame}); times never go back");

        var name = command.ToLowerInvariant();
        if (frame == 0 && name is "click" or "drag" or "tap" or "keydown" or "keyup")
            throw Fail("the first frame (0f) runs while the window opens and takes no input; give input a time of 1f or later");
        switch (name)
        {
            case "click":
            {
                var words = Words(arguments, 1, "click X,Y", Fail);
                return new ClickStep(number, frame, ParsePoint(words[0], Fail));
            }
            case "drag":
            {
                var words = Words(arguments, 3, "drag X,Y X,Y DURATION", Fail);
                var length = ParseDuration(words[2], Fail);
                if (length < 1)
                    throw Fail($"a drag lasts at least one frame, not '{words[2]}'");
                if ((long)frame + length > LastFrame)
                    throw Fail($"a drag of {words[2]} at frame {frame} ends more than 24 hours from the start");
                return new DragStep(number, frame, ParsePoint(words[0], Fail), ParsePoint(words[1], Fail), length);
            }
            case "tap":
            case "keydown":
            case "keyup":
            {
                var action = name switch
                {
                    "tap" => KeyAction.Tap,
                    "keydown" => KeyAction.Down,
                    _ => KeyAction.Up,
                };
                var key = ParseKey(Words(arguments, 1, $"{name} KEY", Fail)[0], Fail);
                var held = heldUntil.TryGetValue(key, out var until) && frame < until;
                if (action == KeyAction.Up)
                {
                    if (!held)
                        throw Fail($"key {key} is not held down here");
                    heldUntil.Remove(key);
                }
                else
                {
                    if (held)
                        throw Fail($"key {key} is already held down here");
                    heldUntil[key] = action == KeyAction.Tap ? frame + 1 : int.MaxValue;
                }
                return new KeyStep(number, frame, key, action);
            }
            case "screenshot":
                if (arguments.Length == 0 || !arguments.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    throw Fail($"screenshot needs a path ending in .png, not '{arguments}'");
                return new ScreenshotStep(number, frame, WritablePath(arguments, "screenshot", Fail));
            case "dump":
                if (arguments.Length == 0)
                    throw Fail("dump needs a path");
                return new DumpStep(number, frame, WritablePath(arguments, "dump", Fail));
            case "exit":
                Words(arguments, 0, "exit", Fail);
                return new ExitStep(number, frame);
            default:
                throw Fail($"unknown command '{command}' (one of {string.Join(", ", commands)})");
        }
    }

    // NOTE: the write itself refuses the same (AtomicFile), in case the path changes meanwhile;
    // this check names the line before the window opens.
    private static string WritablePath(string path, string command, Func<string, InputScriptException> fail)
    {
        FileKind kind;
        try
        {
            kind = FileProbe.KindOf(path);
        }
        catch (ArgumentException)
        {
            throw fail($"'{path}' is not a path");
        }
        if (kind is not (FileKind.Missing or FileKind.Regular))
            throw fail($"'{path}' is {FileProbe.Describe(kind)}: a {command} is written only to an ordinary file or a new one");
        return path;
    }

    // A '#' at the start of the line or after a space or tab begins a comment.
    private static string WithoutComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                return line[..i];
        return line;
    }

    private static (string Word, string Remainder) NextWord(string text)
    {
        var end = 0;
        while (end < text.Length && !char.IsWhiteSpace(text[end]))
            end++;
        return (text[..end], text[end..].TrimStart());
    }

    private static string[] Words(string arguments, int count, string usage, Func<string, InputScriptException> fail)
    {
        var words = arguments.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length != count)
            throw fail($"expected \"{usage}\", found {(words.Length == 0 ? "nothing" : $"'{arguments}'")} after the command");
        return words;
    }

    /// <summary>"1.5s" (seconds, to the nearest frame) or "90f" (frames) as frames.</summary>
    private static int ParseDuration(string text, Func<string, InputScriptException> fail)
    {
        if (text.Length >= 2 && text[^1] is 'f' or 'F' &&
            int.TryParse(text.AsSpan(0, text.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) &&
            frames <= LongestSeconds * FramesPerSecond)
            return frames;
        if (text.Length >= 2 && text[^1] is 's' or 'S' &&
            double.TryParse(text.AsSpan(0, text.Length - 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) &&
            seconds <= LongestSeconds)
            return (int)Math.Round(seconds * FramesPerSecond, MidpointRounding.AwayFromZero);
        throw fail($"'{text}' is not a time: write seconds such as 1.5s or frames such as 90f (at most 24 hours)");
    }

    private static Vector2 ParsePoint(string text, Func<string, InputScriptException> fail)
    {
        var comma = text.IndexOf(',');
        if (comma > 0 &&
            float.TryParse(text.AsSpan(0, comma), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var x) &&
            float.TryParse(text.AsSpan(comma + 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var y) &&
            // The number reader takes "NaN" and "Infinity" whatever the style says.
            float.IsFinite(x) && float.IsFinite(y))
        {
            if (x > DesignWidth || y > DesignHeight)
                throw fail($"point {text} is outside the {DesignWidth}x{DesignHeight} canvas");
            return new Vector2(x, y);
        }
        throw fail($"'{text}' is not a point: write X,Y in canvas pixels, such as 270,480");
    }

    private static Key ParseKey(string text, Func<string, InputScriptException> fail)
    {
        // By name only: "Up,Down" would otherwise be read as a combination of flags (Left).
        if (EnumName.TryParse<Key>(text, ignoreCase: true, out var key) && key != Key.None)
            return key;
        throw fail($"unknown key '{text}' (key names are such as Up, Left, Enter, Space, A, Digit1, F9)");
    }
}
