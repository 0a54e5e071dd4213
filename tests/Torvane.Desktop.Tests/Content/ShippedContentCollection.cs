namespace Torvane.Desktop.Tests;

/// <summary>Tests that load the built content in this process share its process-wide state
/// (the content platform, the archive provider) and so never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShippedContentCollection
{
    public const string Name = "ShippedContent";
}
