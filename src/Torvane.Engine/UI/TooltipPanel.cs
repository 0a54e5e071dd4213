namespace Torvane.Engine;

/// <summary>
/// The panel that <see cref="Tooltip"/>s show their words on: its node is shown with the words
/// of the tooltip that asked, and hidden when that tooltip no longer wants it.
/// </summary>
public sealed class TooltipPanel : SceneComponent
{
    /// <summary>The label the words go into. Required.</summary>
    public Label? Label;

    /// <summary>The tooltip whose words show, or null.</summary>
    public Tooltip? Owner { get; private set; }

    /// <summary>Shows <paramref name="tooltip"/>'s words, unless another tooltip showing now
    /// still wants the panel.</summary>
    public void Show(Tooltip tooltip)
    {
        ArgumentNullException.ThrowIfNull(tooltip);
        if (Owner is { } current && current != tooltip && current.Wanted && current.IsActiveAndEnabled)
            return;
        Owner = tooltip;
        if (Label is not null)
            Label.Text = tooltip.Text;
        if (!Node.ActiveSelf)
            Node.SetActive(true);
    }

    /// <summary>Hides the panel if it shows <paramref name="tooltip"/>'s words.</summary>
    public void Hide(Tooltip tooltip)
    {
        if (Owner != tooltip)
            return;
        Owner = null;
        if (Node.ActiveSelf)
            Node.SetActive(false);
    }
}
