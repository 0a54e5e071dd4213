using System.Numerics;
using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Frames the room for what it holds, on the camera it sits beside. A tutorial room (one with
/// steps to show) is seen smaller, with a band left free above it for the steps' panels, so no
/// tile, enemy or number lies under them; every other room is seen as the scene authors the
/// camera. With large text the HUD and the card row are taller, and every room is seen smaller
/// again to stay between them. The framing is chosen as each room starts and as the text size changes.
/// </summary>
public sealed class RoomFraming : SceneComponent
{
    public FieldScript? Field;

    /// <summary>World units from the bottom to the top of the view in a tutorial room.</summary>
    public float TutorialWorldHeight = 38.8f;

    /// <summary>The world point at the view's centre in a tutorial room.</summary>
    public Vector2 TutorialCenter;

    /// <summary>World units from the bottom to the top of the view while the text is enlarged
    /// (the HUD and the card row are taller); 0 keeps the authored height.</summary>
    public float LargeTextWorldHeight;

    /// <summary>The world point at the view's centre while the text is enlarged.</summary>
    public Vector2 LargeTextCenter;

    /// <summary>The view's height in a tutorial room while the text is enlarged; 0 keeps <see cref="TutorialWorldHeight"/>.</summary>
    public float LargeTextTutorialWorldHeight;

    /// <summary>The view's centre in a tutorial room while the text is enlarged.</summary>
    public Vector2 LargeTextTutorialCenter;

    private Camera? view;
    private float authoredHeight;
    private Vector3 authoredPosition;
    private IEventManager? eventManager;
    private UISystem? ui;

    /// <summary>True while a tutorial room's framing is on.</summary>
    public bool FramesTutorial { get; private set; }

    protected override void OnStart()
    {
        view = Node.GetComponent<Camera>();
        if (view is null)
            return;
        authoredHeight = view.WorldHeight;
        authoredPosition = Node.LocalPosition;
        eventManager = GameServices.GetService<IEventManager>();
        eventManager?.AddEventListener<RoomStartedEvent>(OnRoomStarted);
        ui = World!.UI;
        ui.TextSizeChanged += Frame;
        // The first room was built before this started.
        Frame();
    }

    protected override void OnDestroyed()
    {
        eventManager?.RemoveEventListener<RoomStartedEvent>(OnRoomStarted);
        if (ui is not null)
            ui.TextSizeChanged -= Frame;
    }

    private void OnRoomStarted(RoomStartedEvent e) => Frame();

    private void Frame()
    {
        if (view is null)
            return;
        FramesTutorial = Field?.CurrentFieldConfig?.TutorialStep is { Count: > 0 };
        var large = ui is { IsTextEnlarged: true };
        if (FramesTutorial)
        {
            var (height, centre) = large && LargeTextTutorialWorldHeight > 0f
                ? (LargeTextTutorialWorldHeight, LargeTextTutorialCenter)
                : (TutorialWorldHeight, TutorialCenter);
            view.WorldHeight = height;
            Node.LocalPosition = new Vector3(centre.X, centre.Y, authoredPosition.Z);
        }
        else if (large && LargeTextWorldHeight > 0f)
        {
            view.WorldHeight = LargeTextWorldHeight;
            Node.LocalPosition = new Vector3(LargeTextCenter.X, LargeTextCenter.Y, authoredPosition.Z);
        }
        else
        {
            view.WorldHeight = authoredHeight;
            Node.LocalPosition = authoredPosition;
        }
    }
}
