/*
 * Covers the way from raw input to a hero's move, and the hero's own rules. HeroTests sends swipes
 * and keys through the simulated host and looks at MovementCommands, where a possible move waits,
 * and at KeptMove, which holds a later one. It also checks the combo counter, the portal callback,
 * the room events and combat. InputHandlerTests looks at the swipe recogniser alone: how far a
 * drag must go, which direction it gives and when it reports. Input is seen only when the host
 * steps a frame, so presses and moves are followed by a step.
 */
using System.Numerics;
using Torvane.Engine;
using Torvane.Tests.Board;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Characters;

[Collection(GameServicesCollection.Name)]
public sealed class HeroTests
{
    /// <summary>Hero at (4, 5) with a wall to its left and an enemy below it.</summary>
    private static Dungeon Boxed() => new(Room(hero: (4, 5), walls: [(3, 5)], enemies: [(4, 4, Direction.UP)]));

    private static void Swipe(Dungeon dungeon, Vector2 delta)
    {
        // Where the drag starts does not matter, only its delta; a positive Y is up.
        var start = new Vector2(500f, 900f);
        dungeon.Host.Drag(start, start + delta, frames: 2);
    }

    [Fact]
    public void SwipesTowardABlockedNeighbourBumpInsteadOfQueuingAndOnlyOneMoveWaits()
    {
        using var dungeon = Boxed();
        var queue = dungeon.Hero.MovementCommands;

        // LEFT meets the wall and DOWN the enemy, so neither reaches the queue.
        Swipe(dungeon, new Vector2(-80f, 0f));
        Swipe(dungeon, new Vector2(0f, -80f));
        Assert.Empty(queue);

        // The 5 px of slant do not matter, since the longer axis decides. RIGHT fills the queue,
        // so the UP that follows can only be kept.
        Swipe(dungeon, new Vector2(80f, 5f));
        Swipe(dungeon, new Vector2(0f, 80f));
        var waiting = Assert.Single(queue);
        Assert.Equal(Direction.RIGHT, waiting.Direction);
        Assert.Equal(Direction.UP, dungeon.Hero.KeptMove); // kept for the loop, not queued

        // Taking RIGHT out by hand empties the queue, and the next swipe is queued again instead
        // of kept.
        queue.Dequeue();
        Swipe(dungeon, new Vector2(0f, 80f));
        Assert.Equal(Direction.UP, Assert.Single(queue).Direction);
    }

    [Fact]
    public void ArrowKeysQueueMovesAndUpWinsOverRightInOneFrame()
    {
        using var dungeon = Boxed();
        var input = dungeon.World.Input;
        // Right is pressed first and still loses: within a frame the choice follows a fixed order
        // of keys, not the order of presses.
        input.PressKey(Key.Right);
        input.PressKey(Key.Up);
        dungeon.Host.Step();
        Assert.Equal(Direction.UP, Assert.Single(dungeon.Hero.MovementCommands).Direction);

        // Emptied first, so that a move repeated by the held keys would show up.
        dungeon.Hero.MovementCommands.Clear();
        dungeon.Host.Step(); // held keys do not repeat
        Assert.Empty(dungeon.Hero.MovementCommands);

        input.ReleaseKey(Key.Up);
        input.ReleaseKey(Key.Right);
        input.PressKey(Key.Left); // a wall
        dungeon.Host.Step();
        Assert.Empty(dungeon.Hero.MovementCommands);
    }

    [Theory]
    [InlineData(Key.W, Direction.UP)]
    [InlineData(Key.A, Direction.LEFT)]
    [InlineData(Key.S, Direction.DOWN)]
    [InlineData(Key.D, Direction.RIGHT)]
    public void WasdMovesLikeTheArrows(Key key, Direction direction)
    {
        // The hero stands clear of the edges in an open room, so all four directions can be
        // queued.
        using var dungeon = new Dungeon(Room(hero: (4, 9)));
        dungeon.Host.TapKey(key);
        Assert.Equal(direction, Assert.Single(dungeon.Hero.MovementCommands).Direction);
    }

    [Fact]
    public void ComboAddsToTheCounterNeverBelowZeroAndWaitsAFrame()
    {
        using var dungeon = Boxed();
        var hero = dungeon.Hero;
        hero.ComboCounter = 2;
        // 2 - 5 would be -3 and is held at 0. The counter changes as soon as Combo is called,
        // while the returned routine still has a frame to wait.
        var combo = hero.Combo(-5);
        Assert.False(combo.IsDone);
        Assert.Equal(0, hero.ComboCounter);
        dungeon.Finish(combo);
        dungeon.Finish(hero.Combo(3));
        Assert.Equal(3, hero.ComboCounter);
        // The setter itself holds the floor, so a direct assignment cannot go below zero either.
        hero.ComboCounter = -1;
        Assert.Equal(0, hero.ComboCounter);
    }

