/*
 * Plays the headless game from the start scene through the menu into a run, and checks the first
 * room, the card row, defeat and retry, the reward and the list of rooms. Input goes through the
 * host as swipes, keys and clicks at screen positions, while enemies and the hero are struck down
 * by calling the field directly. EnterTheDungeonFromTheMenu comes first in the tests that need a
 * run, and the TurnController it returns tells when a turn is over. Loading and animation take
 * frames, so checks follow a bounded RunUntil or a fixed number of frames or seconds. The captured
 * log is searched for errors at the end of the longer tests.
 */
using System.Numerics;
using Crateflow;
using QelServiceLocator;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Tests.Flow;

/// <summary>
/// Plays the shipped game on the built content, the way a player meets it: the start scene,
/// the menu, Play, the first room, one swipe.
/// </summary>
[Collection(GameServicesCollection.Name)]
public sealed class ShippedGameTests : IDisposable
{
    /// <summary>
    /// Disposed after each test. The game keeps shared state such as RunController.Instance, and
    /// the common collection keeps the classes in it from running side by side.
    /// </summary>
    private readonly GameGlobals globals = new();
    /// <summary>
    /// The fixed seed makes the shuffles and rolls drawn from it repeat from run to run. The
    /// version is an invented one, so the label on the menu can only match if it shows this
    /// setting.
    /// </summary>
    private readonly HeadlessHost host = new(new WorldSettings { Seed = 7, Version = "9.8.7", Log = new Log { Writer = null } });

    public ShippedGameTests()
    {
        // Capture starts before the content is loaded, so errors logged during loading are found
        // too.
        host.World.Log.StartCapture();
        BuiltInContent.Load(host.World, AppContext.BaseDirectory);
    }

    public void Dispose() => globals.Dispose();

    /// <summary>
    /// Can be called again once a run has ended on the menu, as the defeat test does. Scene objects
    /// fetched before that belong to the old run and must be looked up anew.
    /// </summary>
    private TurnController EnterTheDungeonFromTheMenu()
    {
        var scenes = host.World.Scenes;
        scenes.LoadScene(BuiltInContent.StartSceneName);
        Assert.True(host.RunUntil(() => scenes.GetLoaded("Initialization") is not null, maxFrames: 10));
        host.StepFrames(2);

        // Single throws unless exactly one active binding has both this method and this argument,
        // so a second such button would show up here.
        var play = scenes.FindAllActive<ButtonBinding>().Single(b => b.Method == nameof(HomeScreen.EnterGame) && b.Argument?.Name == "NormalRun");
        Click(play.Node);
        Assert.True(host.RunUntil(() => scenes.GetLoaded("Dungeon") is not null, maxFrames: 10));
        // Looked up only after the dungeon is loaded, since before that there is no controller to
        // find.
        var turns = scenes.FindFirstActive<TurnController>()!;
        Assert.True(host.RunUntil(() => turns.WaitingForMove, maxFrames: 120));
        return turns;
    }

    /// <summary>
    /// Clicks the middle of the node's rectangle on the screen, so the node needs a LayoutRect and
    /// must already be laid out.
    /// </summary>
    private void Click(SceneNode node) => host.Click(node.GetComponent<LayoutRect>()!.ScreenRect.Center);

    /// <summary>
    /// Finds active nodes alone, and throws when the name is missing or occurs twice.
    /// </summary>
    private SceneNode Named(string name) =>
        host.World.Scenes.FindAllActive<LayoutRect>().Single(rect => rect.Node.Name == name).Node;

    /// <summary>Clears the room by decree and walks the hero onto the open portal.</summary>
    private WinPopup ReachThePortal(TurnController turns)
    {
        var scenes = host.World.Scenes;
        var field = scenes.FindFirstActive<FieldScript>()!;
        // ToList makes a copy, so the loop holds even if NotifyDeath takes the enemy out of the
        // field's list.
        foreach (var enemy in field.EnemyInstances.ToList())
            field.NotifyDeath(enemy);
        var win = SlideUpOntoThePortal(turns);
        // Gives the reward screen a second to come in before a caller clicks on it.
        host.StepSeconds(1f);
        return win;
    }

