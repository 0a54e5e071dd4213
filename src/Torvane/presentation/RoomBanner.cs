using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A line across the room that says what just happened: as a room starts, the boss that waits
/// in it (in <see cref="BossColor"/>, to <see cref="BossArrival"/>), else the name of the depth
/// it opens, else the level number; and that the portal is open when the room is cleared. It
/// shows at once and fades out after <see cref="HoldSeconds"/>; a new announcement replaces one
/// still fading.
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

    /// <summary>The room's field, asked for a boss as each room starts; optional.</summary>
    public FieldScript? Field;

    /// <summary>Plays <see cref="BossArrival"/>; optional.</summary>
    public AudioSource? Audio;

    /// <summary>Sounds as a boss is announced.</summary>
    public AudioClip? BossArrival;

    /// <summary>The colour a boss's name is announced in.</summary>
    public Color BossColor = new(0.8f, 0.23f, 0.23f);

    private IEventManager? eventManager;
    private GameProgression? progression;
    private DepthConfig? announcedDepth;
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
        if (progression is null)
            return;
        var depth = progression.CurrentDepth;
        var opensDepth = depth is { Title.Length: > 0 } && !ReferenceEquals(depth, announcedDepth);
        announcedDepth = depth;
        if (Boss() is { } boss)
        {
            Show(boss.BossTitle, BossColor);
            if (Audio is not null && BossArrival is not null)
                Audio.PlayOneShot(BossArrival);
        }
        else if (opensDepth)
            Show(depth!.Title);
        else
            Show("LEVEL " + StageNumber.Text(progression.CurrentLevel));
    }

    private Enemy? Boss()
    {
        if (Field is null)
            return null;
        foreach (var enemy in Field.EnemyInstances)
        {
            if (enemy.IsBoss)
                return enemy;
        }
        return null;
    }

    private void OnRoomCleared(RoomClearedEvent e) => Show(ClearedText);

    /// <summary>Shows <paramref name="line"/> at full strength, then fades it out.</summary>
    public void Show(string line) => Show(line, authoredColor);

    /// <summary>Shows <paramref name="line"/> in <paramref name="color"/>, then fades it out.</summary>
    public void Show(string line, Color color)
    {
        if (Text is null || World is null)
            return;
        fade?.Kill();
        Text.Text = line;
        Text.Color = color;
        var transparent = new Color(color.R, color.G, color.B, 0f);
        fade = World.Tweens.To(ReadColor, WriteColor, transparent, FadeSeconds).SetDelay(HoldSeconds).SetLink(Node);
    }

    private Color ReadColor() => Text!.Color;

    private void WriteColor(Color color) => Text!.Color = color;
}
