using Torvane.Engine;

namespace Torvane;

/// <summary>Anything an attack can hit.</summary>
public interface IDamageable
{
    /// <summary>Applies <paramref name="damage"/> dealt by <paramref name="source"/>; the task ends
    /// when the hit, its floating number and its pause are over.</summary>
    FrameTask CauseDamage(CharacterScript source, int damage);

    /// <summary>The tile the target occupies.</summary>
    GridPosition CurrentPosition();
}
