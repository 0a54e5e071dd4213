/*
 * Checks how a progression turns a level index into a room and in what order it tells its
 * subscribers. The helpers put the component on a node outside any scene and give it rooms named
 * Room1, Room2 and so on, so a name tells which index was used. Setting CurrentLevel stores the
 * index, then passes the room to OnChangeCurrentLevel, then calls OnChangeLevelInfo.
 */
using Torvane.Engine;

namespace Torvane.Tests.Flow;

public sealed class GameProgressionTests
{
    private static FieldConfig[] Rooms(int count) =>
        Enumerable.Range(1, count).Select(i => new FieldConfig { Name = $"Room{i}" }).ToArray();

    private static T Progression<T>(int rooms) where T : GameProgression, new() =>
        new SceneNode("progression").AddComponent<T>().Also(p => p.LevelProgression = Rooms(rooms));

    /// <summary>
    /// The room is the index modulo the count: with three rooms, 7 leaves 1, which is Room2.
    /// </summary>
    [Theory]
    [InlineData(0, "Room1")]
    [InlineData(1, "Room2")]
    [InlineData(2, "Room3")]
    [InlineData(3, "Room1")]
    [InlineData(4, "Room2")]
    [InlineData(7, "Room2")]
    public void IndexPastTheEndStartsTheListOver(int index, string room)
    {
        var progression = Progression<GameProgression>(3);
        progression.CurrentLevel = index;
        Assert.Equal(room, progression.GetCurrentLevel()!.Name);
    }

    [Fact]
    public void EveryChangeCallsLevelSubscribersThenInfoSubscribers()
    {
        var progression = Progression<GameProgression>(3);
        var calls = new List<string>();
        progression.OnChangeCurrentLevel += room => calls.Add("level1:" + room!.Name);
        progression.OnChangeLevelInfo += () => calls.Add("info1");
        progression.OnChangeCurrentLevel += room => calls.Add("level2:" + room!.Name);
        progression.OnChangeLevelInfo += () => calls.Add("info2");

        progression.CurrentLevel = 1;
        // Setting the same index again must notify again; a setter that skipped equal values would
        // lose the last four calls.
        progression.CurrentLevel = 1;

        Assert.Equal(["level1:Room2", "level2:Room2", "info1", "info2", "level1:Room2", "level2:Room2", "info1", "info2"], calls);
    }

    [Fact]
    public void EmptyListOrNegativeIndexFailsAfterStoringTheIndexAndSkipsTheInfoCall()
    {
        var empty = Progression<GameProgression>(0);
        Assert.Throws<IndexOutOfRangeException>(() => empty.GetCurrentLevel());

        var progression = Progression<GameProgression>(2);
        var infoCalls = 0;
        progression.OnChangeCurrentLevel += _ => { };
        progression.OnChangeLevelInfo += () => infoCalls++;
        // The index is stored before the room is looked up, so it still reads -1 after the throw,
        // and the info subscribers are not reached.
        Assert.Throws<IndexOutOfRangeException>(() => progression.CurrentLevel = -1);
        Assert.Equal(-1, progression.CurrentLevel);
        Assert.Equal(0, infoCalls);
    }

    [Fact]
    public void TutorialHasNoRoomPastItsLastAndStillCallsInfoSubscribers()
    {
        var tutorial = Progression<TutorialGameProgression>(3);
        // Starts as a room, so that null at the end proves the subscriber was called with null.
        FieldConfig? announced = new FieldConfig();
        var infoCalls = 0;
        tutorial.OnChangeCurrentLevel += room => announced = room;
        tutorial.OnChangeLevelInfo += () => infoCalls++;

        tutorial.CurrentLevel = 2;
        Assert.Equal("Room3", announced!.Name);
        // Index 3 of three rooms would start the looping list over at Room1; the tutorial
        // announces null instead.
        tutorial.CurrentLevel = 3;

        Assert.Null(announced);
        Assert.Null(tutorial.GetCurrentLevel());
        Assert.Equal(2, infoCalls);
    }
}
