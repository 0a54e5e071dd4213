using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>One line of the deck viewer: the card's picture, how many the deck holds, its
/// title and rules, and how many of it lie face up.</summary>
public sealed class DeckRowView : SceneComponent
{
    public Image? Picture;
    public Label? Count;
    public Label? Title;
    public Label? Rules;

    /// <summary>Says how many copies lie face up; hidden when none do.</summary>
    public Label? FaceUp;

    /// <summary>The entry shown, set by <see cref="Show"/>.</summary>
    public DeckEntry Entry { get; private set; }

    public void Show(DeckEntry entry)
    {
        Entry = entry;
        if (Picture is not null)
            Picture.Sprite = entry.Card.Sprite;
        if (Count is not null)
            Count.Text = entry.Count.ToString(CultureInfo.InvariantCulture) + "\u00d7";
        if (Title is not null)
            Title.Text = entry.Card.Title ?? "";
        if (Rules is not null)
            Rules.Text = CardView.GetCardDescription(entry.Card).Replace('\n', ' ');
        if (FaceUp is not null)
        {
            FaceUp.Node.SetActive(entry.FaceUp > 0);
            FaceUp.Text = FaceUpText(entry);
        }
    }

    /// <summary>The face-up mark: how many lie face up, and for a single-use card already gone
    /// from the deck, that this is its last play.</summary>
    public static string FaceUpText(DeckEntry entry) => entry switch
    {
        { FaceUp: 0 } => "",
        { Count: 0 } => "face up, last use",
        { FaceUp: 1 } => "1 face up",
        _ => entry.FaceUp.ToString(CultureInfo.InvariantCulture) + " face up",
    };
}
