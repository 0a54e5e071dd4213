using System.Numerics;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Draws one card: its frame by category, title, rules text, main picture and icons; an outline
/// and enlargement while selected; and, when selectable, a tap target that reports the card to
/// <see cref="OnSelectCard"/>. The deck row shows its face-up cards with it (not selectable),
/// the reward screen its offer (selectable). Selection is only a look: the widget does not
/// remember it.
/// </summary>
public sealed class CardView : SceneComponent
{
    private const string UNIQUE_USE_PREFIX = "<b>Unique use.</b>\n";
    private const float SELECTED_SCALE = 1.2f;
    private const float SELECTION_SECONDS = 0.1f;
    private const float DRAW_SECONDS = 0.2f;

    /// <summary>Told with the card and this widget when the card is tapped.</summary>
    public event Action<CardConfig, CardView>? OnSelectCard;

    /// <summary>The tap target over the whole card; shown only for a selectable card.</summary>
    public Button? OverlayButton;

    /// <summary>The card's background panel, tinted by <see cref="SetColor"/>.</summary>
    public Image? HolderPanel;

    public Label? Title;

    public Label? Description;

    public Image? MainSprite;

    /// <summary>The vertical group that stacks one icon per entry of the card's icons.</summary>
    public VerticalLayoutGroup? MiscSprites;

    /// <summary>Active only while the card is selected.</summary>
    public SceneNode? CardOutline;

    public Sprite? AttackFrame;

    public Sprite? DefenseFrame;

    /// <summary>Frame of combo and buff cards.</summary>
    public Sprite? SkillFrame;

    public Sprite? HealFrame;

    /// <summary>The card's gliding body; destroyed with the widget.</summary>
    public SmoothFollowerUI? FollowerUI;

    public Image? FrameImage;

    /// <summary>Cloned under <see cref="MiscSprites"/> for each icon.</summary>
    public Image? MiscSpritePrefab;

    /// <summary>The card shown, set by <see cref="Init"/>.</summary>
    [NotAuthored]
    public CardConfig? CardConfig;

    private Action? clickHandler;

    /// <summary>
    /// Fills the widget with <paramref name="config"/>. Icons are only ever added, so a second
    /// call adds a second set; the tap handler is subscribed once per call.
    /// </summary>
    public void Init(CardConfig config, bool selectable)
    {
        ArgumentNullException.ThrowIfNull(config);
        CardConfig = config;
        ShowText(config);
        MainSprite!.Sprite = config.Sprite;

        if (config.MiscSprites is { } icons)
        {
            foreach (var icon in icons)
            {
                var clone = World!.Instantiate(MiscSpritePrefab!, MiscSprites!.Node);
                clone.Sprite = icon;
            }
        }

        OverlayButton!.Node.SetActive(selectable);
        OverlayButton.AddPressHandler(clickHandler ??= OnClickButton);

        if (TryGetFrame(config, out var frame))
            FrameImage!.Sprite = frame;
    }

    /// <summary>Puts the card's title and rules text into the widget's two labels, which fit
    /// them to their boxes as they are laid out.</summary>
    public void ShowText(CardConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Title!.Text = config.Title ?? "";
        Description!.Text = GetCardDescription(config);
    }

    /// <summary>The frame of the card's category (<see cref="CardCategories.Of"/>, which the badge
    /// and the state dump read too); false for a card with no category, which keeps the template's.</summary>
    private bool TryGetFrame(CardConfig config, out Sprite? frame)
    {
        var category = CardCategories.Of(config);
        frame = category switch
        {
            CardCategory.Attack => AttackFrame,
            CardCategory.Defense => DefenseFrame,
            CardCategory.Skill => SkillFrame,
            CardCategory.Heal => HealFrame,
            _ => null,
        };
        return category != CardCategory.None;
    }

    /// <summary>Shows or hides the outline and grows the widget to 1.2 (or back to 1) over 0.1 s.
    /// A later call overrides a scale tween still running.</summary>
    public void ChangeSelection(bool select)
    {
        CardOutline?.SetActive(select);
        Node.TweenScale(select ? SELECTED_SCALE : 1f, SELECTION_SECONDS);
    }

    /// <summary>Grows the widget in from nothing over 0.2 s.</summary>
    public void AnimateCardDraw()
    {
        Node.LocalScale = Vector3.Zero;
        Node.TweenScale(1f, DRAW_SECONDS).SetEase(Ease.OutQuad);
    }

    /// <summary>Tints the background panel.</summary>
    public void SetColor(Color color) => HolderPanel!.Color = color;

    /// <summary>The rules text a card shows: its description, under a bold "Unique use." line
    /// for a single-use card.</summary>
    public static string GetCardDescription(CardConfig config) =>
        config.Exhaust ? UNIQUE_USE_PREFIX + config.Description : config.Description ?? "";

    private void OnClickButton() => OnSelectCard?.Invoke(CardConfig!, this);

    protected override void OnDestroyed()
    {
        OverlayButton?.RemoveAllPressHandlers();
        if (FollowerUI is not null)
            FollowerUI.Node.Destroy();
    }
}
