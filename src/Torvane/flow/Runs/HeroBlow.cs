namespace Torvane;

/// <summary>
/// One blow on the hero, as the death recap tells it: who dealt it (the enemy's name, or the
/// hero's own name for a blow it dealt itself), with what (the blow's asset name), how much it
/// was before the shield, how much the shield took and how much reached the hit points.
/// <paramref name="Reflected"/> marks what an enemy's shield sent back at the hero's own attack.
/// </summary>
public sealed record HeroBlow(int Turn, string Who, string? Blow, int Damage, int Absorbed, int Lost, bool Reflected = false);
