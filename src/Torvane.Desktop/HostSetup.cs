using Torvane.Backend.Raylib;
using Torvane.Desktop.Diagnostics;
using Torvane.Desktop.Scripting;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Desktop;

/// <summary>How the command line shapes the window host: counted frames and screenshots, the
/// replay of an input script, and the development tools.</summary>
internal static class HostSetup
{
    public static HostOptions Create(DesktopOptions options, GameWorld world, bool development, ScriptPlayer? player)
    {
        var sources = new List<IInputSource>();
        var observers = new List<IFrameObserver>();
        var frames = options.Frames;
        if (player is not null)
        {
            sources.Add(player);
            observers.Add(player);
            if (player.ExitFrame is { } exit)
                frames = Math.Min(frames ?? int.MaxValue, exit + 1);
            // A replay must see every loaded archive at the frame it saw it when recorded, so
            // loads finish on the main thread, in the order they were asked for.
            if (ContentPlatform.Current is { } content)
                content.RunInBackground = static work => work();
        }
        if (development)
            observers.Add(new DumpHotkey(world));
        // A window of a given size, counted frames and replays are for looking at the picture:
        // they open in a window whatever the player's setting says.
        var fullscreen = GameSettings.Of(world).Fullscreen;
        if (options.WindowSize is not null || frames is not null || player is not null)
            fullscreen.OverrideForSession(false);
        return new HostOptions
        {
            WindowSize = options.WindowSize,
            Fullscreen = fullscreen.Value,
            ReportFocusLoss = player is null,
            Frames = frames,
            FixedClock = player is not null,
            ScreenshotPath = options.ScreenshotPath,
            FrameRecordPath = options.FrameRecordPath,
            InputSources = sources,
            FrameObservers = observers,
            WindowIcons = WindowIcons(world),
        };
    }

    /// <summary>The sizes the window's icon is painted at; each desktop picks its own.</summary>
    public static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The game's icon, painted from the loaded hero sprite (none without content).</summary>
    public static IReadOnlyList<Texture> WindowIcons(GameWorld world)
    {
        if (!world.Resources.Contains(GameIcon.HeroSpriteName) || world.Resources.Load<Sprite>(GameIcon.HeroSpriteName) is not { } hero)
            return [];
        return [.. IconSizes.Select(size => GameIcon.Paint(hero, size))];
    }

    /// <summary>Plays <paramref name="script"/>, dumping this world's state.</summary>
    public static ScriptPlayer Player(InputScript script, GameWorld world) =>
        new(script, to => StateDumpFile.Write(to, StateDump.Capture(world), world.Log), world.Log);
}
