/*
 * Checks that a retry gives back the room as it began, with the hero's state, the deck and the
 * enemies, and stops a turn still in play. The turn fixture supplies the dungeon, the deck and the
 * turn loop; the constructor adds a RoomRetry and a GameController on one node and waits until a
 * move is wanted. RoomRetry takes a snapshot when a room starts. RestartLevel restores it, builds
 * the same level again and hides the defeat screen.
 */
using Torvane.Engine;
using static Torvane.Tests.Board.Dungeon;
using static Torvane.Tests.Flow.TurnFixture;

namespace Torvane.Tests.Flow;

/// <summary>TRY AGAIN: the room as it began, not a free continue.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class RoomRetryTests : IDisposable
{
    // The hero slides up from (0, 0) to (0, 2) under a wall; the enemy at (2, 2) slides left
    // beside it and bites for 30, more than the hero can ever have.
    private static FieldConfig Deadly(string name = "deadly") =>
        Room(name: name, hero: (0, 0), walls: [(0, 3)], enemies: [(2, 2, Direction.LEFT)]);

    private readonly TurnFixture turns;
    private readonly RoomRetry retry;
    private readonly GameController controller;
    private readonly SceneNode win = new("WinPopup");

    public RoomRetryTests()
    {
        // The second room's single enemy stands far from the hero's start, and the room's name
        // tells the tests which room was rebuilt.
        turns = new TurnFixture(Deadly(), enemyAttack: Attack(30), nextRoom: Room(name: "next", enemies: [(8, 18, Direction.DOWN)]));
        var node = new SceneNode("GameController");
        retry = node.AddComponent<RoomRetry>();
        // Hero, deck and turns are set before the node joins the scene, so that the first room can
        // be captured as it starts.
        retry.Hero = turns.Hero;
        retry.Deck = turns.Deck;
        retry.Turns = turns.Turns;
        controller = node.AddComponent<GameController>();
        controller.Field = turns.Dungeon.Field;
        controller.Retry = retry;
        win.SetActive(false);
        turns.Dungeon.Scene.AddRoot(win);
        controller.Authored("hero", turns.Hero).Authored("winPopup", win).Authored("losePopup", turns.Dungeon.LosePopup);
        turns.Dungeon.Scene.AddRoot(node);
        turns.Host.Step();
        turns.UntilWaiting();
    }

    public void Dispose() => turns.Dispose();

    private HeroScript Hero => turns.Hero;

    /// <summary>The first card raises the maximum by 5 and the attack by 3, and raises a shield;
    /// the enemy's bite then ends the hero.</summary>
    private void DieInTheRoom()
    {
        // With these the hero has at most 15 points and a shield of 2, so a bite of 30 still
        // kills.
        turns.PlayOrder[0].Actions =
        [
            new BaseAction { Name = "giant", Type = BaseAction.ActionType.BUFF, BuffType = BuffType.MAX_HP_BUFF, Magnitude = 5 },
            new BaseAction { Name = "sharpen", Type = BaseAction.ActionType.BUFF, BuffType = BuffType.ATTACK_BUFF, Magnitude = 3 },
            Defend(2),
        ];
        PlayFatalTurn();
        // Proves that the card's effects took hold before the death; otherwise the retry would
        // have nothing to undo.
        Assert.Equal((15, 3), (Hero.MaxHP, Hero.AttackBuff));
    }

    /// <summary>
    /// Works only where a slide up ends beside the deadly enemy. The two seconds after the defeat
    /// give the screen time to appear.
    /// </summary>
    private void PlayFatalTurn()
    {
        turns.UntilWaiting();
        Hero.MovementCommands.Enqueue(new MovementCommand(Direction.UP));
        Assert.True(turns.Host.RunUntil(() => Hero.IsDefeated, maxFrames: 600));
        turns.Host.StepSeconds(2f);
        Assert.True(turns.Dungeon.LosePopup.ActiveSelf);
    }

    [Fact]
    public void TryAgainPutsTheHeroAndTheDeckBackAsTheRoomBeganAndBuildsTheRoomAgain()
    {
        // Captured before the death, as the state that the deck is compared with after the retry.
        var started = turns.Deck.CaptureState();
        var snapshot = Assert.IsType<RoomStartSnapshot>(retry.Snapshot);
        Assert.Equal(new CombatantState(10, 10, 0, 0, 0, false), snapshot.Hero);
        DieInTheRoom();
        // Kept from before the restart, because the list then holds a new enemy and the old one
        // must be found destroyed.
        var enemy = turns.Enemies[0];

        controller.RestartLevel();

        Assert.Equal(new CombatantState(10, 10, 0, 0, 0, false), Hero.CaptureState());
        Assert.Equal(started.RunDeck, turns.Deck.RunDeck);
        Assert.Equal(started.DrawQueue, turns.Deck.DrawQueue);
        Assert.Equal(started.FaceUp, turns.Deck.VisibleCards);
        Assert.Equal(3, turns.Deck.CardViews.Count);
        // The widgets must match the restored face-up cards in order, not only in number.
        Assert.Equal(started.FaceUp, turns.Deck.CardViews.Select(v => v.GetComponent<CardView>()!.CardConfig));
        Assert.True(enemy.Node.IsDestroyed);
        var rebuilt = Assert.Single(turns.Enemies);
        Assert.Equal((At(2, 2), Direction.LEFT), (rebuilt.currentPosition, rebuilt.AnnouncedDirection));
        Assert.Equal(At(0, 0), Hero.currentPosition);
        Assert.False(turns.Dungeon.LosePopup.ActiveSelf);
        Assert.Equal(1, retry.Retries);

        // The loop takes moves again, and the same move meets the same end.
        turns.Host.Step();
        Assert.Equal(3, rebuilt.CurrentHP);
        Assert.True(turns.Turns.WaitingForMove);
        // The first card now does nothing, so the second death comes without the raised maximum
        // and shield.
        turns.PlayOrder[0].Actions = [];
        PlayFatalTurn();
        controller.RestartLevel();
        // The count runs on over retries of the same room, so restoring the snapshot must not
        // reset it.
        Assert.Equal(2, retry.Retries);
        Assert.Equal(10, Hero.CurrentHP);
    }

    [Fact]
    public void ATurnStillPlayingWhenTheRetryComesPlaysNoFurther()
    {
        turns.PlayOrder[0].Actions = [Defend(1), Defend(1), Defend(1)];
        // Events heard during the set-up are skipped, so that only those of this turn are
        // compared.
        var heardBefore = turns.Heard.Count;
        Hero.MovementCommands.Enqueue(new MovementCommand(Direction.UP));
        turns.Host.StepSeconds(0.7f); // the card's widget is being replaced, its first defence runs
        Assert.False(turns.Turns.WaitingForMove);

        retry.Retry();
        // Long enough for the rest of the dropped turn to show, had it gone on: more shield, a
        // card-used event or a bite.
        turns.Host.StepSeconds(5f);

        Assert.Equal(["move UP"], turns.Heard.Skip(heardBefore)); // no card-used event, no enemy bite
        Assert.Equal(0, Hero.Shield);
        Assert.Equal(At(0, 0), Hero.currentPosition);
        Assert.Equal(At(2, 2), turns.Enemies[0].currentPosition);
        Assert.True(turns.Turns.WaitingForMove);
        // Checked twice: three views are alive, and the list holds no destroyed one besides them.
        Assert.Equal(3, turns.Deck.CardViews.Count(v => !v.IsDestroyed));
        Assert.Equal(3, turns.Deck.CardViews.Count);
    }

    [Fact]
    public void TheNextRoomIsCapturedWithTheRewardCardAndThatRoomIsWhatARetryGivesBack()
    {
        var reward = Cards.CardFixtures.Card("reward");
        turns.Deck.AddCardToDeck(reward);
        // The card and the lower hit points come before the move to the next room, because the
        // snapshot is taken on entering it.
        Hero.CurrentHP = 6;

        controller.StartNextLevel();

        var snapshot = retry.Snapshot!;
        Assert.Equal(1, snapshot.LevelIndex);
        Assert.Equal(6, snapshot.Hero.CurrentHP);
        Assert.Contains(reward, snapshot.Deck.RunDeck);
        // Set by hand in place of a death. The retry must give back the 6 the room was entered
        // with, not the full 10.
        Hero.CurrentHP = -2;
        controller.RestartLevel();
        Assert.Equal(1, turns.Dungeon.Progression.CurrentLevel);
        Assert.Equal("next", turns.Dungeon.Field.CurrentFieldConfig!.Name);
        Assert.Equal(6, Hero.CurrentHP);
        Assert.Contains(reward, turns.Deck.RunDeck);
    }

    [Fact]
    public void TheRetryRebuildsTheRoomOnceAndHidesTheDefeatScreenAfterIt()
    {
        var calls = new List<string>();
        // Notes whether the defeat screen is still up when the room is announced, which shows the
        // order of rebuilding and hiding.
        turns.Dungeon.Progression.OnChangeCurrentLevel += room => calls.Add("level:" + room!.Name + ":" + turns.Dungeon.LosePopup.ActiveSelf);
        turns.Dungeon.Progression.OnChangeLevelInfo += () => calls.Add("info");
        turns.Dungeon.Field.ShowPopup(turns.Dungeon.LosePopup);

        controller.RestartLevel();

        // One pair of calls means one rebuild; True means that the screen was hidden only after
        // it.
        Assert.Equal(["level:deadly:True", "info"], calls);
        Assert.False(turns.Dungeon.LosePopup.ActiveSelf);
        // A retry is not reported as a new stage, unlike StartNextLevel.
        Assert.DoesNotContain(turns.Dungeon.Analytics.Events, e => e.Name == "StartNextStage");
    }
}
