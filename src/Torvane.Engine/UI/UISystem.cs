using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// The screen-space UI of one world: its canvases in drawing order, the layout pass, and the
/// routing of pointers to buttons.
/// <para>The layout pass runs at the end of every frame in which something it reads changed
/// (after scene loads, so a new scene is laid out before it is first drawn): each root canvas
/// in which something changed is fitted to the screen, and its tree is walked top down, bringing each
/// <see cref="LayoutRect"/> in step with its anchors and arranging each layout group that needs
/// it. Hit tests therefore see what was drawn. What the pass reads tells it when it changes
/// (<see cref="InvalidateLayout"/>): layout rectangles and groups, the nodes that carry a layout
/// rectangle when they move, any node when it is shown, hidden, moved to another parent or
/// among its siblings, or destroyed, canvases as they come and go; a canvas's fields and the
/// screen size are compared at each pass. A frame in which none of that changed lays out nothing.</para>
/// <para>Pointers: a press on an interactable button (the topmost under the pointer) or on an
/// image that blocks pointers is taken by the UI for the pointer's whole life; every other
/// pointer goes to the gesture recognisers and the UI ignores it, so a swipe that ends on a
/// button does not click it.</para>
/// <para>Focus: shown <see cref="FocusScope"/>s stack in the order they were shown; the top one
/// (<see cref="FocusedScope"/>) takes the navigation commands of each frame's keys, right after
/// the input is delivered, and moves with the mouse's hover. When it is modal it owns the input
/// (<see cref="InputOwned"/>): pointers are offered only to its buttons (and taken by the UI
/// wherever they land), and the game behind it reads no keys.</para>
/// </summary>
public sealed class UISystem
{
    private readonly GameWorld world;
    private readonly List<Canvas> canvases = new();
    private readonly List<FocusScope> scopes = new();
    private int nextSequence;
    private Button? hovered;
    private bool layoutDirty = true;
    private bool layingOut;

    internal UISystem(GameWorld world) => this.world = world;

    /// <summary>Measures text for labels; the backend replaces the fixed-width stand-in.</summary>
    public IFontMetrics FontMetrics { get; set; } = FixedWidthFontMetrics.Instance;

    /// <summary>How much larger than authored every label's text is drawn (1: as authored).</summary>
    public float TextScale { get; private set; } = 1f;

    /// <summary>The smallest size, in canvas units, any label's text is drawn at while the text is
    /// enlarged (0: none).</summary>
    public float MinimumTextSize { get; private set; }

    /// <summary>True while <see cref="SetTextSize"/> has enlarged the text.</summary>
    public bool IsTextEnlarged => TextScale > 1f || MinimumTextSize > 0f;

    /// <summary>Raised after <see cref="SetTextSize"/> changed the text size, so layouts made for
    /// either size can switch (<see cref="LargeTextLayout"/>).</summary>
    public event Action? TextSizeChanged;

