/*
 * Checks the arithmetic of GridPosition and the order of the rotation tables. Steps move one tile
 * with up as +y, are never limited to the room, and reject values that are not directions.
 */
namespace Torvane.Tests.Board;

public sealed class GridPositionTests
{
    [Theory]
    [InlineData(Direction.UP, 4, 10)]
    [InlineData(Direction.DOWN, 4, 8)]
    [InlineData(Direction.LEFT, 3, 9)]
    [InlineData(Direction.RIGHT, 5, 9)]
    public void OneStepInEachDirection(Direction direction, int x, int y)
    {
        // MoveInDirectionLocal and AddDirection change the position they are called on, and the
        // first also returns it; MoveInDirectionAlloc leaves its origin at (4, 9).
        var local = new GridPosition(4, 9);
        var returned = local.MoveInDirectionLocal(direction);
        var added = new GridPosition(4, 9);
        added.AddDirection(direction);
        var origin = new GridPosition(4, 9);
        var alloc = origin.MoveInDirectionAlloc(direction);

        Assert.Equal(new GridPosition(x, y), local);
        Assert.Equal(local, returned);
        Assert.Equal(local, added);
        Assert.Equal(local, alloc);
        Assert.Equal(new GridPosition(4, 9), origin);

        // Both ways of undoing a step are tried: for UP, (4, 10) goes back to (4, 9) each time.
        var back = local;
        back.MoveInOppositeDirectionLocal(direction);
        Assert.Equal(new GridPosition(4, 9), back);
        back.MoveInDirectionLocal(direction);
        back.RollBackDirection(direction);
        Assert.Equal(new GridPosition(4, 9), back);
    }

    [Fact]
    public void SteppingNeverClampsAndDifferencesKeepTheirSign()
    {
        // Leaving the room is allowed here; refusing (-1, 0) is up to the field.
        var corner = new GridPosition(0, 0);
        corner.MoveInDirectionLocal(Direction.LEFT);
        Assert.Equal(new GridPosition(-1, 0), corner);
        Assert.Equal(new GridPosition(-2, 5), new GridPosition(3, 7) - new GridPosition(5, 2));
        Assert.True(new GridPosition(2, 3).ComparePosition(new GridPosition(2, 3)));
        Assert.True(new GridPosition(2, 3) != new GridPosition(3, 2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void ANonDirectionIsRejectedByNameAndLeavesThePosition(int value)
    {
        var position = new GridPosition(2, 3);
        // All five act on the same position, so the final check shows that none changed it before
        // throwing.
        var steps = new Action[]
        {
            () => position.MoveInDirectionLocal((Direction)value),
            () => position.AddDirection((Direction)value),
            () => position.MoveInOppositeDirectionLocal((Direction)value),
            () => position.RollBackDirection((Direction)value),
            () => position.MoveInDirectionAlloc((Direction)value),
        };
        foreach (var step in steps)
        {
            var error = Assert.Throws<ArgumentOutOfRangeException>(step);
            // The parameter name is part of the check, so renaming it in any of these methods
            // fails the test.
            Assert.Equal("direction", error.ParamName);
            Assert.Equal((Direction)value, error.ActualValue);
        }
        Assert.Equal(new GridPosition(2, 3), position);
    }

    [Fact]
    public void RotationTablesStartRightAndTurnOppositeWays()
    {
        // Order matters: both start at RIGHT and differ only in that DOWN and UP change places.
        Assert.Equal([Direction.RIGHT, Direction.DOWN, Direction.LEFT, Direction.UP], DirectionUtils.DirectionsClockWise);
        Assert.Equal([Direction.RIGHT, Direction.UP, Direction.LEFT, Direction.DOWN], DirectionUtils.DirectionsAntiClockWise);
    }
}
