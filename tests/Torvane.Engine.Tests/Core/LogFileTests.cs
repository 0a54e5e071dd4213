namespace Torvane.Engine.Tests.Core;

public sealed class LogFileTests
{
    /// <summary>A disk that fills up after <paramref name="room"/> bytes: writes and flushes
    /// past it fail as a full disk does, at any time, closing included.</summary>
    private sealed class FullDisk(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > room)
                throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    private sealed class BrokenConsole : StringWriter
    {
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    // Regression: closing the session log at exit on a full disk threw from the process-exit
    // handler, and the game ended with exit code 134 after a normal close.
    [Fact]
    public void FullDiskEndsTheFileLogWithOneWarningAndClosingDoesNotThrow()
    {
        var console = new StringWriter();
        var log = new Log { Writer = console };
        var captured = log.StartCapture();
        var file = new LogFile(log, new FullDisk(room: 100), "torvane.log");

        log.Info("the first line fits");
        log.Info(new string('x', 200));
        log.Info("later lines go to the console only");
        file.Dispose();
        file.Dispose();

        Assert.False(file.IsWriting);
        var warning = Assert.Single(captured, e => e.Level == LogLevel.Warning);
        Assert.Contains("torvane.log", warning.Message);
        Assert.Contains("No space left", warning.Message);
        Assert.Contains("later lines go to the console only", console.ToString());
    }

    [Fact]
    public void AConsoleThatCannotBeWrittenIsDroppedInsteadOfFailingTheCaller()
    {
        var log = new Log { Writer = new BrokenConsole() };
        var captured = log.StartCapture();

        log.Error("a line while the disk is full");
        log.Info("and another");

        Assert.Null(log.Writer);
        Assert.Equal(2, captured.Count);
    }

    [Fact]
    public void OpenRefusesAPipeWithAWarningInsteadOfBlockingTheStart()
    {
        if (OperatingSystem.IsWindows())
            return;
        var directory = Directory.CreateTempSubdirectory("torvane-logfile-").FullName;
        try
        {
            var path = Path.Combine(directory, "torvane.log");
            Storage.KeyValueStoreTests.MakeFifo(path);
            var log = new Log { Writer = null };
            var captured = log.StartCapture();

            Assert.Null(LogFile.Open(log, path));

            Assert.Contains("special file", Assert.Single(captured).Message);
            Assert.Equal(FileKind.Special, FileProbe.KindOf(path));
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }
}
