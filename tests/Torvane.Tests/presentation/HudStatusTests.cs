/*
 * Checks that HudStatus writes the hero's shield, the hero's attack buff and the deck's size into
 * three labels and keeps them current. The deck fixture supplies the world, and the test changes
 * the values, steps frames and reads the labels' text.
 */
using Torvane.Engine;
using Torvane.Tests.Cards;

namespace Torvane.Tests.Presentation;

public sealed class HudStatusTests
{
    [Fact]
    public void ShowsShieldBuffAndDeckSizeAndFollowsTheirChanges()
    {
        var deck = new DeckFixture(CardFixtures.Named("a", "b", "c", "d"));
        var heroNode = new SceneNode("Hero");
        var hero = heroNode.AddComponent<CharacterScript>();
        var node = new SceneNode("Hud");
        var status = node.AddComponent<HudStatus>();
        status.Hero = hero;
        status.Deck = deck.Controller;
        status.Shield = node.AddComponent<Label>();
        // The buff and deck labels stay outside the scene; the test needs only the text written to
        // them.
        status.Buff = new SceneNode("Buff").AddComponent<Label>();
        status.DeckCount = new SceneNode("Deck").AddComponent<Label>();
        var scene = deck.Host.World.Scenes.ActiveScene!;
        scene.AddRoot(heroNode);
        scene.AddRoot(node);
        deck.Host.Step();
        Assert.Equal(("0", "0", "4"), (status.Shield.Text, status.Buff.Text, status.DeckCount.Text));

        hero.Shield = 5;
        hero.Buff(BuffType.ATTACK_BUFF, 2);
        deck.Controller.AddCardToDeck(CardFixtures.Card("e"));
        deck.Host.StepFrames(40);
        // A buff above zero carries a plus sign, while none reads a bare "0"; the deck count goes
        // from 4 to 5 with the added card.
        Assert.Equal(("5", "+2", "5"), (status.Shield.Text, status.Buff.Text, status.DeckCount.Text));

        hero.Shield = 0;
        deck.Host.Step();
        Assert.Equal("0", status.Shield.Text);
    }
}
