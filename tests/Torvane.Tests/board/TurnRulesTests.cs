using Torvane.Engine;
using static Torvane.Tests.Board.ModelBoard;

namespace Torvane.Tests.Board;

/// <summary>The rules model on its own: the hard cases of a whole turn, each on a board built in
/// code. That the model plays as the live game does is <c>ModelAgreesWithTheGameTests</c>.</summary>
public sealed class TurnRulesTests
{
    private static GridPosition At(int x, int y) => new(x, y);

    private static TurnOutcome Play(BoardState board, Direction direction, GameRandom? shuffle = null)
    {
        var outcome = new TurnOutcome();
        TurnRules.Play(board, direction, outcome, shuffle);
        return outcome;
    }

    [Theory]
    // The open portal stops a slide that passes over it, in a column and in a row.
    [InlineData(4, 2, Direction.UP, 4, 10, true, 4, 10, true)]
    [InlineData(0, 10, Direction.RIGHT, 4, 10, true, 4, 10, true)]
    // Shut, it is an ordinary tile: the slide goes on (13 tiles at most).
    [InlineData(4, 2, Direction.UP, 4, 10, false, 4, 15, false)]
    // A slide that starts on the portal leaves it.
    [InlineData(4, 10, Direction.UP, 4, 10, true, 4, 18, false)]
    public void TheOpenPortalStopsASlideMidWay(int x, int y, Direction direction, int px, int py, bool open, int toX, int toY, bool won)
    {
        var board = Build((x, y), portal: (px, py), portalOpen: open);
        var outcome = Play(board, direction);
        Assert.Equal((At(toX, toY), won), (outcome.HeroTo, outcome.ReachedPortal));
        Assert.True(board.Occupied[At(toX, toY)]);
        Assert.False(board.Occupied[At(x, y)]);
    }

    [Fact]
    public void WhileEscapingAMovePlaysNoCardAndNoEnemyActs()
    {
        var board = Build((4, 2), portal: (4, 10), portalOpen: true, deck: [Card("strike", Strike(5))]);
        board.Hero.Shield = 3;
        var outcome = Play(board, Direction.UP);
        Assert.Equal(TurnKind.Escaped, outcome.Kind);
        Assert.True(outcome.ReachedPortal);
        Assert.Equal(0, outcome.Cards.Length);
        Assert.Equal(0, board.Hero.Shield); // the upkeep still runs
    }

    [Fact]
    public void AnAttackReachesThroughEnemiesButNotThroughWalls()
    {
        // The hero steps down to (4, 0) and strikes up the column with reach 5: the enemies at
        // (4, 2) and (4, 3), one behind the other, in that order; the wall at (4, 4) shields (4, 5).
        var board = Build((4, 1), walls: [(4, 4)],
            enemies: [(4, 3, Direction.LEFT, 9, null), (4, 2, Direction.LEFT, 9, null), (4, 5, Direction.LEFT, 9, null)],
            deck: [Card("spear", Strike(4, range: 5))]);
        var outcome = Play(board, Direction.DOWN);
        Assert.Equal(At(4, 0), outcome.HeroTo);
        var cardHits = outcome.Hits.ToArray().Where(h => h.Source == HitSource.Card).Select(h => (h.Target, h.Trampled)).ToArray();
        Assert.Equal([(1, 4), (0, 4)], cardHits);
    }

    [Fact]
    public void ABlowBetweenTwoShieldsIsSentBackOnceAndAbsorbedThere()
    {
        // The hero raises 3; the golem beside it holds 2 and strikes for 5.
        var board = Build((4, 2), walls: [(3, 2)], enemies: [(4, 4, Direction.DOWN, 10, Blow(5))], deck: [Card("guard", Shield(3))]);
        board.Enemy(0).Body.Shield = 2;
        var outcome = Play(board, Direction.UP); // up one tile, to (4, 3), beside the golem
        Assert.Equal(At(4, 3), outcome.HeroTo);
        var hits = outcome.Hits.ToArray();
        Assert.Equal(2, hits.Length);
        // The blow: 3 absorbed by the hero's shield, 2 through.
        Assert.Equal((HitSource.EnemyBlow, 0, HitRecord.HeroId, 5, 3, 2, 8, 0), (hits[0].Source, hits[0].Attacker, hits[0].Target, hits[0].Damage, hits[0].Absorbed, hits[0].Trampled, hits[0].HitPointsAfter, hits[0].ShieldAfter));
        // Sent back: 3 on the golem's shield of 2, which takes 2 and does not send them on.
        Assert.Equal((HitSource.Reflection, HitRecord.HeroId, 0, 3, 2, 1, 9, 0), (hits[1].Source, hits[1].Attacker, hits[1].Target, hits[1].Damage, hits[1].Absorbed, hits[1].Trampled, hits[1].HitPointsAfter, hits[1].ShieldAfter));
        Assert.Equal((8, 0), (outcome.HeroHP, outcome.HeroShield));
    }

