using System.Diagnostics;

namespace Torvane.Desktop.Tests;

/// <summary><c>--autoplay</c> of the real executable on damaged content, and with nowhere to
/// write its report: a message naming the file and a failing exit code, never a crash.</summary>
public sealed class AutoplayFaultTests
{
    private static void Truncate(string file)
    {
        var bytes = File.ReadAllBytes(file);
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
    }

    // Regression: a truncated built-in archive crashed --autoplay with an unhandled
    // ArchiveFormatException (exit code 134).
    [Theory]
    [InlineData("Resources/builtin", "The game's content is damaged")]
    [InlineData("Bundles/wallbasicmodules", "The content archive 'wallbasicmodules' cannot be used")]
    [InlineData("Bundles/Bundles", "The game's content in")]
    public void A_damaged_archive_is_a_message_naming_the_file_and_exit_code_2(string archive, string message)
    {
        using var run = new DesktopRun(null, app => Truncate(Path.Combine(app, archive)));

        var (exitCode, output) = run.Start("--autoplay", "--runs", "3");

        Assert.True(exitCode == 2, $"exit code {exitCode}; output:\n{output}");
        Assert.Contains(message, output);
        Assert.Contains(Path.Combine(run.AppFolder, archive), output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    // Sibling of the log's full disk: a report that could not be written crashed the command.
    [SkippableFact]
    public void A_report_that_cannot_be_written_is_a_message_and_exit_code_1()
    {
        Skip.IfNot(File.Exists("/dev/full"), "this system has no /dev/full");
        using var run = new DesktopRun(null);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-c", "exec \"$0\" \"$@\" >/dev/full", dotnet, "exec", Path.Combine(run.AppFolder, "Torvane.Desktop.dll"), "--autoplay", "--runs", "1" })
            info.ArgumentList.Add(arg);
        info.Environment["TORVANE_DATA_DIR"] = run.DataDirectory;

        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)));

        Assert.True(process.ExitCode == 1, $"exit code {process.ExitCode}; errors:\n{errors}");
        Assert.Contains("the report could not be written", errors);
        Assert.DoesNotContain("Unhandled exception", errors);
    }
}
