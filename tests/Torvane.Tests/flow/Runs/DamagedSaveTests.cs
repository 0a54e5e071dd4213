/*
 * Builds one good save from a real played run, spoils copies of it in named ways, and checks that
 * the menu copes and a new game can still start. SoundSave is a class fixture, so one set of bytes
 * serves the whole class, while each test has its own directory from RunFiles. Cases names a
 * damage, Damage turns the name into bytes, and the theory writes them to the save's path before
 * the menu opens. Two more tests cover a readable save that fails on continuing and a broken save
 * with a good backup.
 */
using System.Globalization;
using System.Text;
using Torvane.Engine;

namespace Torvane.Tests.Flow.Runs;

/// <summary>A sound save of a few turns of the shipped game, made once for the damaged-save tests.</summary>
public sealed class SoundSave
{
    public SoundSave()
    {
        // The directory is gone once the constructor returns, so the bytes are read into memory
        // first. The game, declared later, is disposed before the directory is removed.
        using var files = new RunFiles();
        using var game = new ShippedGame(seed: 5, GameSpeed.Instant);
        files.Archive(game.World);
        var player = RunPlayer.EnterTheDungeon(game);
        player.PlayOwn(3);
        Bytes = File.ReadAllBytes(files.SavePath);
        Hash = player.Keeper.LastRestHash!;
    }

    public byte[] Bytes { get; }

    public string Hash { get; }

    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <summary>The save's text with its last line's CRC made right again, as a careful editor would.</summary>
    public static byte[] Signed(string text)
    {
        // The + 1 keeps the line break before the end line inside the body, so the checksum covers
        // it too. A text with no end line would leave an empty body.
        var body = text[..(text.LastIndexOf("\nend ", StringComparison.Ordinal) + 1)];
        var crc = Crc32.Compute(Encoding.UTF8.GetBytes(body)).ToString("x8", CultureInfo.InvariantCulture);
        return Encoding.UTF8.GetBytes(body + "end " + crc + "\n");
    }
}

