/*
 * Checks CharacterScript outside combat: hit points, moves, facing, upkeep and placement in a new
 * room. A Dungeon builds the rooms and the hero, and its Finish and Time methods run the host
 * until a character's task is done. A move changes the board state when it is called and only then
 * slides the node, so tests look both before the first frame and after the last. The collection
 * keeps this class from running in parallel with others of the same collection.
 */
using Torvane.Engine;
using Torvane.Tests.Board;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Characters;

[Collection(GameServicesCollection.Name)]
public sealed class CharacterMovementTests
{
    /// <summary>
    /// The clip lasts 5 s, longer than the moves here, so a silent source afterwards means the move
    /// stopped it and not that the clip ran out.
    /// </summary>
    private static AudioSource GiveWalkSound(CharacterScript character)
    {
        character.AudioSource = character.Node.AddComponent<AudioSource>();
        character.WalkAudio = AudioClip.Silence("walk", 5f);
        return character.AudioSource;
    }

    [Theory]
    [InlineData(15, 0, 10, "10/10")]
    [InlineData(-3, -3, 10, "0/10")] // the value goes below 0, its label never does ("-1/36" showed behind the defeat screen)
    [InlineData(10, 10, 10, "10/10")]
    public void HitPointsAreCappedAboveOnlyAndEveryWriteIsAnnounced(int written, int stored, int max, string shown)
    {
        using var dungeon = new Dungeon(Room());
        var hero = dungeon.Hero;
        hero.HpLabel = hero.Node.AddComponent<Label>();
        var calls = 0;
        hero.OnChangeHeroHP += () => calls++;

        hero.CurrentHP = written;
        // The same value is written twice to show that the event fires on every write, not just on
        // a change.
        hero.CurrentHP = written;

        Assert.Equal(written > max ? max : stored, hero.CurrentHP);
        Assert.Equal(shown, hero.HpLabel.Text);
        Assert.Equal(2, calls);
        // The label is optional: without one a write must still store the value and announce it.
        hero.HpLabel = null;
        hero.CurrentHP = 1;
        Assert.Equal(3, calls);
    }

    [Fact]
    public void StartUpFillsHitPointsAndCreatesTheQueue()
    {
        using var dungeon = new Dungeon(Room(enemies: [(1, 1, Direction.UP)]));
        Assert.Equal(10, dungeon.Hero.CurrentHP);
        Assert.NotNull(dungeon.Hero.MovementCommands);
        // Start-up fills enemies too; the room's default enemy has 3 hit points.
        Assert.Equal(3, dungeon.Field.EnemyInstances[0].CurrentHP);
    }

    [Fact]
    public void AMoveTakesItsTileAtOnceSlidesAtItsSpeedWithSoundAndTriggers()
    {
        using var dungeon = new Dungeon(Room(hero: (4, 2), enemies: [(0, 0, Direction.UP)]));
        var hero = dungeon.Hero;
        var audio = GiveWalkSound(hero);
        var field = dungeon.Field;
        // Placing the hero does not mark its start tile, so the test marks it by hand. Otherwise
        // the later check that the move frees it would prove nothing.
        field.SetFreePosition(At(4, 2), false);

        var move = new MovementCommand(Direction.UP).RunCommand(hero);

        // No frame has run yet. Position and tiles must already be final here, so that the board
        // is right for whatever reads it during the slide.
        Assert.Equal(At(4, 15), hero.currentPosition);
        Assert.True(field.FreeTiles[4, 2]);
        Assert.False(field.FreeTiles[4, 15]);
        Assert.Equal("Rush", hero.Animator.FiredTriggers[^1]);
        Assert.True(audio.IsPlaying);
        Assert.Same(hero.WalkAudio, audio.Clip);

        var seconds = dungeon.Time(move); // 13 tiles at 20 tiles per second
        Assert.InRange(seconds, 0.65, 0.65 + 3 / 60.0);
        Assert.Equal(field.PositionForGrid(4, 15), hero.Node.Position);
        Assert.Equal("Idle", hero.Animator.FiredTriggers[^1]);
        Assert.False(audio.IsPlaying);
    }

    [Fact]
    public void AMoveThatGoesNowhereStillRunsEveryStep()
    {
        // The wall directly above leaves the hero no tile to move to.
        using var dungeon = new Dungeon(Room(hero: (4, 2), walls: [(4, 3)], enemies: [(0, 0, Direction.UP)]));
        var hero = dungeon.Hero;
        var audio = GiveWalkSound(hero);
        var move = hero.Move(new MovementCommand(Direction.UP));
        Assert.True(audio.IsPlaying);
        dungeon.Finish(move);

        Assert.Equal(At(4, 2), hero.currentPosition);
        // The tile was not marked beforehand: the move frees the old tile and then takes the new
        // one, even when both are the same.
        Assert.False(dungeon.Field.FreeTiles[4, 2]);
        Assert.Equal(["Rush", "Idle"], hero.Animator.FiredTriggers);
        Assert.False(audio.IsPlaying);
    }

