namespace Torvane.Engine;

/// <summary>How a button looks at a moment.</summary>
public enum ButtonVisualState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}

/// <summary>
/// A push button over the node's <see cref="LayoutRect"/>. It fires when a pointer that was
/// pressed on it is released over it, as desktop buttons do; a pointer that leaves it and is
/// released elsewhere, or is cancelled, fires nothing. Of several buttons under a pointer the
/// topmost (drawn last) takes it; hidden, disabled and non-interactable ones are passed over.
/// A pointer taken by a button is the UI's for its whole life and never feeds gestures.
/// <para>Its look shows on <see cref="TargetGraphic"/> (by default the image on its own node):
/// a tint multiplied into the image's colour and, if set, a sprite in place of the image's.</para>
/// <para>Press handlers run in the order they were added; one that fails is logged and the
/// others still run. Handlers may add or remove handlers while running: the change counts from
/// the next press.</para>
/// </summary>
public sealed class Button : SceneComponent
{
    [Authored] private bool interactable = true;

    /// <summary>The image that shows the button's look; the image on the button's node when null.</summary>
    public Image? TargetGraphic;

    public Color NormalColor = Color.White;
    public Color HoveredColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Whether keyboard and gamepad focus can land on it (see <see cref="FocusScope"/>).</summary>
    public bool Focusable = true;

    /// <summary>Sprites shown in place of the image's own in a state; null keeps it.</summary>
    public Sprite? HoveredSprite;
    public Sprite? PressedSprite;
    public Sprite? DisabledSprite;

    private readonly List<Action> handlers = new();
    private Action[] dispatch = [];
    private int pressingPointers;
    private int pressingOver;
    private bool hovered;

    /// <summary>A non-interactable button ignores pointers and shows its disabled look.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            if (!value)
                ReleaseAll();
            RefreshLook();
        }
    }

    public ButtonVisualState VisualState =>
        !interactable ? ButtonVisualState.Disabled
        : pressingOver > 0 ? ButtonVisualState.Pressed
        : hovered ? ButtonVisualState.Hovered
        : ButtonVisualState.Normal;

    /// <summary>True while the mouse is over the button and nothing above it takes it.</summary>
    public bool IsHovered => hovered;

    /// <summary>True while a pointer pressed on the button is still down over it.</summary>
    public bool IsPressed => pressingOver > 0;

    /// <summary>Number of press handlers.</summary>
    public int PressHandlerCount => handlers.Count;

    public void AddPressHandler(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
    }

    /// <summary>Removes the first registration of <paramref name="handler"/>; false if absent.</summary>
    public bool RemovePressHandler(Action handler) => handlers.Remove(handler);

    public void RemoveAllPressHandlers() => handlers.Clear();

    /// <summary>True when the button would take a pointer at this screen point now.</summary>
    public bool CanBePressed => interactable && IsActiveAndEnabled && !Node.IsDestroyed;

    /// <summary>Fires the press handlers as a completed click would, if the button is
    /// interactable and shown; returns whether it fired.</summary>
    public bool Press()
    {
        if (!CanBePressed)
            return false;
        if (dispatch.Length < handlers.Count)
            dispatch = new Action[Math.Max(4, handlers.Count * 2)];
        var count = handlers.Count;
        handlers.CopyTo(dispatch);
        for (var i = 0; i < count; i++)
        {
            var handler = dispatch[i];
            dispatch[i] = null!;
            try
            {
                handler();
            }
            catch (Exception exception)
            {
                (World?.Log ?? Log.Shared).Exception(exception, $"Press handler of {this} failed");
            }
        }
        return true;
    }

    internal void PointerDown()
    {
        pressingPointers++;
        pressingOver++;
        RefreshLook();
    }

    /// <summary>A pointer pressed on this button moved on or off it.</summary>
    internal void PointerOver(bool wasOver, bool isOver)
    {
        if (wasOver == isOver || pressingPointers == 0)
            return;
        pressingOver += isOver ? 1 : -1;
        RefreshLook();
    }

    internal void PointerUp(bool wasOver)
    {
        if (pressingPointers == 0)
            return;
        pressingPointers--;
        if (wasOver)
            pressingOver--;
        RefreshLook();
    }

    internal void SetHovered(bool value)
    {
        if (hovered == value)
            return;
        hovered = value;
        RefreshLook();
    }

    private void ReleaseAll()
    {
        pressingPointers = 0;
        pressingOver = 0;
    }

    protected override void OnEnabled() => RefreshLook();

    protected override void OnDisabled()
    {
        hovered = false;
        ReleaseAll();
        RefreshLook();
    }

    private void RefreshLook()
    {
        var image = TargetGraphic ?? Node?.GetComponent<Image>();
        if (image is null)
            return;
        switch (VisualState)
        {
            case ButtonVisualState.Disabled:
                image.StateTint = DisabledColor;
                image.StateSprite = DisabledSprite;
                break;
            case ButtonVisualState.Pressed:
                image.StateTint = PressedColor;
                image.StateSprite = PressedSprite;
                break;
            case ButtonVisualState.Hovered:
                image.StateTint = HoveredColor;
                image.StateSprite = HoveredSprite;
                break;
            default:
                image.StateTint = NormalColor;
                image.StateSprite = null;
                break;
        }
    }
}
