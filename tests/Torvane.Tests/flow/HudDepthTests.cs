/*
 * Checks the depth line on a list of four rooms, of which the third has no depth. The room is the
 * index modulo 4 and the loop is the index divided by 4, plus 1: 11 gives the fourth room, in
 * depth 2, on loop 3. The first pass shows no loop, and a room without depth or a negative index
 * gives an empty text.
 */
namespace Torvane.Tests.Flow;

public sealed class HudDepthTests
{
    [Theory]
    [InlineData(0, "Depth 1")]
    [InlineData(3, "Depth 2")]
    [InlineData(4, "Depth 1 \u00b7 loop 2")]
    [InlineData(11, "Depth 2 \u00b7 loop 3")]
    [InlineData(2, "")] // a room of no depth
    [InlineData(-1, "")]
    public void TheDepthOfTheCurrentRoomAndFromTheSecondPassOnItsLoop(int level, string shown)
    {
        var crypt = new DepthConfig { Number = 1 };
        var halls = new DepthConfig { Number = 2 };
        var progression = new GameProgression
        {
            LevelProgression = [new() { Depth = crypt }, new() { Depth = crypt }, new(), new() { Depth = halls }],
        };
        progression.CurrentLevel = level;
        Assert.Equal(shown, HudView.DepthText(progression));
    }
}
