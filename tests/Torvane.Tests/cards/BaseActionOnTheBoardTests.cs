using Torvane.Tests.Board;
using static Torvane.BaseAction.ActionType;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Cards;

/// <summary>Attack actions of the real hero in a room built in code.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class BaseActionOnTheBoardTests
{
    private static BaseAction Attack(int magnitude, int range) =>
        new() { Name = "Strike", Type = ATTACK, Magnitude = magnitude, Range = range };

    [Theory]
    [InlineData(1, new[] { 3, 3 }, false)]
    [InlineData(2, new[] { 1, 3 }, true)]
    [InlineData(3, new[] { 1, 1 }, true)]
    public void AttackReachesAsFarAsItsRangeAndAnnouncesItsAuthoredMagnitude(int range, int[] enemyHp, bool hit)
    {
        // Enemies two and three tiles above the hero; the hero carries an attack buff of 1.
        using var dungeon = new Dungeon(Room(hero: (4, 0), enemies: [(4, 2, Direction.UP), (4, 3, Direction.UP)]));
        var announced = new List<int>();
        dungeon.Bus.AddEventListener<AttackEvent>(e => announced.Add(e.DamageDealt));
        dungeon.Finish(dungeon.Hero.Buff(BuffType.ATTACK_BUFF, 1));
        var enemies = dungeon.Field.EnemyInstances.ToList();

        dungeon.Finish(Attack(1, range).RunCommand(dungeon.Hero));

        Assert.Equal(enemyHp, enemies.Select(e => e.CurrentHP));
        Assert.Equal([1], announced);
        Assert.Equal(hit, dungeon.Hero.HasHitAnEnemy);
    }
}
