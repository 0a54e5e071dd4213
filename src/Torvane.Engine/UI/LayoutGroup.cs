using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// Places the active children of its node that have a <see cref="LayoutRect"/> (and do not
/// ignore layout) in a row or a column, in sibling order, inside the group's own rectangle
/// less its padding, with <see cref="Spacing"/> between neighbours. All in canvas units.
/// <list type="bullet">
/// <item>Measure: each child's size along the main axis is its own size, or, when the group
/// controls that dimension, an equal share of the inner length (less the spacing). Across,
/// it is its own size, or the full inner size when the group controls it.</item>
/// <item>Arrange: the run of children, as long as the sizes and spacing add up to, is placed
/// by <see cref="ChildAlignment"/> inside the padded area, and so is each child across it.
/// A run longer than the area overflows on the side away from the alignment.</item>
/// </list>
/// The layout pass arranges a group only when it was invalidated (a setting changed, a child
/// rectangle changed size or anchoring) or when the set, order or sizes of its children or its
/// own size differ from the last arrangement; a steady frame does no work and allocates nothing.
/// </summary>
public abstract class LayoutGroup : SceneComponent
{
    [Authored] private float spacing;
    [Authored] private LayoutPadding padding;
    [Authored] private TextAlignment childAlignment = TextAlignment.UpperLeft;
    [Authored] private bool controlChildWidth;
    [Authored] private bool controlChildHeight;

    private readonly List<LayoutRect> arranged = new();
    private readonly List<Vector4> arrangedShape = new();
    private Vector2 arrangedSize = new(float.NaN, float.NaN);
    private bool dirty = true;

    /// <summary>Space between neighbouring children, in canvas units.</summary>
    public float Spacing
    {
        get => spacing;
        set => Set(ref spacing, value);
    }

    public LayoutPadding Padding
    {
        get => padding;
        set
        {
            if (padding == value)
                return;
            padding = value;
            SetDirty();
        }
    }

    public TextAlignment ChildAlignment
    {
        get => childAlignment;
        set
        {
            if (childAlignment == value)
                return;
            childAlignment = value;
            SetDirty();
        }
    }

    /// <summary>The group sets its children's widths (see the class summary).</summary>
    public bool ControlChildWidth
    {
        get => controlChildWidth;
        set => Set(ref controlChildWidth, value);
    }

    /// <summary>The group sets its children's heights (see the class summary).</summary>
    public bool ControlChildHeight
    {
        get => controlChildHeight;
        set => Set(ref controlChildHeight, value);
    }

    /// <summary>Size the children need with spacing and padding, from the last arrangement.</summary>
    public Vector2 ContentSize { get; private set; }

    /// <summary>True when the group arranges its children in a row.</summary>
    protected abstract bool IsHorizontal { get; }

    /// <summary>Marks the group for arranging at the next layout pass.</summary>
    public void SetDirty()
    {
        dirty = true;
        World?.UI.InvalidateLayout(Node);
    }

    /// <summary>Arranges now if anything changed since the last arrangement; returns true when it did.</summary>
    public bool ArrangeIfNeeded()
    {
        var rect = Node.GetComponent<LayoutRect>();
        if (rect is null)
            return false;
        if (!dirty && !ChildrenChanged(rect))
            return false;
        Arrange(rect);
        return true;
    }

    /// <summary>Arranges the children now, whether or not anything changed.</summary>
    public void Arrange()
    {
        if (Node.GetComponent<LayoutRect>() is { } rect)
            Arrange(rect);
    }

    protected override void OnEnabled() => SetDirty();

    protected override void OnDisabled() => World?.UI.InvalidateLayout();

    private void Arrange(LayoutRect rect)
    {
        dirty = false;
        arranged.Clear();
        arrangedShape.Clear();
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is { } child)
                arranged.Add(child);
        }

        var own = rect.LocalRect;
        arrangedSize = own.Size;
        var innerMin = new Vector2(own.X + padding.Left, own.Y + padding.Bottom);
        var innerSize = new Vector2(own.Width - padding.Horizontal, own.Height - padding.Vertical);
        var n = arranged.Count;
        var gaps = spacing * Math.Max(0, n - 1);
        var horizontal = IsHorizontal;
        var alignX = childAlignment.Horizontal();
        var alignY = childAlignment.Vertical();

        // Measure.
        var total = 0f;
        var cross = 0f;
        for (var i = 0; i < n; i++)
        {
            var size = MeasureChild(arranged[i], innerSize, n, gaps, horizontal);
            total += horizontal ? size.X : size.Y;
            cross = Math.Max(cross, horizontal ? size.Y : size.X);
        }
        total += gaps;
        ContentSize = horizontal
            ? new Vector2(total + padding.Horizontal, cross + padding.Vertical)
            : new Vector2(cross + padding.Horizontal, total + padding.Vertical);

        // Arrange.
        var cursor = horizontal
            ? innerMin.X + (innerSize.X - total) * alignX
            : innerMin.Y + innerSize.Y - (innerSize.Y - total) * (1f - alignY);
        for (var i = 0; i < n; i++)
        {
            var child = arranged[i];
            var size = MeasureChild(child, innerSize, n, gaps, horizontal);
            if ((controlChildWidth && size.X != child.Width) || (controlChildHeight && size.Y != child.Height))
                child.Size = size;
            var childPivot = child.EffectivePivot;
            Vector2 min;
            if (horizontal)
            {
                min = new Vector2(cursor, innerMin.Y + (innerSize.Y - size.Y) * alignY);
                cursor += size.X + spacing;
            }
            else
            {
                min = new Vector2(innerMin.X + (innerSize.X - size.X) * alignX, cursor - size.Y);
                cursor -= size.Y + spacing;
            }
            var pivotPoint = min + childPivot * size;
            var local = child.Node.LocalPosition;
            child.Node.LocalPosition = new Vector3(pivotPoint.X, pivotPoint.Y, local.Z);
            child.Sync();
            arrangedShape.Add(new Vector4(size, childPivot.X, childPivot.Y));
        }
    }

    private Vector2 MeasureChild(LayoutRect child, Vector2 inner, int n, float gaps, bool horizontal)
    {
        var size = child.Size;
        if (horizontal)
        {
            if (controlChildWidth)
                size.X = n > 0 ? (inner.X - gaps) / n : 0f;
            if (controlChildHeight)
                size.Y = inner.Y;
        }
        else
        {
            if (controlChildHeight)
                size.Y = n > 0 ? (inner.Y - gaps) / n : 0f;
            if (controlChildWidth)
                size.X = inner.X;
        }
        return size;
    }

    private bool ChildrenChanged(LayoutRect rect)
    {
        if (rect.Size != arrangedSize)
            return true;
        var children = Node.Children;
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (LaidOut(children[i]) is not { } child)
                continue;
            if (index >= arranged.Count || !ReferenceEquals(arranged[index], child))
                return true;
            var shape = arrangedShape[index];
            var pivot = child.EffectivePivot;
            if (child.Size != new Vector2(shape.X, shape.Y) || pivot.X != shape.Z || pivot.Y != shape.W)
                return true;
            index++;
        }
        return index != arranged.Count;
    }

    private static LayoutRect? LaidOut(SceneNode child)
    {
        if (!child.ActiveSelf || child.IsDestroyed)
            return null;
        var rect = child.GetComponent<LayoutRect>();
        return rect is { IgnoreLayout: false } ? rect : null;
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        SetDirty();
    }
}
