/*
 * Starts seeded and daily runs from the menu and checks which run comes out. The menu is driven by
 * key taps or by direct calls on RunMenu, and the started run is then read from RunSession. For
 * the promise of a seed, a RunPlayer records the rests of one run, and its inputs are replayed at
 * other speeds to compare them.
 */
using Torvane.Engine;

namespace Torvane.Tests.Flow.Runs;

/// <summary>Seeded and daily runs from the menu, and the promise of a seed: the same seed and the
/// same inputs give the same run, whatever the speed.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class SeededRunTests : IDisposable
{
    private readonly RunFiles files = new();

    public void Dispose() => files.Dispose();

    /// <summary>
    /// Takes one step with the key down and one with it up, so tapping the same key twice counts as
    /// two presses.
    /// </summary>
    private static void Tap(ShippedGame game, Key key)
    {
        game.World.Input.PressKey(key);
        game.Host.Step();
        game.World.Input.ReleaseKey(key);
        game.Host.Step();
    }

    private static string Focused(ShippedGame game) => game.World.UI.FocusedButton?.Node.Name ?? "";

    /// <summary>
    /// Waits until a TurnController accepts a move; until then there is no run in play to inspect.
    /// </summary>
    private static void UntilDungeon(ShippedGame game) =>
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<TurnController>() is { WaitingForMove: true }, maxFrames: 300));

    [Fact]
    public void ASeedTypedOnTheMenuStartsASeededRunByKeysAlone()
    {
        using var game = new ShippedGame(seed: 2);
        files.Archive(game.World);
        game.OpenMenu();
        Tap(game, Key.Down);
        Tap(game, Key.Right);
        Assert.Equal("Seeded", Focused(game));
        Tap(game, Key.Enter);
        Assert.Equal("Field", Focused(game));
        // W, A, S and D type here instead of moving the focus; Backspace takes a character back.
        foreach (var key in new[] { Key.K, Key.Digit7, Key.Q, Key.W, Key.Backspace, Key.D, Key.Digit2, Key.M })
            Tap(game, key);
        var entry = game.Scenes.FindFirstActive<SeedEntry>()!;
        // W makes the text K7QW, Backspace brings it back to K7Q, and D, 2 and M complete it.
        Assert.Equal("K7QD2M", entry.Text);
        Assert.Equal("Field", Focused(game));

        Tap(game, Key.Enter);
        UntilDungeon(game);

        var start = RunSession.Of(game.World)!.Start;
        Assert.Equal((RunMode.Seeded, "K7QD2M"), (start.Mode, start.Seed.Text));
        // The navigation keys are the menu's own again.
        Assert.Contains(Key.W, game.World.UI.NavigationKeys.Get(UICommand.Up).ToArray());
    }

    [Fact]
    public void SteppingTheCharactersEntersASeedWithoutTypingAndANonSeedIsToldWhy()
    {
        using var game = new ShippedGame(seed: 2);
        files.Archive(game.World);
        game.OpenMenu();
        game.Scenes.FindFirstActive<RunMenu>()!.AskSeed();
        game.Host.Step();
        Tap(game, Key.Enter);
        var entry = game.Scenes.FindFirstActive<SeedEntry>()!;
        // Enter on the empty field starts nothing: the entry stays open with the reason, and the
        // taps below go on in it.
        Assert.Contains("the seed is empty", entry.Message!.Text);

        Tap(game, Key.Up);
        Tap(game, Key.Up);
        Tap(game, Key.Right);
        Tap(game, Key.Down);
        // Two Ups leave 1 in the first place, Right goes on to the second, and a single Down on
        // that empty place gives Z.
        Assert.Equal("1Z", entry.Text);
        Tap(game, Key.Escape);
        Assert.False(entry.Panel!.ActiveSelf);
        Assert.Equal("Play", Focused(game));
    }

    [Fact]
    public void DailyPlaysTheDaysSeedOnceADay()
    {
        var day = new DateOnly(2026, 12, 24);
        using var game = new ShippedGame(seed: 2, GameSpeed.Instant);
        files.Archive(game.World);
        game.OpenMenu();
        var menu = game.Scenes.FindFirstActive<RunMenu>()!;
        // A fixed day keeps the test independent of the clock and lets it move on to the next day
        // below.
        menu.Today = () => day;
        Assert.Equal(RunMenu.DailyCaption, menu.DailyText!.Text);

        menu.Daily();
        UntilDungeon(game);
        Assert.Equal(RunStart.DailyOf(day), RunSession.Of(game.World)!.Start);
        // The run is given up, not finished, and the day still counts as played.
        game.Scenes.FindFirstActive<PauseController>()!.AbandonRun();
        Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<RunMenu>() is not null, maxFrames: 30));
        game.Host.Step();

        // The menu is looked up afresh after the return from the dungeon, and the fixed day has to
        // be set on the one found.
        menu = game.Scenes.FindFirstActive<RunMenu>()!;
        menu.Today = () => day;
        menu.Daily();
        // Five frames leave time for a wrongly started run to show itself before the check that no
        // TurnController is there.
        game.Host.StepFrames(5);
        Assert.Null(game.Scenes.FindFirstActive<TurnController>());
        Assert.Contains("played today's daily run", menu.Notice!.Text);
        menu.Today = () => day.AddDays(1);
        menu.Daily();
        UntilDungeon(game);
        Assert.Equal(RunSeed.Daily(day.AddDays(1)), RunSession.Of(game.World)!.Start.Seed);
    }

    [Fact]
    public void TheSameSeedAndTheSameInputsGiveTheSameRunAtEverySpeed()
    {
        var seed = new RunSeed(424242);
        // With null inputs the player chooses eight of its own and hands them out through played;
        // otherwise it plays the given ones. The game's own seed differs with the speed, so equal
        // rests can only rest on the run's seed and the inputs.
        List<string> Play(GameSpeed speed, string? inputs, out string played)
        {
            using var game = new ShippedGame(seed: (int)speed, speed);
            game.OpenMenu();
            game.Scenes.FindFirstActive<RunMenu>()!.StartSeeded(seed);
            UntilDungeon(game);
            var player = new RunPlayer(game);
            player.UntilRest();
            if (inputs is null)
                played = player.PlayOwn(8);
            else
            {
                foreach (var input in inputs)
                    player.Play(input);
                played = inputs;
            }
            return player.Rests;
        }

        // The instant run must come first, as it supplies both the inputs and the rests the slower
        // runs are held to.
        var instant = Play(GameSpeed.Instant, null, out var inputs);
        Assert.Equal(instant, Play(GameSpeed.Normal, inputs, out _));
        Assert.Equal(instant, Play(GameSpeed.Triple, inputs, out _));
    }
}
