/*
 * Plays the shipped tutorial headlessly, from the menu button to its end, and checks what a player
 * sees on the way. The constructor enters through the menu and stops at the first turn that waits
 * for a move; xUnit builds a new instance per test, so no test inherits another's room. Tests then
 * jump between rooms by setting CurrentLevel, or finish one through ClearAndReachThePortal,
 * stepping frames until a condition holds. Panels and RoomOnScreen give the rectangles that the
 * layout test compares.
 */
using Torvane.Engine;

namespace Torvane.Tests.Flow;

/// <summary>The shipped tutorial as a new player meets it: panels that hide nothing of the
/// room, the enemies explained where the first one stands, and an end that leads into a run.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class ShippedTutorialTests : IDisposable
{
    private readonly ShippedGame game = new();
    private readonly TutorialGameProgression tutorial;

    /// <summary>
    /// The waits are needed in this order: the dungeon scene has to be loaded before there is a
    /// turn loop to ask, and the progression is looked up once the first room accepts a move.
    /// </summary>
    public ShippedTutorialTests()
    {
        game.OpenMenu();
        var enter = game.Scenes.FindAllActive<ButtonBinding>().Single(b => b.Method == nameof(HomeScreen.EnterGame) && b.Argument?.Name == "TutorialRun");
        Assert.True(enter.BoundButton!.Press());
        Assert.True(game.Host.RunUntil(() => game.Scenes.GetLoaded("Dungeon") is not null, maxFrames: 10));
        Assert.True(game.Host.RunUntil(() => game.Turns.WaitingForMove, maxFrames: 120));
        tutorial = game.Scenes.FindFirstActive<TutorialGameProgression>()!;
    }

    public void Dispose() => game.Dispose();

    /// <summary>The room and its outer wall on screen, in pixels.</summary>
    private Rect RoomOnScreen()
    {
        var camera = game.Scenes.FindFirstActive<Camera>()!;
        var (w, h) = (game.World.ScreenWidth, game.World.ScreenHeight);
        // The corners span 11 by 21 world units around the origin, and the camera turns them into
        // pixels for the current screen size.
        var low = camera.WorldToScreen(new System.Numerics.Vector2(-5.5f, -10.5f), w, h);
        var high = camera.WorldToScreen(new System.Numerics.Vector2(5.5f, 10.5f), w, h);
        return Rect.FromMinMax(low, high);
    }

    /// <summary>The step panels on screen now, by their words.</summary>
    private List<(string Words, Rect Where)> Panels() =>
        game.Scenes.FindAllActive<TutorialRequirementsManager>()
            .Select(m => m.Node.GetComponentInChildren<Label>()!)
            .Select(l => (l.PlainText, l.Node.Parent!.GetComponent<LayoutRect>()!.ScreenRect))
            .ToList();

    private void ClearAndReachThePortal()
    {
        // The copy lets the loop go on when a death takes its enemy out of EnemyInstances.
        foreach (var enemy in game.Field.EnemyInstances.ToList())
            game.Field.NotifyDeath(enemy);
        var portal = game.Field.CurrentFieldConfig!.ExitPortalPosition;
        // The hero is set one cell below the portal, so for a portal at (4, 18) it starts at (4,
        // 17) and a single Up enters it. This needs a portal that is not in the bottom row.
        game.Hero.Init(new GridPosition(portal.x, portal.y - 1), game.Field);
        game.Host.TapKey(Key.Up);
        Assert.True(game.Host.RunUntil(() => game.Turns.WaitingForMove, maxFrames: 600));
        game.Host.StepSeconds(1f);
    }

    [Fact]
    public void EveryStepPanelStandsOffTheRoomSoNoTileEnemyOrNumberIsHidden()
    {
        var seen = 0;
        for (var room = 0; room < tutorial.LevelProgression.Length; room++)
        {
            // The constructor already stands in room 0, and setting CurrentLevel builds a room
            // again, so only later rooms are set.
            if (room > 0)
                tutorial.CurrentLevel = room;
            foreach (var step in tutorial.GetCurrentLevel()!.TutorialStep!)
            {
                Assert.True(game.Host.RunUntil(() => Panels().Count > 0, maxFrames: 30), $"no panel for {step.SceneToLoad}");
                var board = RoomOnScreen();
                foreach (var (words, where) in Panels())
                {
                    Assert.False(where.Overlaps(board), $"'{words}' lies over the room: {where} and {board}");
                    seen++;
                }
                // Whatever the step asks, a move does it in these rooms once the cards have played.
                game.Host.TapKey(game.Hero.CanMove(game.Field.MoveTo(game.Hero.currentPosition, Direction.RIGHT)) ? Key.Right : Key.Left);
                Assert.True(game.Host.RunUntil(() => game.Turns.WaitingForMove, maxFrames: 1200));
                // These frames let the finished step's panel unload; otherwise the wait at the top
                // of the loop could be met by the old panel.
                game.Host.StepFrames(30);
            }
        }
        // Guards against an empty pass: with no steps in the rooms, the loops above would assert
        // nothing about the layout.
        Assert.True(seen >= 4);
    }

    [Fact]
    public void TheFirstRoomWithAnEnemyExplainsItsArrowAndItsBite()
    {
        var first = tutorial.LevelProgression.Select((room, index) => (room, index)).First(r => r.room.enemies.Count > 0);
        tutorial.CurrentLevel = first.index;
        var words = new List<string>();
        for (var step = 0; step < first.room.TutorialStep!.Count; step++)
        {
            Assert.True(game.Host.RunUntil(() => Panels().Count > 0, maxFrames: 30));
            words.AddRange(Panels().Select(p => p.Words));
            game.Host.TapKey(Key.Left);
            Assert.True(game.Host.RunUntil(() => game.Turns.WaitingForMove, maxFrames: 1200));
            game.Host.StepFrames(30);
        }
        // Both phrases must stand on the same panel; split over two steps they would fail.
        Assert.Contains(words, w => w.Contains("arrow") && w.Contains("orange number is its bite"));
    }

    [Fact]
    public void TheLastRoomEndsOnYouAreReadyWhosePlayStartsARunAndTheRoomsBeforeStillGiveACard()
    {
        ClearAndReachThePortal();
        Assert.NotNull(game.Scenes.FindFirstActive<WinPopup>()); // the first room's reward still comes
        // The reward is dismissed first, so that the later check for no WinPopup cannot find this
        // one.
        var skip = game.Scenes.FindAllActive<Button>().Single(b => b.Node.Name == "SkipButton");
        Assert.True(skip.Press());
        game.Host.StepFrames(2);

        tutorial.CurrentLevel = tutorial.LevelProgression.Length - 1;
        game.Host.StepFrames(2);
        ClearAndReachThePortal();
        Assert.Null(game.Scenes.FindFirstActive<WinPopup>());
        var ready = game.Scenes.FindFirstActive<GameController>()!.ReadyPopup!;
        Assert.True(ready.ActiveSelf);
        // Focus on the play button is what lets the Enter below start the run.
        Assert.Equal("PlayButton", game.World.UI.FocusedButton?.Node.Name);

        game.Host.TapKey(Key.Enter);
        // The property pattern is false for a null turn controller, which keeps the wait from
        // throwing while the scenes change.
        Assert.True(game.Host.RunUntil(() => game.Turns is { WaitingForMove: true }, maxFrames: 120));
        Assert.Empty(game.Scenes.FindAllActive<TutorialGameProgression>());
        Assert.Equal("Room01", game.Field.CurrentFieldConfig!.Name);
        Assert.Equal((36, 36), (game.Hero.CurrentHP, game.Hero.MaxHP));
        Assert.Empty(game.Errors);
    }

    // A defeat in the tutorial's third room once said "NEW RECORD!" and wrote "BESTSCORE" 2, and
    // its WHAT HAPPENED opened an empty page: the tutorial is practice, and keeps neither a
    // record nor a run in the history.
    [Fact]
    public void ADefeatInTheTutorialSetsNoRecordAndLeavesNoRunInTheHistory()
    {
        // A folder of its own keeps the test off other preferences and guarantees that no record
        // was there before the defeat.
        var folder = Path.Combine(Path.GetTempPath(), "torvane-tutorial-" + Guid.NewGuid().ToString("N"));
        game.World.Store = new KeyValueStore(Path.Combine(folder, "preferences.txt"));
        try
        {
            // CurrentLevel counts from 0, so 2 is the room the popup calls Room 3.
            tutorial.CurrentLevel = 2;
            Assert.True(game.Host.RunUntil(() => game.Turns.WaitingForMove, maxFrames: 120));
            game.Hero.CurrentHP = 0;
            game.Field.NotifyDeath(game.Hero);
            game.Host.StepSeconds(1f);

            var lose = game.Scenes.FindFirstActive<LosePopup>()!;
            Assert.False(lose.SetNewRecord);
            Assert.False(lose.NewRecordBadge!.ActiveSelf);
            Assert.Equal($"Tutorial:\nRoom 3 of {tutorial.LevelProgression.Length}\nPractice keeps no record.", lose.Score.PlainText);
            Assert.False(game.World.Store.HasKey(LosePopup.BestScoreKey));
            Assert.False(lose.WhatHappened!.ActiveSelf); // the tutorial keeps no account to tell

            var menu = game.Scenes.FindAllActive<Button>().Single(b => b.Node.Name == "MenuButton");
            Assert.True(menu.Press());
            Assert.True(game.Host.RunUntil(() => game.Scenes.GetLoaded("Initialization") is not null, maxFrames: 10));
            game.Host.StepFrames(2);
            Assert.Empty(RunArchive.Of(game.World).History.Tally.Recent);
            Assert.Null(RunArchive.Of(game.World).LastEnded);
            Assert.Equal(MenuView.NoRecordText, game.Scenes.FindFirstActive<MenuView>()!.BestScore!.Text);
            // A second store on the same path looks at what reached the disk, apart from what the
            // first one holds in memory.
            Assert.False(new KeyValueStore(Path.Combine(folder, "preferences.txt")).HasKey(LosePopup.BestScoreKey));
        }
        finally
        {
            // The folder may not exist when nothing was saved, and Directory.Delete throws on a
            // missing one.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void MenuOnYouAreReadyGoesBackToTheMenuAsAGamepadsBackDoes()
    {
        tutorial.CurrentLevel = tutorial.LevelProgression.Length - 1;
        game.Host.StepFrames(2);
        ClearAndReachThePortal();
        game.Host.TapButton(GamepadButton.B); // the screen's back is MENU
        Assert.True(game.Host.RunUntil(() => game.Scenes.GetLoaded("Initialization") is not null, maxFrames: 10));
        game.Host.StepFrames(2);
        Assert.Empty(game.Scenes.FindAllActive<HeroScript>());
    }
}
