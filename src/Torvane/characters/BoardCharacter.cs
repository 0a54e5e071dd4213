namespace Torvane;

/// <summary>
/// One character as the rules model sees it: where it stands, its hit points, shield and buffs,
/// whether its attacks have hit since the last upkeep, its last move and which way it faces.
/// A plain value: copying it copies the character.
/// </summary>
public struct BoardCharacter : IEquatable<BoardCharacter>
{
    public GridPosition Position;
    public int CurrentHP;
    public int MaxHP;
    public int Shield;
    public int AttackBuff;
    public int DefenseBuff;
    public bool HasHitAnEnemy;

    /// <summary>The direction of the character's last move; 0 before its first.</summary>
    public Direction LastMove;

    /// <summary>+1 facing right, −1 facing left, 0 for a character drawn without a pivot (it
    /// never turns).</summary>
    public int Facing;

    /// <summary>True once the hit points are at 0 or below.</summary>
    public readonly bool IsDefeated => CurrentHP <= 0;

    /// <summary>Turns toward a move: right and left turn, up and down keep the facing.</summary>
    public void FaceMove(Direction direction)
    {
        if (Facing == 0)
            return;
        if (direction == Direction.RIGHT)
            Facing = 1;
        else if (direction == Direction.LEFT)
            Facing = -1;
    }

    /// <summary>Turns toward a target: only the sign of the column difference counts.</summary>
    public void FaceToward(GridPosition target)
    {
        var dx = target.X - Position.X;
        if (Facing != 0 && dx != 0)
            Facing = dx < 0 ? -1 : 1;
    }

    public readonly bool Equals(BoardCharacter other) =>
        Position == other.Position && CurrentHP == other.CurrentHP && MaxHP == other.MaxHP && Shield == other.Shield &&
        AttackBuff == other.AttackBuff && DefenseBuff == other.DefenseBuff && HasHitAnEnemy == other.HasHitAnEnemy &&
        LastMove == other.LastMove && Facing == other.Facing;

    public override readonly bool Equals(object? obj) => obj is BoardCharacter other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Position, CurrentHP, MaxHP, Shield, AttackBuff, DefenseBuff, HasHitAnEnemy, LastMove);

    public override readonly string ToString() =>
        $"{Position} hp {CurrentHP}/{MaxHP} shield {Shield} buffs {AttackBuff}/{DefenseBuff}{(HasHitAnEnemy ? " hit" : "")} last {LastMove} facing {Facing}";
}
