namespace Torvane.Engine;

/// <summary>How a world is set up by its host.</summary>
public sealed class WorldSettings
{
    /// <summary>Development builds show testing tools (such as the QA panel).</summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>The application's version as players see it ("1.0.0"); empty when the host does not say.</summary>
    public string Version { get; set; } = "";

    /// <summary>Seed of the world's random source; null for a time-based seed.</summary>
    public int? Seed { get; set; }

    /// <summary>Width of the screen (the window's drawable area) in pixels.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>Height of the screen in pixels.</summary>
    public int ScreenHeight { get; set; } = 960;

    /// <summary>The log the world writes to; the shared log when null.</summary>
    public Log? Log { get; set; }
}
