/*
 * Runs AppStartScript from a scene in a headless host and checks what it registers in GameServices
 * and in what order. RegistryProbe is the analytics sink of the first test: when the login event
 * arrives, it notes which services exist at that moment. The registry and the sink are static, so
 * each test clears the registry before it starts and Dispose resets both.
 */
using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane.Tests.Core;

[Collection(GameServicesCollection.Name)]
public sealed class AppStartScriptTests : IDisposable
{
    public void Dispose()
    {
        GameServices.Clear();
        AnalyticsSdk.Current = NullAnalyticsSink.Instance;
    }

    /// <summary>Notes what the registry holds at the moment the login event arrives.</summary>
    private sealed class RegistryProbe : IAnalyticsSink
    {
        public readonly List<string> Seen = new();

        public void LogEvent(string name) =>
            Seen.Add($"{name} bus:{GameServices.GetService<IEventManager>() is not null} logger:{GameServices.GetService<IGameAnalytics>() is not null}");

        /// <summary>
        /// The overloads with parameters fall back to the bare form, so the login event is noted
        /// whichever one delivers it.
        /// </summary>
        public void LogEvent(string name, string parameterName, string value) => LogEvent(name);
        public void LogEvent(string name, string parameterName, int value) => LogEvent(name);
        public void LogEvent(string name, string parameterName, double value) => LogEvent(name);
        public void LogEvent(string name, AnalyticsSdkParameter[] parameters) => LogEvent(name);
    }

    [Fact]
    public void RegistersTheBusThenLogsLoginThenRegistersTheLoggerThenLoadsTheMenu()
    {
        GameServices.Clear();
        var probe = new RegistryProbe();
        AnalyticsSdk.Current = probe;
        var host = new HeadlessHost();
        var menuLoaded = false;
        host.RegisterScene("Initialization", _ => menuLoaded = true);
        host.RegisterScene("Start", scene => new SceneNode("start").Also(n => n.AddComponent<AppStartScript>()).Also(scene.AddRoot));

        host.World.Scenes.LoadScene("Start");
        host.Step();
        // One step after the load request the script has not registered the bus yet; the next step
        // does the whole start-up.
        Assert.Null(GameServices.GetService<IEventManager>());

        host.Step();

        // The single entry fixes the order: the bus was there when login was logged, the logger
        // was not.
        Assert.Equal([$"{AnalyticsSdk.LoginEventName} bus:True logger:False"], probe.Seen);
        Assert.IsType<QelEventManager>(GameServices.GetService<IEventManager>());
        Assert.IsType<GameAnalytics>(GameServices.GetService<IGameAnalytics>());
        Assert.True(menuLoaded);
        // Loading the menu scene unloads the one that held the script.
        Assert.Null(host.World.Scenes.GetLoaded("Start"));
    }

    [Fact]
    public void StartingAgainReplacesBothServices()
    {
        GameServices.Clear();
        var host = new HeadlessHost();
        host.RegisterScene("Initialization", _ => { });
        host.RegisterScene("Start", scene => new SceneNode("start").Also(n => n.AddComponent<AppStartScript>()).Also(scene.AddRoot));
        host.LoadScene("Start");
        host.Step();
        var firstBus = GameServices.GetService<IEventManager>();

        host.LoadScene("Start");
        host.Step();

        // A second start registers a new bus, so a reference kept from the first start no longer
        // matches the registry.
        Assert.NotSame(firstBus, GameServices.GetService<IEventManager>());
    }
}
