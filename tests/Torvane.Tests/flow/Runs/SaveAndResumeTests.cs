/*
 * Plays a run without stopping, then continues a copy of its early save in a second game and
 * compares the two. The first game yields three things: the save's bytes, the inputs played after
 * it, and the rests they led to. The second game resumes through the menu's focused button and is
 * fed those same inputs by a RunPlayer.
 */
using Torvane.Engine;

namespace Torvane.Tests.Flow.Runs;

/// <summary>Autosave and CONTINUE on the shipped game: a run stopped after any rest goes on as if
/// it had never stopped.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class SaveAndResumeTests : IDisposable
{
    private readonly RunFiles first = new();
    private readonly RunFiles second = new();

    public void Dispose()
    {
        first.Dispose();
        second.Dispose();
    }

    [Fact]
    public void AContinuedRunDealsTheSameCardsEnemyMovesAndRewardsAsTheRunThatNeverStopped()
    {
        const int before = 6;
        byte[] save;
        string inputsAfter;
        List<string> restsAfter;
        using (var game = new ShippedGame(seed: 11, GameSpeed.Instant))
        {
            first.Archive(game.World);
            var player = RunPlayer.EnterTheDungeon(game);
            player.PlayOwn(before);
            save = File.ReadAllBytes(first.SavePath);
            // Entering notes one rest and six inputs note six more, so this is index 6: the rest
            // the save was taken at, and the first one the continued run will note.
            var from = player.Rests.Count - 1;
            // On through the room's end, a reward and into the rooms after it.
            var inputs = new System.Text.StringBuilder();
            // The limit of 160 inputs ends the loop if the player gets stuck; the assertion after
            // it then shows the last rest.
            while (player.Run.Progression.CurrentLevel < 2 && inputs.Length < 160)
                inputs.Append(player.PlayOwn(1));
            Assert.True(player.Run.Progression.CurrentLevel >= 2, "the player did not get past two rooms: " + player.Rests[^1]);
            inputsAfter = inputs.ToString();
            // Without a card picked here, the comparison would not cover rewards.
            Assert.Contains(RunInput.Pick(0), inputsAfter);
            restsAfter = player.Rests.Skip(from).ToList();
        }

        // The other game seed makes sure that equal rests come from the save and not from the
        // game's own seed.
        using (var game = new ShippedGame(seed: 99, GameSpeed.Instant))
        {
            File.WriteAllBytes(second.SavePath, save);
            second.Archive(game.World);
            game.OpenMenu();
            var menu = game.Scenes.FindFirstActive<RunMenu>()!;
            Assert.NotNull(menu.Saved);
            Assert.True(menu.ContinueButton!.Node.ActiveInHierarchy);
            Assert.Same(menu.ContinueButton, game.World.UI.FocusedButton);
            game.World.Input.PressKey(Key.Enter);
            game.Host.Step();
            game.World.Input.ReleaseKey(Key.Enter);
            var player = new RunPlayer(game);
            // A keeper must exist before UntilRest, whose condition reads Keeper.Run and would
            // throw on a null keeper while the dungeon loads.
            Assert.True(game.Host.RunUntil(() => game.Scenes.FindFirstActive<RunKeeper>() is { Resumed: true }, maxFrames: 600));
            player.UntilRest();
            foreach (var input in inputsAfter)
                player.Play(input);
            Assert.Equal(restsAfter, player.Rests);
        }
    }
}
