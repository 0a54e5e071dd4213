/*
 * Checks how a patrolling enemy picks, announces and shows its next direction. The strategy tests
 * drive the bare clockwise cycle, with no room around it. The enemy tests put one enemy in a room,
 * where blocked candidates are skipped, and then follow the choice through NextDirection, a
 * MovementCommand and the arrows of EnemyView. Reading NextDirection changes state, so the order
 * of reads and moves matters in these tests.
 */
using Torvane.Engine;
using Torvane.Tests.Board;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Characters;

public sealed class SimpleEnemyStrategyTests
{
    /// <summary>
    /// The cycle is RIGHT, DOWN, LEFT, UP at indexes 0 to 3, and UP wraps round to RIGHT.
    /// </summary>
    [Theory]
    [InlineData(Direction.RIGHT, 0, Direction.DOWN)]
    [InlineData(Direction.DOWN, 1, Direction.LEFT)]
    [InlineData(Direction.LEFT, 2, Direction.UP)]
    [InlineData(Direction.UP, 3, Direction.RIGHT)]
    public void AlignmentMovesToTheFirstMatchAndTheNextCandidateIsItsClockwiseSuccessor(Direction aligned, int index, Direction next)
    {
        var strategy = new SimpleEnemyStrategy();
        strategy.UpdateNextDirection(aligned);
        Assert.Equal(index, strategy.CurrentIndex);
        // Aligning again to the current direction must not go round to another index; only
        // GetNextDirection steps on.
        strategy.UpdateNextDirection(aligned);
        Assert.Equal(index, strategy.CurrentIndex);
        Assert.Equal(next, strategy.GetNextDirection());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void AlignmentToANonDirectionIsRejectedInsteadOfLoopingForever(int value)
    {
        var strategy = new SimpleEnemyStrategy();
        // One step puts the index at 1, so the last check shows that the rejected call left it
        // alone.
        strategy.GetNextDirection();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => strategy.UpdateNextDirection((Direction)value));
        Assert.Equal("direction", error.ParamName);
        Assert.Equal(1, strategy.CurrentIndex);
    }
}

[Collection(GameServicesCollection.Name)]
public sealed class EnemyTests
{
    private static (Dungeon, Enemy) Single((int x, int y) at, Direction first, (int x, int y)[]? walls = null)
    {
        // The hero stands in a corner, off the tiles next to the enemy at (4, 9), so only the
        // given walls block its candidates. The caller disposes the returned dungeon.
        var dungeon = new Dungeon(Room(hero: (0, 18), walls: walls, enemies: [(at.x, at.y, first)]));
        return (dungeon, dungeon.Field.EnemyInstances[0]);
    }

    [Theory]
    [InlineData(Direction.UP, Direction.RIGHT)]
    [InlineData(Direction.LEFT, Direction.UP)]
    [InlineData(Direction.RIGHT, Direction.DOWN)]
    public void InAnOpenRoomTheNextIntentionIsTheClockwiseSuccessor(Direction first, Direction next)
    {
        var (dungeon, enemy) = Single((4, 9), first);
        using (dungeon)
            Assert.Equal(next, enemy.GetNextValidDirection());
    }

    [Fact]
    public void ABlockedCandidateIsSkippedAndTheStrategyStaysOnTheChoice()
    {
        var (dungeon, enemy) = Single((4, 9), Direction.UP, walls: [(5, 9)]);
        using (dungeon)
        {
            // RIGHT comes after UP but (5, 9) is a wall, so DOWN is chosen. The second call goes
            // on from DOWN, not from the skipped RIGHT, and gives LEFT.
            Assert.Equal(Direction.DOWN, enemy.GetNextValidDirection());
            Assert.Equal(Direction.LEFT, enemy.GetNextValidDirection());
        }
    }

    [Fact]
    public void BoxedInOnAllSidesTheSixthCandidateIsAnnounced()
    {
        // With all four neighbours walled no candidate is valid, so the search must end by count.
        // Six steps in a cycle of four land two further on, which is why the answers swing between
        // DOWN and UP.
        var (dungeon, enemy) = Single((4, 9), Direction.UP, walls: [(5, 9), (3, 9), (4, 10), (4, 8)]);
        using (dungeon)
        {
            Assert.Equal(Direction.DOWN, enemy.GetNextValidDirection()); // RIGHT, DOWN, LEFT, UP, RIGHT, DOWN
            Assert.Equal(Direction.UP, enemy.GetNextValidDirection()); // six more from DOWN
        }
    }

