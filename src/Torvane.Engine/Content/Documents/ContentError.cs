namespace Torvane.Engine.Content;

/// <summary>
/// What is wrong with a piece of content, and where: the file (or archive entry), the line
/// when known, and the field path (<c>Actions[1].Magnitude</c>) when there is one.
/// </summary>
public sealed record ContentError(string File, int Line, string? Field, string Message)
{
    /// <summary>"file(line): field 'X': message", the form compilers print, so build tools
    /// show it as an error at that place.</summary>
    public override string ToString() => Format(null);

    /// <summary>The same with <paramref name="label"/> after the place ("file(line): error
    /// XY: ..."). Always one line: control characters that came from the content itself (a
    /// binary file read as text, a stray escape) are written as <c>\uXXXX</c>, so they can
    /// neither break the line nor reach the terminal.</summary>
    public string Format(string? label)
    {
        var place = Line > 0 ? $"{File}({Line})" : File;
        var head = label is null ? place : $"{place}: {label}";
        return ArchiveNames.Printable(Field is null ? $"{head}: {Message}" : $"{head}: field '{Field}': {Message}");
    }
}

/// <summary>A content document that cannot be read or bound.</summary>
public sealed class ContentException : Exception
{
    public ContentException(ContentError error)
        : base(error.ToString()) => Error = error;

    public ContentException(string file, int line, string? field, string message)
        : this(new ContentError(file, line, field, message))
    {
    }

    public ContentError Error { get; }
}
