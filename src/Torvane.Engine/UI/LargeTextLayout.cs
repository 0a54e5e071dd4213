using System.Numerics;

namespace Torvane.Engine;

/// <summary>Which text size a node is shown at (<see cref="LargeTextLayout.ShownWith"/>).</summary>
public enum TextSizeShown
{
    /// <summary>At both sizes.</summary>
    Always,

    /// <summary>Only while the text is as authored.</summary>
    NormalText,

    /// <summary>Only while the text is enlarged.</summary>
    LargeText,
}

/// <summary>
/// How a node of a screen is laid out for enlarged text (<see cref="UISystem.SetTextSize"/>):
/// its rectangle grows by <see cref="Grow"/> (added to its size) and moves by <see cref="Move"/>
/// (added to its anchored position), and with <see cref="ShownWith"/> it shows at one size only.
/// The authored rectangle is the one for normal text; the component keeps it and puts it back
/// when the text returns to normal. It follows the UI's text size from the moment it is shown.
/// </summary>
public sealed class LargeTextLayout : SceneComponent
{
    /// <summary>Added to the rectangle's size while the text is enlarged, in canvas units.</summary>
    public Vector2 Grow;

    /// <summary>Added to the rectangle's anchored position while the text is enlarged.</summary>
    public Vector2 Move;

    /// <summary>At which text size the node shows at all.</summary>
    public TextSizeShown ShownWith = TextSizeShown.Always;

    private UISystem? ui;
    private bool applied;

    /// <summary>True while the enlarged layout is in force.</summary>
    public bool IsApplied => applied;

    protected override void OnCreate()
    {
        ui = World?.UI;
        if (ui is null)
            return;
        ui.TextSizeChanged += Apply;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (ui is not null)
            ui.TextSizeChanged -= Apply;
    }

    /// <summary>Lays the node out for the UI's text size now.</summary>
    public void Apply()
    {
        var large = ui?.IsTextEnlarged ?? false;
        if (large != applied && Node.GetComponent<LayoutRect>() is { } rect)
        {
            var sign = large ? 1f : -1f;
            rect.SizeDelta += sign * Grow;
            rect.AnchoredPosition += sign * Move;
        }
        applied = large;
        if (ShownWith != TextSizeShown.Always)
        {
            var show = ShownWith == TextSizeShown.LargeText ? large : !large;
            if (Node.ActiveSelf != show)
                Node.SetActive(show);
        }
    }
}
