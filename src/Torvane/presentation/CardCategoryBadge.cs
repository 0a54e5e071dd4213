using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Shows the category of the card a <see cref="CardView"/> holds as a shape at its corner (a
/// sword, a shield, a star, a cross), so the kind of card never rests on its frame's colour
/// alone. A card without a category shows none.
/// </summary>
public sealed class CardCategoryBadge : SceneComponent
{
    public CardView? View;
    public Image? Badge;

    public Sprite? Attack;
    public Sprite? Defense;
    public Sprite? Skill;
    public Sprite? Heal;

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
        if (Badge is null)
            return;
        var sprite = shown is null ? null : CardCategories.Of(shown) switch
        {
            CardCategory.Attack => Attack,
            CardCategory.Defense => Defense,
            CardCategory.Skill => Skill,
            CardCategory.Heal => Heal,
            _ => null,
        };
        Badge.Sprite = sprite;
        Badge.Enabled = sprite is not null;
    }
}
