using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// A screen that keyboard and gamepad players can use: the buttons under its node take the
/// focus, shown by a frame around the focused one; the arrows (or D-pad, or left stick) move the
/// focus to the nearest button that way, Tab and Shift+Tab through the buttons in tree order;
/// Enter, Space or A press it; Escape, Backspace or B press <see cref="BackButton"/>. The mouse
/// still works, and moving it over a button moves the focus there.
/// <para>Scopes stack in the order they are shown: the last one shown has the focus
/// (<see cref="UISystem.FocusedScope"/>), and when it hides the one below has it again, on the
/// button it had. A <see cref="Modal"/> scope on top owns all input: no key, swipe, click or hover
/// reaches anything outside it (the game behind it reads no key from <see cref="InputState"/>,
/// gestures under way are cancelled, and presses outside its buttons are swallowed).</para>
/// <para>Making a screen usable without the mouse, in content:</para>
/// <code>
/// - name: DeckViewer
///   components:
///     - FocusScope:
///         FirstFocus: &amp;DeckViewer/Close:Button   # else the first button in tree order
///         BackButton: &amp;DeckViewer/Close:Button   # what Escape / B presses; none: unhandled
/// </code>
/// <para>or in code, <c>node.AddComponent&lt;FocusScope&gt;()</c>. A screen's own code can move the
/// focus with <see cref="Focus"/> (the reward screen moves it to NEXT ROOM once a card is taken)
/// and read keys of its own with <see cref="IsKeyDown"/>, which answers only while this scope
/// has the focus. A Back that no button takes is passed to <see cref="UISystem.BackUnhandled"/>
/// (during a run, that opens the pause overlay).</para>
/// <para>A control that takes some commands itself (Left and Right on a slider) puts an
/// <see cref="IUICommandHandler"/> beside its button.</para>
/// <para>Which buttons take the focus: interactable, shown buttons under the node, with
/// <see cref="Button.Focusable"/> set, that belong to no other scope below this one.</para>
/// </summary>
public sealed class FocusScope : SceneComponent
{
    /// <summary>True (the default): while on top, the scope owns all input.</summary>
    public bool Modal = true;

    /// <summary>The button focused when the scope is shown; the first focusable one when null
    /// or not focusable.</summary>
    public Button? FirstFocus;

    /// <summary>Pressed by the cancel command; null passes it to <see cref="UISystem.BackUnhandled"/>.</summary>
    public Button? BackButton;

    /// <summary>Colour of the focus frame.</summary>
    public Color FrameColor = new(0.965f, 0.824f, 0.353f);

    /// <summary>Width of the frame's bars, in canvas units.</summary>
    public float FrameThickness = 4f;

    /// <summary>How far the frame stands out from the focused button, in canvas units.</summary>
    public float FrameMargin = 6f;

    private readonly List<Button> candidates = new(16);
    private Button? focused;
    private SceneNode? frame;
    private LayoutRect? frameRect;

    /// <summary>The focused button, or null when the screen has none to focus.</summary>
    public Button? Focused => focused is { } button && IsFocusable(button) ? button : null;

    /// <summary>True while this scope is the one with the focus.</summary>
    public bool HasFocus => World?.UI.FocusedScope == this;

    /// <summary>True while this scope is on top and modal, so it owns all input.</summary>
    public bool OwnsInput => HasFocus && Modal;

    /// <summary>Moves the focus to <paramref name="button"/>; false (the focus stays) when it
    /// cannot take it.</summary>
    public bool Focus(Button? button)
    {
        if (button is null || !IsFocusable(button))
            return false;
        focused = button;
        return true;
    }

    /// <summary>True when <paramref name="key"/> went down this frame and this scope has the
    /// focus; for a screen's own shortcuts.</summary>
    public bool IsKeyDown(Key key) => HasFocus && World!.Input.Raw.IsKeyDown(key);

