using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Shows a UI label's text in the world. Characters carry UI labels (an enemy's attack value,
/// a hit-point counter) but stand on the board, outside any canvas; this copies the label's
/// text into a world-space text whenever it changes.
/// </summary>
public sealed class WorldTextMirror : SceneComponent
{
    public Label? Source;
    public WorldText? Target;

    private string? shown;

    protected override void OnStart()
    {
        Source ??= Node.GetComponent<Label>();
        Target ??= Node.GetComponent<WorldText>();
        Mirror();
    }

    protected override void OnUpdate() => Mirror();

    private void Mirror()
    {
        if (Source is null || Target is null)
            return;
        var text = Source.Text;
        if (ReferenceEquals(text, shown))
            return;
        shown = text;
        Target.Text = text;
    }
}
