namespace Crateflow;

/// <summary>A view with nothing to show (for tools that run without a cache).</summary>
public sealed class EditorDebugInterface : IDebugInterface
{
    public Dictionary<string, int> GetCurrentReferenceCounters() => new();

    public List<string> GetCurrentLoadedBundles() => new();
}
