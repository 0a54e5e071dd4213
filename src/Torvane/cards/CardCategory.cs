namespace Torvane;

/// <summary>What kind of card a card is, as its frame and badge show it.</summary>
public enum CardCategory
{
    /// <summary>A card with no category flag; it keeps the widget's own frame.</summary>
    None,
    Attack,
    Defense,
    /// <summary>Combo and buff cards.</summary>
    Skill,
    Heal,
}

/// <summary>The category a card is shown as: the first of attack, defence, skill (combo or buff)
/// and heal that its flags name, the order in which the card widget picks its frame.</summary>
public static class CardCategories
{
    public static CardCategory Of(CardConfig card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return card.IsAttack ? CardCategory.Attack
            : card.IsDefense ? CardCategory.Defense
            : card.IsCombo || card.IsBuff ? CardCategory.Skill
            : card.IsHeal ? CardCategory.Heal
            : CardCategory.None;
    }
}
