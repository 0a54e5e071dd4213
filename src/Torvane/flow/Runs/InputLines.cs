namespace Torvane;

/// <summary>The "inputs" and "checks" lines a run's save and its replay both carry: every input
/// in order ("-" for none) and, for each rest of the game, the inputs played so far and the
/// state's check there, in rising order.</summary>
internal static class InputLines
{
    public static void Write(SaveTextWriter w, string inputs, IEnumerable<ReplayCheck> checks)
    {
        w.Line("inputs", inputs.Length == 0 ? "-" : inputs);
        w.Line("checks", checks.Select(static c => SaveTextWriter.Number(c.Inputs) + ":" + c.Check));
    }

    /// <exception cref="FormatException">An input is unknown, or a check damaged or out of order.</exception>
    public static (string Inputs, List<ReplayCheck> Checks) Read(SaveTextReader r)
    {
        var inputs = r.Single("inputs");
        if (inputs == "-")
            inputs = "";
        foreach (var c in inputs)
        {
            if (!RunInput.IsInput(c))
                throw r.Fault($"'{c}' is not an input of a run");
        }
        var checks = new List<ReplayCheck>();
        foreach (var token in r.Expect("checks"))
        {
            var colon = token.IndexOf(':');
            if (colon < 0 || !RunHash.IsCheck(token[(colon + 1)..]))
                throw r.Fault("a check is damaged");
            var count = r.Number(token[..colon], 0, inputs.Length);
            if (checks.Count > 0 && count <= checks[^1].Inputs)
                throw r.Fault("the checks are out of order");
            checks.Add(new ReplayCheck(count, token[(colon + 1)..]));
        }
        return (inputs, checks);
    }
}
