/*
 * Checks the CardView widget: what Init writes into its parts, how taps are reported, how
 * selection and drawing scale it, and what goes when it is destroyed. A test clones the template
 * into its own headless world through Widget, calls the view and reads the parts back. Scaling
 * runs over time and destruction is checked after a frame, so those tests step the host before
 * they look. No game services are used, hence no shared collection.
 */
using System.Numerics;
using Torvane.Engine;
using static Torvane.Tests.Cards.CardFixtures;

namespace Torvane.Tests.Cards;

public sealed class CardViewTests
{
    private readonly HeadlessHost host = new();

    public CardViewTests() => host.World.Scenes.CreateScene("Test");

    /// <summary>
    /// Builds a new template for each call, so two widgets in one test share no nodes.
    /// </summary>
    private CardView Widget() => host.World.Instantiate(CardTemplate());

    [Theory]
    [InlineData(true, "Deal 3.", "<b>Unique use.</b>\nDeal 3.")]
    [InlineData(false, "Deal 3.", "Deal 3.")]
    [InlineData(false, "", "")]
    [InlineData(true, "", "<b>Unique use.</b>\n")]
    public void RulesTextMarksSingleUseCards(bool exhaust, string description, string shown)
    {
        var view = Widget();
        var card = Card("c", exhaust);
        card.Description = description;

        view.Init(card, false);

        Assert.Equal(shown, view.Description!.Text);
    }

    /// <summary>
    /// The order is attack, defence, buff or combo, then heal: "combo heal" gets the skill frame
    /// because combo is tested before heal. With no flag set, the frame from the template stays.
    /// </summary>
    [Theory]
    [InlineData("attack heal", "AttackFrame")]
    [InlineData("defense buff", "DefenseFrame")]
    [InlineData("buff", "SkillFrame")]
    [InlineData("combo heal", "SkillFrame")]
    [InlineData("heal", "HealFrame")]
    [InlineData("", "TemplateFrame")]
    public void FrameIsChosenByTheFirstCategoryThatHolds(string flags, string frame)
    {
        var view = Widget();
        var card = Card("c");
        card.IsAttack = flags.Contains("attack");
        card.IsDefense = flags.Contains("defense");
        card.IsBuff = flags.Contains("buff");
        card.IsCombo = flags.Contains("combo");
        card.IsHeal = flags.Contains("heal");

        view.Init(card, false);

        Assert.Equal(frame, view.FrameImage!.Sprite!.Name);
    }

    [Fact]
    public void InitShowsTheCardAndAddsOneIconPerSpriteEachTime()
    {
        var view = Widget();
        var card = Card("Strike");
        card.Sprite = Sprite("strike");
        card.MiscSprites = [Sprite("i1"), Sprite("i2"), Sprite("i3")];

        view.Init(card, false);

        Assert.Same(card, view.CardConfig);
        Assert.Equal("Strike", view.Title!.Text);
        Assert.Same(card.Sprite, view.MainSprite!.Sprite);
        Assert.Equal(["i1", "i2", "i3"], Icons(view));

        view.Init(card, false);
        // Init appends icons without removing earlier ones, so a second call turns three into six;
        // a caller that wants one set calls it once per widget.
        Assert.Equal(["i1", "i2", "i3", "i1", "i2", "i3"], Icons(view));
    }

    [Fact]
    public void SelectableCardReportsTapsWithItselfAndAHiddenTargetReportsNothing()
    {
        var view = Widget();
        var card = Card("c");
        var taps = new List<(CardConfig, CardView)>();
        view.OnSelectCard += (c, v) => taps.Add((c, v));

        view.Init(card, true);
        Assert.True(view.OverlayButton!.Node.ActiveSelf);
        // Press returns whether the button accepted the tap, which depends on its node being
        // active; Init switches that node by its second argument.
        Assert.True(view.OverlayButton.Press());
        Assert.Equal([(card, view)], taps);

        var hidden = Widget();
        hidden.OnSelectCard += (c, v) => taps.Add((c, v));
        hidden.Init(card, false);
        Assert.False(hidden.OverlayButton!.Node.ActiveSelf);
        Assert.False(hidden.OverlayButton.Press());
        // Both widgets add to the same list, so the single entry is the tap on the first one.
        Assert.Single(taps);
    }

