using System.Text;

namespace Torvane;

/// <summary>
/// What a run has been so far, beyond the state it stands in: its inputs (the replay), the
/// check of the state after each input, the turns played, the time played, the cards taken,
/// the blows on the hero in the last turns and the one that defeated it. A saved run keeps it,
/// so a run continued after a restart still ends with its whole story.
/// </summary>
public sealed class RunJournal
{
    /// <summary>How many turns of blows the recap keeps.</summary>
    public const int RecapTurns = 3;

    private readonly StringBuilder inputs = new();
    private readonly List<ReplayCheck> checks = new();
    private readonly List<string> taken = new();
    private readonly List<HeroBlow> blows = new();

    /// <summary>Every input so far, one character each (<see cref="RunInput"/>).</summary>
    public string Inputs => inputs.ToString();

    public int InputCount => inputs.Length;

    /// <summary>The state checks taken at each rest of the game, by how many inputs it had seen.</summary>
    public IReadOnlyList<ReplayCheck> Checks => checks;

    /// <summary>Moves played: the run's turns.</summary>
    public int Turns { get; private set; }

    /// <summary>Seconds the run has been played (unpaused real time in the dungeon, not counting
    /// the time the hero lies fallen on the defeat screen).</summary>
    public double Seconds { get; set; }

    /// <summary>The reward cards taken, by asset name, in order.</summary>
    public IReadOnlyList<string> Taken => taken;

    /// <summary>The blows on the hero in the last <see cref="RecapTurns"/> turns, oldest first.</summary>
    public IReadOnlyList<HeroBlow> RecentBlows => blows;

    /// <summary>The blow after which the hero's hit points were at 0 or below, the last time that happened.</summary>
    public HeroBlow? DefeatingBlow { get; set; }

    public void AddInput(char input)
    {
        if (!RunInput.IsInput(input))
            throw new ArgumentOutOfRangeException(nameof(input), input, "Not a run input.");
        inputs.Append(input);
        if (RunInput.MoveOf(input) is not null)
            Turns++;
    }

    /// <summary>Replaces the last input (a reward left without a card that turned out to be a pick).</summary>
    public void ReplaceLastInput(char input)
    {
        if (inputs.Length == 0 || !RunInput.IsInput(input) || RunInput.MoveOf(input) is not null || RunInput.MoveOf(inputs[^1]) is not null)
            throw new InvalidOperationException("Only a reward choice can be replaced, by another.");
        inputs[^1] = input;
    }

    /// <summary>Notes the state's check after <see cref="InputCount"/> inputs; a second check
    /// at the same count replaces the first.</summary>
    public void AddCheck(string check)
    {
        ArgumentException.ThrowIfNullOrEmpty(check);
        if (checks.Count > 0 && checks[^1].Inputs == inputs.Length)
            checks[^1] = new ReplayCheck(inputs.Length, check);
        else
            checks.Add(new ReplayCheck(inputs.Length, check));
    }

    public void AddTaken(string card) => taken.Add(card);

    /// <summary>Notes a blow of this turn, forgetting turns older than <see cref="RecapTurns"/>.</summary>
    public void AddBlow(HeroBlow blow)
    {
        ArgumentNullException.ThrowIfNull(blow);
        blows.Add(blow);
        blows.RemoveAll(b => b.Turn <= blow.Turn - RecapTurns);
    }

    /// <summary>Puts back a journal kept with a saved run.</summary>
    public void Restore(string savedInputs, IEnumerable<ReplayCheck> savedChecks, double seconds, IEnumerable<string> savedTaken,
        IEnumerable<HeroBlow> savedBlows, HeroBlow? defeatingBlow)
    {
        inputs.Clear();
        Turns = 0;
        foreach (var input in savedInputs)
            AddInput(input);
        checks.Clear();
        checks.AddRange(savedChecks);
        Seconds = seconds;
        taken.Clear();
        taken.AddRange(savedTaken);
        blows.Clear();
        blows.AddRange(savedBlows);
        DefeatingBlow = defeatingBlow;
    }
}

/// <summary>The state's check (<see cref="RunHash.Check"/>) when the game came to rest after
/// <paramref name="Inputs"/> inputs.</summary>
public readonly record struct ReplayCheck(int Inputs, string Check);
