namespace Torvane;

/// <summary>
/// A whole run at one moment, as a save holds it and the run's hash covers it: what the run is
/// (<see cref="Start"/>), where it stands (level, room, turns, retries, how often the reward
/// screen has been shown and the offer it shows now), the random source's state, the live room as
/// the rules model sees it (<see cref="Board"/>: every character, the enemies' announcements and
/// strategy states, the deck's three piles, the portal) and the room as it began, for a retry
/// (<see cref="RoomStart"/>). The board is the one <see cref="BoardSnapshot"/> captures and puts
/// back; this type adds only what a room does not know.
/// </summary>
public sealed class RunSnapshot
{
    public required RunStart Start { get; init; }

    /// <summary>The 0-based level index of the run's progression.</summary>
    public required int LevelIndex { get; init; }

    /// <summary>The room being played at that index.</summary>
    public required FieldConfig Room { get; init; }

    /// <summary>Turns played (moves that started a turn).</summary>
    public required int Turns { get; init; }

    public required int Retries { get; init; }

    /// <summary>How many times the reward screen has been shown in this run (it chooses the offer's rarity).</summary>
    public required int RewardShowings { get; init; }

    /// <summary>The offer on the reward screen, when it is up; null otherwise.</summary>
    public IReadOnlyList<CardConfig>? Offer { get; init; }

    /// <summary>The run's random source (<see cref="Engine.GameRandom.CaptureState"/>).</summary>
    public required int[] Random { get; init; }

    /// <summary>The live room. Its enemies' <see cref="EnemyState.Id"/>s are their places in
    /// <see cref="Enemies"/>.</summary>
    public required BoardState Board { get; init; }

    /// <summary>Where each enemy of <see cref="Board"/> came from: its place in the room's list
    /// of enemies and its template's name, in the board's order.</summary>
    public required IReadOnlyList<EnemyOrigin> Enemies { get; init; }

    /// <summary>The room as it began, which TRY AGAIN puts back.</summary>
    public required RoomStartSnapshot RoomStart { get; init; }

    /// <summary>True when the hero has fallen: the defeat screen is up.</summary>
    public bool HeroDefeated => Board.Hero.IsDefeated;
}

/// <summary>An enemy's place in its room's list of enemies and the name of its template.</summary>
public readonly record struct EnemyOrigin(int Placement, string Template);
