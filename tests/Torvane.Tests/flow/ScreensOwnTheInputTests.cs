/*
 * Feeds keys, drags and clicks to the headless game and checks that an open screen takes them
 * while the hero stays on its tile. The tests start from ShippedGame, at the menu or in the first
 * room, and then alternate input with reads of the focus, the pause state and the hero's position.
 * xUnit builds the class anew for each test, so each gets its own game, released by Dispose. Focus
 * carries over from one tap to the next, so the taps of a test form a path whose order matters.
 */
using System.Numerics;
using Torvane.Engine;

namespace Torvane.Tests.Flow;

/// <summary>
/// Every screen of the shipped game by keyboard, and no key, swipe or click reaching the board
/// behind a screen: the menu, the pause overlay, the reward and the defeat screens.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class ScreensOwnTheInputTests : IDisposable
{
    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Compares by node name, not by the text a button shows, and is null when nothing has the
    /// focus. Renaming a node in the content therefore breaks these tests.
    /// </summary>
    private string? Focused => game.World.UI.FocusedButton?.Node.Name;

    private void Tap(Key key) => game.Host.TapKey(key);

    /// <summary>Runs until the frame after the scene loads have taken effect.</summary>
    private void Settle() => game.Host.StepFrames(2);

    /// <summary>Arrow keys, swipes and clicks on the board, off the screen's panel: none may move the hero.</summary>
    private void PlayTheBoard()
    {
        // These keys also move the focus of the screen in front, so a caller cannot count on the
        // focus being where it was.
        foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.S })
            Tap(key);
        game.Host.Drag(new Vector2(270f, 400f), new Vector2(270f, 560f), frames: 4);
        game.Host.Drag(new Vector2(100f, 500f), new Vector2(400f, 500f), frames: 4);
        game.Host.Click(40f, 880f);
        game.Host.Click(500f, 150f);
        // A slide takes time to play, so a second of frames passes before the caller compares
        // positions.
        game.Host.StepSeconds(1f);
    }

    [Fact]
    public void The_menu_opens_with_play_focused_so_enter_starts_a_run_and_the_arrows_reach_the_other_buttons()
    {
        game.OpenMenu();
        Assert.Equal("Play", Focused);
        // Below PLAY the buttons stand two to a row.
        Tap(Key.Down);
        Assert.Equal("Daily", Focused);
        Tap(Key.Right);
        Assert.Equal("Seeded", Focused);
        Tap(Key.Down);
        Assert.Equal("Records", Focused);
        Tap(Key.Left);
        Assert.Equal("Tutorial", Focused);
        Tap(Key.Down);
        Assert.Equal("Settings", Focused);
        Tap(Key.Right);
        Assert.Equal("Quit", Focused);
        // Three rows up from Quit: the Tutorial and Records row, the Daily and Seeded row, then
        // Play.
        Tap(Key.Up);
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal("Play", Focused);

        Tap(Key.Enter);
        // The two waits must come in this order, because Turns finds nothing to read
        // WaitingForMove from until the dungeon is loaded.
        Assert.True(game.Host.RunUntil(() => game.Scenes.GetLoaded("Dungeon") is not null, maxFrames: 10));
        Assert.True(game.Host.RunUntil(() => game.Turns.WaitingForMove, maxFrames: 120));
        Assert.Null(game.World.UI.FocusedScope);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_reward_screen_keeps_the_hero_on_the_portal_and_is_played_with_arrows_and_enter()
    {
        game.EnterTheDungeon();
        var win = game.ReachThePortal();
        // The tile and the drawn position are both kept: a move can show in one before the other,
        // and MovementCommands below catches one that is queued but not begun.
        var portal = game.Hero.currentPosition;
        var hero = game.Hero.Node.Position;

        // Regression: an arrow key moved the hero off the portal behind the reward screen.
        PlayTheBoard();
        Assert.Equal(portal, game.Hero.currentPosition);
        Assert.Equal(hero, game.Hero.Node.Position);
        Assert.Empty(game.Hero.MovementCommands);
        Assert.Null(win.Chosen);

        // With three cards, two steps left end on the first from any of them, as long as Left on
        // the first card stays there.
        Tap(Key.Left);
        Tap(Key.Left); // the arrows above moved the focus along the cards
        Assert.Same(win.cardsToChose[0].OverlayButton, game.World.UI.FocusedButton);
        Tap(Key.Right);
        Tap(Key.Right);
        Assert.Same(win.cardsToChose[2].OverlayButton, game.World.UI.FocusedButton);
        Tap(Key.Left);
        Assert.Same(win.cardsToChose[1].OverlayButton, game.World.UI.FocusedButton);
        Tap(Key.Enter);
        Assert.Same(win.cardsToChose[1].CardConfig, win.Chosen);
        Assert.Same(win.NextStageButton, game.World.UI.FocusedButton);
        // Read after the pick and before the second Enter, so the +1 below shows that the card
        // joins the deck on leaving the screen.
        var deck = game.Deck.RunDeck.Count;

        Tap(Key.Enter);
        Assert.False(win.Node.ActiveSelf);
        // Levels count from 0, so 1 is the second room.
        Assert.Equal(1, game.Scenes.FindFirstActive<GameProgression>()!.CurrentLevel);
        Assert.Equal(deck + 1, game.Deck.RunDeck.Count);
        Assert.True(game.Host.RunUntil(() => game.Turns.WaitingForMove, maxFrames: 120));
        var start = game.Hero.currentPosition;
        // MoveFor picks a direction the hero can really take, so a wall cannot make the check
        // below fail.
        game.PlayTurn(game.MoveFor(0));
        Assert.NotEqual(start, game.Hero.currentPosition); // the board has its keys back
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_defeat_screen_focuses_try_again_and_nothing_reaches_the_board_behind_it()
    {
        game.EnterTheDungeon();
        // Stages a defeat without a fight: the hit points go to 0, then the field is told of the
        // death.
        game.Hero.CurrentHP = 0;
        game.Field.NotifyDeath(game.Hero);
        game.Host.StepSeconds(1f);
        var tile = game.Hero.currentPosition;
        // ToList takes a snapshot. A lazy query would be read again at the comparison and would
        // match itself even if the enemies had moved.
        var enemies = game.Field.EnemyInstances.Select(e => e.currentPosition).ToList();

        Assert.Equal("RetryButton", Focused);
        PlayTheBoard();
        Assert.Equal(tile, game.Hero.currentPosition);
        Assert.Equal(enemies, game.Field.EnemyInstances.Select(e => e.currentPosition).ToList());

        // Right ends on the menu button whichever of the two had the focus; Left then returns to
        // try again, which Space presses as Enter would.
        Tap(Key.Right);
        Assert.Equal("MenuButton", Focused);
        Tap(Key.Left);
        Tap(Key.Space);
        Assert.False(game.Scenes.FindFirstActive<LosePopup>() is not null);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Escape_pauses_the_run_under_an_overlay_that_owns_the_input_and_escape_or_p_again_resume_it()
    {
        game.EnterTheDungeon();
        var pause = game.Scenes.FindFirstActive<PauseController>()!;
        var tile = game.Hero.currentPosition;

        Tap(Key.Escape);
        // The overlay is a scene of its own, and loading or unloading it takes effect on a later
        // frame.
        Settle();
        Assert.True(game.World.IsPaused);
        Assert.Equal("Resume", Focused);
        PlayTheBoard();
        Assert.Equal(tile, game.Hero.currentPosition);
        // The clicks of PlayTheBoard land outside the panel, and they must not resume the run
        // either.
        Assert.True(game.World.IsPaused);

        Tap(Key.Escape);
        Settle();
        Assert.False(game.World.IsPaused);
        Assert.Null(game.Scenes.GetLoaded(PauseController.PauseScene));

        Tap(Key.P);
        Settle();
        Assert.True(pause.IsPaused);
        Tap(Key.P);
        Settle();
        Assert.False(pause.IsPaused);

        game.PlayTurn(game.MoveFor(0));
        // The tile was read before the first pause, so this also shows that the hero's first step
        // comes after the last resume.
        Assert.NotEqual(tile, game.Hero.currentPosition);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Abandon_run_asks_first_no_keeps_the_run_and_yes_ends_it_on_the_menu()
    {
        game.EnterTheDungeon();
        Tap(Key.Escape);
        Settle();
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("Abandon", Focused);
        Tap(Key.Enter);
        // The question opens on No, so pressing Enter twice by accident does not end the run.
        Assert.Equal("No", Focused);
        Tap(Key.Escape); // back on the question is NO
        Assert.Equal("Abandon", Focused);
        // Escape closes just the question; the overlay beneath it still holds the pause.
        Assert.True(game.World.IsPaused);

        Tap(Key.Enter);
        Tap(Key.Left);
        Assert.Equal("Yes", Focused);
        Tap(Key.Enter);
        Settle();
        Assert.Equal("Initialization", game.Scenes.ActiveScene!.Name);
        Assert.False(game.World.IsPaused);
        // ShippedGame starts at normal speed, and leaving from a paused run must bring the clock
        // back to it.
        Assert.Equal(GameSpeed.Normal, game.World.Time.Speed);
        Assert.Equal("Play", Focused);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_reward_screen_can_be_paused_over_and_is_back_in_charge_after()
    {
        game.EnterTheDungeon();
        game.ReachThePortal();
        Tap(Key.Escape); // the reward screen has no back of its own: it pauses
        Settle();
        Assert.True(game.World.IsPaused);
        Assert.Equal("Resume", Focused);
        Tap(Key.Enter);
        Settle();
        Assert.False(game.World.IsPaused);
        var win = game.Scenes.FindFirstActive<WinPopup>()!;
        // The focus is on a card again, so the reward screen survived the pause and takes the
        // keys.
        Assert.Same(win.cardsToChose[0].OverlayButton, game.World.UI.FocusedButton);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_window_s_focus_pauses_the_run_while_the_setting_says_so(bool setting, bool pauses)
    {
        // Set before the run begins, so the value is in place when the window loses its focus.
        game.Settings.PauseOnFocusLoss.Value = setting;
        game.EnterTheDungeon();
        var window = (HeadlessWindow)game.World.Window;

        window.LoseFocus();
        Settle();
        Assert.Equal(pauses, game.World.IsPaused);
        // The pause state and the overlay scene must agree: both present with the setting on, both
        // absent with it off.
        Assert.Equal(pauses, game.Scenes.GetLoaded(PauseController.PauseScene) is not null);
        window.GainFocus();
        Settle();
        Assert.Equal(pauses, game.World.IsPaused); // the player resumes, not the window
    }
}
