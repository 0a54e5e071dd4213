/*
 * Tests a store of whole numbers under text keys, kept in one file, with the stress on what
 * happens when that file is corrupt, half written, unreadable or not a file at all. Open builds a
 * store that loads from the test's folder, so opening again shows what was saved. Corrupt content
 * is moved aside and the store starts empty, whereas a path that cannot be read or replaced is
 * left alone and saving is turned off. In both cases the game goes on with values in memory, and
 * captured shows that the user was told once.
 */
using System.Text;

namespace Torvane.Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("torvane-store-").FullName;
    private readonly Log log = new() { Writer = null };
    private readonly IReadOnlyList<LogEntry> captured;

    public KeyValueStoreTests() => captured = log.StartCapture();

    private string StorePath => Path.Combine(directory, KeyValueStore.FileName);

    private KeyValueStore Open() => new(StorePath, log);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void ValuesSurviveAReopenWhateverTheKeyText()
    {
        string[] keys = ["BESTSCORE", "", "a=b", "back\\slash", "line\nbreak\r\n", "\\u0041", "ключ", "\uD800 alone", "tab\there", "=", " spaced "];
        var store = Open();
        // Gives -3, 997, 1997 and so on: a different value for each key, one of them negative and
        // none equal to the fallback 99 used when reading.
        for (var i = 0; i < keys.Length; i++)
            store.SetInt(keys[i], i * 1000 - 3);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);

        var reopened = Open();
        for (var i = 0; i < keys.Length; i++)
            Assert.Equal(i * 1000 - 3, reopened.GetInt(keys[i], 99));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        // The eleven keys and the two limits make 13, so no two keys have run together.
        Assert.Equal(keys.Length + 2, reopened.Count);
        Assert.Empty(captured);
        // The file is pure ASCII, so a key such as "ключ" has to be stored in escaped form.
        Assert.All(File.ReadAllBytes(StorePath), b => Assert.InRange(b, (byte)0, (byte)0x7F));
    }

    [Fact]
    public void MissingKeysGiveTheDefaultAndDeletionPersists()
    {
        var store = Open();
        Assert.False(store.HasKey("BESTSCORE"));
        Assert.Equal(0, store.GetInt("BESTSCORE"));
        Assert.Equal(7, store.GetInt("BESTSCORE", 7));
        store.SetInt("BESTSCORE", 4);
        store.SetInt("other", 1);
        // Nothing here calls Save: by default each change, a deletion included, is written at
        // once.
        store.DeleteKey("BESTSCORE");

        var reopened = Open();
        Assert.False(reopened.HasKey("BESTSCORE"));
        Assert.Equal(1, reopened.GetInt("other"));
        Assert.False(File.Exists(StorePath + KeyValueStore.TempSuffix));
    }

    [Fact]
    public void WithoutAutoSaveNothingIsWrittenUntilSave()
    {
        var store = Open();
        store.AutoSave = false;
        store.SetInt("k", 5);
        Assert.True(store.HasUnsavedChanges);
        Assert.False(File.Exists(StorePath));
        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(5, Open().GetInt("k"));
    }

    /// <summary>
    /// A whole file is the header line, one "key=value" line per entry, and "end" with the number
    /// of entries. Each case breaks one of these rules: "end 2" after a single entry, for instance,
    /// or 99999999999, which is above the int limit of 2147483647. A file of no bytes is corrupt
    /// too, as it lacks the header.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles() => new()
    {
        { "garbage", [0xFF, 0x00, 0x13, 0x37] },
        { "wrong header", Encoding.ASCII.GetBytes("hello\nBESTSCORE=4\nend 1\n") },
        { "truncated", Encoding.ASCII.GetBytes("torvane-store 1\nBESTSCORE=4\nen") },
        { "entry count mismatch", Encoding.ASCII.GetBytes("torvane-store 1\nBESTSCORE=4\nend 2\n") },
        { "bad value", Encoding.ASCII.GetBytes("torvane-store 1\nBESTSCORE=four\nend 1\n") },
        { "value overflow", Encoding.ASCII.GetBytes("torvane-store 1\nBESTSCORE=99999999999\nend 1\n") },
        { "bad escape", Encoding.ASCII.GetBytes("torvane-store 1\nBEST\\u00SCORE=4\nend 1\n") },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptFileIsLoggedMovedAsideAndTheStoreStartsEmpty(string what, byte[] content)
    {
        File.WriteAllBytes(StorePath, content);

        var store = Open();

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(StorePath), what);
        // The wildcard allows for whatever follows the suffix. The bytes must be the same as
        // before, and the message must name this path so that the user can find the file.
        var aside = Assert.Single(Directory.GetFiles(directory, KeyValueStore.FileName + KeyValueStore.CorruptSuffix + "*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        var error = Assert.Single(captured);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(aside, error.Message);

        // The path is free again, so the store that started empty can save as usual.
        store.SetInt("BESTSCORE", 2);
        Assert.Equal(2, Open().GetInt("BESTSCORE"));
    }

    [Fact]
    public void SecondCorruptFileInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllText(StorePath, "junk");
        Open();
        // The first Open has moved its file away, so this makes a new one at the same path. Both
        // copies must be kept, and so the second must not take the first one's name.
        File.WriteAllText(StorePath, "more junk");
        Open();
        Assert.Equal(2, Directory.GetFiles(directory, KeyValueStore.FileName + KeyValueStore.CorruptSuffix + "*").Length);
    }

    [Fact]
    public void HalfWrittenTempFileFromACrashIsDiscardedAndTheOldValueKept()
    {
        Open().SetInt("BESTSCORE", 4);
        // The cut-off last line shows that the write never finished, so the 9 in it must not win
        // over the 4 saved before.
        File.WriteAllText(StorePath + KeyValueStore.TempSuffix, "torvane-store 1\nBESTSCORE=9\nen");

        var store = Open();

        Assert.Equal(4, store.GetInt("BESTSCORE"));
        Assert.False(File.Exists(StorePath + KeyValueStore.TempSuffix));
        Assert.Contains(captured, e => e.Level == LogLevel.Warning && e.Message.Contains("unfinished"));
    }

    [Fact]
    public void WholeTempFileIsTakenWhenTheCrashCameBeforeTheFirstStoreExisted()
    {
        // Here the temporary file is complete down to its matching count and there is no store
        // beside it. It holds the only copy of the value, so it is taken over as the store.
        File.WriteAllText(StorePath + KeyValueStore.TempSuffix, "torvane-store 1\nBESTSCORE=9\nend 1\n");
        Assert.Equal(9, Open().GetInt("BESTSCORE"));
        Assert.True(File.Exists(StorePath));
        Assert.False(File.Exists(StorePath + KeyValueStore.TempSuffix));
    }

    [Fact]
    public void FailedSavesAreOneWarningAndTheOldFileAndNewValueSurvive()
    {
        var store = Open();
        store.SetInt("BESTSCORE", 4);
        var before = File.ReadAllBytes(StorePath);
        // A directory where the temporary file should go makes the write fail before the replace.
        Directory.CreateDirectory(StorePath + KeyValueStore.TempSuffix);

        store.SetInt("BESTSCORE", 6);
        store.SetInt("BESTSCORE", 7);
        store.SetInt("BESTSCORE", 8);

        // The newest value holds in memory while the file keeps its old bytes, and
        // HasUnsavedChanges records the difference.
        Assert.Equal(8, store.GetInt("BESTSCORE"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        // Three failed saves in a row, one warning.
        var warning = Assert.Single(captured);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("could not be saved", warning.Message);
        // A directory in the way does not turn saving off for good: once it is removed, Save
        // succeeds and writes the last value, 8.
        Directory.Delete(StorePath + KeyValueStore.TempSuffix);
        Assert.True(store.Save());
        Assert.Equal(8, Open().GetInt("BESTSCORE"));
    }

    // Regression: a directory in the store's place got no word at start, then every save failed
    // with an error of its own.
    [Fact]
    public void DirectoryInTheStoresPlaceIsOneWarningAtStartAndTheGameRunsWithoutSaving()
    {
        Directory.CreateDirectory(StorePath);

        var store = Open();
        // Taken before any value is set, so the warning is known to come from opening. The count
        // is checked again at the end, after two changes and a Save that returns false.
        var warning = Assert.Single(captured);
        store.SetInt("BESTSCORE", 1);
        store.SetInt("BESTSCORE", 2);

        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(StorePath, warning.Message);
        Assert.Contains("directory", warning.Message);
        Assert.Equal(SavedFileState.Kept, store.State);
        Assert.False(store.CanSave);
        Assert.Equal(2, store.GetInt("BESTSCORE"));
        Assert.False(store.Save());
        Assert.Single(captured);
        Assert.True(Directory.Exists(StorePath));
    }

    // Regression: a named pipe in place of the store blocked the start for ever, before the
    // window opened.
    [Fact]
    public async Task NamedPipeInTheStoresPlaceNeitherBlocksNorIsReplaced()
    {
        if (OperatingSystem.IsWindows())
            return;
        // Opening a pipe for reading waits until someone opens the other end, which nobody does
        // here. Hence the probe of the kind must come before any open.
        MakeFifo(StorePath);

        // A blocked open shows as a time-out here.
        var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10));
        store.SetInt("BESTSCORE", 3);

        Assert.False(store.CanSave);
        Assert.Equal(FileKind.Special, FileProbe.KindOf(StorePath));
        var warning = Assert.Single(captured);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("special file", warning.Message);
    }

    // Regression: a sound file that could not be read for lack of permission was renamed as
    // corrupt and the record reset.
    [Fact]
    public void FileThatCannotBeReadIsKeptAndNothingIsSaved()
    {
        File.WriteAllText(StorePath, "torvane-store 1\nBESTSCORE=4\nend 1\n");
        var before = File.ReadAllBytes(StorePath);

        // The store reads through the function passed in, so a refusal can be produced here
        // without depending on file permissions, which would not stop a test run as root.
        var store = new KeyValueStore(StorePath, log, static path => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."));
        store.SetInt("BESTSCORE", 9);

        Assert.Equal(SavedFileState.Kept, store.State);
        Assert.False(store.CanSave);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.Empty(Directory.GetFiles(directory, "*" + KeyValueStore.CorruptSuffix + "*"));
        var warning = Assert.Single(captured);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("denied", warning.Message);
        // Read the normal way, the file still gives 4: the 9 stayed in memory and did not
        // overwrite a record that was merely out of reach.
        Assert.Equal(4, Open().GetInt("BESTSCORE"));
    }

    [Fact]
    public async Task TemporaryPathTakenByAPipeTurnsSavingOffInsteadOfBlockingTheSave()
    {
        if (OperatingSystem.IsWindows())
            return;
        MakeFifo(StorePath + KeyValueStore.TempSuffix);

        var store = Open();
        // SetInt saves at once and so reaches the pipe. It runs as a task because a save that
        // blocked would otherwise hang the test, where now it times out.
        await Task.Run(() => store.SetInt("BESTSCORE", 1)).WaitAsync(TimeSpan.FromSeconds(10));

        // Unlike a directory at the same path, which only makes single saves fail, a pipe there
        // ends saving for this store. The pipe itself is left in place.
        Assert.False(store.CanSave);
        Assert.Equal(FileKind.Special, FileProbe.KindOf(StorePath + KeyValueStore.TempSuffix));
    }

    /// <summary>
    /// Makes a named pipe with the system's mkfifo program, also for AtomicFileTests. Callers must
    /// rule out Windows first. The exit code can be read only after the process has ended, and
    /// checking it keeps a test from passing without its pipe.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
