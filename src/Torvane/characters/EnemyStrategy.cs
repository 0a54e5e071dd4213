namespace Torvane;

/// <summary>
/// The rules of one way of choosing an enemy's directions: a stateless object shared by every
/// enemy that uses it and by the rules model, working on the enemy's own
/// <see cref="EnemyStrategyState"/>. A new kind of enemy behaviour (a chaser, a sentry, a
/// mirror) is a subclass; the live enemy and <see cref="BoardState"/> both hold a reference to
/// the rules and a copy of the state, so the same code decides in the game, the forecast and
/// the bot. A strategy may keep the enemy on its tile (<see cref="Slides"/>) and send its blow
/// along its arrow alone (<see cref="StrikesAlongItsArrow"/>); a special blow telegraphed a turn
/// ahead is the enemy's own (<see cref="EnemyRules.ChooseBlow"/>), counted in
/// <see cref="EnemyStrategyState.Phase"/>, which strategies leave alone.
/// <para>Contract: both operations are pure functions of their arguments and the state they
/// are given, allocate nothing, and never read the scene. <see cref="Name"/> is stable: saved
/// runs name the rules by it (<see cref="EnemyStrategies"/>).</para>
/// </summary>
public abstract class EnemyStrategy
{
    /// <summary>The stable name saved runs and dumps use for these rules.</summary>
    public abstract string Name { get; }

    /// <summary>Advances the state to the next candidate direction and returns it. Called up to
    /// <see cref="EnemyRules.DirectionTries"/> times per choice, with
    /// <see cref="EnemyContext.Try"/> counting from 0; the first candidate whose slide leaves the
    /// enemy's tile is announced, and the last one tried if none does.</summary>
    public abstract Direction GetNextDirection(ref EnemyStrategyState state, in EnemyContext context);

    /// <summary>Aligns the state with a direction announced from outside (the room's authored
    /// first direction).</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="direction"/> is none of the four.</exception>
    public abstract void UpdateNextDirection(ref EnemyStrategyState state, Direction direction);

    /// <summary>Whether the enemy slides the way it announced; one that does not (a sentry)
    /// stays on its tile and only turns to its new arrow.</summary>
    public virtual bool Slides => true;

    /// <summary>Whether the enemy's blow flies only along the line of the direction it took
    /// this turn (the arrow the player saw) instead of all four (<see cref="EnemyRules.BlowLine"/>).</summary>
    public virtual bool StrikesAlongItsArrow => false;

    public override string ToString() => Name;

    /// <summary>The check of <see cref="UpdateNextDirection"/>: an enemy is aligned to one of the
    /// four directions only.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="direction"/> is none of the four.</exception>
    protected static void CheckAligned(Direction direction)
    {
        if (!DirectionUtils.IsDirection(direction))
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "An enemy can only be aligned to one of the four directions.");
    }
}
