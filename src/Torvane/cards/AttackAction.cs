namespace Torvane;

/// <summary>An attack of a fixed strength, not implemented yet: card attacks are <see cref="BaseAction"/>s.</summary>
public sealed class AttackAction : ICharacterAction
{
    public int Damage;

    public void ExecuteAction(CharacterScript character) =>
        throw new NotImplementedException($"{nameof(AttackAction)} is not implemented; use a {nameof(BaseAction)} of type ATTACK.");
}
