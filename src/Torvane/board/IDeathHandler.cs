namespace Torvane;

/// <summary>Told when a character's hit points have fallen to 0 or below.</summary>
public interface IDeathHandler
{
    void NotifyDeath(CharacterScript deadCharacter);
}
