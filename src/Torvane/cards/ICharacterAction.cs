namespace Torvane;

/// <summary>An operation on a character. Nothing in the game runs one yet.</summary>
public interface ICharacterAction
{
    void ExecuteAction(CharacterScript character);
}
