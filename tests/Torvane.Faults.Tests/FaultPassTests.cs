/*
 * Runs the fault command in-process with small trial counts and reads its exit code and printed
 * summary. Fixed seeds are passed for the fuzz and soak passes. Tally, which sorts trial results
 * into clean ones and kinds of fault, is also driven directly with hand-made trials.
 */
namespace Torvane.Faults.Tests;

/// <summary>A short pass of each fault test, as CI runs it: every trial must end cleanly.</summary>
public sealed class FaultPassTests
{
    [Theory]
    [InlineData("archives", 40)]
    [InlineData("content", 3)]
    [InlineData("saved-values", 60)]
    [InlineData("scripts", 200)]
    public void A_short_fuzz_pass_finds_no_fault(string pass, int trials)
    {
        var output = new StringWriter();

        var exitCode = FaultCommand.Run(["fuzz", "--only", pass, "--trials", $"{trials}", "--seed", "7"], output);

        // The command's whole output is the failure message, so a failed run shows what it
        // reported.
        Assert.True(exitCode == 0, output.ToString());
        Assert.Contains($"{trials} trials, {trials} clean, 0 faults", output.ToString());
    }

    [Fact]
    public void A_short_soak_across_two_processes_finds_no_fault()
    {
        var output = new StringWriter();

        var exitCode = FaultCommand.Run(["soak", "--runs", "2", "--processes", "2", "--seed", "3"], output);

        Assert.True(exitCode == 0, output.ToString());
        Assert.Contains("soak (2 runs in 2 processes): 2 trials, 2 clean, 0 faults", output.ToString());
    }

    [Fact]
    public void Faults_are_counted_by_kind_with_examples_and_a_hang_does_not_stop_the_pass()
    {
        var tally = new Tally("test");

        // A trial that returns null is clean; returned text is a fault whose kind is the part
        // before the colon, here "data lost".
        tally.Run("fine", () => null, TimeSpan.FromSeconds(5));
        tally.Run("throws", () => throw new InvalidOperationException("boom"), TimeSpan.FromSeconds(5));
        tally.Run("reports", () => "data lost: the file is gone", TimeSpan.FromSeconds(5));
        // Sleeps 2000 ms against a 50 ms limit, so Run has to give up on it and count a hang.
        tally.Run("hangs", () => { Thread.Sleep(2000); return null; }, TimeSpan.FromMilliseconds(50));

        // Four trials ran and only "fine" was clean; the other three each give one kind.
        Assert.Equal((4, 1), (tally.Trials, tally.Clean));
        Assert.Equal(new Dictionary<string, int> { ["data lost"] = 1, ["exception InvalidOperationException"] = 1, ["hang"] = 1 }, tally.Kinds);
        Assert.Contains("e.g. throws: exception InvalidOperationException: boom", tally.Describe());
    }

    [Fact]
    public void A_bad_command_line_is_exit_code_2_with_the_usage()
    {
        var output = new StringWriter();
        Assert.Equal(2, FaultCommand.Run(["fuzz", "--only", "everything"], output));
        Assert.Contains("Usage: Torvane.Faults", output.ToString());
    }
}