    /// <summary>Draws every label <paramref name="scale"/> times larger and never below
    /// <paramref name="minimum"/> canvas units (see <see cref="Label"/>); 1 and 0 put the text
    /// back as authored. Everything is laid out again.</summary>
    public void SetTextSize(float scale, float minimum)
    {
        if (!(scale >= 1f) || float.IsInfinity(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "Text can only be enlarged (a scale of 1 or more).");
        ArgumentOutOfRangeException.ThrowIfNegative(minimum);
        if (scale == TextScale && minimum == MinimumTextSize)
            return;
        TextScale = scale;
        MinimumTextSize = minimum;
        InvalidateLayout();
        TextSizeChanged?.Invoke();
    }

    /// <summary>Shown canvases, in drawing order (back to front) as of the last layout pass or
    /// hit test.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The button under the mouse, if any.</summary>
    public Button? Hovered => hovered;

    /// <summary>Which keys give the navigation commands.</summary>
    public UINavigationKeys NavigationKeys { get; } = new();

    /// <summary>Shown focus scopes, bottom to top.</summary>
    public IReadOnlyList<FocusScope> Scopes => scopes;

    /// <summary>The scope with the focus: the last one shown, or null.</summary>
    public FocusScope? FocusedScope => scopes.Count > 0 ? scopes[^1] : null;

    /// <summary>The focused control of the focused scope, or null.</summary>
    public Button? FocusedButton => FocusedScope?.Focused;

    /// <summary>True while a modal scope is on top: it owns all input.</summary>
    public bool InputOwned => scopes.Count > 0 && scopes[^1].Modal;

    /// <summary>Set by a control that listens for any key (a key being rebound), so that the
    /// game's own shortcuts (mute, pause) stand back meanwhile.</summary>
    public bool CapturingKeys { get; set; }

    /// <summary>Raised when the cancel command (Escape, Backspace, B) finds no scope, or a scope
    /// without a back button, to take it.</summary>
    public event Action? BackUnhandled;

    internal void PushScope(FocusScope scope)
    {
        var owned = InputOwned;
        scopes.Remove(scope);
        scopes.Add(scope);
        if (!owned && InputOwned)
            world.Input.InterruptGestures();
    }

    internal void RemoveScope(FocusScope scope)
    {
        if (!scopes.Remove(scope))
            return;
        if (scopes.Count > 0)
            scopes[^1].EnsureFocus();
    }

    /// <summary>Carries out the navigation command of this frame's keys and gamepad, if any:
    /// the focused scope takes it, and a cancel that nothing takes raises <see cref="BackUnhandled"/>.</summary>
    internal void RouteCommands(InputState input)
    {
        if (CapturingKeys)
            return;
        var command = input.Raw.NavigationCommand(NavigationKeys);
        if (command == UICommand.None)
            return;
        var scope = FocusedScope;
        if (scope is not null && scope.IsActiveAndEnabled)
        {
            scope.EnsureFocus();
            if (scope.Execute(command) || command != UICommand.Cancel)
                return;
        }
        if (command == UICommand.Cancel)
            BackUnhandled?.Invoke();
    }
    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas))
            return;
        canvas.RegistrationSequence = nextSequence++;
        canvases.Add(canvas);
        SortCanvases();
        InvalidateLayout();
    }

    internal void Unregister(Canvas canvas)
    {
        if (canvases.Remove(canvas))
            InvalidateLayout();
    }

    /// <summary>Marks the whole layout out of date, so that the next pass lays out every canvas.
    /// What the pass reads calls it as it changes (see the type's summary); changes made by the
    /// pass itself are part of it and do not.</summary>
    public void InvalidateLayout()
    {
        if (!layingOut)
            layoutDirty = true;
    }

    /// <summary>Marks the layout of the canvas that <paramref name="node"/> is drawn on out of
    /// date (nothing when it is on none: it is not laid out).</summary>
    public void InvalidateLayout(SceneNode node)
    {
        if (layingOut || layoutDirty)
            return;
        Canvas? root = null;
        for (var n = node; n is not null; n = n.Parent)
            if (n.GetComponent<Canvas>() is { } canvas)
                root = canvas;
        if (root is not null)
            root.LayoutDirty = true;
    }

    private void SortCanvases()
    {
        // Insertion sort: few canvases, already nearly in order, and no allocation.
        for (var i = 1; i < canvases.Count; i++)
        {
            var item = canvases[i];
            var j = i - 1;
            while (j >= 0 && Compare(canvases[j], item) > 0)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.RegistrationSequence.CompareTo(b.RegistrationSequence);
    }

    /// <summary>Fits every canvas to the screen and brings the layout up to date, when anything
    /// it reads changed since the last pass.</summary>
    public void UpdateLayout()
    {
        SortCanvases();
        var dirty = false;
        for (var i = 0; i < canvases.Count && !dirty; i++)
            dirty = NeedsLayout(canvases[i]);
        if (dirty)
            LayOut();
        for (var i = 0; i < scopes.Count; i++)
        {
            var scope = scopes[i];
            if (i == scopes.Count - 1 && scope.IsActiveAndEnabled)
            {
                scope.EnsureFocus();
                scope.PlaceFrame();
            }
            else
                scope.Frame?.SetActive(false);
        }
    }

    /// <summary>Layout passes run so far; a frame in which nothing the layout reads changed runs none.</summary>
    public int LayoutPasses { get; private set; }

    private bool NeedsLayout(Canvas canvas) =>
        layoutDirty || canvas.LayoutDirty || canvas.NeedsFit(world.ScreenWidth, world.ScreenHeight);

    // Lays out the canvases that need it; the others stay as they are.
    private void LayOut()
    {
        LayoutPasses++;
        layingOut = true;
        try
        {
            for (var i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if (!canvas.IsRoot || canvas.Node.IsDestroyed || !NeedsLayout(canvas))
                    continue;
                canvas.LayoutDirty = false;
                canvas.Fit(world.ScreenWidth, world.ScreenHeight);
                LayoutTree(canvas.Node);
            }
        }
        finally
        {
            layingOut = false;
            layoutDirty = false;
        }
    }

    private static void LayoutTree(SceneNode node)
    {
        var components = node.Components;
        LayoutRect? rect = null;
        LayoutGroup? group = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case LayoutRect r:
                    rect ??= r;
                    break;
                case LayoutGroup g when g.IsActiveAndEnabled:
                    group ??= g;
                    break;
            }
        }
        rect?.Sync();
        group?.ArrangeIfNeeded();
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf && !child.IsDestroyed)
                LayoutTree(child);
        }
    }

    /// <summary>The topmost interactable button at a screen point (pixels, bottom-left
    /// origin), or null; an image that blocks pointers above every button hides them.</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        HitTest(screenPoint, out var button);
        return button;
    }

    /// <summary>True when the UI would take a pointer pressed at this screen point: an
    /// interactable button (returned) or an image that blocks pointers is there.</summary>
    public bool HitTest(Vector2 screenPoint, out Button? button)
    {
        if (InputOwned)
        {
            // Only the screen on top can be hit; what is behind it is out of reach.
            var owner = scopes[^1];
            if (HitNode(owner.Node, screenPoint, out button) && button is not null && owner.IsFocusable(button))
                return true;
            button = null;
            return owner.IsActiveAndEnabled;
        }
        SortCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsRoot || !canvas.IsActiveAndEnabled || canvas.Node.IsDestroyed)
                continue;
            var hit = HitNode(canvas.Node, screenPoint, out button);
            if (hit)
                return true;
        }
        button = null;
        return false;
    }

    // Children are drawn after their parent and later siblings over earlier ones, so the
    // search goes last child first, children before the node itself.
    private static bool HitNode(SceneNode node, Vector2 point, out Button? button)
    {
        button = null;
        if (!node.ActiveSelf || node.IsDestroyed)
            return false;
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (HitNode(children[i], point, out button))
                return true;
        }
        var rect = node.GetComponent<LayoutRect>();
        if (rect is null || !rect.ContainsScreenPoint(point))
            return false;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { CanBePressed: true } found)
            {
                button = found;
                return true;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Image { BlocksPointers: true } image && image.IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    /// <summary>Offers a newly pressed pointer to the UI; true when the UI takes it.</summary>
    internal bool TryTake(Pointer pointer)
    {
        if (!HitTest(pointer.Position, out var button))
            return false;
        pointer.TakenByUI = true;
        pointer.Button = button;
        pointer.OverButton = button is not null;
        button?.PointerDown();
        return true;
    }

    internal void Moved(Pointer pointer)
    {
        if (pointer.Button is not { } button)
            return;
        var over = ButtonAt(pointer.Position) == button;
        button.PointerOver(pointer.OverButton, over);
        pointer.OverButton = over;
    }

    internal void Released(Pointer pointer)
    {
        if (pointer.Button is not { } button)
            return;
        var over = ButtonAt(pointer.Position) == button;
        button.PointerUp(pointer.OverButton);
        pointer.Button = null;
        pointer.OverButton = false;
        if (over)
            button.Press();
    }

    internal void Cancelled(Pointer pointer)
    {
        if (pointer.Button is not { } button)
            return;
        button.PointerUp(pointer.OverButton);
        pointer.Button = null;
        pointer.OverButton = false;
    }

    /// <summary>Marks the button under the mouse as hovered (none without a mouse); when the
    /// mouse moved onto a button of the focused scope, that button takes the focus.</summary>
    internal void UpdateHover(Vector2? mouse, bool moved)
    {
        var next = mouse is { } point ? ButtonAt(point) : null;
        if (hovered == next)
            return;
        hovered?.SetHovered(false);
        hovered = next;
        hovered?.SetHovered(true);
        // NOTE: only a move of the mouse moves the focus, so a screen that opens under a resting
        // pointer keeps its first button focused.
        if (moved && next is not null)
            FocusedScope?.Focus(next);
    }
}
