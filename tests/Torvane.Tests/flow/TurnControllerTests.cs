/*
 * Checks the order of a turn in TurnController by reading back the bus events it causes. A test
 * builds a small room through TurnFixture, gives actions to cards in play order, queues a move and
 * compares Heard, the fixture's list of movement, attack and card-used events, with the expected
 * sequence. The plain order is the hero's slide, the front card's actions, the card-used event,
 * the enemies one after another, then the upkeep that clears the shield. Other tests cover what
 * bends it: combos, escape, a trapped hero, a rebuilt room, an exhausted deck and defeat.
 */
using Torvane.Engine;
using static Torvane.Tests.Board.Dungeon;
using static Torvane.Tests.Flow.TurnFixture;

namespace Torvane.Tests.Flow;

[Collection(GameServicesCollection.Name)]
public sealed class TurnControllerTests
{
    /// <summary>The hero at the bottom; one enemy above it facing a wall to its left, one at the
    /// right going down.</summary>
    private static FieldConfig TwoEnemies() =>
        Room(hero: (4, 0), walls: [(3, 5)], enemies: [(4, 5, Direction.LEFT), (8, 10, Direction.DOWN)]);

    [Fact]
    public void AWholeTurnPlaysHeroCardAndEveryEnemyInOrder()
    {
        using var turns = new TurnFixture(TwoEnemies());
        var order = turns.PlayOrder;
        // The hero slides from (4,0) to (4,4), under the near enemy at (4,5), and hits it for 1,
        // from 3 HP to 2. Defend gives 1 shield, so of the enemy's 2 damage 1 reaches the hero, 10
        // to 9, and 1 returns to the enemy, 2 to 1. The far enemy slides to (8,0) and hits nobody.
        order[0].Actions = [Attack(1), Defend(1)];
        turns.Watched.AddRange(turns.Enemies);
        var (near, far) = (turns.Enemies[0], turns.Enemies[1]);
        var frontBefore = turns.Deck.VisibleCards.First();

        turns.PlayTurn(Direction.UP);

        Assert.Equal(
        [
            "move UP",
            "attack 1 (4,5) (8,10)",
            "card used",
            "attack 2 (4,5) (8,10)", // the near enemy tried LEFT into its wall and attacked where it stood
            "attack 2 (4,5) (8,0)", // the far one attacked after its own slide
        ], turns.Heard);
        Assert.Equal(At(4, 4), turns.Hero.currentPosition);
        Assert.Equal(3 - 1 - 1, near.CurrentHP); // the hero's hit, then the shield's reflection of its own
        Assert.Equal(10 - 1, turns.Hero.CurrentHP); // the shield took half the near enemy's hit
        Assert.Equal(0, turns.Hero.Shield); // the upkeep came last
        // Both enemies now announce a quarter turn clockwise from the direction they just used:
        // LEFT to UP, DOWN to LEFT.
        Assert.Equal([Direction.UP, Direction.LEFT], new[] { near.AnnouncedDirection, far.AnnouncedDirection });
        Assert.NotSame(frontBefore, turns.Deck.VisibleCards.First());
        Assert.Equal(3, turns.Deck.VisibleCards.Count);
    }

    [Fact]
    public void NothingHappensBeforeTheHerosQueueExistsAndOneUpkeepComesFirst()
    {
        using var turns = new TurnFixture(TwoEnemies(), beforeTurns: d =>
        {
            // This runs before the TurnController exists, so its loop meets the missing queue from
            // the first frame. The shield is a marker: upkeep sets it to 0, so a remaining 5 means
            // no upkeep has run.
            d.Hero.MovementCommands = null!;
            d.Hero.Shield = 5;
        });
        turns.Host.StepFrames(30);
        Assert.False(turns.Turns.WaitingForMove);
        Assert.Equal(5, turns.Hero.Shield);
        Assert.True(turns.Turns.Loop!.IsRunning);

        turns.Hero.MovementCommands = new Queue<MovementCommand>();
        turns.Hero.MovementCommands.Enqueue(new MovementCommand(Direction.UP));
        turns.Host.Step();
        Assert.Equal(0, turns.Hero.Shield);
        // The two waits bracket the pause: the move is still queued after 0.45 s and has been
        // taken by 0.55 s.
        turns.Host.StepSeconds(0.45f);
        Assert.Single(turns.Hero.MovementCommands); // the upkeep's pause comes before the first move
        turns.Host.StepSeconds(0.1f);
        Assert.Empty(turns.Hero.MovementCommands);
    }

