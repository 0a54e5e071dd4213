/*
 * Checks attacks, shields, buffs, healing and death between a hero and enemies on a small board.
 * CauseDamage is called on the character being hit and given the attacker: the shield absorbs what
 * it can and reflects that amount, and the rest goes to the hit points. Attack runs this for each
 * target within range, one after another. The calls return tasks, which the Dungeon helpers run to
 * the end while timing them or collecting the labels shown. The tests share a collection because
 * classes within one do not run in parallel.
 */
using Torvane.Engine;
using Torvane.Tests.Board;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Characters;

[Collection(GameServicesCollection.Name)]
public sealed class CombatTests
{
    /// <summary>
    /// Slack for timed checks: six frames at 60 per second, or 0.1 s, since a task can only end on
    /// a frame.
    /// </summary>
    private const double Frames = 6 / 60.0;

    /// <summary>The hero at (4, 5), enemies of 10 hit points above it at (4, 6) and (4, 7).</summary>
    private static Dungeon Duel(int enemies = 1, int heroHp = 10)
    {
        (int, int, Direction)[] above = [(4, 6, Direction.UP), (4, 7, Direction.UP)];
        // Takes the first one or two enemy places, so a single enemy is always the adjacent one.
        // Their 10 hit points leave room for several hits.
        var room = Room(hero: (4, 5), enemies: above[..enemies], enemy: EnemyTemplate(hp: 10));
        var dungeon = new Dungeon(heroHp, room);
        // The hero's start tile is not marked by placement, so it is marked as taken here.
        dungeon.Field.SetFreePosition(At(4, 5), false);
        return dungeon;
    }