    [Fact]
    public void ReadingTheIntentionTakesItAndChoosesTheNextFromTheCurrentTile()
    {
        var (dungeon, enemy) = Single((4, 9), Direction.UP);
        using (dungeon)
        {
            // This getter has a side effect: it hands out the announced direction and at once
            // picks the following one. AnnouncedDirection only looks, so use that to inspect an
            // enemy without advancing it.
            Assert.Equal(Direction.UP, enemy.NextDirection);
            Assert.Equal(Direction.RIGHT, enemy.AnnouncedDirection);
            Assert.Equal(Direction.RIGHT, enemy.NextDirection);
            Assert.Equal(Direction.DOWN, enemy.AnnouncedDirection);
        }
    }

    [Fact]
    public void AnOpenRoomPatrolIsFirstDirectionThenClockwise()
    {
        var (dungeon, enemy) = Single((4, 9), Direction.UP);
        using (dungeon)
        {
            var walked = new List<Direction>();
            // Five turns are one more than the cycle has directions, so the last one shows the
            // wrap back to UP.
            for (var turn = 0; turn < 5; turn++)
            {
                var direction = enemy.NextDirection;
                walked.Add(direction);
                dungeon.Finish(new MovementCommand(direction).RunCommand(enemy));
            }
            Assert.Equal([Direction.UP, Direction.RIGHT, Direction.DOWN, Direction.LEFT, Direction.UP], walked);
        }
    }

    [Fact]
    public void TheArrowShowsTheAnnouncementBetweenMovesAndHidesDuringThem()
    {
        var (dungeon, enemy) = Single((4, 9), Direction.LEFT, walls: [(3, 9)]);
        using (dungeon)
        {
            var view = enemy.Node.GetComponent<EnemyView>()!;
            // Gives the view time to show the arrow and finish turning before both are read.
            dungeon.Host.StepSeconds(0.15f);
            Assert.Equal([false, false, true, false], Hints(view)); // the authored LEFT, towards a wall
            // The enemy faces left by mirroring its pivot, so the X scale ends at -1.
            Assert.Equal(-1f, enemy.PivotTransform!.LocalScale.X, 3);

            var direction = enemy.NextDirection;
            // The arrows are already hidden when RunCommand returns, before Finish has driven the
            // move on.
            var move = new MovementCommand(direction).RunCommand(enemy);
            Assert.Equal([false, false, false, false], Hints(view));
            // A move into a wall skips the rush animation, yet it still ends in Idle and shows the
            // next arrow.
            Assert.DoesNotContain("Rush", enemy.Animator.FiredTriggers);
            dungeon.Finish(move);

            Assert.Equal(At(4, 9), enemy.currentPosition); // it stayed
            Assert.Equal([true, false, false, false], Hints(view)); // UP is next
            Assert.Equal("Idle", enemy.Animator.FiredTriggers[^1]);
        }
    }

    [Fact]
    public void TheDamageTextShowsTheAttackMagnitude()
    {
        var template = EnemyTemplate();
        // The label and the attack go on the template before the room is built, because the enemy
        // is instantiated from it.
        template.DamageText = template.Node.AddComponent<Label>();
        template.EnemyAttack = new BaseAction { Type = BaseAction.ActionType.ATTACK, Magnitude = 4, Range = 1 };
        using var dungeon = new Dungeon(Room(enemies: [(1, 1, Direction.UP)], enemy: template));
        Assert.Equal("4", dungeon.Field.EnemyInstances[0].DamageText!.Text);
    }

    [Fact]
    public void ShowOnlyLeavesExactlyOneArrowOrNone()
    {
        var (dungeon, enemy) = Single((4, 9), Direction.UP);
        using (dungeon)
        {
            var view = enemy.Node.GetComponent<EnemyView>()!;
            view.ShowOnly(Direction.LEFT);
            Assert.Equal([false, false, true, false], Hints(view));
            // Zero is no Direction, and here it means that no arrow is shown.
            view.ShowOnly(0);
            Assert.Equal([false, false, false, false], Hints(view));
        }
    }

    /// <summary>Arrow states in the order UP, RIGHT, LEFT, DOWN.</summary>
    private static bool[] Hints(EnemyView view) =>
        [view.UpHint!.ActiveSelf, view.RightHint!.ActiveSelf, view.LeftHint!.ActiveSelf, view.DownHint!.ActiveSelf];
}
