namespace Torvane;

/// <summary>
/// A room as it began: the level index, the hero's hit points, shield and buffs, and the run
/// deck with its draw order and face-up row. A retry puts it back and builds the room again
/// from its record, so a defeat cannot be turned into a free, full-health continue.
/// </summary>
public sealed record RoomStartSnapshot(int LevelIndex, CombatantState Hero, DeckState Deck)
{
    /// <summary>The state of <paramref name="hero"/> and <paramref name="deck"/> now, at the
    /// start of the room with the 0-based <paramref name="levelIndex"/>.</summary>
    public static RoomStartSnapshot Capture(int levelIndex, CharacterScript hero, DeckController deck)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(deck);
        return new RoomStartSnapshot(levelIndex, hero.CaptureState(), deck.CaptureState());
    }

    /// <summary>Puts the hero's numbers and the deck back as they were captured.</summary>
    public void Restore(CharacterScript hero, DeckController deck)
    {
        ArgumentNullException.ThrowIfNull(hero);
        ArgumentNullException.ThrowIfNull(deck);
        hero.RestoreState(Hero);
        deck.RestoreState(Deck);
    }
}
