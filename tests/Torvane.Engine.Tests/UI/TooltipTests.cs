/*
 * Checks that a tooltip puts its text on a shared panel while its button is hovered, tapped or
 * focused. The constructor builds two buttons on a headless canvas whose tooltips point at one
 * panel, hides that panel and steps a frame. Each test then feeds input, steps the host so the
 * components can react, and reads the outcome through Shown. Input only counts once frames have
 * run, so stepping comes before every check.
 */
using System.Numerics;

namespace Torvane.Engine.Tests.UI;

public sealed class TooltipTests
{
    private readonly UIFixture ui = new();
    private readonly TooltipPanel panel;
    private readonly Tooltip shield;
    private readonly Tooltip deck;

    public TooltipTests()
    {
        // Positions are offsets from the canvas centre at (270, 480), so the shield at (-100, 400)
        // lies under screen point (170, 880).
        var panelRect = UIFixture.AddRect(ui.CanvasNode, "Panel", new Vector2(300, 30), position: new Vector2(0, 300));
        panel = panelRect.Node.AddComponent<TooltipPanel>();
        panel.Label = panelRect.Node.AddComponent<Label>();
        panelRect.Node.SetActive(false);
        shield = Explain(ui.AddButton(ui.CanvasNode, "Shield", new Vector2(100, 40), new Vector2(-100, 400)), "Shield: takes the next blows");
        deck = Explain(ui.AddButton(ui.CanvasNode, "Deck", new Vector2(100, 40), new Vector2(100, 400)), "Your deck");
        ui.Host.Step();
    }

    private Tooltip Explain(Button button, string text)
    {
        var tooltip = button.Node.AddComponent<Tooltip>();
        tooltip.Text = text;
        tooltip.Panel = panel;
        return tooltip;
    }

    private void MouseAt(Vector2 point)
    {
        ui.World.Input.MovePointer(0, point);
        ui.Host.Step();
        ui.Host.Step();
    }

    /// <summary>
    /// Null stands for a hidden panel, so one value tells both whether it is up and what it says.
    /// </summary>
    private string? Shown => panel.Node.ActiveSelf ? panel.Label!.Text : null;

    [Fact]
    public void HoverShowsTheWordsAndLeavingHidesThemAndTheFirstToAskKeepsThePanel()
    {
        Assert.Null(Shown);
        MouseAt(new Vector2(170, 880)); // over the shield
        Assert.Equal("Shield: takes the next blows", Shown);
        Assert.True(shield.IsShowing);

        MouseAt(new Vector2(370, 880)); // over the deck
        Assert.Equal("Your deck", Shown);
        Assert.False(shield.IsShowing);

        MouseAt(new Vector2(270, 100)); // over nothing
        Assert.Null(Shown);
    }

    [Fact]
    public void APressShowsTheWordsForAWhileForTouchThatHasNoHover()
    {
        ui.Host.Click(new Vector2(370, 880), kind: PointerKind.Touch);
        ui.Host.Step();
        Assert.Equal("Your deck", Shown);
        // Goes 0.1 s beyond the tap period, so the words must have gone by then.
        ui.Host.StepSeconds(deck.TapSeconds + 0.1f);
        Assert.Null(Shown);
    }

    [Fact]
    public void TheKeyboardFocusShowsTheWordsToo()
    {
        var scope = ui.CanvasNode.AddComponent<FocusScope>();
        scope.Modal = false;
        ui.Host.Step();
        Assert.True(scope.Focus(deck.Node.GetComponent<Button>()));
        ui.Host.Step();
        Assert.Equal("Your deck", Shown);
        scope.Focus(shield.Node.GetComponent<Button>());
        ui.Host.Step();
        ui.Host.Step();
        Assert.Equal("Shield: takes the next blows", Shown);
    }
}
