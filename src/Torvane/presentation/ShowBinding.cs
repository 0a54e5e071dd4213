using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Calls a named public method of a component each time its node is shown, after the first
/// showing at creation unless <see cref="OnFirstShow"/> is set: the reward screen starts the win
/// music this way, the defeat screen the game-over music. Method lookup is that of a
/// <see cref="ButtonBinding"/>.
/// </summary>
public sealed class ShowBinding : SceneComponent
{
    public SceneComponent? Target;
    public string Method = "";
    public SceneNode? Argument;

    /// <summary>Also call on the first showing, when the node is created.</summary>
    public bool OnFirstShow = true;

    private Action? call;
    private bool shownBefore;

    protected override void OnCreate() =>
        call = ButtonBinding.CreateCall(Target, Method, Argument, $"Show binding on '{Node.Name}'");

    protected override void OnEnabled()
    {
        var first = !shownBefore;
        shownBefore = true;
        if (first && !OnFirstShow)
            return;
        call?.Invoke();
    }
}