    [Fact]
    public void ArrivingOnThePortalCallsBackOnlyOnceItIsOpen()
    {
        using var dungeon = new Dungeon(Room(hero: (4, 5), enemies: [(0, 0, Direction.UP)], portal: (4, 8)));
        var hero = dungeon.Hero;
        var arrivals = 0;
        hero.OnHeroMovedToPortal += () => arrivals++;
        // With (4, 9) taken, a slide up the column stops exactly on the portal's tile at (4, 8).
        dungeon.Field.SetFreePosition(At(4, 9), false);

        dungeon.Finish(hero.Move(new MovementCommand(Direction.UP)));
        Assert.Equal(At(4, 8), hero.currentPosition);
        Assert.Equal(0, arrivals);

        // The hero has to leave and come back, because the callback belongs to an arrival. The
        // portal opens in between, so only the second arrival counts.
        dungeon.Finish(hero.Move(new MovementCommand(Direction.DOWN)));
        dungeon.Field.InstantiateExitPortal();
        dungeon.Finish(hero.Move(new MovementCommand(Direction.UP)));
        Assert.Equal(At(4, 8), hero.currentPosition);
        Assert.Equal(1, arrivals);
    }

    [Fact]
    public void EscapingFollowsTheRoomEventsAndTheListenersLeaveWithTheHero()
    {
        using var dungeon = Boxed();
        var hero = dungeon.Hero;
        Assert.False(hero.Escaping);
        dungeon.Bus.DispatchEvent<RoomClearedEvent>();
        Assert.True(hero.Escaping);
        // A second clearing, sent as an instance this time, must leave the hero escaping rather
        // than toggle it.
        dungeon.Bus.DispatchEvent(new RoomClearedEvent());
        Assert.True(hero.Escaping);
        dungeon.Bus.DispatchEvent<RoomStartedEvent>();
        Assert.False(hero.Escaping);

        hero.Node.Destroy();
        // The listeners are checked a frame after Destroy, which lets the hero's clean-up run. A
        // listener left behind would keep a destroyed hero reacting to later rooms.
        dungeon.Host.Step();
        Assert.False(dungeon.Bus.HasListeners<RoomClearedEvent>());
        Assert.False(dungeon.Bus.HasListeners<RoomStartedEvent>());
    }

    [Fact]
    public void TheHerosAttackAndDefenceAreTheCharacters()
    {
        using var dungeon = Boxed();
        var hero = dungeon.Hero;
        dungeon.Finish(hero.Defend(2));
        // The enemy stands right below the hero, within a range of 1, and is left with 2 hit
        // points.
        dungeon.Finish(hero.Attack(1, 1));
        Assert.Equal(2, hero.Shield);
        Assert.Equal(2, dungeon.Field.EnemyInstances[0].CurrentHP);
        Assert.True(hero.HasHitAnEnemy);
    }
}

[Collection(GameServicesCollection.Name)]
public sealed class InputHandlerTests
{
    /// <summary>
    /// At 30 against 30 the vertical axis wins whatever the signs; at 31 against 30 the horizontal
    /// one does.
    /// </summary>
    [Theory]
    [InlineData(30, -30, Direction.DOWN)]
    [InlineData(30, 30, Direction.UP)]
    [InlineData(31, -30, Direction.RIGHT)]
    [InlineData(-31, 30, Direction.LEFT)]
    [InlineData(-30, -30, Direction.DOWN)]
    [InlineData(0, 20, Direction.UP)]
    public void TheLongerAxisWinsAndTiesGoVertical(float dx, float dy, Direction expected)
    {
        using var dungeon = new Dungeon(Room());
        var flicks = new List<Direction>();
        dungeon.Swipe.OnFlick += (_, direction) => flicks.Add(direction);
        dungeon.Host.Drag(new Vector2(300f, 300f), new Vector2(300f + dx, 300f + dy), frames: 1);
        Assert.Equal([expected], flicks);
    }

    /// <summary>
    /// 13 px gives 169, just past the limit, so the two rows sit on either side of it.
    /// </summary>
    [Theory]
    [InlineData(12f, false)] // 144 px² is not beyond 0.15 × 1080 = 162
    [InlineData(13f, true)]
    public void ADragIsASwipeOnceItsSquaredLengthPassesTheThreshold(float length, bool flicked)
    {
        using var dungeon = new Dungeon(Room());
        var swipe = dungeon.Swipe;
        var flicks = new List<(object, Direction)>();
        swipe.OnFlick += (sender, direction) => flicks.Add((sender, direction));
        var states = new List<GestureState>();
        swipe.StateChanged += (_, change) => states.Add(change.State);

        dungeon.Host.Drag(new Vector2(300f, 300f), new Vector2(300f - length, 300f), frames: 1);

        Assert.Equal(flicked ? [(swipe, Direction.LEFT)] : [], flicks);
        // Cancelled is passed on release in both cases, so it does not mean that the swipe failed.
        // Only Recognized tells the two apart.
        Assert.Equal(
            flicked
                ? [GestureState.Possible, GestureState.Recognized, GestureState.Cancelled, GestureState.Idle]
                : [GestureState.Possible, GestureState.Cancelled, GestureState.Idle],
            states);
    }

