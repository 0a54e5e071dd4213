/*
 * Tests writing a file whole by way of a temporary path, and the probe that tells ordinary files,
 * directories, special files and missing paths apart. The write must replace ordinary files only,
 * so the refusal test asks the probe for the target's kind before and after. Named pipes come from
 * KeyValueStoreTests.MakeFifo, and cases that need them are skipped on Windows.
 */
namespace Torvane.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("torvane-atomic-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void ReplacesAnOrdinaryFileWholeAndMakesTheFolder()
    {
        var path = Path.Combine(directory, "deep", "er", "file.json");
        // Neither "deep" nor "er" exists yet, so the first write has to make both. The second then
        // meets an existing file and must replace it.
        AtomicFile.Write(path, "old"u8, path + ".tmp");
        AtomicFile.Write(path, "new"u8, path + ".tmp");
        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    // Regression: a state dump or screenshot aimed at a device node or a pipe replaced it with
    // an ordinary file (or blocked on the pipe).
    [Theory]
    [InlineData("pipe at the target", true, false)]
    [InlineData("pipe at the temporary path", false, true)]
    [InlineData("directory at the target", false, false)]
    public async Task RefusesToReplaceOrWriteThroughAnythingButAnOrdinaryFile(string what, bool pipeAtTarget, bool pipeAtTemp)
    {
        if (OperatingSystem.IsWindows() && (pipeAtTarget || pipeAtTemp))
            return;
        var path = Path.Combine(directory, "target");
        var temp = path + ".tmp";
        if (pipeAtTarget)
            KeyValueStoreTests.MakeFifo(path);
        else if (pipeAtTemp)
            KeyValueStoreTests.MakeFifo(temp);
        else
            Directory.CreateDirectory(path);
        // With the pipe at the temporary path the target is Missing here, so the comparison at the
        // end also shows that a refused write creates no target.
        var kindBefore = FileProbe.KindOf(path);

        // A write that blocks on the pipe shows as a time-out here.
        var refused = await Task.Run(() => Assert.Throws<IOException>(() => AtomicFile.Write(path, "data"u8, temp))).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.True(refused.Message.Contains("not an ordinary file"), what);
        Assert.Equal(kindBefore, FileProbe.KindOf(path));
    }

    [Fact]
    public void ProbeTellsTheKindsApartAndFollowsLinks()
    {
        var file = Path.Combine(directory, "file");
        File.WriteAllText(file, "x");
        Assert.Equal(FileKind.Regular, FileProbe.KindOf(file));
        Assert.Equal(FileKind.Directory, FileProbe.KindOf(directory));
        Assert.Equal(FileKind.Missing, FileProbe.KindOf(Path.Combine(directory, "none")));
        // A path that runs through an ordinary file counts as missing and raises no error.
        Assert.Equal(FileKind.Missing, FileProbe.KindOf(Path.Combine(file, "below-a-file")));
        if (OperatingSystem.IsWindows())
            return;
        Assert.Equal(FileKind.Special, FileProbe.KindOf("/dev/null"));
        var link = Path.Combine(directory, "link");
        File.CreateSymbolicLink(link, file);
        // The kind is that of the link's target, so a link to an ordinary file is Regular, and one
        // whose target is gone is Missing.
        Assert.Equal(FileKind.Regular, FileProbe.KindOf(link));
        var dangling = Path.Combine(directory, "dangling");
        File.CreateSymbolicLink(dangling, Path.Combine(directory, "gone"));
        Assert.Equal(FileKind.Missing, FileProbe.KindOf(dangling));
    }
}
