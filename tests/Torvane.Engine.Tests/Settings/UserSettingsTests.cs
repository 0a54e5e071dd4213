/*
 * Tests settings that are kept in a text file of "key = value" lines, from reading and writing to
 * damaged, locked and unwritable files. Sample declares one setting of each sort, and Open binds a
 * new Sample to the file in the test's own folder, so a second Open shows what really reached the
 * disk. Messages go to a log without a writer and are gathered in captured, where the tests count
 * them. Much of what is checked is that count, because one problem must give one message.
 */
using System.Text;

namespace Torvane.Engine.Tests.Settings;

public sealed class UserSettingsTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("torvane-settings-").FullName;
    private readonly Log log = new() { Writer = null };
    /// <summary>
    /// The capture starts in the constructor, before a test opens any settings, and the list goes
    /// on filling as entries are logged. Tests therefore read it after the act they check.
    /// </summary>
    private readonly IReadOnlyList<LogEntry> captured;

    public UserSettingsTests() => captured = log.StartCapture();

    /// <summary>
    /// The test framework makes a new instance for each test, so this removes the folder of one
    /// test only.
    /// </summary>
    public void Dispose() => Directory.Delete(directory, recursive: true);

    private string FilePath => Path.Combine(directory, UserSettings.FileName);

    private Sample Open()
    {
        var settings = new Sample();
        settings.Open(FilePath, log);
        return settings;
    }

    private sealed class Sample : UserSettings
    {
        public Sample()
        {
            // Default 70, lowest 0, highest 100, step 10. The expected values in the tests below
            // rest on these numbers.
            Volume = Add(Setting.Int("volume", 70, 0, 100, 10));
            Muted = Add(Setting.Bool("muted", false));
            // Each value is paired with the text that stands for it in the file. Text outside
            // these three, such as "3", is refused on reading.
            Speed = Add(Setting.Choice("speed", GameSpeed.Normal, (GameSpeed.Normal, "1"), (GameSpeed.Double, "2"), (GameSpeed.Instant, "instant")));
            Jump = Add(Setting.Enum("key.jump", Key.Space));
        }

        public Setting<int> Volume { get; }
        public Setting<bool> Muted { get; }
        public Setting<GameSpeed> Speed { get; }
        public Setting<Key> Jump { get; }
    }

    [Fact]
    public void Changes_are_written_at_once_and_read_back_with_the_lines_of_settings_this_version_does_not_know()
    {
        // A remark, a key Sample does not declare and a key it does. The unknown line has to
        // survive the rewrites that the three changes below cause.
        File.WriteAllText(FilePath, "# edited\nfrom-a-newer-version = 12\nvolume = 40\n");
        var settings = Open();
        Assert.Equal(40, settings.Volume.Value);
        settings.Muted.Value = true;
        settings.Speed.Value = GameSpeed.Instant;
        settings.Jump.Value = Key.J;

        var reopened = Open();
        Assert.Equal((40, true, GameSpeed.Instant, Key.J),
            (reopened.Volume.Value, reopened.Muted.Value, reopened.Speed.Value, reopened.Jump.Value));
        Assert.Contains("from-a-newer-version = 12\n", File.ReadAllText(FilePath));
        Assert.Contains("speed = instant\n", File.ReadAllText(FilePath));
        // The temporary file used for writing must be gone once the change is saved.
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(captured);
    }

    [Fact]
    public void A_change_is_announced_once_and_a_write_of_the_same_value_not_at_all()
    {
        var settings = Open();
        var heard = new List<string>();
        settings.Changed += s => heard.Add(s.ToString()!);
        // 70 is the default and so already the value, which makes this no change. The same holds
        // for the second 30 and for the reset of Muted, which leaves one announcement from four
        // calls.
        settings.Volume.Value = 70;
        settings.Volume.Value = 30;
        settings.Volume.Value = 30;
        settings.Muted.Reset();

        Assert.Equal(["volume = 30"], heard);
    }

    [Fact]
    public void A_session_override_is_in_force_but_never_written_and_a_choice_ends_it()
    {
        var settings = Open();
        settings.Speed.Value = GameSpeed.Double;
        settings.Speed.OverrideForSession(GameSpeed.Instant);
        settings.Volume.Value = 20; // another change writes the file while the override holds

        Assert.Equal(GameSpeed.Instant, settings.Speed.Value);
        // The write caused by Volume stored the chosen Double and not the Instant in force, so an
        // override cannot leak into the file through another setting.
        Assert.Equal(GameSpeed.Double, Open().Speed.Value);

        settings.Speed.Value = GameSpeed.Normal;
        Assert.False(settings.Speed.IsOverridden);
        Assert.Equal(GameSpeed.Normal, Open().Speed.Value);
    }

    /// <summary>
    /// Values are held to 0..100 and rounded to the nearest ten: 44 goes down to 40, while 45,
    /// halfway, goes up to 50. The two extremes of int guard against arithmetic that overflows and
    /// lands at the wrong end.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(44, 40)]
    [InlineData(45, 50)]
    [InlineData(100, 100)]
    [InlineData(250, 100)]
    [InlineData(int.MaxValue, 100)]
    [InlineData(int.MinValue, 0)]
    public void Whole_numbers_are_clamped_to_their_range_and_snapped_to_their_step(int written, int kept)
    {
        var settings = new Sample();
        settings.Volume.Value = written;
        Assert.Equal(kept, settings.Volume.Value);
    }

    /// <summary>
    /// Each row is well formed as a line but holds a value its setting refuses. The number 42 is
    /// among them because .NET's own enum parsing takes any number, named or not.
    /// </summary>
    [Theory]
    [InlineData("volume = loud", "volume")]
    [InlineData("volume =", "volume")]
    [InlineData("muted = yes", "muted")]
    [InlineData("speed = 3", "speed")]
    [InlineData("key.jump = 42", "key.jump")]
    [InlineData("key.jump = NotAKey", "key.jump")]
    // Regression (a sibling of the input scripts' "tap Up,Down"): a list was read as a
    // combination of flags, Up | Down, which is Left.
    [InlineData("key.jump = Up,Down", "key.jump")]
    public void A_value_a_setting_cannot_take_keeps_its_default_and_the_rest_of_the_file_counts(string line, string key)
    {
        // The good line must belong to another setting than the bad one, or it would change the
        // very value that is expected to stay at its default.
        var good = key == "speed" ? "muted = true" : "speed = 2";
        File.WriteAllText(FilePath, $"{good}\n{line}\n");
        var settings = Open();

        Assert.True(settings.Find(key)!.IsDefault);
        Assert.False(settings.Find(good.Split(' ')[0])!.IsDefault);
        var warning = Assert.Single(captured);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(key, warning.Message);
        Assert.True(File.Exists(FilePath), "a file with one bad value is not damaged");
    }

    /// <summary>
    /// Unlike a bad value, content that cannot be read as lines of settings condemns the whole
    /// file. The second argument is the part of the message that tells the reader what is wrong or
    /// on which line.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x76, 0x6F, 0x6C, 0x3D, 0x31, 0x00, 0x0A }, "not text")]
    [InlineData(new byte[] { 0x76, 0x3D, 0xC3, 0x28, 0x0A }, "not text")]
    [InlineData(new byte[] { 0x76, 0x6F, 0x6C, 0x75, 0x6D, 0x65, 0x20, 0x37, 0x30, 0x0A }, "line 1")]
    [InlineData(new byte[] { 0x6D, 0x75, 0x74, 0x65, 0x64, 0x3D, 0x74, 0x72, 0x75, 0x65, 0x0A, 0x3D, 0x31, 0x0A }, "line 2")]
    [InlineData(new byte[] { 0x6D, 0x79, 0x20, 0x6B, 0x65, 0x79, 0x3D, 0x31, 0x0A }, "line 1")]
    public void A_damaged_file_is_reported_once_moved_aside_and_the_defaults_are_used(byte[] content, string problem)
    {
        File.WriteAllBytes(FilePath, content);
        var settings = Open();

        Assert.All(settings.All, s => Assert.True(s.IsDefault));
        var error = Assert.Single(captured);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(problem, error.Message);
        Assert.False(File.Exists(FilePath));
        // The name may go on after the suffix, hence the wildcard. The content must be kept byte
        // for byte, so that a user can still rescue it.
        var aside = Assert.Single(Directory.GetFiles(directory, UserSettings.FileName + UserSettings.DamagedSuffix + "*"));
        Assert.Equal(content, File.ReadAllBytes(aside));

        // With the damaged file out of the way a change creates a new one, and reading that adds
        // no second message.
        settings.Muted.Value = true;
        Assert.True(Open().Muted.Value);
        Assert.Single(captured);
    }

    [Fact]
    public void An_unreadable_file_is_reported_once_left_where_it_is_and_the_defaults_are_used()
    {
        // The stream opened below shares the file with nobody, so reading fails although the
        // content is good. That is why the file must stay in place: only a damaged one is moved
        // aside.
        File.WriteAllText(FilePath, "volume = 10\n");
        Sample settings;
        using (new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            settings = Open();

        Assert.Equal(70, settings.Volume.Value);
        var warning = Assert.Single(captured);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("cannot be read", warning.Message);
        Assert.Equal("volume = 10\n", File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(directory, "*" + UserSettings.DamagedSuffix + "*"));
    }

    [Fact]
    public void A_write_that_fails_is_reported_once_until_one_succeeds_and_the_values_stay_in_force()
    {
        // An ordinary file stands where the settings' folder would have to be, so the folder
        // cannot be made and each write fails.
        var blocked = Path.Combine(directory, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var settings = new Sample();
        settings.Open(Path.Combine(blocked, UserSettings.FileName), log);

        settings.Volume.Value = 10;
        settings.Volume.Value = 20;
        Assert.Equal(20, settings.Volume.Value);
        // Two failed writes give one warning, and the later value still holds in memory.
        Assert.Single(captured, e => e.Level == LogLevel.Warning);

        // With the obstacle gone the next change can make the folder and write the file. The count
        // of warnings stays at one.
        File.Delete(blocked);
        settings.Volume.Value = 30;
        Assert.Single(captured, e => e.Level == LogLevel.Warning);
        // Open() is tied to the usual path, so this file has to be reopened by hand.
        var reopened = new Sample();
        reopened.Open(Path.Combine(blocked, UserSettings.FileName), log);
        Assert.Equal(30, reopened.Volume.Value);
    }

    [Fact]
    public void Keys_are_checked_and_unique()
    {
        Assert.Throws<ArgumentException>(() => Setting.Bool("Has Space", false));
        Assert.Throws<ArgumentException>(() => Setting.Bool("", false));
        // The default, Triple, is not among the choices offered, so it would have no text to be
        // written as.
        Assert.Throws<ArgumentException>(() => Setting.Choice("speed", GameSpeed.Triple, (GameSpeed.Normal, "1")));
        Assert.Throws<ArgumentException>(() => new Twice());
    }

    private sealed class Twice : UserSettings
    {
        public Twice()
        {
            Add(Setting.Bool("same", false));
            // The second Add must throw: two settings under one key could not be told apart in the
            // file.
            Add(Setting.Bool("same", true));
        }
    }

    [Fact]
    public void Settings_in_memory_write_nothing()
    {
        // Open is not called, so there is no path. Save then counts as a success, since there is
        // nothing it could fail to write.
        var settings = new Sample();
        settings.Volume.Value = 0;
        Assert.True(settings.Save());
        Assert.Null(settings.FilePath);
        Assert.Contains("volume = 0\n", settings.Serialize());
        Assert.StartsWith("#", Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(settings.Serialize())));
    }
}
