using System.Numerics;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A number drawn on the board beside a character (its hit points, the damage of its blow) with
/// the plate behind it: while the text is enlarged (<see cref="UISystem.IsTextEnlarged"/>) the
/// node grows by <see cref="LargeScale"/> and moves to <see cref="LargePosition"/>, where the
/// bigger plate stays clear of the character's other numbers; it goes back as authored when the
/// text does. With a <see cref="Span"/> the number keeps within its character's tile across:
/// text that would reach past either end is drawn smaller to fit and moved in, each time the
/// text or its size changes.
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

    /// <summary>The room the number has across, as (left, right) in the parent's units, for text
    /// centred on the node; zero keeps the number as placed.</summary>
    public Vector2 Span;

    /// <summary><see cref="Span"/> with large text; zero keeps <see cref="Span"/>.</summary>
    public Vector2 LargeSpan;

    private UISystem? ui;
    private WorldText? text;
    private Vector3 placedScale;
    private Vector3 placedPosition;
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
        text = Node.GetComponent<WorldText>();
        placedScale = authoredScale;
        placedPosition = authoredPosition;
        if (ui is null)
            return;
        ui.TextSizeChanged += Apply;
        Apply();
    }

    /// <summary>Fits the number's text as it reads now within <see cref="Span"/>; called when the
    /// text changes (<see cref="WorldTextMirror"/> does).</summary>
    public void Fit()
    {
        var span = applied && LargeSpan != Vector2.Zero ? LargeSpan : Span;
        if (text is null || span == Vector2.Zero || ui is null)
            return;
        var room = span.Y - span.X;
        var width = text.GetLayout(ui.FontMetrics).Width * MathF.Abs(placedScale.X);
        var shrink = width > room && width > 0f ? room / width : 1f;
        Node.LocalScale = new Vector3(placedScale.X * shrink, placedScale.Y * shrink, placedScale.Z);
        var half = width * shrink * 0.5f;
        var x = Math.Clamp(placedPosition.X, span.X + half, Math.Max(span.X + half, span.Y - half));
        Node.LocalPosition = new Vector3(x, placedPosition.Y, placedPosition.Z);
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
        placedScale = large ? authoredScale * LargeScale : authoredScale;
        placedPosition = large ? new Vector3(LargePosition, authoredPosition.Z) : authoredPosition;
        Node.LocalScale = placedScale;
        Node.LocalPosition = placedPosition;
        if (Plate is not null && LargePlateScale != Vector2.Zero)
            Plate.LocalScale = large ? new Vector3(LargePlateScale, authoredPlateScale.Z) : authoredPlateScale;
        Fit();
    }
}
