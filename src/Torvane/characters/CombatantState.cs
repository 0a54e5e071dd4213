namespace Torvane;

/// <summary>
/// What a combatant carries from turn to turn apart from its tile: hit points and their
/// maximum, the shield, both buffs, and whether an attack has landed since the last upkeep
/// (which decides whether the next upkeep spends the attack buff). Taken and put back as one
/// value, so a room can be tried again as it began.
/// </summary>
public readonly record struct CombatantState(
    int CurrentHP,
    int MaxHP,
    int Shield,
    int AttackBuff,
    int DefenseBuff,
    bool HasHitAnEnemy);
