namespace Torvane.Desktop;

/// <summary>What the build made: a Debug or Release build, and the version (written from
/// build/Version.props into a generated part of this class).</summary>
internal static partial class BuildInfo
{
#if DEBUG
    public const bool IsDebug = true;
#else
    public const bool IsDebug = false;
#endif
}
