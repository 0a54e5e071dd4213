using Crateflow;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Shows the rarity gem of the card a <see cref="CardView"/> holds. The gems are drawn with the
/// reward cards, in the archive <see cref="Bundle"/> as "Gem" followed by the rarity's name
/// (GemBasic, GemCommon, GemRare, GemEpic); the card widget is a built-in template and cannot
/// name them, so they are loaded when a card is first shown. A rarity without a gem hides it.
/// </summary>
public sealed class CardRarityGem : SceneComponent
{
    public CardView? View;
    public Image? Gem;
    public string Bundle = "basiccards";

    private CardConfig? shown;

    protected override void OnStart() => Refresh();

    // The widget is filled right after it is cloned; a later Init is picked up here.
    protected override void OnUpdate()
    {
        if (!ReferenceEquals(View?.CardConfig, shown))
            Refresh();
    }

    private void Refresh()
    {
        shown = View?.CardConfig;
        if (Gem is null)
            return;
        var sprite = shown is null ? null : GemFor(shown.Rarity);
        Gem.Sprite = sprite;
        Gem.Enabled = sprite is not null;
    }

    private Sprite? GemFor(CardRarity rarity)
    {
        var name = GemName(rarity);
        return name is null ? null : BundleResources.LoadAsset<Sprite>(Bundle, name);
    }

    /// <summary>The gem's asset name for a card of <paramref name="rarity"/>; null for ANY,
    /// which is a pool, not a card's rarity.</summary>
    public static string? GemName(CardRarity rarity) => rarity switch
    {
        CardRarity.BASIC => "GemBasic",
        CardRarity.COMMON => "GemCommon",
        CardRarity.RARE => "GemRare",
        CardRarity.EPIC => "GemEpic",
        _ => null,
    };
}
