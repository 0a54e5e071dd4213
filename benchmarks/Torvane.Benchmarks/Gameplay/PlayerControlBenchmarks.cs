using BenchmarkDotNet.Attributes;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>
/// Frames of the screens the player stops on, on the shipped scenes (target: 0 bytes each):
/// the dungeon paused under the pause overlay (the world stands still; the overlay, its focus
/// frame and the music's softer volume are what runs), and the settings screen over the menu
/// with a row focused. Each frame is the world's frame and the collection of what it draws.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PlayerControlFrameBenchmarks
{
    private GameplayDungeon paused = null!;
    private readonly RenderQueue pausedQueue = new();
    private HeadlessHost menu = null!;
    private readonly RenderQueue menuQueue = new();
    private readonly List<string> problems = new();

    [GlobalSetup]
    public void Setup()
    {
        paused = new GameplayDungeon();
        paused.Settle();
        PlayerControls.Start(paused.Host.World);
        paused.Host.World.Scenes.FindFirstActive<PauseController>()!.Pause();
        paused.Host.StepFrames(120);

        menu = ShippedMenu.Open(ShippedMenu.ProblemLog(problems));
        menu.StepFrames(2);
        SettingsScreen.Open(menu.World);
        menu.StepFrames(2);
        for (var i = 0; i < 3; i++)
            menu.TapKey(Key.Down);
        menu.StepFrames(120);
        Check();
    }

    [GlobalCleanup]
    public void Check()
    {
        paused.Check();
        if (problems.Count > 0)
            throw new InvalidOperationException("The menu logged: " + string.Join(" | ", problems));
        var world = paused.Host.World;
        if (!world.IsPaused || world.UI.FocusedButton?.Node.Name != "Resume")
            throw new InvalidOperationException("The dungeon is not paused under its overlay.");
        if (menu.World.Scenes.FindFirstActive<SettingsScreen>() is null || menu.World.UI.FocusedButton?.Node.GetComponent<SettingsRow>() is null)
            throw new InvalidOperationException("The settings screen is not up with a row focused.");
    }

    [Benchmark]
    public void PausedFrame()
    {
        paused.Host.Step();
        pausedQueue.Collect(paused.Host.World);
    }

    [Benchmark]
    public void SettingsScreenFrame()
    {
        menu.Step();
        menuQueue.Collect(menu.World);
    }
}
