using Qelvar.Events;

namespace Torvane;

/// <summary>Sent after every attack action has finished, whoever ran it and whether or not it hit.</summary>
public sealed class AttackEvent : QelEvent
{
    /// <summary>Never filled by the game's senders.</summary>
    public CharacterScript? AttackedCharacter;

    /// <summary>The attack action's authored magnitude, not the damage taken.</summary>
    public int DamageDealt;
}
