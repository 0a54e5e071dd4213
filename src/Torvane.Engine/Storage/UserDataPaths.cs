namespace Torvane.Engine;

/// <summary>
/// Where Torvane keeps the user's files (the key-value store, logs, analytics, screenshots):
/// <list type="bullet">
/// <item>Linux and other Unix: <c>$XDG_DATA_HOME/Torvane</c>, or <c>~/.local/share/Torvane</c>
/// when that variable is unset or not an absolute path;</item>
/// <item>Windows: <c>%APPDATA%\Torvane</c>;</item>
/// <item>macOS: <c>~/Library/Application Support/Torvane</c>.</item>
/// </list>
/// The environment variable <c>TORVANE_DATA_DIR</c>, when set to an absolute path, replaces all
/// of these (for tests and portable installs).
/// </summary>
public static class UserDataPaths
{
    public const string AppFolder = "Torvane";

    /// <summary>The variable that overrides the data directory.</summary>
    public const string OverrideVariable = "TORVANE_DATA_DIR";

    public enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>The user's data directory for this process (not created).</summary>
    public static string Root => Resolve(CurrentPlatform, Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>A path inside <see cref="Root"/>.</summary>
    public static string Combine(params string[] parts) => Path.Combine([Root, .. parts]);

    /// <summary><see cref="Root"/>, created if it does not exist yet.</summary>
    public static string EnsureRoot()
    {
        var root = Root;
        Directory.CreateDirectory(root);
        return root;
    }

    public static Platform CurrentPlatform =>
        OperatingSystem.IsWindows() ? Platform.Windows
        : OperatingSystem.IsMacOS() ? Platform.MacOS
        : Platform.Linux;

    /// <summary>The data directory for <paramref name="platform"/>, given the environment and the
    /// user's home directory.</summary>
    public static string Resolve(Platform platform, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var overridden = environment(OverrideVariable);
        if (IsAbsolute(overridden, platform))
            return overridden!;
        switch (platform)
        {
            case Platform.Windows:
            {
                var appData = environment("APPDATA");
                var baseDir = IsAbsolute(appData, platform) ? appData! : Join(platform, home, "AppData", "Roaming");
                return Join(platform, baseDir, AppFolder);
            }
            case Platform.MacOS:
                return Join(platform, home, "Library", "Application Support", AppFolder);
            default:
            {
                // The XDG rules ignore a relative value.
                var xdg = environment("XDG_DATA_HOME");
                var baseDir = IsAbsolute(xdg, platform) ? xdg! : Join(platform, home, ".local", "share");
                return Join(platform, baseDir, AppFolder);
            }
        }
    }

    private static bool IsAbsolute(string? path, Platform platform)
    {
        if (string.IsNullOrEmpty(path))
            return false;
        if (platform != Platform.Windows)
            return path[0] == '/';
        return path.StartsWith(@"\\", StringComparison.Ordinal)
            || (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && (path[2] == '\\' || path[2] == '/'));
    }

    private static string Join(Platform platform, params string[] parts)
    {
        // Paths for another platform are joined with that platform's separator.
        var separator = platform == Platform.Windows ? '\\' : '/';
        var result = parts[0].TrimEnd('/', '\\');
        for (var i = 1; i < parts.Length; i++)
            result += separator + parts[i];
        return result;
    }
}
