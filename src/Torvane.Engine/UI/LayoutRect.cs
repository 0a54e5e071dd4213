using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// The layout rectangle of a UI node, in canvas units. Its size comes from its anchors
/// (points of the parent's rectangle, normalised 0..1 from the parent's bottom left) and
/// <see cref="SizeDelta"/>: width = parent width × (AnchorMax.X − AnchorMin.X) + SizeDelta.X.
/// Its <see cref="Pivot"/> (normalised, of its own rectangle) is where the node stands: the
/// node's local position is the anchor reference point (the anchors blended by the pivot)
/// plus <see cref="AnchoredPosition"/>, relative to the parent's pivot.
/// <para>The node's local position is kept in step by the layout pass at the end of every
/// frame and whenever <see cref="AnchoredPosition"/> is read or written. Code, tweens and
/// followers may still move the node directly: such a move is taken over as the new anchored
/// position. When the parent's rectangle changes size, the node moves with its anchors; when
/// the node moves from one parent to another, it keeps its local position and the anchored
/// position is worked out anew. A node built without a parent, or cloned from a template,
/// keeps its anchored position when first placed, unless code moved it before that. A child of an active layout group is placed by the group instead.</para>
/// <para>Under a <see cref="Canvas"/>, the node's world position is in screen pixels, so
/// <see cref="ScreenRect"/> is the rectangle the element covers on screen.</para>
/// </summary>
public sealed class LayoutRect : SceneComponent
{
    [Authored] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Authored] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Authored] private Vector2 pivot = new(0.5f, 0.5f);
    [Authored] private Vector2 anchoredPosition;
    [Authored] private Vector2 sizeDelta = new(100f, 100f);
    [Authored] private bool ignoreLayout;

    // The local position this rectangle last wrote, to tell its own writes from outside
    // moves. Authored, so that a clone knows whether code moved it before its first pass.
    [Authored] private bool hasWritten;
    [Authored] private Vector2 writtenLocal;

    // Parent and anchor offset at the last pass.
    private bool synced;
    private SceneNode? syncedParent;
    private Vector2 syncedOffset;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => ChangeAnchoring(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => ChangeAnchoring(ref anchorMax, value);
    }

    /// <summary>Sets both anchors to one point (the element keeps its own size).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Sync();
        anchorMin = min;
        anchorMax = max;
        Sync();
        InvalidateLayout();
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => ChangeAnchoring(ref pivot, value);
    }

    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }
        set
        {
            Sync();
            anchoredPosition = value;
            Sync();
        }
    }

    /// <summary>Size beyond what the anchors span; with both anchors at one point, the size.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (sizeDelta == value)
                return;
            sizeDelta = value;
            InvalidateLayout();
        }
    }

    /// <summary>Layout groups leave this element alone.</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set
        {
            ignoreLayout = value;
            InvalidateLayout();
        }
    }

    /// <summary>The rectangle's size in canvas units. Setting it keeps the anchors and
    /// changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            if (Lookups().OwnCanvas is { } canvas)
                return canvas.Size;
            var parent = ParentSize();
            return parent * (anchorMax - anchorMin) + sizeDelta;
        }
        set => SizeDelta = value - ParentSize() * (anchorMax - anchorMin);
    }

    public float Width
    {
        get => Size.X;
        set => Size = new Vector2(value, Size.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => Size = new Vector2(Size.X, value);
    }

    /// <summary>The rectangle in its own node's units, relative to the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            var p = EffectivePivot;
            return new Rect(-p.X * size.X, -p.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle on screen in pixels (bottom-left origin), from the node's world
    /// position and scale; meaningful under a canvas.</summary>
    public Rect ScreenRect
    {
        get
        {
            var local = LocalRect;
            var position = Node.Position;
            var scale = Node.WorldScale;
            var a = new Vector2(position.X + local.X * scale.X, position.Y + local.Y * scale.Y);
            var b = new Vector2(position.X + local.XMax * scale.X, position.Y + local.YMax * scale.Y);
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>True while an active layout group on the parent places this element.</summary>
    public bool IsDrivenByLayout =>
        !ignoreLayout && Lookups().ParentGroup is { IsActiveAndEnabled: true };

    internal Vector2 EffectivePivot => Lookups().OwnCanvas is not null ? new Vector2(0.5f, 0.5f) : pivot;

    // The components the layout reads around this rectangle, found again only when a component
    // was added or removed anywhere or the node moved to another parent.
    private (Canvas? OwnCanvas, LayoutRect? ParentRect, Canvas? ParentCanvas, LayoutGroup? ParentGroup) found;
    private int foundVersion = -1;
    private SceneNode? foundNode;
    private SceneNode? foundParent;

    private ref readonly (Canvas? OwnCanvas, LayoutRect? ParentRect, Canvas? ParentCanvas, LayoutGroup? ParentGroup) Lookups()
    {
        var node = Node;
        var parent = node?.Parent;
        var version = SceneNode.ComponentVersion;
        if (foundVersion != version || !ReferenceEquals(foundNode, node) || !ReferenceEquals(foundParent, parent))
        {
            found = (node?.GetComponent<Canvas>(), parent?.GetComponent<LayoutRect>(), parent?.GetComponent<Canvas>(),
                parent?.GetComponent<LayoutGroup>());
            foundVersion = version;
            foundNode = node;
            foundParent = parent;
        }
        return ref found;
    }

    /// <summary>Brings the node's local position in step with the anchors (see the class
    /// summary). Cheap; the layout pass calls it every frame.</summary>
    public void Sync()
    {
        if (Node is null || Lookups().OwnCanvas is not null)
            return;
        var parent = Node.Parent;
        var offset = AnchorOffset();
        var local = Node.LocalPosition;
        var current = new Vector2(local.X, local.Y);
        var sameParent = synced && ReferenceEquals(parent, syncedParent);
        if (IsDrivenByLayout)
        {
            anchoredPosition = current - offset;
            Remember(parent, offset, current);
            return;
        }
        if (hasWritten && current != writtenLocal)
        {
            // Moved from outside: that is where it stands now, relative to the anchors as
            // they were when it was moved.
            anchoredPosition = current - (sameParent ? syncedOffset : offset);
        }
        else if (synced && !sameParent && syncedParent is not null)
        {
            // Moved to another parent: keep the local position.
            anchoredPosition = current - offset;
        }
        var target = offset + anchoredPosition;
        if (target != current)
            Node.LocalPosition = new Vector3(target.X, target.Y, local.Z);
        Remember(parent, offset, target);
    }

    private void Remember(SceneNode? parent, Vector2 offset, Vector2 local)
    {
        synced = true;
        syncedParent = parent;
        syncedOffset = offset;
        hasWritten = true;
        writtenLocal = local;
    }

    /// <summary>The anchor reference point in the parent's units, relative to its pivot.</summary>
    private Vector2 AnchorOffset()
    {
        var parentSize = ParentSize();
        var parentPivot = Lookups().ParentRect?.EffectivePivot ?? new Vector2(0.5f, 0.5f);
        var reference = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return parentSize * (reference - parentPivot);
    }

    private Vector2 ParentSize()
    {
        var parent = Node?.Parent;
        if (parent is null)
            return Vector2.Zero;
        ref readonly var around = ref Lookups();
        if (around.ParentRect is { } rect)
            return rect.Size;
        if (around.ParentCanvas is { } canvas)
            return canvas.Size;
        return Vector2.Zero;
    }

    private void ChangeAnchoring(ref Vector2 field, Vector2 value)
    {
        if (field == value)
            return;
        Sync();
        field = value;
        Sync();
        InvalidateLayout();
    }

    /// <summary>Tells the enclosing and the own layout group to arrange again, and the UI that
    /// its layout is out of date.</summary>
    public void InvalidateLayout()
    {
        if (Node is null)
            return;
        World?.UI.InvalidateLayout(Node);
        Node.GetComponent<LayoutGroup>()?.SetDirty();
        Node.Parent?.GetComponent<LayoutGroup>()?.SetDirty();
    }
}
