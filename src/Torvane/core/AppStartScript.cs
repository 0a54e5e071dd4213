using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Sits in the application's first scene. Before its first frame it registers the event bus
/// and the analytics logger (which logs the login event before it is registered), starts the
/// player's controls (settings and global keys, <see cref="PlayerControls"/>) and hands over to
/// the menu scene.
/// </summary>
public sealed class AppStartScript : SceneComponent
{
    public const string MenuScene = "Initialization";

    protected override void OnStart()
    {
        RegisterServices();
        if (World!.Scenes.FindFirstActive<PlayerControls>() is null)
            PlayerControls.Start(World);
        World.Scenes.LoadScene(MenuScene, SceneLoadMode.Single);
    }

    /// <summary>Registers a new event bus, then creates the analytics logger (which logs the
    /// login event) and registers it.</summary>
    public static void RegisterServices()
    {
        GameServices.RegisterService<IEventManager>(new QelEventManager());
        var analytics = new GameAnalytics();
        analytics.Init();
        GameServices.RegisterService<IGameAnalytics>(analytics);
    }
}