    [Theory]
    [InlineData(0, new[] { 100, 101, 102 })]
    [InlineData(1, new[] { 100, 101, 102, 103 })]
    public void ComboCardsFollowTheFirstCardAndChainedCombosExtendTheRun(int secondCardCombo, int[] attacks)
    {
        // The default enemy action adds no attack event, so Heard holds only what the hero and the
        // cards did.
        using var turns = new TurnFixture(TwoEnemies(), enemyAttack: new BaseAction());
        var order = turns.PlayOrder;
        // With 0 on the second card, Combo(2) plays two more cards: 100, 101, 102. With 1, the
        // second card uses up one of the two and adds one, so two still follow it: 100 to 103. The
        // magnitudes only label the cards, and one card-used event closes the whole run.
        order[0].Actions = [Combo(2), Attack(100, 0)];
        order[1].Actions = [Combo(secondCardCombo), Attack(101, 0)];
        for (var i = 2; i < order.Count; i++)
            order[i].Actions = [Attack(100 + i, 0)];
        turns.Enemies.ForEach(e => e.currentPosition = At(0, 18)); // out of reach, still on the list
        var drawn = turns.Deck.DrawQueue.Count;

        turns.PlayTurn(Direction.RIGHT);

        Assert.Equal(["move RIGHT", .. attacks.Select(a => $"attack {a}"), "card used"], turns.Heard);
        Assert.Equal(0, turns.Hero.ComboCounter);
        // A played card is replaced from the queue: of 8 cards 3 lie face up and 5 wait, which
        // leaves 2 in the first case and 1 in the second.
        Assert.Equal(drawn - attacks.Length, turns.Deck.DrawQueue.Count);
    }

    [Fact]
    public void ACardWithoutActionsStillLeadsToTheCardUsedEventAndTheEnemies()
    {
        using var turns = new TurnFixture(TwoEnemies());
        var far = turns.Enemies[1];
        turns.PlayTurn(Direction.UP);
        Assert.Equal(["move UP", "card used", "attack 2", "attack 2"], turns.Heard);
        Assert.Equal(At(8, 0), far.currentPosition);
    }

    [Fact]
    public void ARoomWithoutEnemiesIsNotEscapedSinceItsPortalOpensBeforeTheHeroListens()
    {
        using var turns = new TurnFixture(Room(hero: (4, 0), portal: (0, 18)));
        Assert.False(turns.Hero.Escaping);
        turns.PlayTurn(Direction.UP);
        Assert.Equal(["move UP", "card used"], turns.Heard);
    }

    [Fact]
    public void WhileEscapingAMovePlaysNoCardAndNoEnemyActs()
    {
        using var turns = new TurnFixture(Room(hero: (4, 0), enemies: [(0, 18, Direction.DOWN)]));
        // The event is sent by hand while an enemy still stands, so its stillness comes from the
        // escape and not from an empty room.
        turns.Dungeon.Bus.DispatchEvent<RoomClearedEvent>();
        Assert.True(turns.Hero.Escaping);
        var visible = turns.Deck.VisibleCards.ToList();
        turns.Hero.Shield = 3;

        turns.PlayTurn(Direction.UP);

        Assert.Equal(["move UP"], turns.Heard);
        Assert.Equal(visible, turns.Deck.VisibleCards);
        Assert.Equal(At(0, 18), turns.Enemies[0].currentPosition);
        // Escaping leaves out the card and the enemies but not the upkeep, which still clears the
        // shield.
        Assert.Equal(0, turns.Hero.Shield);
    }

    [Fact]
    public void AnEnemyKilledByTheCardDoesNotActAndTheLastOneOpensThePortalMidTurn()
    {
        using var turns = new TurnFixture(Room(hero: (4, 0), enemies: [(4, 5, Direction.LEFT), (8, 10, Direction.DOWN)]));
        turns.Dungeon.Field.OnDestroyAllEnemies += turns.Dungeon.Field.InstantiateExitPortal;
        var order = turns.PlayOrder;
        // Three damage equals the near enemy's HP, so it dies before the enemy phase. No wall
        // stands to its left here, so its staying at (4,5) shows that it did not act.
        order[0].Actions = [Attack(3)];
        // In the second turn the far enemy is 4 cells below the hero, beyond the default range of
        // 1 but within 9.
        order[1].Actions = [Attack(3, 9)];
        var (near, far) = (turns.Enemies[0], turns.Enemies[1]);

        turns.PlayTurn(Direction.UP);
        Assert.Equal(["move UP", "attack 3", "card used", "attack 2"], turns.Heard);
        Assert.Equal(At(4, 5), near.currentPosition);
        Assert.Equal(At(8, 0), far.currentPosition);

        turns.Heard.Clear();
        turns.PlayTurn(Direction.RIGHT); // (8, 4) is above the far enemy at (8, 0)
        Assert.Equal(At(8, 4), turns.Hero.currentPosition);
        Assert.Equal(["move RIGHT", "attack 3", "card used"], turns.Heard);
        Assert.True(turns.Hero.Escaping);
        Assert.Empty(turns.Enemies);
        Assert.Equal(At(8, 0), far.currentPosition);
    }

