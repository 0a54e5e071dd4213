namespace QelServiceLocator;

/// <summary>The static facade through which the game finds its process-wide services.</summary>
public static class GameServices
{
    private static readonly ServiceLocator serviceLocator = new();

    public static void RegisterService<T>(T service) => serviceLocator.RegisterService(service);

    public static T GetService<T>() => serviceLocator.GetService<T>();

    public static void Clear() => serviceLocator.Clear();
}