    /// <summary>Carries out <paramref name="command"/> as if its key had been pressed; returns
    /// whether something took it (a Back without <see cref="BackButton"/> is not taken).</summary>
    public bool Execute(UICommand command)
    {
        if (Focused is { } target)
        {
            var components = target.Node.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is IUICommandHandler handler && handler.HandleCommand(command))
                    return true;
            }
        }
        switch (command)
        {
            case UICommand.Up:
                return MoveFocus(new Vector2(0f, 1f));
            case UICommand.Down:
                return MoveFocus(new Vector2(0f, -1f));
            case UICommand.Left:
                return MoveFocus(new Vector2(-1f, 0f));
            case UICommand.Right:
                return MoveFocus(new Vector2(1f, 0f));
            case UICommand.Next:
                return Step(+1);
            case UICommand.Previous:
                return Step(-1);
            case UICommand.Submit:
                return Focused is { } button && button.Press();
            case UICommand.Cancel:
                return BackButton is { } back && back.Press();
            default:
                return false;
        }
    }

    protected override void OnEnabled()
    {
        focused = null;
        World?.UI.PushScope(this);
    }

    protected override void OnDisabled()
    {
        World?.UI.RemoveScope(this);
        frame?.SetActive(false);
    }

    protected override void OnDestroyed() => World?.UI.RemoveScope(this);

    /// <summary>Whether <paramref name="button"/> can have this scope's focus now.</summary>
    public bool IsFocusable(Button button) =>
        button.Focusable && button.CanBePressed && OwnerScope(button.Node) == this;

    private static FocusScope? OwnerScope(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            var scope = n.GetComponent<FocusScope>();
            if (scope is not null && scope.IsActiveAndEnabled)
                return scope;
        }
        return null;
    }

    /// <summary>The focusable buttons, in tree order (parents first, earlier siblings first).</summary>
    private List<Button> Candidates()
    {
        candidates.Clear();
        Collect(Node);
        return candidates;
    }

    private void Collect(SceneNode node)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button button && IsFocusable(button))
                candidates.Add(button);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!ReferenceEquals(children[i], frame))
                Collect(children[i]);
        }
    }

    /// <summary>Gives the focus to <see cref="FirstFocus"/> or the first focusable button when
    /// the focused one has gone; called by the UI every frame the scope is shown.</summary>
    internal void EnsureFocus()
    {
        if (Focused is not null)
            return;
        if (FirstFocus is { } first && IsFocusable(first))
        {
            focused = first;
            return;
        }
        var list = Candidates();
        focused = list.Count > 0 ? list[0] : null;
    }

    private bool MoveFocus(Vector2 direction)
    {
        EnsureFocus();
        if (Focused is not { } current)
            return false;
        var from = Center(current);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in Candidates())
        {
            if (candidate == current)
                continue;
            var offset = Center(candidate) - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
                continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Nearest along the way first, with sideways distance counting double, so a
            // button straight ahead beats a nearer one off to the side.
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        if (best is null)
            return false;
        focused = best;
        return true;
    }

    private bool Step(int by)
    {
        EnsureFocus();
        var list = Candidates();
        if (list.Count == 0)
            return false;
        var index = focused is null ? -1 : list.IndexOf(focused);
        var next = index < 0 ? 0 : ((index + by) % list.Count + list.Count) % list.Count;
        focused = list[next];
        return true;
    }

    private static Vector2 Center(Button button) =>
        button.Node.GetComponent<LayoutRect>() is { } rect ? rect.ScreenRect.Center : new Vector2(button.Node.Position.X, button.Node.Position.Y);

    /// <summary>Puts the frame around the focused button (after the layout pass, so it sits
    /// where the button is drawn), or hides it.</summary>
    internal void PlaceFrame()
    {
        var target = Focused?.Node.GetComponent<LayoutRect>();
        if (target is null)
        {
            frame?.SetActive(false);
            return;
        }
        if (frame is null)
            BuildFrame();
        frame!.SetActive(true);
        var screen = target.ScreenRect;
        var parentScale = Node.WorldScale;
        if (parentScale.X == 0f || parentScale.Y == 0f)
            return;
        var canvasScale = Node.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        var margin = 2f * FrameMargin * canvasScale;
        var size = new Vector2((screen.Width + margin) / parentScale.X, (screen.Height + margin) / parentScale.Y);
        frameRect!.SizeDelta = size;
        var center = screen.Center;
        var origin = Node.Position;
        frame.LocalPosition = new Vector3((center.X - origin.X) / parentScale.X, (center.Y - origin.Y) / parentScale.Y, 0f);
        frameRect.Sync();
        var children = frame.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GetComponent<LayoutRect>()?.Sync();
    }

    private void BuildFrame()
    {
        frame = new SceneNode("FocusFrame");
        frameRect = frame.AddComponent<LayoutRect>();
        frameRect.IgnoreLayout = true;
        var t = FrameThickness;
        Bar("Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(t, 0f));
        Bar("Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(t, 0f));
        Bar("Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, t));
        Bar("Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, t));
        frame.SetParent(Node);
    }

    private void Bar(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var bar = new SceneNode(name);
        var rect = bar.AddComponent<LayoutRect>();
        rect.SetAnchors(anchorMin, anchorMax);
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        var image = bar.AddComponent<Image>();
        image.Color = FrameColor;
        bar.SetParent(frame!);
    }

    /// <summary>The frame's node while it exists (built the first time something has the focus).</summary>
    public SceneNode? Frame => frame;
}
