/*
 * Checks what BaseAction.RunCommand does to a character: which operation an action type reaches,
 * what numbers arrive there and when its task ends. xUnit builds the class anew for a test, so a
 * fixture, with its hero, log and timeline, belongs to one test case. Most cases go through
 * ActionFixture.Play, which waits for the actions to end, and then read HeroState and Timeline;
 * the ones about frames call RunCommand themselves and step the host. The fixture registers its
 * bus in the global GameServices, so the class shares a collection with other users of it and
 * clears it in Dispose.
 */
using Torvane.Engine;
using static Torvane.BaseAction.ActionType;
using static Torvane.Tests.Cards.ActionFixture;

namespace Torvane.Tests.Cards;

[Collection(GameServicesCollection.Name)]
public sealed class BaseActionTests : IDisposable
{
    private readonly ActionFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Columns are the action, the hero's starting hit points, the expected HeroState and the
    /// expected timeline. A maximum buff of 2 at 3/10 raises both numbers and gives 5/12; a heal of
    /// 5 at 8/10 stops at 10; a combo of -5 leaves the counter at 0, while an attack buff of -1 is
    /// kept as -1. Types 0 and 9 change nothing.
    /// </summary>
    public static TheoryData<BaseAction, int, string, string[]> HeroCases => new()
    {
        { Action(ATTACK, 3, 2), 10, "hp 10/10 attack 0 defense 0 combo 0", ["Attack(3,2) starts", "Attack(3,2) ends", "AttackEvent 3 on nobody"] },
        { Action(ATTACK, -2, 0), 10, "hp 10/10 attack 0 defense 0 combo 0", ["Attack(-2,0) starts", "Attack(-2,0) ends", "AttackEvent -2 on nobody"] },
        { Action(DEFFENSE, 4, 9), 10, "hp 10/10 attack 0 defense 0 combo 0", ["Defend(4) starts", "Defend(4) ends"] },
        { Action(BUFF, 2, 5, BuffType.ATTACK_BUFF), 10, "hp 10/10 attack 2 defense 0 combo 0", [] },
        { Action(BUFF, 3, 0, BuffType.DEFENSE_BUFF), 10, "hp 10/10 attack 0 defense 3 combo 0", [] },
        { Action(BUFF, 2, 7, BuffType.MAX_HP_BUFF), 3, "hp 5/12 attack 0 defense 0 combo 0", [] },
        { Action(BUFF, -1, 0, BuffType.ATTACK_BUFF), 10, "hp 10/10 attack -1 defense 0 combo 0", [] },
        { Action(HEAL, 5), 3, "hp 8/10 attack 0 defense 0 combo 0", [] },
        { Action(HEAL, 5), 8, "hp 10/10 attack 0 defense 0 combo 0", [] },
        { Action(COMBO, 2, 4), 10, "hp 10/10 attack 0 defense 0 combo 2", [] },
        { Action(COMBO, -5), 10, "hp 10/10 attack 0 defense 0 combo 0", [] },
        { Action(0, 6, 6, BuffType.ATTACK_BUFF), 10, "hp 10/10 attack 0 defense 0 combo 0", [] },
        { Action((BaseAction.ActionType)9, 6, 6), 10, "hp 10/10 attack 0 defense 0 combo 0", [] },
    };

    [Theory]
    [MemberData(nameof(HeroCases))]
    public void EachTypeHandsItsNumbersUnchangedToItsOperation(BaseAction action, int hitPoints, string state, string[] timeline)
    {
        fixture.Hero.CurrentHP = hitPoints;

        fixture.Play(fixture.Hero, action);

        Assert.Equal(state, fixture.HeroState());
        Assert.Equal(timeline, fixture.Timeline);
    }

    [Fact]
    public void TwoAttacksRaiseTwoEventsEachAfterItsOwnAttack()
    {
        // The defence in the middle adds no event, and "AttackEvent 3" must stand before
        // "Defend(1) starts", so the event belongs to the end of its own attack and not to the end
        // of the whole run.
        fixture.Play(fixture.Hero, Action(ATTACK, 3, 1), Action(DEFFENSE, 1), Action(ATTACK, 5, 4));

        Assert.Equal([
            "Attack(3,1) starts", "Attack(3,1) ends", "AttackEvent 3 on nobody",
            "Defend(1) starts", "Defend(1) ends",
            "Attack(5,4) starts", "Attack(5,4) ends", "AttackEvent 5 on nobody",
        ], fixture.Timeline);
    }

    [Fact]
    public void AttackRunForAnotherCharacterAnnouncesItToo()
    {
        fixture.Play(fixture.Other, Action(ATTACK, 2, 1));

        Assert.Equal(["Attack(2,1) starts", "Attack(2,1) ends", "AttackEvent 2 on nobody"], fixture.Timeline);
    }

    [Theory]
    [InlineData(COMBO)]
    [InlineData(BUFF)]
    public void HeroOnlyActionsAreSkippedWithAWarningForAnyoneElse(BaseAction.ActionType type)
    {
        var other = fixture.Other;
        // If the buff were applied, MAX_HP_BUFF by 3 would move the hit points off 10/10, so the
        // tuple compared below would show it.
        var action = Action(type, 3, 0, BuffType.MAX_HP_BUFF);

        // Called without Play so that the test can see the task still open before the frame and
        // done after a single Step.
        var task = action.RunCommand(other);
        Assert.False(task.IsDone);
        fixture.Host.Step();

        Assert.True(task.IsDone);
        // A task also ends when its routine throws; a null Failure tells a skip from a crash.
        Assert.Null(task.Failure);
        Assert.Equal((10, 10, 0), (other.CurrentHP, other.MaxHP, other.AttackBuff));
        Assert.Contains(fixture.Log.Captured(), l => l.Level == LogLevel.Warning && l.Message.Contains($"of type {type} only acts on the hero"));
    }

    [Fact]
    public void UnknownTypeEndsAfterOneFrameWithoutTouchingTheCharacter()
    {
        var task = Action(0, 4, 4).RunCommand(fixture.Hero);

        Assert.False(task.IsDone);
        fixture.Host.Step();
        Assert.True(task.IsDone);
        Assert.Empty(fixture.Timeline);
    }

    [Fact]
    public void PlayingACardRunsItsActionsWhateverItsCategoryFlagsSay()
    {
        // The flag says attack but the action heals: 2 + 4 gives 6 hit points and the timeline
        // stays empty, so the action list decides. The card without actions gives Play an empty
        // array, which ends at once.
        var heal = CardFixtures.Card("mislabelled", actions: Action(HEAL, 4));
        heal.IsAttack = true;
        var empty = CardFixtures.Card("empty");
        empty.IsAttack = true;
        fixture.Hero.CurrentHP = 2;

        fixture.Play(fixture.Hero, heal.Actions);
        fixture.Play(fixture.Hero, empty.Actions);

        Assert.Equal("hp 6/10 attack 0 defense 0 combo 0", fixture.HeroState());
        Assert.Empty(fixture.Timeline);
    }

    [Fact]
    public void RunningAnActionLeavesTheRecordAsItWasForTheNextCharacter()
    {
        // Both characters get the same instance, so a change made during the first run would show
        // in the second event or in the fields compared below.
        var attack = Action(ATTACK, 3, 2);

        fixture.Play(fixture.Hero, attack);
        fixture.Play(fixture.Other, attack);

        Assert.Equal((ATTACK, 3, 2), (attack.Type, attack.Magnitude, attack.Range));
        Assert.Equal(2, fixture.Timeline.Count(l => l == "AttackEvent 3 on nobody"));
    }
}
