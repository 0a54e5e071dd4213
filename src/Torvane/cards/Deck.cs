using Torvane.Engine;

namespace Torvane;

/// <summary>The authored starting deck. The same card record may stand in it several times.</summary>
public sealed class Deck : DataAsset, IDeck
{
    // NOTE: records have no world at hand; the deck controller passes its world's random source,
    // this one only serves callers of the parameterless form.
    private static readonly GameRandom fallbackRandom = new();

    public List<CardConfig> Cards = new();

    /// <inheritdoc/>
    public List<CardConfig> GetShuffledCards() => GetShuffledCards(fallbackRandom);

    /// <summary>
    /// A new list of <see cref="Cards"/> in an order drawn from <paramref name="random"/>: each
    /// step takes a uniformly chosen card out of the cards not yet taken, so every order is
    /// equally likely. <see cref="Cards"/> is left as it is.
    /// </summary>
    public List<CardConfig> GetShuffledCards(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var working = new List<CardConfig>(Cards);
        var result = new List<CardConfig>(working.Count);
        while (working.Count > 0)
        {
            var k = random.Range(0, working.Count);
            result.Add(working[k]);
            working.RemoveAt(k);
        }
        return result;
    }
}
