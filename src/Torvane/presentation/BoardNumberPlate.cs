using System.Numerics;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A number drawn on the board beside a character (its hit points, the damage of its blow) with
/// the plate behind it: while the text is enlarged (<see cref="UISystem.IsTextEnlarged"/>) the
/// node grows by <see cref="LargeScale"/> and moves to <see cref="LargePosition"/>, where the
/// bigger plate stays clear of the character's other numbers; it goes back as authored when the
/// text does.
/// </summary>
public sealed class BoardNumberPlate : SceneComponent
{
    /// <summary>How much larger the number and its plate are drawn with large text.</summary>
    public float LargeScale = LargeText.BoardScale;

    /// <summary>Where the node stands with large text, in its parent's units.</summary>
    public Vector2 LargePosition;

    /// <summary>The plate behind the number, which may take another shape with large text; optional.</summary>
    public SceneNode? Plate;

    /// <summary>The plate's scale with large text (inside the grown node); zero keeps its own.</summary>
    public Vector2 LargePlateScale;

    private UISystem? ui;
    private Vector3 authoredScale;
    private Vector3 authoredPosition;
    private Vector3 authoredPlateScale;
    private bool applied;

    protected override void OnCreate()
    {
        ui = World?.UI;
        authoredScale = Node.LocalScale;
        authoredPosition = Node.LocalPosition;
        authoredPlateScale = Plate?.LocalScale ?? Vector3.One;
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

    private void Apply()
    {
        var large = ui is { IsTextEnlarged: true };
        if (large == applied)
            return;
        applied = large;
        Node.LocalScale = large ? authoredScale * LargeScale : authoredScale;
        Node.LocalPosition = large ? new Vector3(LargePosition, authoredPosition.Z) : authoredPosition;
        if (Plate is not null && LargePlateScale != Vector2.Zero)
            Plate.LocalScale = large ? new Vector3(LargePlateScale, authoredPlateScale.Z) : authoredPlateScale;
    }
}
