using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// One authored step of a card, of an enemy's attack or of the trapped hero's turn. Running it
/// hands its numbers, unchanged, to the matching combat operation of the character and waits
/// for that operation; an attack is then announced on the event bus. Records are shared and
/// never changed by running them.
/// </summary>
public sealed class BaseAction : DataAsset, ICommand
{
    public enum ActionType
    {
        ATTACK = 1,
        DEFFENSE = 2,
        COMBO = 3,
        BUFF = 4,
        HEAL = 5,
    }

    public ActionType Type;

    /// <summary>The buff a <see cref="ActionType.BUFF"/> action applies; ignored otherwise.</summary>
    public BuffType BuffType;

    /// <summary>Damage, shield, buff or heal amount, or the number of extra combo cards.</summary>
    [ValueRange(0, 999)]
    public int Magnitude;

    /// <summary>Attack reach of an <see cref="ActionType.ATTACK"/> action; ignored otherwise.</summary>
    [ValueRange(0, 18)]
    public int Range;

    /// <summary>
    /// Runs this action for <paramref name="character"/> as a frame task of that character.
    /// A type outside the five known ones does nothing and ends after one frame.
    /// </summary>
    public FrameTask RunCommand(CharacterScript character)
    {
        ArgumentNullException.ThrowIfNull(character);
        return character.StartTask(Run(character));
    }

    private IEnumerator<Wait> Run(CharacterScript character)
    {
        switch (Type)
        {
            case ActionType.ATTACK:
                yield return Wait.Run(AttackCommand(character, Magnitude, Range));
                var eventManager = GameServices.GetService<IEventManager>()
                    ?? throw new InvalidOperationException("No event manager is registered to announce the attack.");
                eventManager.DispatchEvent(new AttackEvent { DamageDealt = Magnitude });
                break;
            case ActionType.DEFFENSE:
                yield return Wait.Run(DeffenseCommand(character, Magnitude));
                break;
            case ActionType.COMBO:
                yield return Wait.Run(ComboCommand(character));
                break;
            case ActionType.BUFF:
                yield return Wait.Run(BuffCommand(character, BuffType, Magnitude));
                break;
            case ActionType.HEAL:
                yield return Wait.Run(HealCommand(character, Magnitude));
                break;
            default:
                yield return Wait.NextFrame;
                break;
        }
    }

    private static IEnumerator<Wait> AttackCommand(CharacterScript character, int magnitude, int range)
    {
        yield return character.Attack(magnitude, range);
    }

    private static IEnumerator<Wait> DeffenseCommand(CharacterScript character, int magnitude)
    {
        yield return character.Defend(magnitude);
    }

    private IEnumerator<Wait> ComboCommand(CharacterScript character)
    {
        if (character is not HeroScript hero)
        {
            yield return NotForThisCharacter(character);
            yield break;
        }
        yield return hero.Combo(Magnitude);
    }

    private IEnumerator<Wait> BuffCommand(CharacterScript character, BuffType buffType, int magnitude)
    {
        if (character is not HeroScript hero)
        {
            yield return NotForThisCharacter(character);
            yield break;
        }
        yield return hero.Buff(buffType, magnitude);
    }

    private static IEnumerator<Wait> HealCommand(CharacterScript character, int magnitude)
    {
        yield return character.Heal(magnitude);
    }

    // NOTE: combo and buff actions are meant for the hero only; authored for anyone else they
    // are a content mistake, reported and skipped so the turn goes on.
    private Wait NotForThisCharacter(CharacterScript character)
    {
        (character.World?.Log ?? Log.Shared).Warning(
            $"Action '{Name}' of type {Type} only acts on the hero; skipped for '{character.Node?.Name}' ({character.GetType().Name}).");
        return Wait.NextFrame;
    }
}
