namespace Torvane;

/// <summary>What a buff raises. 0 and any other value are no buff type.</summary>
public enum BuffType
{
    /// <summary>Adds to the bonus of every hit the character deals.</summary>
    ATTACK_BUFF = 1,

    /// <summary>Adds to the defence counter.</summary>
    DEFENSE_BUFF = 2,

    /// <summary>Raises the hit-point maximum and the current hit points.</summary>
    MAX_HP_BUFF = 3,
}
