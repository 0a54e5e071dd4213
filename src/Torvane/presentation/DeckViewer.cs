using System.Globalization;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Shows the run deck: every card with its rules, grouped by title with counts and sorted by
/// title, the face-up ones marked (<see cref="DeckSummary"/>), a page at a time. It opens from
/// the HUD's deck counter (bound to <see cref="Open"/>) or with the deck key (a gamepad's
/// Select), and closes with CLOSE, Back or the deck key again. Its screen is modal (a <see cref="FocusScope"/>), so while
/// it is up the board hears no input; the turn in play goes on behind it.
/// <para>It sits on a node that stays shown, which reads the deck key; <see cref="Screen"/> is
/// the part shown and hidden.</para>
/// </summary>
public sealed class DeckViewer : SceneComponent
{
    /// <summary>The deck shown.</summary>
    public DeckController? Deck;

    /// <summary>The modal screen: shown while the viewer is open.</summary>
    public SceneNode? Screen;

    /// <summary>Says how many cards the deck holds.</summary>
    public Label? Heading;

    /// <summary>Parent of the rows (a vertical layout group).</summary>
    public SceneNode? Rows;

    /// <summary>Cloned for each line.</summary>
    public DeckRowView? RowTemplate;

    public Button? PreviousPage;
    public Button? NextPage;
    public Label? PageLabel;

    /// <summary>The deck counter's words, which name the deck key as it is bound.</summary>
    public Tooltip? KeyHint;

    /// <summary>Lines a page holds.</summary>
    public int RowsPerPage = 10;

    /// <summary>Lines a page holds while the text is enlarged (the lines are taller); 0 for <see cref="RowsPerPage"/>.</summary>
    public int LargeTextRowsPerPage;

    private readonly List<DeckRowView> rows = new();
    private List<DeckEntry> entries = new();
    private GameSettings? settings;
    private int page;

    /// <summary>True while the screen is up.</summary>
    public bool IsOpen => Screen is { ActiveSelf: true };

    /// <summary>The lines of the deck as last opened, all pages.</summary>
    public IReadOnlyList<DeckEntry> Entries => entries;

    /// <summary>The page shown, from 0.</summary>
    public int Page => page;

    public int PageCount => Math.Max(1, (entries.Count + PageRows - 1) / Math.Max(PageRows, 1));

    private int PageRows => World is { UI.IsTextEnlarged: true } && LargeTextRowsPerPage > 0 ? LargeTextRowsPerPage : RowsPerPage;

    protected override void OnStart()
    {
        settings = GameSettings.Of(World!);
        if (KeyHint is not null)
            KeyHint.Text = "<b>Your deck</b>: click or press " + KeyBindings.KeyName(settings.Bindings[GameAction.ShowDeck]) + " to see every card";
    }

    protected override void OnUpdate()
    {
        var world = World!;
        if (settings is null || world.UI.CapturingKeys)
            return;
        if (!IsOpen)
        {
            // Read through the bindings as the board reads them: nothing while a screen owns the input.
            if (settings.Bindings.WentDown(world.Input, GameAction.ShowDeck))
                Open();
        }
        else if (settings.Bindings.WentDown(world.Input.Raw, GameAction.ShowDeck) && Screen!.GetComponent<FocusScope>() is not { HasFocus: false })
            Close();
    }

    /// <summary>Opens the viewer on the deck as it stands now, at its first page.</summary>
    public void Open()
    {
        if (Deck is null || Screen is null)
            return;
        entries = DeckSummary.Of(Deck.RunDeck, Deck.VisibleCards);
        if (Heading is not null)
            Heading.Text = HeadingText(Deck.RunDeck.Count);
        page = 0;
        Screen.SetActive(true);
        ShowPage();
    }

    public void Close() => Screen?.SetActive(false);

    public void ShowNextPage()
    {
        if (page + 1 >= PageCount)
            return;
        page++;
        ShowPage();
    }

    public void ShowPreviousPage()
    {
        if (page == 0)
            return;
        page--;
        ShowPage();
    }

    public static string HeadingText(int cards) => cards == 1
        ? "YOUR DECK: 1 CARD"
        : "YOUR DECK: " + cards.ToString(CultureInfo.InvariantCulture) + " CARDS";

    private void ShowPage()
    {
        if (Rows is null || RowTemplate is null)
            return;
        var first = page * PageRows;
        var shown = Math.Clamp(entries.Count - first, 0, PageRows);
        while (rows.Count < shown)
            rows.Add(World!.Instantiate(RowTemplate, Rows));
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            row.Node.SetActive(i < shown);
            if (i < shown)
                row.Show(entries[first + i]);
        }
        var paged = PageCount > 1;
        PreviousPage?.Node.SetActive(paged);
        NextPage?.Node.SetActive(paged);
        if (PreviousPage is not null)
            PreviousPage.Interactable = page > 0;
        if (NextPage is not null)
            NextPage.Interactable = page + 1 < PageCount;
        if (PageLabel is not null)
        {
            PageLabel.Node.SetActive(paged);
            PageLabel.Text = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
        }
    }
}
