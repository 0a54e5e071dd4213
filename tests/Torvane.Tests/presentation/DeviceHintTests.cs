using Torvane.Engine;
using Torvane.Tests.Flow;

namespace Torvane.Tests.Presentation;

/// <summary>The shipped reward screen's hint, which once said "Tap a card" to every player.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class DeviceHintTests : IDisposable
{
    private readonly ShippedGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheRewardHintFollowsTheDeviceLastUsedAndPicksNothing()
    {
        game.EnterTheDungeon();
        var win = game.ReachThePortal();
        var hint = win.Node.GetComponentInChildren<DeviceHint>()!.Node.GetComponent<Label>()!;
        var title = win.Node.GetComponentsInChildren<Label>().Single(l => l.Text == "ROOM CLEARED!").Node.GetComponent<LayoutRect>()!.ScreenRect.Center;
        game.World.Input.SetGamepadConnected(0, true);

        // Each device in turn, and back: the words change with the next input, none of which picks a card.
        (Action Use, string Words)[] steps =
        [
            (() => { }, "Arrows and Enter pick a card, or skip the reward"),
            (() => game.Host.TapButton(GamepadButton.DPadLeft), "D-pad and A pick a card, or skip the reward"),
            (() => { game.World.Input.MovePointer(0, title); game.Host.StepFrames(2); }, "Click a card to choose it, or skip the reward"),
            (() => game.Host.Click(title, kind: PointerKind.Touch), "Tap a card to choose it, or skip the reward"),
            (() => game.Host.TapKey(Key.Right), "Arrows and Enter pick a card, or skip the reward"),
        ];
        foreach (var (use, words) in steps)
        {
            use();
            Assert.Equal(words, hint.Text);
        }
        Assert.Null(win.Chosen);
        Assert.True(win.Node.ActiveSelf);
        Assert.Empty(game.Errors);
    }
}
