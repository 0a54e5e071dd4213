namespace Torvane;

/// <summary>How a character sees the room when it fights.</summary>
public interface ICombatBoard
{
    /// <summary>Everything of the opposing side that an attack of <paramref name="source"/> with
    /// reach <paramref name="range"/> hits, in the order the hits are dealt. A new list, owned by
    /// the caller.</summary>
    List<IDamageable> FindDamageablesInRange(CharacterScript source, int range);

    /// <summary>True when none of the four tiles next to <paramref name="character"/> is free.</summary>
    bool IsTrapped(CharacterScript character);
}
