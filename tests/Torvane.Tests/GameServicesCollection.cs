namespace Torvane.Tests;

/// <summary>
/// Tests that touch process-wide state (the service registry, the analytics SDK's current
/// sink) join this collection, which never runs in parallel with anything else.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameServicesCollection
{
    public const string Name = "GameServices";
}
