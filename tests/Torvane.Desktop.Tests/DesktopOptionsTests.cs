/*
 * Checks how DesktopOptions.Parse turns arguments into options, which defaults it fills in and
 * what it refuses, and how Screenshots.NewPath picks a free file name. Refusals surface as
 * FormatException. Tests that touch the disk work in a temporary folder of their own and delete it
 * in a finally block, so a failed assertion leaves nothing behind.
 */
using Torvane.Backend.Raylib;
using Torvane.Engine;

namespace Torvane.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Flags_and_values_are_read_in_either_form()
    {
        // Mixes "--name value" with "--name=value". The "-7" must be read as the seed's value
        // although it starts with a dash.
        var options = DesktopOptions.Parse(["--screenshot", "out/a.png", "--frames=30", "--dev", "--seed", "-7", "--window", "400x480", "--demo", "--input-script", "play.script"]);

        Assert.Equal("out/a.png", options.ScreenshotPath);
        Assert.Equal(30, options.Frames);
        Assert.True(options.Development);
        Assert.Equal(-7, options.Seed);
        Assert.Equal((400, 480), options.WindowSize);
        Assert.True(options.Demo);
        Assert.Equal("play.script", options.InputScriptPath);
    }

    [Fact]
    public void A_screenshot_alone_runs_one_frame_and_nothing_given_runs_until_closed()
    {
        // The frame count defaults to 1 when there is a picture or a record to write; the
        // upper-case extension is accepted too.
        Assert.Equal(1, DesktopOptions.Parse(["--screenshot", "a.PNG"]).Frames);
        Assert.Equal((1, "f.tvfr"), (DesktopOptions.Parse(["--frame-record", "f.tvfr"]).Frames, DesktopOptions.Parse(["--frame-record", "f.tvfr"]).FrameRecordPath));
        var plain = DesktopOptions.Parse([]);
        // Null, rather than a number, stands for running until closed.
        Assert.Null(plain.Frames);
        Assert.Null(plain.ScreenshotPath);
        Assert.False(plain.Development);
    }

    [Fact]
    public void AutoplayTakesARunCountAndPlaysOneRunUnlessTold()
    {
        var options = DesktopOptions.Parse(["--autoplay", "--seed", "1", "--runs", "200"]);
        Assert.Equal((true, 1, 200), (options.Autoplay, options.Seed, options.Runs));
        Assert.Equal(1, DesktopOptions.Parse(["--autoplay"]).Runs);
    }

    [Theory]
    [InlineData("1", GameSpeed.Normal)]
    [InlineData("2", GameSpeed.Double)]
    [InlineData("3", GameSpeed.Triple)]
    [InlineData("Instant", GameSpeed.Instant)]
    public void The_speed_is_one_of_the_four(string value, GameSpeed speed)
    {
        Assert.Equal(speed, DesktopOptions.Parse(["--speed", value]).Speed);
        // Without the flag the speed is null, which keeps "not given" apart from Normal.
        Assert.Null(DesktopOptions.Parse([]).Speed);
    }

    /// <summary>
    /// The cases cover unknown flags, missing or empty values, values given to plain switches,
    /// numbers below 1 or not numeric, a window size with one part or a zero side, and a picture
    /// that is not a PNG.
    /// </summary>
    [Theory]
    [InlineData("--runs", "0")]
    [InlineData("--autoplay=yes")]
    [InlineData("--fullscreen")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--screenshot", "a.jpg")]
    [InlineData("--window", "540")]
    [InlineData("--window", "0x960")]
    [InlineData("--dev=yes")]
    [InlineData("--input-script")]
    [InlineData("--input-script=")]
    [InlineData("--frame-record")]
    [InlineData("--speed", "4")]
    [InlineData("--speed", "fast")]
    [InlineData("--speed")]
    public void Bad_command_lines_are_refused(params string[] args) =>
        Assert.Throws<FormatException>(() => DesktopOptions.Parse(args));

    // Sibling of the input scripts' screenshots: the picture replaced whatever was at the path.
    [Fact]
    public void A_screenshot_path_taken_by_a_directory_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("torvane-options-").FullName;
        try
        {
            // The directory's name ends in ".png", so the extension is acceptable and only the
            // directory check can refuse it; the message confirms which check did.
            var taken = Directory.CreateDirectory(Path.Combine(folder, "shot.png")).FullName;
            Assert.Contains("a directory", Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--screenshot", taken])).Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void New_screenshot_names_never_overwrite_an_earlier_one()
    {
        var folder = Directory.CreateTempSubdirectory("torvane-shots-").FullName;
        try
        {
            // The last argument is milliseconds, which the name pads to three digits: 89 becomes
            // "089".
            var now = new DateTime(2025, 3, 4, 5, 6, 7, 89);
            var first = Screenshots.NewPath(folder, now);
            // NewPath only chooses a name, so the file has to exist before the second call can
            // find it taken and add "-2".
            File.WriteAllText(first, "");
            var second = Screenshots.NewPath(folder, now);

            Assert.Equal(Path.Combine(folder, "torvane-20250304-050607-089.png"), first);
            Assert.Equal(Path.Combine(folder, "torvane-20250304-050607-089-2.png"), second);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
