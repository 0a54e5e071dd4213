namespace Torvane.Desktop.Scripting;

/// <summary>A script that cannot be read or run: the file, the line (0 for the file as a
/// whole) and what is wrong, all in <see cref="Exception.Message"/> as "file:line: reason".</summary>
public sealed class InputScriptException : FormatException
{
    public InputScriptException(string file, int line, string reason)
        : base(line > 0 ? $"{file}:{line}: {reason}" : $"{file}: {reason}")
    {
        File = file;
        Line = line;
        Reason = reason;
    }

    public string File { get; }

    public int Line { get; }

    public string Reason { get; }
}
