/*
 * Checks that the data directory is worked out from a platform, an environment lookup and a home
 * path, all passed in as arguments, so each platform's rules can be tested on any machine without
 * changing real environment variables.
 */
namespace Torvane.Engine.Tests.Storage;

public sealed class UserDataPathsTests
{
    [Theory]
    [InlineData(UserDataPaths.Platform.Linux, null, null, "/home/ann", "/home/ann/.local/share/Torvane")]
    [InlineData(UserDataPaths.Platform.Linux, "XDG_DATA_HOME", "/data/xdg", "/home/ann", "/data/xdg/Torvane")]
    [InlineData(UserDataPaths.Platform.Linux, "XDG_DATA_HOME", "relative/xdg", "/home/ann", "/home/ann/.local/share/Torvane")]
    [InlineData(UserDataPaths.Platform.Linux, "TORVANE_DATA_DIR", "/tmp/t", "/home/ann", "/tmp/t")]
    [InlineData(UserDataPaths.Platform.Windows, "APPDATA", @"C:\Users\Ann\AppData\Roaming", @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Torvane")]
    [InlineData(UserDataPaths.Platform.Windows, null, null, @"C:\Users\Ann", @"C:\Users\Ann\AppData\Roaming\Torvane")]
    [InlineData(UserDataPaths.Platform.MacOS, "XDG_DATA_HOME", "/ignored", "/Users/ann", "/Users/ann/Library/Application Support/Torvane")]
    public void DataDirectoryFollowsEachPlatformsConvention(UserDataPaths.Platform platform, string? variable, string? value, string home, string expected)
    {
        // Knows one variable and returns null for any other name. Rows with a null variable
        // therefore act as if nothing were set, and the default under the home path is expected.
        string? Environment(string name) => name == variable ? value : null;
        Assert.Equal(expected, UserDataPaths.Resolve(platform, Environment, home));
    }
}