    // The game's own distance on a 1080 px screen is √162 ≈ 12.7 px: the swipe distance setting
    // scales that length (0.4× at its shortest step, 4.5× at its longest), in the drag and the preview alike.
    [Theory]
    [InlineData(SwipeDistances.Default, 12f, false)]
    [InlineData(SwipeDistances.Default, 13f, true)]
    [InlineData(1, 5f, false)]  // 0.4 × 12.7 ≈ 5.1
    [InlineData(1, 5.2f, true)]
    [InlineData(9, 57f, false)] // 4.5 × 12.7 ≈ 57.3
    [InlineData(9, 58f, true)]
    public void TheSwipeDistanceSettingScalesTheDragASlideNeeds(int step, float length, bool flicked)
    {
        // Both modes must share one threshold, or a drag could show a direction that it then would
        // not play. A new dungeon for each keeps the passes apart.
        foreach (var preview in (bool[])[false, true])
        {
            using var dungeon = new Dungeon(Room());
            GameSettings.Of(dungeon.World).SwipeDistance.Value = step;
            dungeon.Swipe.PreviewWhileDragging = preview;
            var flicks = new List<Direction>();
            dungeon.Swipe.OnFlick += (_, direction) => flicks.Add(direction);

            dungeon.Host.Drag(new Vector2(300f, 300f), new Vector2(300f, 300f + length), frames: 1);

            Assert.Equal(flicked ? [Direction.UP] : [], flicks);
        }
    }

    [Fact]
    public void APreviewingDragFollowsItsDirectionPlaysOnReleaseAndIsCancelledBackAtTheStart()
    {
        using var dungeon = new Dungeon(Room());
        var swipe = dungeon.Swipe;
        swipe.PreviewWhileDragging = true;
        var flicks = new List<Direction>();
        var shown = new List<Direction?>();
        swipe.OnFlick += (_, direction) => flicks.Add(direction);
        swipe.OnDragDirection += shown.Add;
        var input = dungeon.World.Input;
        // Steps a frame after each move, so that the recogniser sees every position instead of
        // just the last.
        void Move(float x, float y)
        {
            input.MovePointer(0, x, y, PointerKind.Touch);
            dungeon.Host.Step();
        }

        input.PressPointer(0, 300f, 300f, PointerKind.Touch);
        dungeon.Host.Step();
        Move(300f, 340f);  // up
        // Measured from the press at (300, 300), not from the last position: 60 across against 30
        // up gives RIGHT.
        Move(360f, 330f);  // right now
        // 2² + 1² = 5 is far below 162, so null is reported. The drag stays alive and can still
        // turn into DOWN.
        Move(302f, 301f);  // back within the threshold: cancelled
        Move(300f, 250f);  // down
        input.ReleasePointer(0);
        dungeon.Host.Step();
        // The final null comes from the release, which clears the preview as the flick is played.
        Assert.Equal([Direction.UP, Direction.RIGHT, null, Direction.DOWN, null], shown);
        Assert.Equal([Direction.DOWN], flicks);

        // Released back at the start, a drag plays nothing.
        shown.Clear();
        input.PressPointer(0, 300f, 300f, PointerKind.Touch);
        dungeon.Host.Step();
        Move(300f, 360f);
        Move(300f, 305f);
        input.ReleasePointer(0);
        dungeon.Host.Step();
        // There is a single null: the preview was already cleared on the way back, so the release
        // reports nothing more. The flicks were not reset, so the one DOWN is still from the first
        // drag.
        Assert.Equal([Direction.UP, null], shown);
        Assert.Equal([Direction.DOWN], flicks);
    }

    [Fact]
    public void OneDragGivesOneFlickWithTheDirectionAtThatMoment()
    {
        using var dungeon = new Dungeon(Room());
        var flicks = new List<Direction>();
        dungeon.Swipe.OnFlick += (_, direction) => flicks.Add(direction);
        var input = dungeon.World.Input;

        input.PressPointer(0, 300f, 300f, PointerKind.Touch);
        dungeon.Host.Step();
        // Without the preview the flick comes during the drag, here at 40 px up. The later swing
        // to the right, 200 px across, is ignored because this drag has already given its flick.
        input.MovePointer(0, 300f, 340f, PointerKind.Touch);
        dungeon.Host.Step();
        input.MovePointer(0, 500f, 340f, PointerKind.Touch);
        dungeon.Host.Step();
        input.ReleasePointer(0);
        dungeon.Host.Step();
        Assert.Equal([Direction.UP], flicks);

        // A new press allows a new flick, and spreading the drag over three frames still gives
        // just one.
        dungeon.Host.Drag(new Vector2(300f, 300f), new Vector2(300f, 200f), frames: 3);
        Assert.Equal([Direction.UP, Direction.DOWN], flicks);
    }
}
