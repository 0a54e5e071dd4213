using Crateflow;
using QelServiceLocator;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane.Tests.Cards;

/// <summary>The reward archive as it ships: enough cards over every rarity and kind of action,
/// each with a picture of its own, and no card that another of its rarity makes pointless.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class ShippedCardTests : IDisposable
{
    private readonly GameGlobals globals = new();
    private readonly IReadOnlyList<CardConfig> cards;

    public ShippedCardTests()
    {
        var host = new HeadlessHost(new WorldSettings { Log = new Log { Writer = null } });
        BuiltInContent.Load(host.World, AppContext.BaseDirectory);
        cards = CardProvider.Instance.AvailableCards;
    }

    public void Dispose() => globals.Dispose();

    [Fact]
    public void FortyCardsOrMoreCoverEveryRarityAndActionEachWithItsOwnPicture()
    {
        Assert.True(cards.Count >= 40, $"{cards.Count} cards");
        foreach (var rarity in new[] { CardRarity.BASIC, CardRarity.COMMON, CardRarity.RARE, CardRarity.EPIC })
            Assert.Contains(cards, card => card.Rarity == rarity);
        foreach (var type in Enum.GetValues<BaseAction.ActionType>())
            Assert.Contains(cards, card => card.Actions.Any(action => action.Type == type));
        foreach (var buff in Enum.GetValues<BuffType>())
            Assert.Contains(cards, card => card.Actions.Any(action => action.Type == BaseAction.ActionType.BUFF && action.BuffType == buff));
        Assert.Contains(cards, card => card.Exhaust);

        var shared = cards.GroupBy(card => card.Sprite).Where(group => group.Count() > 1)
            .Select(group => string.Join(" and ", group.Select(card => card.Title)));
        Assert.Empty(shared);
    }

    // A card is strictly better than another when it does at least as much of everything (damage
    // at each reach, blows struck, attack, shield, lasting defence, hit points, healing, extra
    // cards) and can be played again at least as often; such a card makes the other a dead pick.
    [Fact]
    public void NoCardDoesAtLeastAsMuchOfEverythingAsAnotherOfItsRarity()
    {
        var dominated = new List<string>();
        foreach (var better in cards)
        {
            foreach (var worse in cards)
            {
                if (ReferenceEquals(better, worse) || better.Rarity != worse.Rarity)
                    continue;
                var (a, b) = (Effect(better), Effect(worse));
                if (a.Zip(b).All(pair => pair.First >= pair.Second))
                    dominated.Add($"{better.Title} over {worse.Title} ({better.Rarity})");
            }
        }
        Assert.Empty(dominated);
    }

    private static int[] Effect(CardConfig card)
    {
        var effect = new int[12];
        int attack = 0, defence = 0;
        foreach (var action in card.Actions)
        {
            switch (action.Type)
            {
                case BaseAction.ActionType.ATTACK:
                    for (var reach = 1; reach <= 4; reach++)
                        effect[reach - 1] += action.Range >= reach ? action.Magnitude + attack : 0;
                    effect[4]++;
                    break;
                case BaseAction.ActionType.DEFFENSE:
                    effect[6] += action.Magnitude + defence;
                    break;
                case BaseAction.ActionType.BUFF when action.BuffType == BuffType.ATTACK_BUFF:
                    attack += action.Magnitude;
                    effect[5] += action.Magnitude;
                    break;
                case BaseAction.ActionType.BUFF when action.BuffType == BuffType.DEFENSE_BUFF:
                    defence += action.Magnitude;
                    effect[7] += action.Magnitude;
                    break;
                case BaseAction.ActionType.BUFF:
                    effect[8] += action.Magnitude;
                    break;
                case BaseAction.ActionType.HEAL:
                    effect[9] += action.Magnitude;
                    break;
                case BaseAction.ActionType.COMBO:
                    effect[10] += action.Magnitude;
                    break;
            }
        }
        effect[11] = card.Exhaust ? 0 : 1;
        return effect;
    }
}
