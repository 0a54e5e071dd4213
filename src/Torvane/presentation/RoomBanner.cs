using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A line across the room that says what just happened: the level number when a room starts,
/// and that the portal is open when the room is cleared. It shows at once and fades out after
/// <see cref="HoldSeconds"/>; a new announcement replaces one still fading.
/// </summary>
public sealed class RoomBanner : SceneComponent
{
    public Label? Text;

    /// <summary>Seconds the line stays fully visible before it fades.</summary>
    [ValueRange(0, 60)]
    public float HoldSeconds = 1.2f;

    /// <summary>Seconds of the fade.</summary>
    [ValueRange(0, 60)]
    public float FadeSeconds = 0.6f;

    public string ClearedText = "The portal is open!";

    private IEventManager? eventManager;
    private GameProgression? progression;
    private Color authoredColor;
    private Tween? fade;

    protected override void OnStart()
    {
        if (Text is null)
            return;
        authoredColor = Text.Color;
        progression = World!.Scenes.FindFirstActive<GameProgression>();
        eventManager = GameServices.GetService<IEventManager>();
        eventManager?.AddEventListener<RoomStartedEvent>(OnRoomStarted);
        eventManager?.AddEventListener<RoomClearedEvent>(OnRoomCleared);
        // The first room was built before this started.
        OnRoomStarted(null!);
    }

    protected override void OnDestroyed()
    {
        eventManager?.RemoveEventListener<RoomStartedEvent>(OnRoomStarted);
        eventManager?.RemoveEventListener<RoomClearedEvent>(OnRoomCleared);
    }

    private void OnRoomStarted(RoomStartedEvent e)
    {
        if (progression is not null)
            Show("LEVEL " + StageNumber.Text(progression.CurrentLevel));
    }

    private void OnRoomCleared(RoomClearedEvent e) => Show(ClearedText);

    /// <summary>Shows <paramref name="line"/> at full strength, then fades it out.</summary>
    public void Show(string line)
    {
        if (Text is null || World is null)
            return;
        fade?.Kill();
        Text.Text = line;
        Text.Color = authoredColor;
        var transparent = new Color(authoredColor.R, authoredColor.G, authoredColor.B, 0f);
        fade = World.Tweens.To(ReadColor, WriteColor, transparent, FadeSeconds).SetDelay(HoldSeconds).SetLink(Node);
    }

    private Color ReadColor() => Text!.Color;

    private void WriteColor(Color color) => Text!.Color = color;
}
