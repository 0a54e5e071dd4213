using System.Globalization;

namespace Torvane.Autoplay;

/// <summary>
/// Compares, turn after turn, the rules model's forecast of a move with what the live game did
/// with it: the whole room after the turn (every character's tile, hit points, shield, buffs,
/// the way it is drawn facing, announcement and strategy state, the occupied tiles, the portal,
/// the deck's piles) against the board the forecast left. A turn that played a card from a deck dealt again
/// during it cannot be forecast (the deal's order is drawn then) and is counted apart; after a
/// deal that played none, everything but the deck's order is compared.
/// </summary>
public sealed class ForecastCheck
{
    private readonly BoardState live = new();

    /// <summary>Turns compared.</summary>
    public int Turns { get; private set; }

    /// <summary>Turns after which the room differed from the forecast.</summary>
    public int Mismatches { get; private set; }

    /// <summary>Turns that played a card no forecast could know.</summary>
    public int Unknown { get; private set; }

    /// <summary>The first difference seen, in words.</summary>
    public string? FirstMismatch { get; private set; }

    /// <summary>Captures the live room and compares it with <paramref name="expected"/>, the
    /// board the forecast of this turn left.</summary>
    public void Compare(TurnOutcome outcome, BoardState expected, FieldScript field, DeckController? deck, BaseAction? trappedAction, TextWriter? trace = null)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        ArgumentNullException.ThrowIfNull(expected);
        if (outcome.CardsUnknown)
        {
            Unknown++;
            return;
        }
        Turns++;
        BoardSnapshot.Capture(field, deck, trappedAction, live);
        var difference = expected.Difference(live, compareDeck: expected.Deck.QueueKnown);
        if (difference is null)
            return;
        Mismatches++;
        FirstMismatch ??= $"{outcome.Direction} in '{field.CurrentFieldConfig?.Name}': forecast {difference}";
        trace?.WriteLine($"forecast mismatch: {outcome.Direction}: {difference}");
    }

    /// <summary>The summary line: "forecast mismatches: M of T turns", with the turns that could
    /// not be forecast when there were any.</summary>
    public string Summary()
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"forecast mismatches: {Mismatches} of {Turns} turns");
        if (Unknown > 0)
            line += string.Create(CultureInfo.InvariantCulture, $" ({Unknown} more played a card from a deal made during the turn, which no forecast can know)");
        return FirstMismatch is null ? line : $"{line}; first: {FirstMismatch}";
    }
}