/// <summary>Saves that cannot be continued: refused in words, set aside, and the game starts without them.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class DamagedSaveTests : IClassFixture<SoundSave>, IDisposable
{
    private readonly SoundSave sound;
    private readonly RunFiles files = new();

    public DamagedSaveTests(SoundSave sound) => this.sound = sound;

    public void Dispose() => files.Dispose();

    /// <summary>
    /// The first value is a key of the switch in Damage, so a new case needs an entry in both
    /// places. The last is a piece of the refusal message.
    /// </summary>
    public static TheoryData<string, RunSaveProblem, string> Cases => new()
    {
        { "truncated", RunSaveProblem.Damaged, "cut short" },
        { "one byte changed", RunSaveProblem.Damaged, "checksum" },
        { "a number edited, checksum made right", RunSaveProblem.Damaged, "does not match its hash" },
        { "random bytes", RunSaveProblem.Damaged, "not a saved run" },
        { "empty", RunSaveProblem.Damaged, "not a saved run" },
        { "a newer version", RunSaveProblem.UnknownVersion, "newer version" },
        { "an unknown version", RunSaveProblem.UnknownVersion, "does not know" },
        { "an unknown card", RunSaveProblem.UnknownContent, "card 'Stryke' is no longer in the game" },
        { "an unknown room", RunSaveProblem.UnknownContent, "room 'Room99' is no longer in the game" },
        { "a room whose walls changed", RunSaveProblem.UnknownContent, "has changed since" },
        { "an unknown difficulty", RunSaveProblem.UnknownContent, "difficulty 'nightmare' is not one this game has" },
    };

    private byte[] Damage(string how)
    {
        var text = sound.Text;
        // A Replace that finds nothing returns the text as it was, and the case then fails because
        // nothing is refused. The version edits leave a stale checksum and still expect
        // UnknownVersion, so the version has to be judged first. The random bytes come from a
        // formula (0, 138, 25 and so on) and are the same each time. For the room name the search
        // starts at 5, just past "room ", to find the space behind the name.
        return how switch
        {
            "truncated" => sound.Bytes[..(sound.Bytes.Length / 2)],
            "one byte changed" => Encoding.UTF8.GetBytes(text.Replace("\nturns ", "\nturns 1", StringComparison.Ordinal)),
            "a number edited, checksum made right" => SoundSave.Signed(text.Replace("\nretries 0", "\nretries 3", StringComparison.Ordinal)),
            "random bytes" => Enumerable.Range(0, 700).Select(i => (byte)(i * 7919 % 251)).ToArray(),
            "empty" => [],
            "a newer version" => Encoding.UTF8.GetBytes(text.Replace("torvane-run 1\n", "torvane-run 2\n", StringComparison.Ordinal)),
            "an unknown version" => Encoding.UTF8.GetBytes(text.Replace("torvane-run 1\n", "torvane-run beta\n", StringComparison.Ordinal)),
            "an unknown card" => SoundSave.Signed(Line(text, "deck-run", l => l.Replace(" Strike", " Stryke", StringComparison.Ordinal))),
            "an unknown room" => SoundSave.Signed(Line(text, "room", l => "room Room99" + l[l.IndexOf(' ', 5)..])),
            "a room whose walls changed" => SoundSave.Signed(Line(text, "room", l => l[..^1] + (l[^1] == '0' ? '1' : '0'))),
            "an unknown difficulty" => SoundSave.Signed(Line(text, "difficulty", _ => "difficulty nightmare")),
            _ => throw new ArgumentOutOfRangeException(nameof(how)),
        };
    }

    private static string Line(string text, string key, Func<string, string> change)
    {
        var lines = text.Split('\n');
        // The space after the key keeps a longer key with the same beginning from matching. The
        // first match is changed; with none, the index is -1 and the next line throws.
        var i = Array.FindIndex(lines, l => l.StartsWith(key + " ", StringComparison.Ordinal));
        lines[i] = change(lines[i]);
        return string.Join('\n', lines);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASaveThatCannotBeContinuedIsRefusedInWordsAndSetAside(string how, RunSaveProblem problem, string words)
    {
        using var game = new ShippedGame(seed: 3);
        File.WriteAllBytes(files.SavePath, Damage(how));
        files.Archive(game.World);

        // Reading the file directly gives the exception whose message the menu's notice is
        // compared with, and leaves the file in place for the menu.
        var refused = Assert.Throws<RunSaveException>(() => RunSaveFormat.Read(File.ReadAllBytes(files.SavePath), RunContent.Of(game.World)));
        Assert.Equal(problem, refused.Problem);
        Assert.Contains(words, refused.Message);

        game.OpenMenu();
        var menu = game.Scenes.FindFirstActive<RunMenu>()!;
        Assert.Null(menu.Saved);
        Assert.False(menu.ContinueButton!.Node.ActiveInHierarchy);
        Assert.True(menu.Notice!.Node.ActiveInHierarchy);
        Assert.StartsWith("The saved run could not be continued: " + refused.Message, menu.Notice.Text);
        Assert.False(File.Exists(files.SavePath));
        Assert.Single(Directory.GetFiles(files.Root, SaveSlot.FileName + SaveSlot.AsideSuffix + "*"));
        // The game starts without it.
        var play = game.Scenes.FindAllActive<ButtonBinding>().Single(b => b.Method == nameof(HomeScreen.EnterGame) && b.Argument?.Name == "NormalRun");
        Assert.True(play.BoundButton!.Press());
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<TurnController>() is { WaitingForMove: true }, maxFrames: 300));
    }

    [Fact]
    public void ASaveWhoseStageIsAnotherRoomNowIsToldOnTheMenuAfterCONTINUEAndSetAside()
    {
        using var game = new ShippedGame(seed: 3, GameSpeed.Instant);
        var saved = RunSaveFormat.Read(sound.Bytes, RunContent.Of(game.World));
        var s = saved.Snapshot;
        // The save's room, as if the rooms of the run had been put in another order since.
        var moved = new RunSnapshot
        {
            Start = s.Start, LevelIndex = s.LevelIndex + 1, Room = s.Room, Turns = s.Turns, Retries = s.Retries,
            RewardShowings = s.RewardShowings, Offer = s.Offer, Random = s.Random, Board = s.Board, Enemies = s.Enemies,
            RoomStart = s.RoomStart with { LevelIndex = s.LevelIndex + 1 },
        };
        File.WriteAllBytes(files.SavePath, RunSaveFormat.Write(moved, saved.Journal));
        files.Archive(game.World);
        game.OpenMenu();
        var menu = game.Scenes.FindFirstActive<RunMenu>()!;
        Assert.NotNull(menu.Saved);

        menu.Continue();
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<RunMenu>() is { Notice.Node.ActiveInHierarchy: true }, maxFrames: 300));

        menu = game.Scenes.FindFirstActive<RunMenu>()!;
        // Plus 2: one for the index moved above, one because stages are told from 1. A save at
        // index 0 was moved to 1 and is told as stage 2.
        Assert.Equal($"The saved run could not be continued: stage {s.LevelIndex + 2} of the run is no longer the room '{s.Room.Name}'. "
            + "It was set aside, and the game starts without it.", menu.Notice!.Text);
        Assert.Null(menu.Saved);
        Assert.False(File.Exists(files.SavePath));
        // A save that fails to continue does not count as an ended run.
        Assert.Empty(RunArchive.Of(game.World).History.Tally.Recent);
    }

    [Fact]
    public void ADamagedSaveWithASoundBackupGoesOnFromTheTurnBefore()
    {
        using var game = new ShippedGame(seed: 3);
        File.WriteAllBytes(files.SavePath, Damage("truncated"));
        File.WriteAllBytes(files.SavePath + SaveSlot.BackupSuffix, sound.Bytes);
        files.Archive(game.World);

        game.OpenMenu();

        var menu = game.Scenes.FindFirstActive<RunMenu>()!;
        // This is the hash of the sound bytes, which proves that the menu took the backup and not
        // the half file.
        Assert.Equal(sound.Hash, menu.Saved?.Hash);
        Assert.True(menu.ContinueButton!.Node.ActiveInHierarchy);
        Assert.Contains("goes on from the turn before", menu.Notice!.Text);
    }
}
