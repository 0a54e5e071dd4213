namespace Torvane;

/// <summary>A saved run as read from its file: the state to put back, the journal to go on
/// with, and the run's hash the file gave (which the state was checked against).</summary>
public sealed record SavedRun(RunSnapshot Snapshot, RunJournal Journal, string Hash);