    [Fact]
    public void ATrappedHeroRepeatsTheTrappedActionWithoutUpkeepOrMoves()
    {
        // The corner's two edges, the wall at (1,0) and the enemy at (0,1) leave the hero no way
        // to move; opening (1,0) later is enough to free it.
        var room = Room(hero: (0, 0), walls: [(1, 0)], enemies: [(0, 1, Direction.UP)]);
        using var turns = new TurnFixture(room, trapped: Defend(1));
        turns.Dungeon.Field.SetFreePosition(At(0, 0), false);
        turns.Enemies[0].currentPosition = At(0, 1);
        turns.Hero.MovementCommands.Enqueue(new MovementCommand(Direction.RIGHT));

        turns.Host.StepSeconds(2.2f);

        Assert.InRange(turns.Hero.Shield, 3, 4); // one every 0.5 s, never reset
        Assert.Single(turns.Hero.MovementCommands);
        Assert.Empty(turns.Heard);

        turns.Dungeon.Room0.SetMatrixValue(1, 0, false);
        turns.Host.StepSeconds(0.55f); // the trapped action under way ends first
        Assert.Empty(turns.Hero.MovementCommands); // then the waiting move is taken
    }

    [Fact]
    public void ATrappedActionThatEndsAtOnceStillTakesAFrameEachTime()
    {
        var room = Room(hero: (0, 0), walls: [(1, 0)], enemies: [(0, 1, Direction.UP)]);
        using var turns = new TurnFixture(room, trapped: Attack(7, 0));
        turns.Dungeon.Field.EnemyInstances.Clear(); // nobody in reach, so each attack ends at once
        turns.Host.StepFrames(40);
        var attacks = turns.Heard.Count(h => h == "attack 7");
        // The upper bound is the 40 frames here plus the one the fixture steps; more would mean
        // several attacks within one frame.
        Assert.InRange(attacks, 10, 41);
        Assert.True(turns.Turns.Loop!.IsRunning);
    }

    [Fact]
    public void ARebuildDuringTheEnemyPhaseSkipsTheDestroyedEnemiesAndTheLoopGoesOn()
    {
        using var turns = new TurnFixture(TwoEnemies());
        // The old enemies are held here because the rebuild fills the field's list with new ones.
        var (near, far) = (turns.Enemies[0], turns.Enemies[1]);
        turns.UntilWaiting();
        turns.Hero.MovementCommands.Enqueue(new MovementCommand(Direction.UP));
        Assert.True(turns.Host.RunUntil(() => turns.Heard.Contains("card used")));
        turns.Host.Step();

        turns.Dungeon.Progression.CurrentLevel = 0; // a restart while the near enemy acts
        turns.UntilWaiting();

        Assert.True(near.Node.IsDestroyed && far.Node.IsDestroyed);
        Assert.Equal(At(8, 10), far.currentPosition);
        Assert.Equal(["move UP", "card used"], turns.Heard); // neither destroyed enemy attacked
        Assert.Equal(2, turns.Enemies.Count);

        turns.Heard.Clear();
        turns.PlayTurn(Direction.RIGHT);
        Assert.Equal(["move RIGHT", "card used", "attack 2", "attack 2"], turns.Heard);
    }

    [Fact]
    public void AnEmptyRunDeckPlaysNoCardButTheTurnsGoOn()
    {
        using var turns = new TurnFixture(TwoEnemies(), cards: 1);
        turns.PlayOrder[0].Exhaust = true; // dealt twice, then gone
        turns.Enemies.ForEach(e => e.currentPosition = At(0, 18));
        turns.PlayTurn(Direction.RIGHT);
        turns.PlayTurn(Direction.LEFT);
        turns.PlayTurn(Direction.RIGHT);
        // The card-used event comes even in a turn with no card left to play, so three moves give
        // three.
        Assert.Equal(3, turns.Heard.Count(h => h == "card used"));
        Assert.Empty(turns.Deck.VisibleCards);
    }

    [Fact]
    public void ADefeatedHeroTakesNoMovesIsReportedDeadOnceAndPlaysOnWhenRestored()
    {
        using var turns = new TurnFixture(TwoEnemies(), heroHp: 1);
        turns.UntilWaiting();
        // Going UP stops the hero beside the near enemy, whose attack of 2 is more than 1 HP
        // without a shield can take.
        turns.Hero.MovementCommands.Enqueue(new MovementCommand(Direction.UP));
        Assert.True(turns.Host.RunUntil(() => turns.Hero.IsDefeated, 3600));
        turns.Host.StepSeconds(3f);
        Assert.True(turns.Dungeon.LosePopup.ActiveSelf);
        var heard = turns.Heard.Count;

        // Both ways to ask for a move are tried, the key and the queue itself. The queue must end
        // up empty: a defeated hero's moves are dropped, not kept for after a restore.
        turns.Host.TapKey(Key.Right);
        turns.Hero.MovementCommands.Enqueue(new MovementCommand(Direction.RIGHT));
        turns.Host.StepSeconds(3f);

        Assert.Equal(heard, turns.Heard.Count);
        Assert.Single(turns.Dungeon.Analytics.Events, e => e.Name == "HeroDied");
        Assert.Empty(turns.Hero.MovementCommands);
        Assert.False(turns.Turns.WaitingForMove);

        // Giving back the HP is all it takes; the loop was still running and waits for a move
        // again.
        turns.Hero.CurrentHP = turns.Hero.MaxHP;
        turns.UntilWaiting();
        turns.Hero.MovementCommands.Enqueue(new MovementCommand(Direction.RIGHT));
        Assert.True(turns.Host.RunUntil(() => turns.Heard.Count > heard, 600), "the restored hero's move was not taken");
    }
}