    [Fact]
    public void AMoveWithANonDirectionFailsBeforeChangingAnything()
    {
        using var dungeon = new Dungeon(Room(hero: (4, 2), enemies: [(0, 0, Direction.UP)]));
        var move = dungeon.Hero.Move(new MovementCommand(0));
        // The error is stored in the returned task and not thrown at the call, so it has to be
        // read from Failure.
        Assert.IsType<ArgumentOutOfRangeException>(move.Failure);
        Assert.Equal(At(4, 2), dungeon.Hero.currentPosition);
        Assert.Empty(dungeon.Hero.Animator.FiredTriggers);
    }

    [Fact]
    public void FacingFollowsSidewaysMovesOnly()
    {
        using var dungeon = new Dungeon(Room(hero: (4, 2), enemies: [(0, 0, Direction.UP)]));
        var hero = dungeon.Hero;
        var pivot = hero.PivotTransform!;
        dungeon.Finish(hero.Move(new MovementCommand(Direction.RIGHT)));
        Assert.Equal(1f, pivot.LocalScale.X);

        var left = hero.Move(new MovementCommand(Direction.LEFT));
        // Facing changes at once, while the pivot takes about a tenth of a second to turn: part of
        // the way after 0.05 s, at −1 after 0.11 s.
        dungeon.Host.StepSeconds(0.05f);
        Assert.True(pivot.LocalScale.X is > -1f and < 1f);
        Assert.Equal(-1, hero.Facing);
        dungeon.Host.StepSeconds(0.06f);
        Assert.Equal(-1f, pivot.LocalScale.X);
        dungeon.Finish(left);

        // Vertical moves must leave the pivot as the last sideways move set it, here to the left.
        dungeon.Finish(hero.Move(new MovementCommand(Direction.UP)));
        dungeon.Finish(hero.Move(new MovementCommand(Direction.DOWN)));
        Assert.Equal(-1f, pivot.LocalScale.X);
    }

    [Fact]
    public void UpkeepDropsTheShieldAlwaysAndTheAttackBuffOnlyAfterAHit()
    {
        using var dungeon = new Dungeon(Room());
        var hero = dungeon.Hero;
        dungeon.Finish(hero.Buff(BuffType.ATTACK_BUFF, 2));
        hero.Shield = 4;
        dungeon.World.Time.Speed = GameSpeed.Double;

        var seconds = dungeon.Time(hero.UpkeepCharacter());

        Assert.InRange(seconds, 0.25, 0.25 + 3 / 60.0); // game time, at the game speed
        Assert.Equal(0, hero.Shield);
        // No hit has been made, so the attack buff of 2 survives this upkeep while the shield of 4
        // is gone.
        Assert.Equal(2, hero.AttackBuff);

        // The flag makes the next upkeep spend the buff. The upkeep also clears it, so a later
        // turn needs a new hit to lose a buff.
        hero.HasHitAnEnemy = true;
        dungeon.World.Time.Speed = GameSpeed.Instant;
        dungeon.Host.Step();
        Assert.InRange(dungeon.Time(hero.UpkeepCharacter()), CharacterScript.InstantUpkeepPause, CharacterScript.InstantUpkeepPause + 2 / 60.0);
        Assert.Equal(0, hero.AttackBuff);
        Assert.False(hero.HasHitAnEnemy);
    }

    [Fact]
    public void PlacingAgainKeepsHitPointsBuffsAndShield()
    {
        using var dungeon = new Dungeon(Room(), Room(hero: (1, 1)));
        var hero = dungeon.Hero;
        hero.CurrentHP = 4;
        hero.Shield = 3;
        dungeon.Finish(hero.Buff(BuffType.DEFENSE_BUFF, 2));

        // Changing the level places the same hero in the second room. Its 4 hit points must not be
        // refilled, in contrast to start-up.
        dungeon.Progression.CurrentLevel = 1;

        Assert.Equal((4, 3, 2), (hero.CurrentHP, hero.Shield, hero.DefenseBuff));
        Assert.Equal(At(1, 1), hero.currentPosition);
        Assert.True(dungeon.Field.FreeTiles[1, 1]); // the hero's start tile is not marked
    }
}
