/*
 * Plays the shipped game through gamepad input alone, from the menu into a run, through two turns
 * and in and out of the pause. Input goes in through the host's button taps or the input's stick
 * position, and the tests then step frames until the game has reacted. Expected positions are
 * worked out from the field before a move is sent, because the move changes the hero's position
 * they start from.
 */
using Torvane.Engine;

namespace Torvane.Tests.Flow;

/// <summary>The shipped game with a gamepad only: the menu, the slides, the pause.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class GamepadPlayTests : IDisposable
{
    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    private void Tap(GamepadButton button) => game.Host.TapButton(button);

    /// <summary>
    /// Looked up afresh at each read; it works only while a menu with a controls hint is active.
    /// </summary>
    private Label Hint => game.Scenes.FindFirstActive<MenuView>()!.ControlsHint!;

    [Fact]
    public void A_pad_starts_a_run_from_the_menu_whose_hint_turns_to_the_pad()
    {
        game.OpenMenu();
        Assert.Equal(MenuView.KeyboardHint(game.Settings.Bindings), Hint.Text);
        game.World.Input.SetGamepadConnected(0, true);
        Tap(GamepadButton.DPadDown);
        Assert.Equal(MenuView.GamepadHint, Hint.Text);
        // Takes back the step down, so that A presses the entry that was selected when the menu
        // opened.
        Tap(GamepadButton.DPadUp);
        Tap(GamepadButton.A);
        Assert.True(game.Host.RunUntil(() => game.Scenes.GetLoaded("Dungeon") is not null, maxFrames: 10));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_d_pad_and_each_push_of_the_stick_play_one_turn_and_start_pauses_and_resumes()
    {
        game.EnterTheDungeon();
        var direction = game.MoveFor(0);
        // MoveTo gives the cell where a slide from here would end, without moving the hero.
        var destination = game.Field.MoveTo(game.Hero.currentPosition, direction);
        Tap(direction switch
        {
            Direction.UP => GamepadButton.DPadUp,
            Direction.LEFT => GamepadButton.DPadLeft,
            Direction.DOWN => GamepadButton.DPadDown,
            _ => GamepadButton.DPadRight,
        });
        Assert.True(game.Host.RunUntil(() => game.Turns.WaitingForMove, maxFrames: 600));
        Assert.Equal(destination, game.Hero.currentPosition);

        var next = game.MoveFor(1);
        var then = game.Field.MoveTo(game.Hero.currentPosition, next);
        // The stick's y axis points up, so UP is (0, 1) and DOWN is (0, -1).
        var (x, y) = next switch
        {
            Direction.UP => (0f, 1f),
            Direction.LEFT => (-1f, 0f),
            Direction.DOWN => (0f, -1f),
            _ => (1f, 0f),
        };
        game.World.Input.MoveStick(x, y);
        game.Host.StepSeconds(8f); // held out for many turns' time: still one move
        // The stick goes back to the centre before the check, so a further turn could come only
        // from a repeat made while it was held.
        game.World.Input.MoveStick(0f, 0f);
        Assert.True(game.Host.RunUntil(() => game.Turns.WaitingForMove, maxFrames: 600));
        Assert.Equal(then, game.Hero.currentPosition);
        // An empty queue shows that the held stick left no further moves waiting.
        Assert.Empty(game.Hero.MovementCommands);

        Tap(GamepadButton.Start);
        game.Host.StepFrames(2);
        Assert.True(game.World.IsPaused);
        Tap(GamepadButton.Start);
        game.Host.StepFrames(2);
        Assert.False(game.World.IsPaused);
        Tap(GamepadButton.B); // no screen takes it during a run: it pauses
        game.Host.StepFrames(2);
        Assert.True(game.World.IsPaused);
        Tap(GamepadButton.B); // the overlay's back: resume
        game.Host.StepFrames(2);
        Assert.False(game.World.IsPaused);
        Assert.Empty(game.Errors);
    }
}
