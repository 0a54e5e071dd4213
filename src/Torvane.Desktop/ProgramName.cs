namespace Torvane.Desktop;

/// <summary>
/// The name the program was started as, for its usage text: the shipped builds are called
/// <c>torvane</c>, <c>Torvane.exe</c> or <c>Torvane</c>, the development build
/// <c>Torvane.Desktop</c>, and a player may start any of them through a link of another name.
/// </summary>
public static class ProgramName
{
    /// <summary>The name used when the process tells none.</summary>
    public const string Fallback = "torvane";

    /// <summary>The name this process was started as.</summary>
    public static string Current
    {
        get
        {
            var arguments = Environment.GetCommandLineArgs();
            return Of(arguments.Length > 0 ? arguments[0] : null, Environment.ProcessPath);
        }
    }

    /// <summary>
    /// The file name, without its extension, of what started the program:
    /// <paramref name="startedAs"/> (the first command-line argument, as the system gave it), unless
    /// that is the managed assembly a host runs, in which case the executable
    /// <paramref name="processPath"/>, unless that is the <c>dotnet</c> host itself, in which case
    /// the assembly after all; <see cref="Fallback"/> when none of them names anything.
    /// </summary>
    public static string Of(string? startedAs, string? processPath)
    {
        // NOTE: an ahead-of-time or single-file build sees the name it was started by, a link's
        // included; a build run by an application host sees only its assembly (".dll").
        var assembly = IsAssembly(startedAs);
        if (!assembly && FileName(startedAs) is { } started)
            return started;
        if (FileName(processPath) is { } executable && !string.Equals(executable, "dotnet", StringComparison.OrdinalIgnoreCase))
            return executable;
        return (assembly ? FileName(startedAs) : null) ?? Fallback;
    }

    private static bool IsAssembly(string? path) => path is not null && path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);

    // Either separator, so a Windows path read anywhere still names its file. Only the
    // extensions of programs are dropped: "Torvane.Desktop" on Linux is the whole name.
    private static string? FileName(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return null;
        var name = path[(path.LastIndexOfAny(['/', '\\']) + 1)..];
        foreach (var extension in (ReadOnlySpan<string>)[".exe", ".dll"])
        {
            if (name.Length > extension.Length && name.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                name = name[..^extension.Length];
        }
        return name.Length == 0 ? null : name;
    }
}