    /// <summary>Slides the hero up, at most three times, until the reward screen opens (the
    /// first room's portal lies straight above where the hero starts).</summary>
    private WinPopup SlideUpOntoThePortal(TurnController turns)
    {
        var scenes = host.World.Scenes;
        var win = scenes.FindFirstActive<WinPopup>();
        // Does not tap at all if the reward screen is already open, and stops as soon as a slide
        // has opened it.
        for (var move = 0; move < 3 && win is null; move++)
        {
            host.TapKey(Key.Up);
            // A slide ends in one of two ways, with the next wait for a move or with the reward
            // screen. The result is not asserted here, because the check after the loop decides.
            host.RunUntil(() => turns.WaitingForMove || scenes.FindFirstActive<WinPopup>() is not null, maxFrames: 300);
            win = scenes.FindFirstActive<WinPopup>();
        }
        Assert.NotNull(win);
        return win;
    }

    [Fact]
    public void TheMenuShowsTheVersionInItsLowerRightCorner()
    {
        var scenes = host.World.Scenes;
        scenes.LoadScene(BuiltInContent.StartSceneName);
        Assert.True(host.RunUntil(() => scenes.GetLoaded("Initialization") is not null, maxFrames: 10));
        host.StepFrames(2);

        var version = Named("Version");
        Assert.Equal("v9.8.7", version.GetComponent<Label>()!.Text);
        var corner = version.GetComponent<LayoutRect>()!.ScreenRect;
        // Y grows upward, so a small Y means the lower edge. On a screen 540 wide the label must
        // end beyond 520 and start below 20.
        Assert.True(corner.XMax > host.World.ScreenWidth - 20 && corner.Y < 20, $"the version sits at {corner}");
    }

