namespace Torvane;

/// <summary>Builds the history's record of an ended run, with its replay.</summary>
public static class RunRecords
{
    /// <summary>
    /// The record of a run that ended as <paramref name="end"/>, standing in
    /// <paramref name="rest"/> (its state when the game last came to rest, whose hash is
    /// <paramref name="hash"/>) after the first <paramref name="inputs"/> inputs of
    /// <paramref name="journal"/>; inputs after that rest are not part of it.
    /// </summary>
    public static (RunRecord Record, Replay Replay) Build(RunSnapshot rest, string hash, RunJournal journal, int inputs, RunEnd end, DateTime endedUtc)
    {
        ArgumentNullException.ThrowIfNull(rest);
        ArgumentNullException.ThrowIfNull(journal);
        var played = journal.Inputs[..Math.Min(inputs, journal.InputCount)];
        var checks = journal.Checks.Where(c => c.Inputs <= played.Length).ToArray();
        var replay = new Replay(rest.Start, played, checks, rest.LevelIndex, rest.Turns, hash);
        var deck = new List<string>(rest.Board.Deck.RunDeck.Length);
        foreach (var card in rest.Board.Deck.RunDeck)
            deck.Add(card.Name);
        var record = new RunRecord(endedUtc, rest.Start, end, rest.LevelIndex, rest.Retries, rest.Turns, journal.Seconds,
            [.. journal.Taken], deck, end == RunEnd.Defeat ? journal.DefeatingBlow : null, hash, replay.ShareCode);
        return (record, replay);
    }
}
