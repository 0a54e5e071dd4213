namespace Torvane.Engine;

public sealed partial class GameWorld
{
    private bool faultPending;

    /// <summary>Why the game stopped, or null while it runs (see <see cref="Fail"/>).</summary>
    public GameFault? Fault { get; private set; }

    /// <summary>
    /// Stops the game for a fault it cannot go on from (content it cannot run without is missing
    /// or damaged): logs the message as an error, and within the same frame replaces every
    /// scene with the <see cref="FaultScreen"/>, so nothing half-built is drawn or run again. The
    /// first fault is the one shown; later ones are only logged. The host ends with a failing
    /// exit code once the player closes the screen. Main thread.
    /// </summary>
    public void Fail(GameFault fault)
    {
        ArgumentNullException.ThrowIfNull(fault);
        Log.Error($"{fault.Title}: {fault.Message}");
        if (Fault is not null)
            return;
        Fault = fault;
        faultPending = true;
    }

    private void ShowPendingFault()
    {
        if (!faultPending)
            return;
        faultPending = false;
        // What was kept alive across scene changes (the run) goes too.
        foreach (var root in Scenes.Persistent.Roots.ToArray())
            root.Destroy();
        FaultScreen.Register(this);
        Scenes.LoadScene(FaultScreen.SceneName, SceneLoadMode.Single);
        Scenes.ApplyPending();
        Lifecycle.RunDestructions();
    }
}
