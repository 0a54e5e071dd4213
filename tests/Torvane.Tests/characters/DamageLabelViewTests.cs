/*
 * Plays the floating damage and heal label through its whole life and checks the text node at
 * chosen moments. Each test builds a small room, gets a label from Spawn, starts it with Init and
 * then steps simulated time, so the moments are exact. Finish runs the animation to its end, where
 * the label node is destroyed.
 */
using System.Numerics;
using Torvane.Engine;
using Torvane.Tests.Board;
using static Torvane.Tests.Board.Dungeon;

namespace Torvane.Tests.Characters;

[Collection(GameServicesCollection.Name)]
public sealed class DamageLabelViewTests
{
    private static DamageLabelView Spawn(Dungeon dungeon, float fadeStart = 0.9f)
    {
        var template = dungeon.World.Resources.Load<DamageLabelView>(CharacterScript.DamageLabelResource)!;
        var label = dungeon.World.Instantiate(template);
        // Set on the instance and before Init, so the loaded template keeps its own value.
        label.FadeOutStartDelayPercentage = fadeStart;
        return label;
    }

    [Fact]
    public void TheNumberGrowsRisesDriftsFadesLateAndTheLabelGoes()
    {
        using var dungeon = new Dungeon(Room());
        var label = Spawn(dungeon);
        // Held in a local because the end values are read after the label's node is destroyed.
        var text = label.text;
        var init = label.Init(12, false);
        Assert.Equal("12", text.Text);
        Assert.Equal(new Vector3(0.5f), text.Node.LocalScale);
        Assert.Equal(DrawLayers.UI, text.Layer);

        dungeon.Host.StepSeconds(0.7f);
        Assert.Equal(new Color(1f, 0f, 0f), text.Color); // the authored colour until the fade
        Assert.True(text.Node.LocalScale.X is > 1f and < 1.5f);
        Assert.True(text.Node.LocalPosition.Y is > 0.5f and < 0.8f);

        // 0.70 s is still before the fade and 0.76 s inside it, which brackets the start for a
        // share of 0.9.
        dungeon.Host.StepSeconds(0.06f);
        Assert.True(text.Color.A is > 0f and < 1f);

        dungeon.Finish(init);
        Assert.True(label.Node.IsDestroyed);
        Assert.Equal(new Vector3(0.1f, 0.8f, 0f), text.Node.LocalPosition);
        Assert.Equal(new Vector3(1.5f), text.Node.LocalScale);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), text.Color);
    }

    [Fact]
    public void AHealNumberIsGreenAndSignedFromTheStart()
    {
        using var dungeon = new Dungeon(Room());
        var label = Spawn(dungeon);
        label.Init(3, true);
        Assert.Equal(DamageLabelView.HealColor, label.text.Color);
        Assert.Equal("+3", label.text.Text); // not by colour alone
    }

    /// <summary>
    /// The last number is an upper bound: with share 0 the alpha must be down to 0.5 by 0.4 s,
    /// while with share 1 the label need only still be visible.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.74f, 1f)]
    [InlineData(0f, 0.4f, 0.5f)]
    public void TheFadeStartsAtItsShareOfTheAnimation(float fadeStart, float at, float alphaAbove)
    {
        using var dungeon = new Dungeon(Room());
        var label = Spawn(dungeon, fadeStart);
        var init = label.Init(1, false);
        dungeon.Host.StepSeconds(at);
        Assert.True(label.text.Color.A <= alphaAbove && label.text.Color.A > 0f, $"alpha {label.text.Color.A}");
        dungeon.Finish(init);
        Assert.Equal(0f, label.text.Color.A);
    }
}
