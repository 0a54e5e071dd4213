/*
 * Exercises FileAnalyticsRecorder against real files in the temp folder. Each test builds its own
 * recorder and calls LogEvent. One test then reads the file back as one JSON document per line,
 * while the two failure tests put something unwritable at the path and look at the captured log
 * instead. The shared directory field names a folder that a test creates itself or leaves to the
 * recorder, and Dispose removes it.
 */
using System.Text.Json;
using Torvane.Engine;

namespace Torvane.Engine.Tests.Analytics;

public sealed class FileAnalyticsRecorderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random suffix gives each test its own
    /// folder.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "torvane-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws for a missing folder, and the pipe test returns on Windows
        // before creating one.
        if (Directory.Exists(directory))
            Directory.Delete(directory, recursive: true);
    }

    [Fact]
    public void WritesOneTypedJsonLinePerEvent()
    {
        // Neither this folder nor its parent exists yet, so the recorder has to create both.
        var path = Path.Combine(directory, "nested", "analytics.jsonl");
        var time = new DateTime(2026, 12, 22, 10, 30, 0, DateTimeKind.Utc);
        var recorder = new FileAnalyticsRecorder(path, clock: () => time);

        recorder.LogEvent("login");
        recorder.LogEvent("AddedCardToDeck",
        [
            new AnalyticsSdkParameter("CardTitle", "Quote \" and\nnewline"),
            new AnalyticsSdkParameter("AttackCard", 1L),
            new AnalyticsSdkParameter("Ratio", 0.5d),
        ]);

        var lines = File.ReadAllLines(path);
        // The raw newline in CardTitle must be written escaped; otherwise the second event would
        // spill over and more than two lines would be read.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("login", first.RootElement.GetProperty("event").GetString());
        Assert.Equal(time, first.RootElement.GetProperty("time").GetDateTime().ToUniversalTime());
        Assert.Equal(0, first.RootElement.GetProperty("params").GetArrayLength());

        using var second = JsonDocument.Parse(lines[1]);
        var parameters = second.RootElement.GetProperty("params").EnumerateArray().ToArray();
        Assert.Equal(("CardTitle", "string", "Quote \" and\nnewline"),
            (parameters[0].GetProperty("name").GetString(), parameters[0].GetProperty("type").GetString(), parameters[0].GetProperty("value").GetString()));
        Assert.Equal(("int", 1L), (parameters[1].GetProperty("type").GetString(), parameters[1].GetProperty("value").GetInt64()));
        Assert.Equal(("float", 0.5d), (parameters[2].GetProperty("type").GetString(), parameters[2].GetProperty("value").GetDouble()));
    }

    [Fact]
    public void AFailedWriteIsReportedOnceAndNeverThrows()
    {
        Directory.CreateDirectory(directory);
        // A directory where the file should be makes every append fail.
        var path = Path.Combine(directory, "blocked");
        Directory.CreateDirectory(path);
        var log = new Log { Writer = null };
        var captured = log.StartCapture();
        var recorder = new FileAnalyticsRecorder(path, log);

        recorder.LogEvent("a");
        // This second failing write must add no entry, which is what Assert.Single checks below.
        recorder.LogEvent("b", "p", 3);

        var warning = Assert.Single(captured);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message);
    }

    // Sibling of the saved values' pipe: appending to a pipe in the file's place blocked the game.
    [Fact]
    public async Task APipeInTheFilesPlaceIsAFailedWriteNotABlockedGame()
    {
        if (OperatingSystem.IsWindows())
            return;
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, "analytics.jsonl");
        Storage.KeyValueStoreTests.MakeFifo(path);
        var log = new Log { Writer = null };
        var captured = log.StartCapture();
        var recorder = new FileAnalyticsRecorder(path, log);

        // Opening a pipe for writing can block until a reader appears. Running the call on another
        // thread lets WaitAsync fail the test after ten seconds instead of hanging the run.
        await Task.Run(() => recorder.LogEvent("a")).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Contains("special file", Assert.Single(captured).Message);
    }
}
