namespace Torvane;

/// <summary>One hit as it landed on a character (<see cref="CharacterScript.OnHitTaken"/>):
/// who dealt it, the damage before the shield, what the shield took, what reached the hit
/// points, and whether it was a shield's reflection of the character's own blow.</summary>
public readonly record struct HitTaken(CharacterScript? Source, int Damage, int Absorbed, int Lost, bool Reflected);
