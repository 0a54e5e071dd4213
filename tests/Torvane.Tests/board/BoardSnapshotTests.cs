using Torvane.Tests.Flow;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Board;

/// <summary>Capturing the live room into a board and writing a board back onto it.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class BoardSnapshotTests
{
    [Fact]
    public void ARoomRestoredFromAPlayedBoardPlaysOnAsTheBoardDoes()
    {
        using var game = new TurnFixture(Room(hero: (4, 0), enemies: [(1, 9, Direction.RIGHT), (7, 14, Direction.DOWN)]), heroHp: 20);
        game.PlayOrder[0].Actions = [TurnFixture.Defend(2)];
        game.UntilWaiting();
        var board = new BoardState();
        BoardSnapshot.Capture(game.Dungeon.Field, game.Deck, game.Turns.TrappedAction, board);

        // Two turns played on the board only, then written back onto the live room.
        var outcome = new TurnOutcome();
        TurnRules.Play(board, Direction.UP, outcome);
        TurnRules.Play(board, Direction.RIGHT, outcome);
        Assert.Equal(2, board.EnemyCount);
        BoardSnapshot.Restore(board, game.Dungeon.Field);

        var live = new BoardState();
        BoardSnapshot.Capture(game.Dungeon.Field, game.Deck, game.Turns.TrappedAction, live);
        Assert.Null(board.Difference(live, compareDeck: false));
        Assert.Equal(game.Dungeon.Field.PositionForGrid(board.Hero.Position), game.Hero.Node.Position);

        // The restored room goes on as the board does: strategies, announcements and tiles
        // were all written back.
        BoardSnapshot.Capture(game.Dungeon.Field, game.Deck, game.Turns.TrappedAction, board);
        TurnRules.Play(board, Direction.DOWN, outcome);
        game.PlayTurn(Direction.DOWN);
        BoardSnapshot.Capture(game.Dungeon.Field, game.Deck, game.Turns.TrappedAction, live);
        Assert.Null(board.Difference(live));
    }

    // The fault this caught: a board captured in the frame the room placed its enemies took
    // each as facing right, though its start step turns it to the way it announced.
    [Fact]
    public void EnemiesCapturedBeforeTheirStartFaceTheWayTheyAnnounced()
    {
        using var dungeon = new Dungeon();
        dungeon.Field.PrepareField(Room(enemies: [(1, 9, Direction.LEFT), (7, 14, Direction.RIGHT), (4, 6, Direction.UP)]));
        Assert.All(dungeon.Field.EnemyInstances, e => Assert.Null(e.MovementCommands));
        var placed = new BoardState();
        BoardSnapshot.Capture(dungeon.Field, null, null, placed);

        dungeon.Host.StepSeconds(0.5f);
        var started = new BoardState();
        BoardSnapshot.Capture(dungeon.Field, null, null, started);
        Assert.Equal([-1, 1, 1], started.Enemies.ToArray().Select(e => e.Body.Facing));
        Assert.Null(placed.Difference(started, compareDeck: false));
    }
}
