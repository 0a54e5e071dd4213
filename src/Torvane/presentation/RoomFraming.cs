using System.Numerics;
using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Frames the room for what it holds, on the camera it sits beside. A tutorial room (one with
/// steps to show) is seen smaller, with a band left free above it for the steps' panels, so no
/// tile, enemy or number lies under them; every other room is seen as the scene authors the
/// camera. The framing is chosen as each room starts.
/// </summary>
public sealed class RoomFraming : SceneComponent
{
    public FieldScript? Field;

    /// <summary>World units from the bottom to the top of the view in a tutorial room.</summary>
    public float TutorialWorldHeight = 38.8f;

    /// <summary>The world point at the view's centre in a tutorial room.</summary>
    public Vector2 TutorialCenter;

    private Camera? view;
    private float authoredHeight;
    private Vector3 authoredPosition;
    private IEventManager? eventManager;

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
        // The first room was built before this started.
        Frame();
    }

    protected override void OnDestroyed() => eventManager?.RemoveEventListener<RoomStartedEvent>(OnRoomStarted);

    private void OnRoomStarted(RoomStartedEvent e) => Frame();

    private void Frame()
    {
        if (view is null)
            return;
        FramesTutorial = Field?.CurrentFieldConfig?.TutorialStep is { Count: > 0 };
        view.WorldHeight = FramesTutorial ? TutorialWorldHeight : authoredHeight;
        Node.LocalPosition = FramesTutorial
            ? new Vector3(TutorialCenter.X, TutorialCenter.Y, authoredPosition.Z)
            : authoredPosition;
    }
}
