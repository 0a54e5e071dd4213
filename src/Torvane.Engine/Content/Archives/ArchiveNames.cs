namespace Torvane.Engine;

/// <summary>
/// Rules for entry names and archive names. A name is a single path segment: it may never lead
/// out of the folder it is unpacked to or looked up in.
/// </summary>
public static class ArchiveNames
{
    /// <summary>Why <paramref name="name"/> is not a safe name, or null when it is.</summary>
    public static string? Check(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return "the name is empty";
        if (System.Text.Encoding.UTF8.GetByteCount(name) > ArchiveFormat.MaxNameBytes)
            return $"the name is longer than {ArchiveFormat.MaxNameBytes} bytes";
        if (name is "." or "..")
            return $"the name '{name}' would leave its folder";
        foreach (var c in name)
        {
            if (c == '/' || c == '\\')
                return $"the name '{Printable(name)}' holds a path separator";
            if (c == ':')
                return $"the name '{Printable(name)}' holds a drive or stream separator";
            if (c < ' ' || c == '\u007F')
                return $"the name '{Printable(name)}' holds a control character";
        }
        if (name.Trim() != name)
            return $"the name '{name}' begins or ends with white space";
        return null;
    }

    public static bool IsValid(string? name) => Check(name) is null;

    /// <summary>Why <paramref name="kind"/> is not a decoder kind: lower-case ASCII letters, digits and '-'.</summary>
    public static string? CheckKind(string? kind)
    {
        if (string.IsNullOrEmpty(kind))
            return "the kind is empty";
        if (kind.Length > ArchiveFormat.MaxKindBytes)
            return $"the kind is longer than {ArchiveFormat.MaxKindBytes} characters";
        foreach (var c in kind)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '-'))
                return $"the kind '{Printable(kind)}' may hold only a-z, 0-9 and '-'";
        return null;
    }

    /// <summary>Why <paramref name="typeName"/> is not a type name.</summary>
    public static string? CheckTypeName(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName))
            return "the type name is empty";
        if (System.Text.Encoding.UTF8.GetByteCount(typeName) > ArchiveFormat.MaxTypeNameBytes)
            return $"the type name is longer than {ArchiveFormat.MaxTypeNameBytes} bytes";
        foreach (var c in typeName)
            if (c < ' ' || c == '\u007F')
                return "the type name holds a control character";
        return null;
    }

    /// <summary>The name with control characters shown as escapes, for messages.</summary>
    public static string Printable(string text)
    {
        var builder = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c < ' ' || c == '\u007F')
                builder.Append("\\u").Append(((int)c).ToString("X4"));
            else
                builder.Append(c);
        }
        return builder.ToString();
    }
}
