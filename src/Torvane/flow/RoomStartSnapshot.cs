using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A room as it began: the level index, the hero's hit points, shield and buffs, the run deck
/// with its draw order and face-up row, and the state of the run's random source. A retry puts it
/// back and builds the room again from its record, so a defeat cannot be turned into a free,
/// full-health continue, and the same moves meet the same deals as the first time (a retry
/// cannot reshuffle the deck). A saved run keeps it, so TRY AGAIN still works after a restart.
/// </summary>
/// <param name="Random">The random source's state (<see cref="GameRandom.CaptureState"/>), or
/// null when none was captured.</param>
public sealed record RoomStartSnapshot(int LevelIndex, CombatantState Hero, DeckState Deck, int[]? Random = null)
{
    /// <summary>The state of <paramref name="hero"/>, <paramref name="deck"/> and
    /// <paramref name="random"/> now, at the start of the room with the 0-based
    /// <paramref name="levelIndex"/>.</summary>
    public static RoomStartSnapshot Capture(int levelIndex, CharacterScript hero, DeckController deck, GameRandom? random = null)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(deck);
        return new RoomStartSnapshot(levelIndex, hero.CaptureState(), deck.CaptureState(), random?.CaptureState());
    }

    /// <summary>Puts the hero's numbers, the deck and (when both are there) the random source's
    /// state back as they were captured.</summary>
    public void Restore(CharacterScript hero, DeckController deck, GameRandom? random = null)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(deck);
        hero.RestoreState(Hero);
        deck.RestoreState(Deck);
        if (random is not null && Random is not null)
            random.RestoreState(Random);
    }
}
