namespace Torvane;

public sealed partial record LiveRun
{
    /// <summary>
    /// The run as it stands now: the room through <see cref="BoardSnapshot.Capture"/>, with what
    /// the run adds (level, turns, retries, the reward screen, the random source, the room's
    /// start). Nothing in the scene changes. Meant for a room at rest (between turns); taken
    /// during a turn it holds the turn's state as far as it has gone.
    /// </summary>
    public RunSnapshot Capture()
    {
        var board = new BoardState();
        BoardSnapshot.Capture(Field, Deck, Turns.TrappedAction, board);
        var enemies = Field.EnemyInstances;
        var origins = new EnemyOrigin[enemies.Count];
        for (var i = 0; i < origins.Length; i++)
            origins[i] = new EnemyOrigin(enemies[i].Placement, enemies[i].Node.Name);
        var session = Session;
        return new RunSnapshot
        {
            Start = session.Start,
            LevelIndex = Progression.CurrentLevel,
            Room = Field.CurrentFieldConfig ?? throw new InvalidOperationException("The field has no room."),
            Turns = session.Journal.Turns,
            Retries = Retry.Retries,
            RewardShowings = Win?.ShowCount ?? 0,
            Offer = RewardShown ? Win!.cardsToChose.Select(static view => view.CardConfig!).ToArray() : null,
            Random = session.Random.CaptureState(),
            Board = board,
            Enemies = origins,
            RoomStart = Retry.Snapshot ?? RoomStartSnapshot.Capture(Progression.CurrentLevel, Hero, Deck, session.Random),
        };
    }

    /// <summary>The run's hash now (<see cref="RunHash"/>).</summary>
    public string Hash() => RunHash.Of(Capture());
}