    [Fact]
    public void FromTheStartSceneThroughTheMenuIntoTheFirstRoomWhereOneSwipePlaysATurn()
    {
        var scenes = host.World.Scenes;
        var turns = EnterTheDungeonFromTheMenu();

        var field = scenes.FindFirstActive<FieldScript>()!;
        var hero = scenes.FindFirstActive<HeroScript>()!;
        var deck = scenes.FindFirstActive<DeckController>()!;
        var room = field.CurrentFieldConfig!;
        Assert.Equal("Room01", room.Name);
        // Assert.Single also makes sure that exactly one progression is active.
        Assert.Same(room, Assert.Single(scenes.FindAllActive<GameProgression>()).GetCurrentLevel());
        var start = new GridPosition(room.initialX, room.initialY);
        Assert.Equal(start, hero.currentPosition);
        // The grid tile and the drawn position must agree before the move, so a later difference
        // comes from the move.
        Assert.Equal(field.PositionForGrid(start), hero.Node.Position);
        Assert.Equal(room.enemies.Count, field.EnemyInstances.Count);
        Assert.Equal(3, deck.VisibleCards.Count);
        // Counts the views as well as the cards, leaving out hidden and destroyed ones, since the
        // two are held separately.
        Assert.Equal(3, deck.CardViews.Count(view => view.ActiveInHierarchy && !view.IsDestroyed));
        // From here to the swipe, the state before the turn is kept for comparison; the enemies'
        // tiles are copied with ToList so they do not change with the field.
        var frontView = deck.CardViews[0];
        var waiting = deck.DrawQueue.Count;
        // Asks the field where a slide up would end; the hero has not moved yet.
        var destination = field.MoveTo(start, Direction.UP);
        var enemiesBefore = field.EnemyInstances.Select(e => e.currentPosition).ToList();

        // A swipe up the middle of the board, well past the recogniser's threshold.
        host.Drag(new Vector2(270f, 400f), new Vector2(270f, 520f), frames: 4);
        // Waits for the turn to start before waiting for it to end. The controller is still
        // waiting for a move right after the swipe, so the second wait alone could pass at once.
        Assert.True(host.RunUntil(() => !turns.WaitingForMove, maxFrames: 10));
        Assert.True(host.RunUntil(() => turns.WaitingForMove, maxFrames: 600));

        // Guards the next check, which would also hold for a hero that never moved if the slide
        // led nowhere.
        Assert.NotEqual(start, destination);
        Assert.Equal(destination, hero.currentPosition);
        // The turn uses up the front card and draws one: the queue is one shorter, the old front
        // view is gone and three views are left.
        Assert.Equal(waiting - 1, deck.DrawQueue.Count);
        Assert.True(frontView.IsDestroyed);
        Assert.Equal(3, deck.CardViews.Count);
        // It is enough that one enemy has changed its tile.
        Assert.NotEqual(enemiesBefore, field.EnemyInstances.Select(e => e.currentPosition).ToList());
        Assert.DoesNotContain(host.World.Log.Captured(), line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void TheWholeFaceUpRowTheEnlargedFrontCardIncludedLiesInsideThePicture()
    {
        EnterTheDungeonFromTheMenu();
        var deck = host.World.Scenes.FindFirstActive<DeckController>()!;
        host.StepSeconds(1f); // the front card has grown to its selected size

        var screen = new Rect(0, 0, host.World.ScreenWidth, host.World.ScreenHeight);
        // Pins the screen size the test is meant for, so a changed default shows here and not as
        // an odd layout failure.
        Assert.Equal((540, 960), (host.World.ScreenWidth, host.World.ScreenHeight));
        // Every part drawn: the frame, its shadow, the outline of the front card, the gem.
        foreach (var image in deck.CardViews.SelectMany(view => view.GetComponentsInChildren<Image>()))
        {
            var drawn = image.Node.GetComponent<LayoutRect>()!.ScreenRect;
            // Touching the edge is allowed; lying beyond it on any side is not.
            Assert.True(drawn.X >= 0 && drawn.Y >= 0 && drawn.XMax <= screen.XMax && drawn.YMax <= screen.YMax,
                $"{image.Node.Name} of a face-up card lies at {drawn}");
        }
        // Proves that the front card had reached 1.2 times its size. Without this, the bounds
        // above might have been measured on a card still growing.
        Assert.Equal(1.2f, deck.CardViews[0].LocalScale.X, 3);
    }

    [Fact]
    public void ADefeatTellsTheStageFromOneTryAgainGivesTheRoomBackAsItBeganAndMenuEndsTheRun()
    {
        // A store in a folder of its own starts without a record, which the text "none" below
        // relies on, and keeps the test away from saved preferences.
        var folder = Directory.CreateTempSubdirectory("torvane-shipped-").FullName;
        // Replaced before the menu is opened, so the whole run reads and writes its records here.
        host.World.Store = new KeyValueStore(Path.Combine(folder, "preferences.txt"));
        try
        {
            var scenes = host.World.Scenes;
            var turns = EnterTheDungeonFromTheMenu();
            var win = ReachThePortal(turns);
            var hero = scenes.FindFirstActive<HeroScript>()!;
            var deck = scenes.FindFirstActive<DeckController>()!;
            hero.CurrentHP -= 12; // the second room begins with what the first left, and a short rest (5)
            // Counted before the skip, to compare with the deck in the next room.
            var deckSize = deck.RunDeck.Count;
            Click(Named("SkipButton"));
            Assert.True(host.RunUntil(() => turns.WaitingForMove, maxFrames: 120));
            Assert.Equal(deckSize, deck.RunDeck.Count); // skipped: no card joined
            var hud = scenes.FindFirstActive<HudView>()!;
            Assert.Equal("LEVEL 2", hud.Level.Text);
            // Taken at the first wait for a move in the second room, which is the state a retry
            // must bring back.
            var started = (hero.CaptureState(), deck.CaptureState());

            // One move, then a blow far past 0.
            host.TapKey(Key.Up);
            Assert.True(host.RunUntil(() => !turns.WaitingForMove, maxFrames: 10));
            hero.CurrentHP = -7;
            scenes.FindFirstActive<FieldScript>()!.NotifyDeath(hero);
            host.StepSeconds(1f);
            // The hit points were set to -7, but the display stops at 0.
            Assert.Equal("0/36", hud.HP.Text);
            // With no earlier record, the first defeat counts as a new one.
            Assert.True(scenes.FindFirstActive<LosePopup>()!.NewRecordBadge!.ActiveSelf);
            Assert.Equal("Reached:\nStage 2\nPrevious record:\nnone", Named("Score").GetComponent<Label>()!.PlainText);
            Assert.Equal("No retries yet", Named("Retries").GetComponent<Label>()!.Text);

            Click(Named("RetryButton"));
            Assert.True(host.RunUntil(() => turns.WaitingForMove, maxFrames: 120));
            Assert.Equal(started.Item1, hero.CaptureState());
            // Compares the cards in order, so a reshuffled deck would fail even with the same
            // cards in it.
            Assert.Equal(started.Item2.DrawQueue, deck.DrawQueue);
            Assert.Equal(started.Item2.FaceUp, deck.VisibleCards);
            Assert.Equal(1, scenes.FindFirstActive<RoomRetry>()!.Retries);
            // The hero left the first room with 36 - 12 = 24 and rested for 5, which makes 29. The
            // retry goes back to that number, not to the full 36.
            Assert.Equal("29/36", hud.HP.Text);

            hero.CurrentHP = 0;
            scenes.FindFirstActive<FieldScript>()!.NotifyDeath(hero);
            host.StepSeconds(1f);
            // The second defeat comes at the same stage, so it only equals the record and the
            // badge stays hidden.
            Assert.False(scenes.FindFirstActive<LosePopup>()!.NewRecordBadge!.ActiveSelf);
            Assert.Equal("Reached:\nStage 2\nRecord:\nStage 2", Named("Score").GetComponent<Label>()!.PlainText);
            Assert.Equal("1 retry this run", Named("Retries").GetComponent<Label>()!.Text);
            // The store counts stages from 0, so 1 is what the screen shows as Stage 2.
            Assert.Equal(1, host.World.Store.GetInt(LosePopup.BestScoreKey));

            Click(Named("MenuButton"));
            Assert.True(host.RunUntil(() => scenes.GetLoaded("Initialization") is not null, maxFrames: 10));
            host.StepFrames(2);
            // Leaving for the menu must take the whole run with it, the shared
            // RunController.Instance included.
            Assert.Empty(scenes.FindAllActive<HeroScript>());
            Assert.Empty(scenes.FindAllActive<FieldScript>());
            Assert.Null(RunController.Instance);
            Assert.Equal("<b>Best:</b> Stage 2", scenes.FindFirstActive<MenuView>()!.BestScore!.Text);

            turns = EnterTheDungeonFromTheMenu();
            hero = scenes.FindFirstActive<HeroScript>()!;
            // Nothing of the old run carries over: full hit points, the first room and no retries.
            Assert.Equal((36, 36), (hero.CurrentHP, hero.MaxHP));
            Assert.Equal("Room01", scenes.FindFirstActive<FieldScript>()!.CurrentFieldConfig!.Name);
            Assert.Equal(0, scenes.FindFirstActive<RoomRetry>()!.Retries);
            Assert.DoesNotContain(host.World.Log.Captured(), line => line.Level == LogLevel.Error);
        }
        finally
        {
            // Runs after a failed check as well, so no folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ReachingTheOpenPortalOffersThreeCardsAndThePickedOneGoesWithTheHeroIntoTheNextRoom()
    {
        var scenes = host.World.Scenes;
        var turns = EnterTheDungeonFromTheMenu();
        var field = scenes.FindFirstActive<FieldScript>()!;
        var deck = scenes.FindFirstActive<DeckController>()!;
        var progression = scenes.FindFirstActive<GameProgression>()!;
        // Done here and not through ReachThePortal, because the portal is examined between the
        // clearing and the slide.
        foreach (var enemy in field.EnemyInstances.ToList())
            field.NotifyDeath(enemy);
        Assert.NotNull(field.portalInstance);
        var portal = field.CurrentFieldConfig!.ExitPortalPosition;
        var hero = scenes.FindFirstActive<HeroScript>()!;
        // The hero must stand in the portal's column, or sliding up could not reach it.
        Assert.Equal(portal.x, hero.currentPosition.X);

        var win = SlideUpOntoThePortal(turns);
        Assert.Equal(new GridPosition(portal.x, portal.y), hero.currentPosition);
        host.StepSeconds(1f);
        Assert.Equal(3, win.cardsToChose.Count);
        // The way on stays hidden until a card is chosen, so the click on it further down has to
        // follow the pick.
        Assert.False(win.NextStageButton.Node.ActiveSelf);

        var picked = win.cardsToChose[1];
        Click(picked.OverlayButton!.Node);
        Assert.Same(picked.CardConfig, win.Chosen);
        // Counted after the pick, so the +1 below belongs to the click that leaves the screen.
        var deckSize = deck.RunDeck.Count;
        Click(win.NextStageButton.Node);

        Assert.False(win.Node.ActiveSelf);
        Assert.Equal(1, progression.CurrentLevel);
        Assert.Same(progression.GetCurrentLevel(), field.CurrentFieldConfig);
        Assert.Equal(deckSize + 1, deck.RunDeck.Count);
        // The chosen card is added at the end of the deck, and it is the same config object the
        // reward showed.
        Assert.Same(picked.CardConfig, deck.RunDeck[^1]);
        Assert.DoesNotContain(host.World.Log.Captured(), line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void ARunIsThirtyRoomsInThreeDepthsOfTenEachEndingInABossWithItsOwnSkinFloorAndMusic()
    {
        EnterTheDungeonFromTheMenu();
        var rooms = host.World.Scenes.FindFirstActive<GameProgression>()!.LevelProgression;

        Assert.Equal(30, rooms.Length);
        // Whole-number division gives the depth: indexes 0 to 9 make 1, 10 to 19 make 2, 20 to 29
        // make 3. A room without a depth counts as 0, so it fails the comparison and does not
        // throw.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => i / 10 + 1), rooms.Select(room => room!.Depth?.Number ?? 0));
        var depths = rooms.Select(room => room.Depth!).Distinct().ToList();
        Assert.Equal(3, depths.Count);
        Assert.Equal(3, depths.Select(depth => depth.Skin).Distinct().Count());
        Assert.Equal(3, depths.Select(depth => depth.Music).Distinct().Count());
        Assert.Equal(3, depths.Select(depth => depth.FloorTint).Distinct().Count());
        // Every tenth room, and only those, holds a boss: more hit points than any other enemy
        // of its depth and a special blow that comes round.
        var bossRooms = rooms.Select((room, i) => (room, i)).Where(r => r.room.enemies.Any(e => e.enemy.IsBoss)).Select(r => r.i + 1);
        Assert.Equal([10, 20, 30], bossRooms);
        foreach (var lair in new[] { rooms[9], rooms[19], rooms[29] })
        {
            var boss = Assert.Single(lair.enemies, e => e.enemy.IsBoss).enemy;
            // The pattern fails when there is no special attack, and also when its interval is 0
            // or less.
            Assert.True(boss is { SpecialAttack: not null, SpecialEvery: > 0 }, boss.BossTitle);
            // Gathers the ordinary enemies from all rooms of the boss's depth, not just from its
            // own room; each must have strictly fewer hit points.
            var others = rooms.Where(room => room.Depth == lair.Depth).SelectMany(room => room.enemies).Where(e => !e.enemy.IsBoss);
            Assert.All(others, e => Assert.True(e.enemy.MaxHP < boss.MaxHP, $"{e.enemy.Node.Name} against {boss.BossTitle}"));
        }
        foreach (var depth in depths)
        {
            Assert.NotNull(depth.Music);
            // A depth names its skin by a string, so loading it here shows that the name leads to
            // an asset. A missing skin fails the pattern below, as does one with fewer than six
            // wall modules.
            var skin = BundleResources.LoadAsset<FieldSkinConfig>(FieldScript.SkinBundle, depth.Skin);
            Assert.True(skin is { WallModules.Count: >= 6 }, $"{depth.Title}: skin '{depth.Skin}'");
        }
    }
}