    [Fact]
    public void ACardThatKillsTheLastEnemyOpensThePortalAndTheRestOfTheTurnHasNoEnemyPhase()
    {
        var board = Build((4, 2), walls: [(3, 2)], enemies: [(4, 4, Direction.DOWN, 3, Blow(5))], deck: [Card("strike", Strike(3))]);
        var outcome = Play(board, Direction.UP);
        Assert.True(outcome.RoomCleared);
        Assert.True(outcome.Hits[0].Killed);
        Assert.Equal(0, outcome.EnemyMoves.Length);
        Assert.True(board.PortalOpen);
        Assert.True(board.Escaping);
        Assert.False(board.Occupied[At(4, 4)]);
    }

    [Fact]
    public void CombosChainIntoASingleUseCardThatLeavesTheRunDeck()
    {
        // combo, combo, then a single-use strike: three cards in one turn; the strike leaves the
        // run deck as it is played.
        var strike = Exhaust("last-strike", Strike(4));
        var deck = new[] { Card("combo-a", Combo(1)), Card("combo-b", Combo(1)), strike, Card("tail") };
        var board = Build((4, 2), walls: [(3, 2)], enemies: [(4, 4, Direction.DOWN, 9, null)], deck: deck);
        var outcome = Play(board, Direction.UP);
        Assert.Equal(["combo-a", "combo-b", "last-strike"], outcome.Cards.ToArray().Select(c => c.Name));
        Assert.Equal(0, board.ComboCounter);
        Assert.DoesNotContain(strike, board.Deck.RunDeck.ToArray());
        Assert.Equal(5, board.Enemies[0].Body.CurrentHP);
    }

    [Fact]
    public void AComboChainPastTheKnownCardsIsDealtWithTheDecksSourceOrMarkedUnknown()
    {
        // A combo of 3 face up with two plain cards and nothing queued: the fourth card comes
        // from a new deal.
        var deck = new[] { Card("combo", Combo(3)), Card("plain-a"), Card("plain-b") };
        var unknown = Build((4, 2), deck: deck);
        var outcome = Play(unknown, Direction.UP);
        Assert.True(outcome.CardsUnknown);
        Assert.False(unknown.Deck.QueueKnown);

        var dealt = Build((4, 2), deck: deck);
        outcome = Play(dealt, Direction.UP, new GameRandom(5));
        Assert.False(outcome.CardsUnknown);
        Assert.Equal(4, outcome.Cards.Length);
        Assert.Equal(0, dealt.ComboCounter);
    }

    [Fact]
    public void AComboChainThatNeverRunsOutStopsAtTheCardLimit()
    {
        // Every card owes one more: the counter never drops, so only the limit ends the turn.
        var board = Build((4, 2), deck: [Card("a", Combo(1)), Card("b", Combo(1)), Card("c", Combo(1))]);
        var outcome = Play(board, Direction.UP, new GameRandom(1));
        Assert.Equal(TurnRules.MaxCardsPerTurn, outcome.Cards.Length);
        Assert.Equal(0, board.ComboCounter);
    }

    [Fact]
    public void AHeroBoxedInAfterTheEnemiesRunsItsTrappedActionUntilItHasRoom()
    {
        // The hero slides down into the corner pocket at (0, 0); the enemy at (2, 1) slides left
        // to (1, 1)... a wall at (1, 0) and the enemy at (0, 1) box it in.
        var board = Build((0, 5), walls: [(1, 0)], enemies: [(1, 1, Direction.LEFT, 6, Blow(1))], deck: [Card("wait")], trapped: Strike(3));
        var outcome = Play(board, Direction.DOWN);
        Assert.Equal(At(0, 0), outcome.HeroTo);
        Assert.Equal(At(0, 1), outcome.EnemyMoves[0].To);
        Assert.Equal(2, outcome.TrappedRounds); // 3 + 3 kills the 6-point enemy
        Assert.False(outcome.StillTrapped);
        Assert.True(outcome.RoomCleared);
        Assert.All(outcome.Hits.ToArray().Where(h => h.Source == HitSource.Trapped), h => Assert.Equal(0, h.Target));

        // Trapped at the start of a turn: the move is not taken.
        var trapped = Build((0, 0), walls: [(1, 0), (0, 1)], trapped: Shield(1));
        outcome = Play(trapped, Direction.UP);
        Assert.Equal((TurnKind.Trapped, true, TurnRules.MaxTrappedRounds), (outcome.Kind, outcome.StillTrapped, outcome.TrappedRounds));
        Assert.Equal(TurnRules.MaxTrappedRounds, trapped.Hero.Shield);
    }

