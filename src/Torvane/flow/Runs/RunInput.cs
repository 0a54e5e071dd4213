namespace Torvane;

/// <summary>
/// One thing a player did that a run's course depends on, as a replay keeps it: one character
/// each, so a run's inputs read as a line ("UULR2DRT…"). Everything else a run does follows from
/// its seed and these.
/// </summary>
public static class RunInput
{
    /// <summary>A move that started a turn: U, L, D or R.</summary>
    public static char Move(Direction direction) => direction switch
    {
        Direction.UP => 'U',
        Direction.LEFT => 'L',
        Direction.DOWN => 'D',
        Direction.RIGHT => 'R',
        _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "A move goes one of the four ways."),
    };

    /// <summary>The reward screen's card in slot <paramref name="slot"/> (0, 1, 2) taken: '1', '2', '3'.</summary>
    public static char Pick(int slot) =>
        (uint)slot < WinPopup.OfferSize ? (char)('1' + slot) : throw new ArgumentOutOfRangeException(nameof(slot), slot, "An offer has three slots.");

    /// <summary>The reward screen left without a card.</summary>
    public const char Skip = 'S';

    /// <summary>TRY AGAIN after a defeat.</summary>
    public const char Retry = 'T';

    /// <summary>The move of <paramref name="input"/>, or null when it is no move.</summary>
    public static Direction? MoveOf(char input) => input switch
    {
        'U' => Direction.UP,
        'L' => Direction.LEFT,
        'D' => Direction.DOWN,
        'R' => Direction.RIGHT,
        _ => null,
    };

    /// <summary>The slot of a pick, or null when <paramref name="input"/> is none.</summary>
    public static int? SlotOf(char input) => input is >= '1' and <= '3' ? input - '1' : null;

    /// <summary>True for every character a replay may hold.</summary>
    public static bool IsInput(char input) => MoveOf(input) is not null || SlotOf(input) is not null || input is Skip or Retry;

    /// <summary>What <paramref name="input"/> means, for messages: "move up", "take card 2".</summary>
    public static string Describe(char input) => input switch
    {
        _ when MoveOf(input) is { } move => "move " + move.ToString().ToLowerInvariant(),
        _ when SlotOf(input) is { } slot => $"take card {slot + 1}",
        Skip => "skip the reward",
        Retry => "try again",
        _ => $"'{input}'",
    };
}
