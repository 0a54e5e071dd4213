/*
 * Checks how InputScript turns script text into timed steps and how it refuses text it cannot
 * accept. Parse takes the whole text and a name for messages, and returns steps that carry their
 * line and their absolute frame at 60 frames a second. Bad input throws an InputScriptException
 * whose Line, Reason and Message the tests compare. Load reads from a path and reports an
 * unreadable file through the same exception. Parsing also keeps track of order and of held keys
 * across lines, so several cases need two or more lines to show a rule.
 */
using System.Numerics;
using Torvane.Desktop.Scripting;
using Torvane.Engine;

namespace Torvane.Desktop.Tests;

public sealed class InputScriptTests
{
    /// <summary>
    /// The first argument of an expected step is its script line and the second its frame, so 1.5s
    /// gives 1.5 × 60 = 90. A drag's last argument is its duration in frames: 0.2s gives 12.
    /// Commands, units and key names match in either case, while a path keeps its case and inner
    /// spaces. A # after white space starts a comment, but the one inside state#2.json belongs to
    /// the path.
    /// </summary>
    public static TheoryData<string, ScriptStep> GoodLines => new()
    {
        { "1.5s click 270,140", new ClickStep(1, 90, new Vector2(270, 140)) },
        { "  90f   click 0,0  ", new ClickStep(1, 90, Vector2.Zero) },
        { "0.01s click 540,960", new ClickStep(1, 1, new Vector2(540, 960)) }, // 0.6 frames rounds up
        { "0.5s drag 270,300 270,700.5 0.2s", new DragStep(1, 30, new Vector2(270, 300), new Vector2(270, 700.5f), 12) },
        { "2s drag 1,2 3,4 1f", new DragStep(1, 120, new Vector2(1, 2), new Vector2(3, 4), 1) },
        { "1f tap up", new KeyStep(1, 1, Key.Up, KeyAction.Tap) },
        { "1S TAP F9", new KeyStep(1, 60, Key.F9, KeyAction.Tap) },
        { "3f keydown Digit1", new KeyStep(1, 3, Key.Digit1, KeyAction.Down) },
        { "4s screenshot shots/the menu.PNG", new ScreenshotStep(1, 240, "shots/the menu.PNG") },
        { "4s dump out/state.json", new DumpStep(1, 240, "out/state.json") },
        { "4s dump out/state#2.json  # the second", new DumpStep(1, 240, "out/state#2.json") },
        { "2s drag 1,2 3,4 1f\t# up", new DragStep(1, 120, new Vector2(1, 2), new Vector2(3, 4), 1) },
        { "9s exit", new ExitStep(1, 540) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void A_good_line_reads_as_its_step(string line, ScriptStep expected)
    {
        var script = InputScript.Parse(line, "t.txt");

        // Single also proves that the line made exactly one step. The expected step is a separate
        // instance, so the comparison rests on the steps' value equality, line and frame included.
        Assert.Equal(expected, Assert.Single(script.Steps));
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_plus_counts_from_the_previous_command()
    {
        var script = InputScript.Parse("""
            # menu
            1s click 270,140

              # dungeon
            +0.5s keydown Left
            +2f keyup Left
            +0f dump a.json
            3s exit
            """, "t.txt");

        Assert.Equal([2, 5, 6, 7, 8], script.Steps.Select(s => s.Line));
        // A plus adds to the frame of the command before it: 60 + 30 = 90, then 90 + 2 = 92, then
        // 92 + 0 = 92. The last time has no plus and counts from the start, 3 × 60 = 180.
        Assert.Equal([60, 90, 92, 92, 180], script.Steps.Select(s => s.Frame));
        Assert.Equal(180, script.ExitFrame);
        Assert.Null(InputScript.Parse("1s tap Up", "t.txt").ExitFrame);
    }

    [Theory]
    [InlineData("click 1,2", 1, "'click' is not a time")]
    [InlineData("1.5 click 1,2", 1, "'1.5' is not a time")]
    [InlineData("-1s click 1,2", 1, "'-1s' is not a time")]
    [InlineData("1.5f click 1,2", 1, "'1.5f' is not a time")]
    [InlineData("90000s click 1,2", 1, "at most 24 hours")]
    [InlineData("NaNs click 1,2", 1, "'NaNs' is not a time")]
    [InlineData("2s", 1, "needs a command")]
    [InlineData("0s tap Up", 1, "takes no input")]
    [InlineData("0f drag 1,1 2,2 3f", 1, "takes no input")]
    [InlineData("2s press 1,2", 1, "unknown command 'press'")]
    [InlineData("2s click 1, 2", 1, "expected \"click X,Y\"")]
    [InlineData("2s click", 1, "found nothing")]
    [InlineData("2s click 541,2", 1, "outside the 540x960 canvas")]
    [InlineData("2s click -1,2", 1, "'-1,2' is not a point")]
    [InlineData("2s click NaN,2", 1, "'NaN,2' is not a point")]
    [InlineData("2s click 1;2", 1, "'1;2' is not a point")]
    [InlineData("2s drag 1,2 3,4", 1, "expected \"drag X,Y X,Y DURATION\"")]
    [InlineData("2s drag 1,2 3,4 0s", 1, "at least one frame")]
    [InlineData("2s tap Up Down", 1, "expected \"tap KEY\"")]
    [InlineData("2s tap Jump", 1, "unknown key 'Jump'")]
    [InlineData("2s tap None", 1, "unknown key 'None'")]
    [InlineData("2s tap 3", 1, "unknown key '3'")]
    [InlineData("2s screenshot shot.jpg", 1, "ending in .png")]
    [InlineData("2s screenshot", 1, "ending in .png")]
    [InlineData("2s dump", 1, "needs a path")]
    [InlineData("2s exit now", 1, "expected \"exit\"")]
    [InlineData("2s tap Up\n1s tap Down", 2, "before the previous command's (frame 120)")]
    [InlineData("2s exit\n# done\n3s tap Up", 3, "nothing may follow \"exit\"")]
    [InlineData("2s exit\n2s dump a.json", 2, "nothing may follow \"exit\"")]
    [InlineData("1s keyup Up", 1, "key Up is not held")]
    [InlineData("1s keydown Up\n2s tap Up", 2, "key Up is already held")]
    [InlineData("1s tap Up\n+0f keydown Up", 2, "key Up is already held")]
    // Regressions: relative times whose sum passed the limit wrapped round and ran at frame 0; a
    // drag may not end past it either; a list of keys was read as flags (Up | Down is Left).
    [InlineData("86400s tap Up\n+86400s tap Down", 2, "more than 24 hours from the start")]
    [InlineData("1s tap Up\n+86400s tap Down", 2, "more than 24 hours from the start")]
    [InlineData("86000s drag 1,1 2,2 1000s", 1, "ends more than 24 hours from the start")]
    [InlineData("2s tap Up,Down", 1, "unknown key 'Up,Down'")]
    [InlineData("2s keydown up,left", 1, "unknown key 'up,left'")]
    public void A_bad_line_is_named_with_what_is_wrong(string text, int line, string reason)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "play.txt"));

        Assert.Equal(line, error.Line);
        // Only a fragment is compared, so the rest of the wording may change without breaking the
        // rows.
        Assert.Contains(reason, error.Reason);
        Assert.StartsWith($"play.txt:{line}: ", error.Message);
    }