    /// <summary>
    /// For shield 2 and damage 5, the shield absorbs 2 and is used up, the attacker loses 2 and the
    /// target 5 − 2 = 3. The labels come in that order, reflection first: "2 3".
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0, 4, 0, "4")]
    [InlineData(5, 3, 3, 0, 2, "3")]
    [InlineData(2, 5, 2, 3, 0, "2 3")]
    [InlineData(3, 3, 3, 0, 0, "3")]
    public void TheShieldReflectsWhatItAbsorbs(int shield, int damage, int reflected, int trampled, int shieldAfter, string labels)
    {
        using var dungeon = Duel();
        var (hero, enemy) = (dungeon.Hero, dungeon.Field.EnemyInstances[0]);
        enemy.Shield = shield;

        var seen = dungeon.LabelsDuring(enemy.CauseDamage(hero, damage));

        Assert.Equal(10 - reflected, hero.CurrentHP);
        Assert.Equal(10 - trampled, enemy.CurrentHP);
        Assert.Equal(shieldAfter, enemy.Shield);
        Assert.Equal(labels.Split(' '), seen);
        // The hurt animation plays only if hit points are lost, not when the shield takes it all.
        Assert.Equal(trampled > 0, enemy.Animator.FiredTriggers.Contains("Damage"));
    }

    [Fact]
    public void AHitThatGetsThroughLastsTheLabelAndAPauseAndAnAbsorbedOneDoesNotPause()
    {
        using var dungeon = Duel();
        var (hero, enemy) = (dungeon.Hero, dungeon.Field.EnemyInstances[0]);
        // The 1.5 s cover the damage number and the pause after it. Attack adds its own animation
        // time to this.
        Assert.InRange(dungeon.Time(enemy.CauseDamage(hero, 4)), 1.5, 1.5 + Frames);

        hero.CurrentHP = 10;
        hero.Shield = 9;
        Assert.InRange(dungeon.Time(hero.CauseDamage(enemy, 0)), 0, Frames); // nothing reaches either

        hero.Shield = 0;
        // The enemy absorbs both points without any wait of its own, and the whole time comes from
        // the 2 reflected onto the unshielded hero.
        enemy.Shield = 9;
        Assert.InRange(dungeon.Time(enemy.CauseDamage(hero, 2)), 1.5, 1.5 + Frames); // only the reflection's number and pause
    }

    /// <summary>
    /// In the first row the enemy's shield drops from 5 to 2 and reflects 3, which the hero's
    /// shield takes, going from 4 to 1. A reflection that was reflected again would lower the
    /// enemy's 2 further.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 3, 1, 2)] // the attacker's shield absorbs the reflection but sends nothing back
    [InlineData(1, 5, 3, 0, 2)]
    [InlineData(6, 6, 0, 6, 6)]
    public void ReflectionBetweenTwoShieldsBouncesOnceAndEnds(int heroShield, int enemyShield, int damage, int heroShieldAfter, int enemyShieldAfter)
    {
        using var dungeon = Duel();
        var (hero, enemy) = (dungeon.Hero, dungeon.Field.EnemyInstances[0]);
        hero.Shield = heroShield;
        enemy.Shield = enemyShield;

        dungeon.Finish(enemy.CauseDamage(hero, damage));

        Assert.Equal((heroShieldAfter, enemyShieldAfter), (hero.Shield, enemy.Shield));
        // The reflection is what the enemy absorbed, less the hero's shield and never below 0.
        // Second row: min(5, 3) − 1 = 2, leaving 8.
        Assert.Equal(10 - Math.Max(0, Math.Min(enemyShield, damage) - heroShield), hero.CurrentHP);
        Assert.Equal(10, enemy.CurrentHP);
    }

    [Fact]
    public void AnAttackHitsEachTargetInTurnWithItsOwnAnimation()
    {
        using var dungeon = Duel(enemies: 2);
        var hero = dungeon.Hero;
        dungeon.Finish(hero.Buff(BuffType.ATTACK_BUFF, 1));

        // Magnitude 3 plus the buff of 1 takes 4 from each enemy, 10 to 6. The buff counts for
        // both targets because only the upkeep removes it.
        var seconds = dungeon.Time(hero.Attack(3, 2));

        Assert.Equal([6, 6], dungeon.Field.EnemyInstances.Select(e => e.CurrentHP));
        // The range of the attack picks the animation: with range 2 even the adjacent enemy is hit
        // by RangeAttack.
        Assert.Equal(["RangeAttack", "Idle", "RangeAttack", "Idle"], hero.Animator.FiredTriggers);
        Assert.True(hero.HasHitAnEnemy);
        // Each target takes 0.5 s of animation and 1.5 s of damage, one after the other, so two
        // take 4 s.
        Assert.InRange(seconds, 2 * (0.5 + 1.5), 2 * (0.5 + 1.5) + 2 * Frames);
    }

    [Fact]
    public void AnAttackOutOfReachEndsAtOnceAndChangesNothing()
    {
        using var dungeon = Duel(enemies: 2);
        var hero = dungeon.Hero;
        hero.AudioSource = hero.Node.AddComponent<AudioSource>();
        hero.AttackAudio = AudioClip.Silence("attack", 1f);
        dungeon.Field.EnemyInstances.ForEach(e => e.currentPosition = At(0, 0));

        var attack = hero.Attack(3, 1);

        // With no target the task is already done when it is returned, and the hit flag stays
        // unset, so the upkeep will not spend an attack buff.
        Assert.True(attack.IsDone);
        Assert.False(hero.HasHitAnEnemy);
        Assert.Empty(hero.Animator.FiredTriggers);
        Assert.False(hero.AudioSource.IsPlaying);
    }

    [Fact]
    public void AMeleeAttackFiresAttackAndFacesTheTarget()
    {
        // The enemy stands to the left at column 3, so the hero has to turn and its pivot ends at
        // −1.
        using var dungeon = new Dungeon(Room(hero: (4, 5), enemies: [(3, 5, Direction.UP)], enemy: EnemyTemplate(hp: 10)));
        dungeon.Finish(dungeon.Hero.Attack(1, 1));
        Assert.Equal("Attack", dungeon.Hero.Animator.FiredTriggers[0]);
        Assert.Equal(-1f, dungeon.Hero.PivotTransform!.LocalScale.X);
    }

    [Fact]
    public void AReflectionCanKillTheAttackerWhichStillHitsItsOtherTargets()
    {
        using var dungeon = Duel(enemies: 2, heroHp: 2);
        var hero = dungeon.Hero;
        foreach (var enemy in dungeon.Field.EnemyInstances)
            enemy.Shield = 5;

        dungeon.Finish(hero.Attack(3, 2));

        // Each shield absorbs 3 of its 5 points and reflects them: 2 − 3 − 3 = −4. The first
        // reflection already kills the hero, yet the attack goes on to the second enemy.
        Assert.Equal([2, 2], dungeon.Field.EnemyInstances.Select(e => e.Shield));
        Assert.Equal(-4, hero.CurrentHP);
        Assert.Equal(2, dungeon.RecordedEvents("HeroDied"));
        var killed = dungeon.Analytics.Events.Where(e => e.Name == "KilledCharacter").ToList();
        Assert.Equal(2, killed.Count);
        Assert.Equal(["CharacterSide", "MaxHP"], killed[0].Parameters.Select(p => p.Name));
        // Numbers are recorded as long, so the expected maximum must be 2L: a boxed int would not
        // be equal.
        Assert.Equal(["HERO", 2L], killed[0].Parameters.Select(p => p.Value));
    }

    [Fact]
    public void AHitThatLeavesExactlyZeroIsADeath()
    {
        using var dungeon = Duel();
        var (hero, enemy) = (dungeon.Hero, dungeon.Field.EnemyInstances[0]);
        enemy.AudioSource = enemy.Node.AddComponent<AudioSource>();
        enemy.DieAudio = AudioClip.Silence("die", 5f);

        var hit = enemy.CauseDamage(hero, 10);
        // The dead enemy leaves EnemyInstances while the hit is still running, so this waits for
        // the removal before looking at the sound. The reference taken earlier is needed from here
        // on.
        dungeon.Host.RunUntil(() => enemy.CurrentHP <= 0 && !dungeon.Field.EnemyInstances.Contains(enemy));
        Assert.True(enemy.AudioSource.IsPlaying);
        Assert.Same(enemy.DieAudio, enemy.AudioSource.Clip);
        dungeon.Finish(hit);

        Assert.Equal(0, enemy.CurrentHP);
        var killed = Assert.Single(dungeon.Analytics.Events, e => e.Name == "KilledCharacter");
        Assert.Equal(["ENEMY", 10L], killed.Parameters.Select(p => p.Value));
    }

    [Fact]
    public void DefendRaisesTheShieldWithItsAnimationAndPause()
    {
        using var dungeon = Duel();
        var hero = dungeon.Hero;
        hero.Shield = 1;
        Assert.InRange(dungeon.Time(hero.Defend(3)), 0.5, 0.5 + Frames);
        // The shield is added to, not replaced: 1 + 3 = 4.
        Assert.Equal(4, hero.Shield);
        Assert.Equal(["Defend", "Idle"], hero.Animator.FiredTriggers);
    }

    [Fact]
    public void TheDefenceBuffAddsToEveryShieldRaisedAndOutlivesTheUpkeep()
    {
        using var dungeon = Duel();
        var hero = dungeon.Hero;
        dungeon.Finish(hero.Buff(BuffType.DEFENSE_BUFF, 2));
        dungeon.Finish(hero.Defend(3));
        Assert.Equal(5, hero.Shield);
        dungeon.Finish(hero.UpkeepCharacter());
        // The upkeep has dropped the first shield of 5, so this gives 3 + 2 = 5 again and not 10,
        // and the buff is still 2.
        dungeon.Finish(hero.Defend(3));
        Assert.Equal((5, 2), (hero.Shield, hero.DefenseBuff));
    }

    [Fact]
    public void BuffsRaiseTheirCounterOrTheMaximumWithTheHitPoints()
    {
        using var dungeon = Duel();
        var hero = dungeon.Hero;
        hero.CurrentHP = 7;
        var changes = 0;
        hero.OnChangeHeroHP += () => changes++;

        dungeon.Finish(hero.Buff(BuffType.MAX_HP_BUFF, 3));
        dungeon.Finish(hero.Buff(BuffType.ATTACK_BUFF, 2));
        dungeon.Finish(hero.Buff(BuffType.ATTACK_BUFF, 1));
        dungeon.Finish(hero.Buff(BuffType.DEFENSE_BUFF, 4));

        // The maximum buff adds 3 to both values, 7 to 10 and 10 to 13, and does not refill the
        // rest.
        Assert.Equal((10, 13), (hero.CurrentHP, hero.MaxHP));
        Assert.Equal((3, 4), (hero.AttackBuff, hero.DefenseBuff));
        // Only the maximum buff writes hit points, and it does so once; the attack and defence
        // buffs announce nothing.
        Assert.Equal(1, changes);
        Assert.Empty(hero.Animator.FiredTriggers);
        Assert.False(hero.Buff(BuffType.DEFENSE_BUFF, 1).IsDone); // it waits a frame
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void AnUnknownBuffIsRejectedAndChangesNothing(int buffType)
    {
        using var dungeon = Duel();
        var hero = dungeon.Hero;
        // The error is thrown by the call itself and not stored in a task, so it appears without
        // running a frame.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => hero.Buff((BuffType)buffType, 5));
        Assert.Equal("buffType", error.ParamName);
        Assert.Equal((10, 10, 0, 0), (hero.CurrentHP, hero.MaxHP, hero.AttackBuff, hero.DefenseBuff));
    }

    [Fact]
    public void HealingStopsAtTheMaximumButShowsTheFullAmountInGreen()
    {
        using var dungeon = Duel();
        var hero = dungeon.Hero;
        hero.CurrentHP = 8;
        // From 8 only 2 points fit below the maximum of 10, but the label shows the 5 that were
        // asked for.
        var seen = dungeon.LabelsDuring(hero.Heal(5));
        Assert.Equal(10, hero.CurrentHP);
        Assert.Equal(["+5 (green)"], seen);
    }

    [Fact]
    public void ADeadCharacterReportsItsDeathAgainOnEveryFurtherHit()
    {
        using var dungeon = Duel();
        var hero = dungeon.Hero;
        var enemy = dungeon.Field.EnemyInstances[0];
        dungeon.Finish(hero.CauseDamage(enemy, 12));
        // The first hit leaves −2. Every hit that ends at or below 0 reports a death, without
        // checking whether the hero was already dead, so each event is recorded twice.
        dungeon.Finish(hero.CauseDamage(enemy, 1));
        Assert.Equal(2, dungeon.RecordedEvents("HeroDied"));
        Assert.Equal(2, dungeon.RecordedEvents("KilledCharacter"));
    }
}
