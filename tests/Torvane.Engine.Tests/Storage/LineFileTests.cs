using System.Text;

namespace Torvane.Engine.Tests.Storage;

public sealed class LineFileTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("torvane-lines-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    // Lines come whole however the buffer cuts them; "!" marks a line over the limit of 5 bytes.
    [Theory]
    [InlineData("a\nbb\n\nccc", "a|bb||ccc")]
    [InlineData("a\r\nbb\r\n", "a\r|bb\r")]
    [InlineData("12345\n123456\nx", "12345|!|x")]
    [InlineData("1234567890", "!")]
    [InlineData("\n\n", "|")]
    [InlineData("", "")]
    public void ReadsEveryLineWholeWhateverTheBufferAndSkipsTheOverlongOnes(string text, string expected)
    {
        foreach (var bufferBytes in new[] { 1, 2, 3, 5, 64 })
        {
            using var stream = new MemoryStream(Encoding.UTF8.GetBytes(text));
            var reader = new LineReader(stream, maxLineBytes: 5, bufferBytes);
            var lines = new List<string>();
            while (reader.Next(out var line))
                lines.Add(reader.Overlong ? "!" : Encoding.UTF8.GetString(line.Span));
            Assert.True(expected == string.Join("|", lines), $"buffer of {bufferBytes}: {string.Join("|", lines)}");
            Assert.Equal(lines.Count, reader.LineNumber);
        }
    }

    // Regression: the history was replaced whole (written beside it and renamed) at every run
    // that ended, so each cost as much as the whole file.
    [Fact]
    public void AppendsInPlaceAndClosesATornLastLineFirst()
    {
        var path = Path.Combine(directory, "deep", "history.jsonl");
        LineFile.Append(path, "one"u8);
        using var before = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        File.AppendAllText(path, "torn");

        LineFile.Append(path, "two"u8);

        Assert.Equal("one\ntorn\ntwo\n", File.ReadAllText(path));
        // A file replaced by another would still read as it was through a handle opened before.
        Assert.Equal("one\ntorn\ntwo\n", new StreamReader(before).ReadToEnd());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task RefusesAnythingButAnOrdinaryFileWithoutBlocking(bool pipe)
    {
        if (pipe && OperatingSystem.IsWindows())
            return;
        var path = Path.Combine(directory, "history.jsonl");
        if (pipe)
            KeyValueStoreTests.MakeFifo(path);
        else
            Directory.CreateDirectory(path);

        var refused = await Task.Run(() => Assert.Throws<IOException>(() => LineFile.Append(path, "line"u8))).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Contains("not an ordinary file", refused.Message);
        Assert.Equal(pipe ? FileKind.Special : FileKind.Directory, FileProbe.KindOf(path));
    }
}
