/*
 * Checks the key bindings and stored values of GameSettings, with a file and without one. Each
 * test has its own temporary directory, deleted in Dispose, so a file written by one is not seen
 * by another. Tests with a file load it again from the same path to see what was kept, and the
 * captured log shows whether loading raised a warning.
 */
using Torvane.Engine;

namespace Torvane.Tests.Core;

public sealed class GameSettingsTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("torvane-game-settings-").FullName;
    private readonly Log log = new() { Writer = null };

    public GameSettingsTests() => log.StartCapture();

    public void Dispose() => Directory.Delete(directory, recursive: true);

    private string FilePath => Path.Combine(directory, UserSettings.FileName);

    /// <summary>
    /// The cases cover a key that belongs to another action, a key the game reserves, and a key the
    /// action already has. W is a second key of Slide up beside the Up arrow, so it is refused both
    /// for Pause and for Slide up itself.
    /// </summary>
    [Theory]
    [InlineData(GameAction.SlideUp, Key.Left, "Left arrow is already bound to Slide left.")]
    [InlineData(GameAction.Pause, Key.W, "W is already bound to Slide up.")]
    [InlineData(GameAction.SlideDown, Key.Space, "Space is already bound to Confirm.")]
    [InlineData(GameAction.Confirm, Key.Escape, "Escape is already bound to Back.")]
    [InlineData(GameAction.Back, Key.M, "M is kept by the game and cannot be bound.")]
    [InlineData(GameAction.SlideLeft, Key.F11, "F11 is kept by the game and cannot be bound.")]
    [InlineData(GameAction.SlideLeft, Key.LeftShift, "LeftShift is kept by the game and cannot be bound.")]
    [InlineData(GameAction.SlideUp, Key.W, "W plays Slide up already.")]
    public void A_key_bound_twice_or_kept_by_the_game_is_refused_with_a_message_and_nothing_changes(GameAction action, Key key, string message)
    {
        var settings = GameSettings.Load(FilePath, log);
        var before = settings.Serialize();

        Assert.False(settings.Bindings.TryRebind(action, key, out var said));
        Assert.Equal(message, said);
        Assert.Equal(before, settings.Serialize());
        // Neither loading nor a refused rebinding creates the file.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void A_rebinding_plays_the_new_key_only_is_kept_across_starts_and_a_reset_brings_the_defaults_back()
    {
        var settings = GameSettings.Load(FilePath, log);
        Assert.True(settings.Bindings.TryRebind(GameAction.SlideUp, Key.J, out _));
        Assert.True(settings.Bindings.TryRebind(GameAction.Pause, Key.Up, out _)); // free once slide up left it
        Assert.True(settings.Bindings.Plays(GameAction.SlideUp, Key.J));
        // Rebinding replaces the arrow and leaves the second key, W, in place.
        Assert.True(settings.Bindings.Plays(GameAction.SlideUp, Key.W));
        Assert.Equal(GameAction.Pause, settings.Bindings.ActionOf(Key.Up));

        // No save is called: a successful TryRebind writes the file itself, and so does
        // ResetToDefaults below.
        var reopened = GameSettings.Load(FilePath, log);
        Assert.Equal((Key.J, Key.Up), (reopened.Bindings[GameAction.SlideUp], reopened.Bindings[GameAction.Pause]));

        reopened.Bindings.ResetToDefaults();
        Assert.Equal(Key.Up, GameSettings.Load(FilePath, log).Bindings[GameAction.SlideUp]);
        Assert.DoesNotContain(log.Captured(), e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_file_edited_to_bind_one_key_twice_gets_the_default_bindings_and_keeps_its_other_values()
    {
        // Down is the default of Slide down, which the file does not mention, so this one line is
        // enough for a clash. The bindings then go back to the defaults together, while the music
        // volume stays at 30.
        File.WriteAllText(FilePath, "music-volume = 30\nkey.slide-up = Down\n");
        var settings = GameSettings.Load(FilePath, log);

        Assert.True(settings.Bindings.IsConsistent());
        Assert.Equal(Key.Up, settings.Bindings[GameAction.SlideUp]);
        Assert.Equal(30, settings.MusicVolume.Value);
        Assert.Contains(log.Captured(), e => e.Level == LogLevel.Warning && e.Message.Contains("key bindings"));
    }

    [Fact]
    public void The_defaults_bind_no_key_twice_and_the_world_without_a_file_gets_them_in_memory()
    {
        var world = new GameWorld(new WorldSettings { Log = log });
        var settings = GameSettings.Of(world);
        // The settings belong to the world: asking twice gives the same object, so a change made
        // through one reference is seen through the other.
        Assert.Same(settings, GameSettings.Of(world));
        Assert.True(settings.Bindings.IsConsistent());
        Assert.Null(settings.FilePath);
        // A setting prints in the same "name = value" form as the lines of the settings file.
        Assert.Equal("speed = 1", settings.Speed.ToString());
    }
}