    // Regression: a dump or screenshot aimed at a device node or another non-file replaced it
    // with an ordinary file.
    [Fact]
    public void Dumps_and_screenshots_are_refused_at_a_device_or_a_directory()
    {
        var folder = Directory.CreateTempSubdirectory("torvane-script-").FullName;
        try
        {
            // The directory's name ends in .png so that it gets past the check of the ending and
            // is refused for being a directory.
            Directory.CreateDirectory(Path.Combine(folder, "dir.png"));
            var shot = Assert.Throws<InputScriptException>(() => InputScript.Parse($"1s tap Up\n2s screenshot {folder}/dir.png", "t.txt"));
            Assert.Equal(2, shot.Line);
            Assert.Contains("a directory", shot.Reason);
            if (!OperatingSystem.IsWindows())
                Assert.Contains("special file", Assert.Throws<InputScriptException>(() => InputScript.Parse("2s dump /dev/null", "t.txt")).Reason);
            // A path where nothing exists yet is accepted, which shows that the refusals above
            // come from what stands at the path.
            Assert.Single(InputScript.Parse($"2s dump {folder}/new.json", "t.txt").Steps);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Keys_may_go_down_again_once_released()
    {
        // The steps fall on frames 60, 61, 61, 62 and 62. The first tap's key is free again one
        // frame later, and a keyup frees its key within the same frame, so the last tap can share
        // frame 62 with it.
        var script = InputScript.Parse("1s tap Up\n+1f tap Up\n+0f keydown Left\n+1f keyup Left\n+0f tap Left", "t.txt");

        Assert.Equal(5, script.Steps.Count);
    }

    [Fact]
    public void A_script_that_cannot_be_read_names_its_file()
    {
        // The fresh GUID keeps the name from matching a file that happens to be in the temporary
        // folder.
        var path = Path.Combine(Path.GetTempPath(), $"torvane-no-such-script-{Guid.NewGuid():N}.txt");

        var error = Assert.Throws<InputScriptException>(() => InputScript.Load(path));

        // Script lines count from 1, so 0 marks an error that belongs to no line, and the message
        // goes from the path straight to the reason.
        Assert.Equal(0, error.Line);
        Assert.StartsWith($"{path}: the script cannot be read", error.Message);
    }
}
