using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Writes the application's version (<see cref="WorldSettings.Version"/>) into a label as it is
/// created, as "v1.0.0": the menu shows it in its corner. With no version from the host the
/// label's node is hidden.
/// </summary>
public sealed class VersionText : SceneComponent
{
    /// <summary>The label to fill; the label on this node when null.</summary>
    public Label? Label;

    protected override void OnCreate()
    {
        var label = Label ?? Node.GetComponent<Label>()
            ?? throw new InvalidOperationException($"Version text on '{Node.Name}': no label is set and the node has none.");
        var version = World?.Settings.Version ?? "";
        if (version.Length == 0)
        {
            label.Node.SetActive(false);
            return;
        }
        label.Text = "v" + version;
    }
}
