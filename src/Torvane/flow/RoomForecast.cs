namespace Torvane;

/// <summary>
/// The forecast of the live room: captures the field, the hero, the enemies and the deck into a
/// <see cref="BoardState"/> and plays each of the four moves on a copy (<see cref="BoardForecast"/>).
/// The preview, the state dump and any reader of the room in words share it. Refreshing
/// allocates nothing once it has seen a room this size.
/// </summary>
public sealed class RoomForecast
{
    private readonly BoardForecast forecast = new();

    /// <summary>The room as it was captured at the last <see cref="Refresh"/>.</summary>
    public BoardState Board { get; } = new();

    /// <summary>The four moves forecast from <see cref="Board"/> at the last <see cref="Refresh"/>.</summary>
    public BoardForecast Moves => forecast;

    /// <summary>False until a room has been captured.</summary>
    public bool HasRoom { get; private set; }

    /// <summary>Captures the room and forecasts the four moves; false (and no room) when the
    /// scene has no room to capture.</summary>
    public bool Refresh(FieldScript? field, DeckController? deck, TurnController? turns)
    {
        HasRoom = field is { CurrentFieldConfig: not null, character: HeroScript };
        if (!HasRoom)
            return false;
        BoardSnapshot.Capture(field!, deck, turns?.TrappedAction, Board);
        forecast.Forecast(Board);
        return true;
    }

    /// <summary>Whether the hero can make this move at all (its slide leaves the tile).</summary>
    public bool IsPossible(Direction direction) => HasRoom && forecast.IsPossible(direction);

    /// <summary>What the move would do.</summary>
    public TurnOutcome Outcome(Direction direction) => forecast.Outcome(direction);

    /// <summary>The room after the move.</summary>
    public BoardState After(Direction direction) => forecast.After(direction);
}
