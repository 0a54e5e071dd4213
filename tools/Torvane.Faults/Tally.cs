using System.Globalization;
using System.Text;

namespace Torvane.Faults;

/// <summary>
/// The results of one pass: how many trials ran, how many ended cleanly, and the faults by kind
/// with the first few examples of each. A trial is clean when the code under test did what it
/// promises (took good input, refused bad input with its own message); a fault is anything else:
/// an exception that escaped, a hang, data lost, bad input taken.
/// </summary>
public sealed class Tally(string pass)
{
    private const int ExamplesPerKind = 3;

    private readonly SortedDictionary<string, List<string>> faults = new(StringComparer.Ordinal);

    public string Pass { get; } = pass;

    public int Trials { get; private set; }

    public int Clean { get; private set; }

    public int FaultCount => Trials - Clean;

    /// <summary>Fault counts by kind.</summary>
    public IReadOnlyDictionary<string, int> Kinds => faults.ToDictionary(f => f.Key, f => f.Value.Count);

    /// <summary>Runs one trial: <paramref name="trial"/> returns null when it ended cleanly, or the
    /// fault as "kind: what happened". An exception that escapes it is a fault of its type; a trial
    /// that has not ended within <paramref name="timeout"/> is a hang (and is left to itself).</summary>
    public void Run(string description, Func<string?> trial, TimeSpan timeout)
    {
        Trials++;
        string? fault;
        var running = Task.Run(trial);
        try
        {
            fault = running.Wait(timeout) ? running.Result : $"hang: no end within {timeout.TotalSeconds:0} s";
        }
        catch (AggregateException failure) when (failure.InnerException is { } inner)
        {
            fault = $"exception {inner.GetType().Name}: {inner.Message}";
        }
        if (fault is null)
        {
            Clean++;
            return;
        }
        var colon = fault.IndexOf(':');
        var kind = colon > 0 ? fault[..colon] : fault;
        if (!faults.TryGetValue(kind, out var examples))
            faults[kind] = examples = new List<string>();
        examples.Add($"{description}: {fault}");
    }

    /// <summary>"fuzz archives: 200 trials, 200 clean, 0 faults" and a line per kind with examples.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.Append(inv, $"{Pass}: {Trials} trials, {Clean} clean, {FaultCount} faults").AppendLine();
        foreach (var (kind, examples) in faults)
        {
            text.Append(inv, $"  {kind}: {examples.Count}").AppendLine();
            foreach (var example in examples.Take(ExamplesPerKind))
                text.Append("    e.g. ").Append(example.ReplaceLineEndings(" ")).AppendLine();
        }
        return text.ToString();
    }
}
