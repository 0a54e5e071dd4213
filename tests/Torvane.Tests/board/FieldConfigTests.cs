/*
 * Checks how FieldConfig maps tiles to its flat wall array and where the bounds of the 9 × 19 room
 * lie.
 */
namespace Torvane.Tests.Board;

public sealed class FieldConfigTests
{
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(9, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 19)]
    public void EverythingOutsideTheRoomIsWall(int x, int y)
    {
        var config = new FieldConfig { WallMatrix = new bool[171] };
        Assert.True(config.GetMatrixValue(x, y));
        // With no array at all, only a bounds check made before the lookup can still answer.
        config.WallMatrix = null!;
        Assert.True(config.GetMatrixValue(x, y)); // the array is not touched
    }

    [Fact]
    public void MatrixIsInRowOrderFromTheBottomLeft()
    {
        var config = new FieldConfig { WallMatrix = new bool[171] };
        // The index is y * 9 + x, so 12 is x 3, y 1.
        config.WallMatrix[12] = true;
        Assert.True(config.GetMatrixValue(3, 1));
        Assert.False(config.GetMatrixValue(1, 3));

        // 18 * 9 + 8 = 170, the last of the 171 entries.
        config.SetMatrixValue(8, 18, true);
        Assert.True(config.WallMatrix[170]);
        // Ignored as outside: unchecked, index 9 would set tile (0, 1) and the count would be 3.
        config.SetMatrixValue(9, 0, true);
        Assert.Equal(2, config.WallMatrix.Count(v => v));
    }

    [Fact]
    public void AShortMatrixFailsInsideTheRoom()
    {
        // Tile (2, 2) needs index 20, past the 10 entries; inside the room this is an error, not a
        // wall.
        var config = new FieldConfig { WallMatrix = new bool[10] };
        Assert.Throws<IndexOutOfRangeException>(() => config.GetMatrixValue(2, 2));
    }

    [Theory]
    [InlineData(8, 18, true)]
    [InlineData(9, 18, false)]
    [InlineData(8, 19, false)]
    [InlineData(-1, 0, false)]
    [InlineData(0, 0, true)]
    public void ValidatePosition(int x, int y, bool inside) => Assert.Equal(inside, FieldConfig.ValidatePosition(x, y));

    [Fact]
    public void ValidateRangeIncludesTheLowerBoundOnly()
    {
        Assert.True(FieldConfig.ValidateRange(5, 5, 10));
        Assert.False(FieldConfig.ValidateRange(10, 5, 10));
    }
}
