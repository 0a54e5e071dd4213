using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The heads-up display's second line, beside what <see cref="HudView"/> shows: the hero's
/// shield and attack buff, and how many cards the run deck holds. The values are read each
/// frame and a label is rewritten only when its value changed.
/// </summary>
public sealed class HudStatus : SceneComponent
{
    public CharacterScript? Hero;
    public DeckController? Deck;
    public Label? Shield;
    public Label? Buff;
    public Label? DeckCount;

    private int shownShield = int.MinValue;
    private int shownBuff = int.MinValue;
    private int shownDeck = int.MinValue;

    protected override void OnUpdate()
    {
        if (Hero is not null)
        {
            Show(Shield, Hero.Shield, ref shownShield, null);
            Show(Buff, Hero.AttackBuff, ref shownBuff, "+");
        }
        if (Deck is not null)
            Show(DeckCount, Deck.RunDeck.Count, ref shownDeck, null);
    }

    private static void Show(Label? label, int value, ref int shown, string? positivePrefix)
    {
        if (label is null || value == shown)
            return;
        shown = value;
        var text = value.ToString(CultureInfo.InvariantCulture);
        label.Text = positivePrefix is not null && value > 0 ? positivePrefix + text : text;
    }
}