    [Fact]
    public void ADefeatInTheMiddleOfTheEnemyPhaseEndsItThere()
    {
        // Three enemies strike in turn; the second fells the hero, the third never acts, and a
        // defeated hero keeps its shield (no upkeep) and takes no further turns.
        var board = Build((4, 2), heroHp: 5, walls: [(3, 3), (5, 3), (3, 4), (5, 4)],
            enemies: [(4, 6, Direction.DOWN, 9, Blow(2, range: 9)), (4, 7, Direction.DOWN, 9, Blow(4, range: 9)), (0, 18, Direction.RIGHT, 9, Blow(1))],
            deck: [Card("guard", Shield(1))]);
        var outcome = Play(board, Direction.UP);
        Assert.True(outcome.HeroDefeated);
        Assert.Equal([0, 1], outcome.EnemyMoves.ToArray().Select(m => m.Enemy));
        Assert.Equal(0, outcome.HeroShield);
        Assert.Equal(5 - 1 - 4, outcome.HeroHP); // the shield of 1 took 1 of the first blow of 2
        Assert.Equal(At(0, 18), board.Enemies[2].Body.Position);

        var after = Play(board, Direction.DOWN);
        Assert.Equal(TurnKind.NoTurn, after.Kind);
    }

    [Fact]
    public void EnemiesPatrolClockwiseAndJudgeTheirNextDirectionFromTheTileTheyLeave()
    {
        // Announced LEFT from (6, 9): it slides to (0, 9); the next (UP) was judged at (6, 9).
        var board = Build((8, 0), enemies: [(6, 9, Direction.LEFT, 9, null)]);
        var outcome = Play(board, Direction.LEFT);
        var move = outcome.EnemyMoves[0];
        Assert.Equal((Direction.LEFT, At(6, 9), At(0, 9), Direction.UP), (move.Direction, move.From, move.To, move.NextDirection));
        Assert.Equal(-1, board.Enemies[0].Body.Facing);
    }

    [Fact]
    public void ACopyPlaysLikeTheOriginalAndLeavesItAlone()
    {
        var board = Build((4, 2), enemies: [(4, 9, Direction.DOWN, 4, null), (6, 9, Direction.LEFT, 4, null)], deck: [Card("strike", Strike(3)), Card("combo", Combo(1)), Card("guard", Shield(2)), Card("tail")]);
        var copy = new BoardState();
        copy.CopyFrom(board);
        Assert.Null(copy.Difference(board));
        Play(copy, Direction.UP);
        Assert.NotNull(copy.Difference(board));
        var again = new BoardState();
        again.CopyFrom(board);
        Play(again, Direction.UP);
        Assert.Null(again.Difference(copy));
    }
}

public sealed class BoardHashTests
{
    [Fact]
    public void TheSameRoomInTheSameStateHashesTheSameAndAnyRuleValueChangesIt()
    {
        var board = ModelBoard.Build((4, 2), enemies: [(4, 9, Direction.DOWN, 4, null)], deck: [ModelBoard.Card("a"), ModelBoard.Card("b"), ModelBoard.Card("c"), ModelBoard.Card("d")]);
        var copy = new BoardState();
        copy.CopyFrom(board);
        var hash = BoardHash.Of(board);
        Assert.Equal(hash, BoardHash.Of(copy));
        // A board built alike from other records of the same names: records count by name, not by reference.
        Assert.Equal(hash, BoardHash.Of(ModelBoard.Build((4, 2), enemies: [(4, 9, Direction.DOWN, 4, null)], deck: [ModelBoard.Card("a"), ModelBoard.Card("b"), ModelBoard.Card("c"), ModelBoard.Card("d")])));

        var changes = new Action<BoardState>[]
        {
            b => b.Hero.CurrentHP--,
            b => b.Enemy(0).StrategyState.Index++,
            b => b.Enemy(0).Announced = Direction.UP,
            b => b.Occupied.Set(new GridPosition(0, 0), true),
            b => b.ComboCounter = 1,
            b => b.Deck.Draw(null),
        };
        foreach (var change in changes)
        {
            copy.CopyFrom(board);
            change(copy);
            Assert.NotEqual(hash, BoardHash.Of(copy));
        }
    }
}
