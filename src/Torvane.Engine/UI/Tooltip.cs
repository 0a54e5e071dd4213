namespace Torvane.Engine;

/// <summary>
/// Words for a control that shows only an icon or a number. While its button is hovered or has
/// the keyboard focus, and for <see cref="TapSeconds"/> of real time after it was pressed (a
/// touch has no hover), the shared <see cref="TooltipPanel"/> shows <see cref="Text"/>. Several
/// tooltips share one panel; the one showing keeps it for as long as it wants it.
/// </summary>
public sealed class Tooltip : SceneComponent
{
    /// <summary>What the panel says, with bold markup.</summary>
    public string Text = "";

    /// <summary>The control it explains; the button on its own node when null.</summary>
    public Button? Target;

    /// <summary>Where the words show. Required.</summary>
    public TooltipPanel? Panel;

    /// <summary>Seconds of real time the words stay after a press.</summary>
    public float TapSeconds = 2.5f;

    private Button? target;
    private Action? pressed;
    private double tappedUntil = double.NegativeInfinity;

    /// <summary>True while the control is hovered, focused or freshly pressed.</summary>
    public bool Wanted { get; private set; }

    /// <summary>True while the panel shows this tooltip's words.</summary>
    public bool IsShowing => Panel is { } panel && panel.Owner == this && panel.Node.ActiveSelf;

    protected override void OnStart()
    {
        target = Target ?? Node.GetComponent<Button>();
        if (target is not null)
            target.AddPressHandler(pressed ??= OnPressed);
    }

    protected override void OnUpdate()
    {
        if (Panel is null || target is null)
            return;
        var world = World!;
        Wanted = target.IsHovered || world.UI.FocusedButton == target || world.Time.RealTime < tappedUntil;
        if (Wanted)
            Panel.Show(this);
        else
            Panel.Hide(this);
    }

    protected override void OnDisabled()
    {
        Wanted = false;
        Panel?.Hide(this);
    }

    protected override void OnDestroyed()
    {
        if (target is not null && pressed is not null)
            target.RemovePressHandler(pressed);
    }

    private void OnPressed() => tappedUntil = World!.Time.RealTime + TapSeconds;
}
