namespace Torvane.Desktop.Tests;

/// <summary>
/// The usage text names the program as it was started. The fault this caught: it always said
/// "Torvane.Desktop", the development build's name, though the packages ship "torvane",
/// "Torvane.exe" and "Torvane".
/// </summary>
public sealed class ProgramNameTests
{
    [Theory]
    // Ahead-of-time and single-file builds: the name they were started by, a link's too.
    [InlineData("./torvane", "/home/ada/torvane-1.0.0-linux-x64/torvane", "torvane")]
    [InlineData("/usr/local/bin/torvane-game", "/opt/torvane/torvane", "torvane-game")]
    [InlineData(@"C:\Games\Torvane\Torvane.exe", @"C:\Games\Torvane\Torvane.exe", "Torvane")]
    [InlineData("/Applications/Torvane.app/Contents/MacOS/Torvane", "/Applications/Torvane.app/Contents/MacOS/Torvane", "Torvane")]
    // An application host runs the assembly: the executable names the program.
    [InlineData("/src/bin/Debug/net10.0/Torvane.Desktop.dll", "/src/bin/Debug/net10.0/Torvane.Desktop", "Torvane.Desktop")]
    [InlineData("/opt/t/Torvane.Desktop.dll", "/opt/t/Torvane", "Torvane")]
    // "dotnet Torvane.Desktop.dll": the host is not the program, the assembly is.
    [InlineData("/opt/t/Torvane.Desktop.dll", "/usr/share/dotnet/dotnet", "Torvane.Desktop")]
    [InlineData(@"D:\t\Torvane.Desktop.dll", @"C:\Program Files\dotnet\dotnet.exe", "Torvane.Desktop")]
    [InlineData("/opt/t/Torvane.Desktop.dll", null, "Torvane.Desktop")]
    // Nothing to go by.
    [InlineData(null, null, "torvane")]
    [InlineData("", " ", "torvane")]
    [InlineData(null, "/usr/bin/dotnet", "torvane")]
    [InlineData("/", null, "torvane")]
    public void TheNameIsTheFileTheProgramWasStartedAsWithoutItsExtension(string? startedAs, string? processPath, string expected) =>
        Assert.Equal(expected, ProgramName.Of(startedAs, processPath));

    [Fact]
    public void TheUsageTextNamesTheProgramItIsGivenAndListsEveryOption()
    {
        var usage = DesktopOptions.UsageFor("torvane");
        Assert.StartsWith("Usage: torvane [options]\n", usage, StringComparison.Ordinal);
        Assert.DoesNotContain("Torvane.Desktop", usage, StringComparison.Ordinal);
        Assert.Contains("  --help ", usage, StringComparison.Ordinal);
    }
}
