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

    /// <summary>With large text, shows only what comes before a '/' ("10/10" reads "10"), so the
    /// bigger number keeps to its character's tile; the whole text is told elsewhere.</summary>
    public bool ShortWithLargeText;

    private string? shown;
    private bool shownLarge;
    private BoardNumberPlate? plate;

    protected override void OnStart()
    {
        Source ??= Node.GetComponent<Label>();
        Target ??= Node.GetComponent<WorldText>();
        plate = Node.GetComponent<BoardNumberPlate>();
        Mirror();
    }

    protected override void OnUpdate() => Mirror();

    private void Mirror()
    {
        if (Source is null || Target is null)
            return;
        var text = Source.Text;
        var large = ShortWithLargeText && World is { UI.IsTextEnlarged: true };
        if (ReferenceEquals(text, shown) && large == shownLarge)
            return;
        shown = text;
        shownLarge = large;
        var slash = large ? text.IndexOf('/') : -1;
        Target.Text = slash > 0 ? text[..slash] : text;
        plate?.Fit();
    }
}
