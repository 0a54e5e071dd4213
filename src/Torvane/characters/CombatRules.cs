namespace Torvane;

/// <summary>
/// The arithmetic of combat, once for the live characters and the rules model: what a shield
/// absorbs and sends back, how hit points are capped, what buffs, defence and the upkeep do.
/// </summary>
public static class CombatRules
{
    /// <summary>
    /// A hit of <paramref name="damage"/> on a shield of <paramref name="shield"/>: a positive
    /// shield absorbs up to its value (<paramref name="reflected"/>, sent back to the attacker) and
    /// is then spent by the whole blow, never below 0; the rest (<paramref name="trampled"/>)
    /// reaches the hit points. Without a shield everything is trampled.
    /// </summary>
    public static void Absorb(int shield, int damage, out int reflected, out int trampled, out int shieldAfter)
    {
        if (shield <= 0)
        {
            reflected = 0;
            trampled = damage;
            shieldAfter = shield;
            return;
        }
        reflected = Math.Min(shield, damage);
        trampled = damage - reflected;
        shieldAfter = Math.Max(shield - damage, 0);
    }

    /// <summary>The damage a blow of <paramref name="magnitude"/> deals before any shield: the
    /// attacker's attack buff adds to it.</summary>
    public static int BlowDamage(int magnitude, int attackBuff) => magnitude + attackBuff;

    /// <summary>Hit points as stored: at most <paramref name="maxHP"/>, with no lower bound.</summary>
    public static int CapHitPoints(int value, int maxHP) => Math.Min(value, maxHP);

    /// <summary>The shield after a defence of <paramref name="magnitude"/>: the defence buff adds
    /// to every shield raised.</summary>
    public static int ShieldAfterDefend(int shield, int magnitude, int defenseBuff) => shield + magnitude + defenseBuff;

    /// <summary>Whether <paramref name="buffType"/> is one of the three buffs.</summary>
    public static bool IsBuff(BuffType buffType) =>
        buffType is BuffType.ATTACK_BUFF or BuffType.DEFENSE_BUFF or BuffType.MAX_HP_BUFF;

    /// <summary>
    /// Applies a buff to the four counters it can touch: the attack and defence buffs add up;
    /// a hit-point buff raises the maximum and the hit points together (capped by the new
    /// maximum). Any other type changes nothing.
    /// </summary>
    public static void Buff(BuffType buffType, int magnitude, ref int attackBuff, ref int defenseBuff, ref int maxHP, ref int hitPoints)
    {
        switch (buffType)
        {
            case BuffType.MAX_HP_BUFF:
                var before = hitPoints;
                maxHP += magnitude;
                hitPoints = CapHitPoints(before + magnitude, maxHP);
                break;
            case BuffType.DEFENSE_BUFF:
                defenseBuff += magnitude;
                break;
            case BuffType.ATTACK_BUFF:
                attackBuff += magnitude;
                break;
        }
    }

    /// <summary>The per-turn reset: the shield goes, and the attack buff goes once an attack has
    /// hit since the last upkeep.</summary>
    public static void Upkeep(ref int shield, ref bool hasHitAnEnemy, ref int attackBuff)
    {
        shield = 0;
        if (hasHitAnEnemy)
        {
            hasHitAnEnemy = false;
            attackBuff = 0;
        }
    }
}
