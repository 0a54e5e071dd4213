namespace Crateflow;

/// <summary>A read-only view of the archive cache's state.</summary>
public interface IDebugInterface
{
    /// <summary>The reference count of every counted archive name.</summary>
    Dictionary<string, int> GetCurrentReferenceCounters();

    /// <summary>The names of the stored archives.</summary>
    List<string> GetCurrentLoadedBundles();
}
