using System.Text;
using Torvane.Backend.Raylib;
using Torvane.Desktop.Scripting;
using Torvane.Engine;

namespace Torvane.Faults;

/// <summary>
/// Input scripts put together from good and bad pieces: times (relative ones whose sum passes
/// the day, huge and malformed ones), commands, points, keys (lists such as "Up,Down"), drag
/// lengths, paths (devices, directories, new files) and raw noise. Clean: the script is read, or
/// refused with an <see cref="InputScriptException"/> naming a line it has; a script that is
/// read keeps every time within the day and in order, writes only to ordinary or new files, and
/// its player holds no more pending events than it has steps (drags are made as they come).
/// </summary>
public static class ScriptFuzz
{
    private static readonly string[] Times = ["1s", "2f", "+1f", "+0f", "+0.5s", "+86400s", "86400s", "90000s", "+2147483647f", "-1s", "1e5s", "NaNs", "1.5f", "0f", "10s", "+3s"];
    private static readonly string[] Points = ["270,480", "0,0", "540,960", "541,0", "-1,2", "NaN,1", "1,", "1;2", "1e3,2", "12.5,33.25"];
    private static readonly string[] Keys = ["Up", "down", "Up,Down", "up,left", "F9", "None", "3", "Enter", "ß", "Left Right", ""];
    private static readonly string[] Lengths = ["1f", "0s", "0.2s", "86399s", "86400s", "5f", "-3f"];
    private static readonly string[] Commands = ["click", "drag", "tap", "keydown", "keyup", "screenshot", "dump", "exit", "press"];

    public static Tally Run(int trials, int seed, string scratch)
    {
        var tally = new Tally("fuzz input scripts");
        var random = new Random(seed);
        Directory.CreateDirectory(Path.Combine(scratch, "script-dir.png"));
        for (var i = 0; i < trials; i++)
        {
            var text = MakeScript(random, scratch);
            tally.Run($"trial {i}", () => Trial(text), TimeSpan.FromSeconds(10));
        }
        return tally;
    }

    private static string MakeScript(Random random, string scratch)
    {
        string Pick(string[] from) => from[random.Next(from.Length)];
        string[] paths = ["/dev/null", "/dev/full", Path.Combine(scratch, "script-dir.png"), Path.Combine(scratch, $"new-{random.Next()}.png"), Path.Combine(scratch, "dump.json"), ""];
        var text = new StringBuilder();
        for (var n = random.Next(1, 30); n > 0; n--)
        {
            var command = Pick(Commands);
            var line = command switch
            {
                "click" => $"{Pick(Times)} click {Pick(Points)}",
                "drag" => $"{Pick(Times)} drag {Pick(Points)} {Pick(Points)} {Pick(Lengths)}",
                "tap" or "keydown" or "keyup" => $"{Pick(Times)} {command} {Pick(Keys)}",
                "screenshot" or "dump" => $"{Pick(Times)} {command} {Pick(paths)}",
                "exit" => $"{Pick(Times)} exit",
                _ => Noise(random),
            };
            text.Append(line).Append(random.Next(8) == 0 ? " # note" : "").Append('\n');
        }
        return text.ToString();
    }

    private static string Noise(Random random)
    {
        var chars = new char[random.Next(0, 40)];
        for (var i = 0; i < chars.Length; i++)
            chars[i] = (char)random.Next(1, 0x2FF);
        return new string(chars).Replace('\n', ' ');
    }

    private static string? Trial(string text)
    {
        var lines = text.Split('\n').Length;
        InputScript script;
        try
        {
            script = InputScript.Parse(text, "fuzz.txt");
        }
        catch (InputScriptException refused)
        {
            return refused.Line >= 0 && refused.Line <= lines ? null : $"wrong line: refused at line {refused.Line} of {lines}";
        }
        var previous = 0;
        foreach (var step in script.Steps)
        {
            if (step.Frame < previous || step.Frame > InputScript.LastFrame)
                return $"time out of order or range: line {step.Line} at frame {step.Frame}";
            previous = step.Frame;
            if (step is ScreenshotStep { Path: var shot } && !FileProbe.IsWritableFileSlot(shot))
                return $"writes to a non-file: line {step.Line}, '{shot}'";
            if (step is DumpStep { Path: var dump } && !FileProbe.IsWritableFileSlot(dump))
                return $"writes to a non-file: line {step.Line}, '{dump}'";
        }
        var player = new ScriptPlayer(script, _ => true, new Log { Writer = null });
        if (player.PendingEvents > script.Steps.Count)
            return $"events made in advance: {player.PendingEvents} pending for {script.Steps.Count} steps";
        var input = new InputState();
        var screen = new PixelRect(0, 0, 540, 960);
        for (var frame = 1; frame <= 120; frame++)
        {
            player.Poll(input, new HostFrame(frame, screen, 540, 960));
            input.BeginFrame();
            input.EndFrame();
        }
        return null;
    }
}
