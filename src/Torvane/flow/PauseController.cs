using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Pauses a run. The pause key (P unless rebound), a gamepad's Start, and a Back (Escape, B) that
/// no screen takes stop the whole world — frame tasks, tweens, game and unscaled time — and lay
/// the pause overlay (the scene <see cref="PauseScene"/>) over the run; its RESUME, the pause key
/// or Back again go on where the run stood. Losing the window's focus pauses too, while the
/// "pause-on-focus-loss" setting is on (the window reports only a focus it had, and never for
/// scripted input). Leaving the run's scene always ends the pause.
/// </summary>
public sealed class PauseController : SceneComponent
{
    public const string PauseScene = "Pause";

    private GameSettings settings = null!;
    // Set once the controller listens to the window and the UI; null before its start.
    private IGameWindow? window;

    /// <summary>True from <see cref="Pause"/> to <see cref="Resume"/>.</summary>
    public bool IsPaused { get; private set; }

    protected override void OnStart()
    {
        settings = GameSettings.Of(World!);
        World!.UI.BackUnhandled += OnBackUnhandled;
        window = World.Window;
        window.FocusLost += OnFocusLost;
    }

    protected override void OnUpdate()
    {
        var world = World!;
        if (world.UI.CapturingKeys)
            return;
        if (!settings.Bindings.WentDown(world.Input.Raw, GameAction.Pause))
            return;
        if (!IsPaused)
            Pause();
        else if (OverlayHasFocus())
            Resume();
    }

    protected override void OnDestroyed()
    {
        if (window is not null && World is { } world)
        {
            world.UI.BackUnhandled -= OnBackUnhandled;
            world.IsPaused = false;
            window.FocusLost -= OnFocusLost;
        }
    }

    /// <summary>Stops the world and shows the pause overlay; nothing when paused already.</summary>
    public void Pause()
    {
        if (IsPaused)
            return;
        IsPaused = true;
        var world = World!;
        world.IsPaused = true;
        world.Scenes.LoadScene(PauseScene, SceneLoadMode.Additive);
    }

    /// <summary>Takes the overlay away and lets the world run on; nothing when not paused.</summary>
    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        var world = World!;
        world.IsPaused = false;
        if (world.Scenes.GetLoaded(PauseScene) is { IsUnloading: false })
            world.Scenes.UnloadSceneAsync(PauseScene);
    }

    /// <summary>Ends the run and goes to the menu; during a fatal turn, once it has come to rest,
    /// the pause lifted meanwhile (see <see cref="RunKeeper.Leave"/>).</summary>
    public void AbandonRun()
    {
        var world = World!;
        if (!RunKeeper.Leave(world, () => world.Scenes.LoadScene(GameController.MenuScene, SceneLoadMode.Single)))
            Resume();
    }

    private void OnFocusLost()
    {
        if (settings.PauseOnFocusLoss.Value)
            Pause();
    }

    private void OnBackUnhandled()
    {
        if (!IsPaused)
            Pause();
    }

    private bool OverlayHasFocus() =>
        World!.UI.FocusedScope is { } scope && scope.Node.Scene?.Name == PauseScene;
}
