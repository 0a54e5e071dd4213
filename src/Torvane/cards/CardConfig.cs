using Torvane.Engine;

namespace Torvane;

/// <summary>
/// An authored card. What playing it does is decided by <see cref="Actions"/> alone, run in
/// array order; the category flags only choose the card's frame and the categories logged when
/// it joins the deck (several may be set). The asset's <see cref="DataAsset.Name"/> is the card's
/// identity in analytics. One record may stand several times in a deck: all those entries are
/// the same object.
/// </summary>
public sealed class CardConfig : DataAsset
{
    public CardRarity Rarity;

    /// <summary>Skill card (buff).</summary>
    public bool IsBuff;

    public bool IsAttack;

    public bool IsDefense;

    /// <summary>Skill card (combo).</summary>
    public bool IsCombo;

    public bool IsHeal;

    /// <summary>Single use: the card leaves the deck once it has been played.</summary>
    public bool Exhaust;

    /// <summary>Main picture of the card.</summary>
    public Sprite? Sprite;

    public string Title = "";

    /// <summary>Rules text shown on the card.</summary>
    public string Description = "";

    /// <summary>Small icons shown on the card, in list order.</summary>
    public List<Sprite> MiscSprites = new();

    public BaseAction[] Actions = [];
}
