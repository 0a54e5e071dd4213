/*
 * Works the settings screen by key presses and checks each change in the stored setting and, for
 * several of them, in the world it acts on. The tests open the screen from the menu, and one also
 * opens it over the pause overlay. Rows are reached by counting steps down from the top row, so
 * adding or moving a row in the content shifts the counts used here. Each test has its own
 * ShippedGame, so a changed value or key does not reach the next test.
 */
using Torvane.Engine;

namespace Torvane.Tests.Flow;

/// <summary>The shipped settings screen, by keyboard, from the menu and from the pause overlay.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class SettingsScreenTests : IDisposable
{
    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    private void Tap(Key key) => game.Host.TapKey(key);

    private void Settle() => game.Host.StepFrames(2);

    private SettingsScreen? Screen => game.Scenes.FindFirstActive<SettingsScreen>();

    /// <summary>
    /// A settings row answers with its title, such as "MUSIC", and any other button with its node
    /// name, such as "Settings" on the menu. With no focus it is an empty string, so a failed
    /// comparison shows text instead of throwing.
    /// </summary>
    private string Focused => game.World.UI.FocusedButton?.Node.GetComponent<SettingsRow>()?.Title?.Text
        ?? game.World.UI.FocusedButton?.Node.Name ?? "";

    /// <summary>
    /// Needs the screen to be open, since it reads through Screen without a check.
    /// </summary>
    private string Message => Screen!.Message!.Text;

    private void OpenFromTheMenu()
    {
        game.OpenMenu();
        // Down the left column of the menu: Daily, Tutorial, Settings.
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("Settings", Focused);
        Tap(Key.Enter);
        Settle();
        Assert.NotNull(Screen);
    }

    private void Down(int rows)
    {
        for (var i = 0; i < rows; i++)
            Tap(Key.Down);
    }

    [Fact]
    public void Left_and_right_step_the_focused_setting_and_each_change_applies_at_once()
    {
        OpenFromTheMenu();
        Assert.Equal("SHOWING", Focused);
        Down(1);
        Assert.Equal("MUSIC", Focused);
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.Equal(50, game.Settings.MusicVolume.Value);
        // The setting is a percentage and the channel a fraction, so 50 becomes 0.5.
        Assert.Equal(0.5f, game.World.Audio.GetChannelVolume(AudioChannel.Music));
        // More presses than needed: 50 is not a multiple of 12, so with equal whole steps at least
        // one press meets the upper bound, and the value must stay at 100.
        for (var i = 0; i < 12; i++)
            Tap(Key.Right);
        Assert.Equal(100, game.Settings.MusicVolume.Value);

        Down(1);
        for (var i = 0; i < 9; i++)
            Tap(Key.Left);
        Assert.Equal(0, game.Settings.EffectsVolume.Value);
        Assert.Equal("OFF", game.World.UI.FocusedButton!.Node.GetComponent<SettingsRow>()!.Value!.Text);

        Down(2);
        Assert.Equal("WINDOW", Focused);
        Tap(Key.Enter);
        Assert.True(game.Settings.Fullscreen.Value);
        Assert.True(game.World.Window.IsFullscreen);

        // WINDOW is the fourth row below SHOWING, so four steps up return to the top, where Right
        // changes the group: first Controls, then Accessibility.
        for (var i = 0; i < 4; i++)
            Tap(Key.Up);
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal(SettingsScreen.Group.Accessibility, Screen!.Shown);
        Down(3);
        Assert.Equal("GAME SPEED", Focused);
        Tap(Key.Right);
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Equal(GameSpeed.Instant, game.Settings.Speed.Value);
        // Enter on the last speed goes round to Normal, the one ShippedGame began with.
        Tap(Key.Enter);
        Assert.Equal(GameSpeed.Normal, game.Settings.Speed.Value);

        Down(1);
        Tap(Key.Space);
        Assert.True(game.World.ReducedMotion);

        Tap(Key.M); // mutes on every screen
        Assert.True(game.Settings.Muted.Value);
        // The music volume was left at 100 above, so the 0 comes from the mute and not from the
        // slider.
        Assert.Equal(0f, game.World.Audio.GetChannelVolume(AudioChannel.Music));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Every_setting_has_one_row_in_one_group_and_the_line_below_tells_what_the_focused_row_does()
    {
        OpenFromTheMenu();
        // Maps each title to the group it was found in, so TryAdd fails when a title turns up a
        // second time.
        var seen = new Dictionary<string, SettingsScreen.Group>();
        foreach (var group in Enum.GetValues<SettingsScreen.Group>())
        {
            Screen!.Show(group);
            Settle();
            var shown = game.Scenes.FindAllActive<SettingsRow>().Select(r => r.Title!.Text).ToList();
            // SHOWING heads each group, so it is checked here and then skipped; otherwise it would
            // count as a duplicate.
            Assert.Equal("SHOWING", shown[0]);
            foreach (var title in shown.Skip(1))
                Assert.True(seen.TryAdd(title, group), $"{title} is in {seen.GetValueOrDefault(title)} and {group}");
        }
        // One row a setting (each key binding is one), and RESET KEYS.
        Assert.Equal(game.Settings.All.Count + 1, seen.Count);
        Assert.All(["DIFFICULTY", "LARGE TEXT", "SWIPE DISTANCE", "READ ALOUD", "REDUCED MOTION", "GAME SPEED", "CONFIRM MOVES", "PREVIEW WITH", "DANGER OVERLAY"],
            title => Assert.Equal(SettingsScreen.Group.Accessibility, seen[title]));

        Screen!.Show(SettingsScreen.Group.Accessibility);
        Settle();
        // Counted from SHOWING: LARGE TEXT is row 2, and seven more steps reach READ ALOUD at row
        // 9.
        Down(2);
        Assert.Equal("LARGE TEXT", Focused);
        Settle();
        Assert.Equal("Every text larger, the screens laid out for it.", Message);
        // This host has no voice: the row says so, and a press tells why instead of switching it on.
        Down(7);
        Assert.Equal("READ ALOUD", Focused);
        Assert.Equal("NOT AVAILABLE", game.World.UI.FocusedButton!.Node.GetComponent<SettingsRow>()!.Value!.Text);
        Tap(Key.Enter);
        Assert.False(game.Settings.ReadAloud.Value);
        // Compares with the description of the current speech service, so the test does not depend
        // on one fixed wording.
        Assert.StartsWith(Speech.Current.Description, Message);
    }

    [Fact]
    public void A_key_row_takes_the_next_key_refuses_one_bound_elsewhere_and_escape_leaves_it_as_it_was()
    {
        OpenFromTheMenu();
        Tap(Key.Right);
        Assert.Equal(SettingsScreen.Group.Controls, Screen!.Shown);
        Down(1);
        Assert.Equal("SLIDE UP", Focused);

        Tap(Key.Enter);
        Assert.True(Screen!.IsCapturing);
        Tap(Key.M); // kept by the game: refused, and not a mute while the row waits
        Assert.Equal("M is kept by the game and cannot be bound.", Message);
        Assert.False(game.Settings.Muted.Value);
        Assert.Equal(Key.Up, game.Settings.Bindings[GameAction.SlideUp]);

        // Each refusal is followed by a new Enter, which sets the row waiting again before the
        // next key is tried.
        Tap(Key.Enter);
        // While the row waits, an arrow is taken as the key to bind and does not move the focus or
        // change a value.
        Tap(Key.Left);
        Assert.Equal("Left arrow is already bound to Slide left.", Message);
        Tap(Key.Enter);
        Tap(Key.I);
        Assert.Equal("I is already bound to Describe board.", Message);
        Tap(Key.Enter);
        Tap(Key.Escape);
        Assert.Equal("The key is unchanged.", Message);
        Assert.NotNull(Screen); // that Escape ended the wait, not the screen
        Assert.Equal(Key.Up, game.Settings.Bindings[GameAction.SlideUp]);

        Tap(Key.Enter);
        Tap(Key.J);
        Assert.Equal(Key.J, game.Settings.Bindings[GameAction.SlideUp]);
        Assert.False(Screen!.IsCapturing);
        Tap(Key.J); // the new key navigates the screens up
        Assert.Equal("SHOWING", Focused);

        // From SHOWING, eight rows down is SHOW DECK, then DESCRIBE BOARD at nine and RESET KEYS
        // at ten.
        Down(8);
        Assert.Equal("SHOW DECK", Focused);
        Down(1);
        Assert.Equal("DESCRIBE BOARD", Focused);
        Down(1);
        Assert.Equal("RESET KEYS", Focused);
        Tap(Key.Enter);
        // J had replaced the up arrow, so this shows that the reset restores the default binding.
        Assert.Equal(Key.Up, game.Settings.Bindings[GameAction.SlideUp]);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Escape_closes_the_screen_and_the_focus_goes_back_where_it_was_over_the_pause_overlay_too()
    {
        OpenFromTheMenu();
        Tap(Key.Escape);
        Settle();
        Assert.Null(Screen);
        Assert.Equal("Settings", Focused);

        // Undoes the three steps down of OpenFromTheMenu, which brings the focus to Play for Enter
        // to start a run.
        Tap(Key.Up);
        Tap(Key.Up);
        Tap(Key.Up);
        Tap(Key.Enter);
        Assert.True(game.Host.RunUntil(() => game.Scenes.GetLoaded("Dungeon") is not null, maxFrames: 10));
        Assert.True(game.Host.RunUntil(() => game.Turns.WaitingForMove, maxFrames: 120));
        Tap(Key.Escape);
        Settle();
        Tap(Key.Down);
        Assert.Equal("Settings", Focused);
        Tap(Key.Enter);
        Settle();
        Assert.NotNull(Screen);
        // The settings lie over the pause overlay, so the run must stay paused while they are open
        // and after Escape has closed them.
        Assert.True(game.World.IsPaused);
        Tap(Key.Escape);
        Settle();
        Assert.Null(Screen);
        Assert.Equal("Settings", Focused);
        Assert.True(game.World.IsPaused);
        Assert.Empty(game.Errors);
    }
}