    [Fact]
    public void TapWithoutSubscribersDoesNothing()
    {
        var view = Widget();
        view.Init(Card("c"), true);

        // True means that the button took the press; raising OnSelectCard with no subscriber must
        // not throw.
        Assert.True(view.OverlayButton!.Press());
    }

    [Fact]
    public void SelectionOutlinesAndGrowsTheCardAndDeselectionUndoesIt()
    {
        var view = Widget();
        view.Init(Card("c"), false);

        view.ChangeSelection(true);
        host.StepSeconds(0.05f);
        // Halfway through the default in-out easing from 1 to 1.2.
        Assert.Equal(1.1f, view.Node.LocalScale.X, 2);
        // With 0.15 s elapsed the growth is over, and the scale must equal the target exactly, not
        // just to two decimals as above.
        host.StepSeconds(0.1f);
        Assert.True(view.CardOutline!.ActiveSelf);
        Assert.Equal(new Vector3(1.2f), view.Node.LocalScale);

        view.ChangeSelection(false);
        host.StepSeconds(0.15f);
        Assert.False(view.CardOutline.ActiveSelf);
        Assert.Equal(Vector3.One, view.Node.LocalScale);
    }

    [Fact]
    public void LaterSelectionDecidesTheFinalScale()
    {
        var view = Widget();
        view.Init(Card("c"), false);

        view.ChangeSelection(true);
        host.StepSeconds(0.05f);
        // Deselects while the card is still growing, at about 1.1. If the first animation kept
        // running, it could finish last and leave 1.2; the 0.3 s that follow give both time to
        // end.
        view.ChangeSelection(false);
        host.StepSeconds(0.3f);

        Assert.Equal(Vector3.One, view.Node.LocalScale);
        Assert.False(view.CardOutline!.ActiveSelf);
    }

    [Fact]
    public void DrawAnimationGrowsTheCardFromNothing()
    {
        var view = Widget();
        view.AnimateCardDraw();
        Assert.Equal(Vector3.Zero, view.Node.LocalScale);

        host.StepSeconds(0.1f);
        // Three quarters of the size are reached in the first 0.1 s and the last quarter by 0.25
        // s, so the growth starts fast and slows down.
        Assert.Equal(0.75f, view.Node.LocalScale.X, 2);
        host.StepSeconds(0.15f);
        Assert.Equal(Vector3.One, view.Node.LocalScale);
    }

    [Fact]
    public void SetColorTintsThePanel()
    {
        var view = Widget();
        view.SetColor(Color.Red);

        Assert.Equal(Color.Red, view.HolderPanel!.Color);
    }

    [Fact]
    public void DestroyingTheWidgetRemovesTheTapHandlersAndTakesItsBodyAlong()
    {
        var view = Widget();
        view.Init(Card("c"), true);
        var button = view.OverlayButton!;
        var body = view.FollowerUI!.Node;
        // Detached from the widget, the body is no longer destroyed as a child; it can go only
        // because the view destroys its follower's node itself.
        body.SetParent(null);
        // Init added this one handler; the zero at the end shows that the view took it off again,
        // since the button is still referenced here.
        Assert.Equal(1, button.PressHandlerCount);

        view.Node.Destroy();
        host.Step();

        Assert.True(body.IsDestroyed);
        Assert.Equal(0, button.PressHandlerCount);
    }

    [Fact]
    public void WidgetWithoutFollowerIsDestroyedAlone()
    {
        var view = Widget();
        var body = view.FollowerUI!.Node;
        body.SetParent(null);
        // Without the reference the view has no way to reach the detached body, so it must
        // survive, and the missing follower must not break the destruction.
        view.FollowerUI = null;

        view.Node.Destroy();
        host.Step();

        Assert.False(body.IsDestroyed);
    }

    /// <summary>
    /// Names in child order, which is the order in which Init added the icons.
    /// </summary>
    private static List<string> Icons(CardView view) =>
        view.MiscSprites!.Node.Children.Select(n => n.GetComponent<Image>()!.Sprite!.Name).ToList();
}
