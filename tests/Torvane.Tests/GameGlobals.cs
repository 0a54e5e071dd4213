using Crateflow;
using QelServiceLocator;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Tests;

/// <summary>
/// The process-wide state a test of the shipped game touches (the service registry, the bundle
/// and card providers, the analytics sink, the content platform): cleared when made, cleared and
/// put back when disposed. Tests that use it join <see cref="GameServicesCollection"/>.
/// </summary>
public sealed class GameGlobals : IDisposable
{
    private readonly ContentPlatform previousPlatform = ContentPlatform.Current;

    public GameGlobals() => Clear();

    public void Dispose()
    {
        Clear();
        AnalyticsSdk.Current = NullAnalyticsSink.Instance;
        ContentPlatform.Current = previousPlatform;
    }

    private static void Clear()
    {
        GameServices.Clear();
        BundleResources.ResetProvider();
        CardProvider.ResetInstance();
    }
}
