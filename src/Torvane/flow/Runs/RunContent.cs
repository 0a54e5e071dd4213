using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The content a saved run may name, found by stable asset name: the cards (the reward archive's
/// and the built-in ones), the rooms, the enemy templates, the blows and the enemies' strategies.
/// Reading a save asks it for every name the save holds, so a save that names something the game
/// no longer has is refused in words instead of half restored.
/// </summary>
public sealed class RunContent
{
    private readonly Dictionary<string, CardConfig> cards = new(StringComparer.Ordinal);
    private readonly Func<string, object?> builtIn;

    /// <param name="cards">The cards a run can hold (the reward pool, which lists the starting cards too).</param>
    /// <param name="builtIn">Built-in assets by name (rooms, templates, blows, more cards); null for none.</param>
    public RunContent(IEnumerable<CardConfig> cards, Func<string, object?>? builtIn = null)
    {
        ArgumentNullException.ThrowIfNull(cards);
        foreach (var card in cards)
            this.cards.TryAdd(card.Name, card);
        this.builtIn = builtIn ?? (static _ => null);
    }

    /// <summary>The content of <paramref name="world"/>: the reward archive's cards and the
    /// world's built-in resources.</summary>
    public static RunContent Of(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var resources = world.Resources;
        return new RunContent(CardProvider.Instance.AvailableCards,
            name => resources.Contains(name) ? resources.Load<object>(name) : null);
    }

    public CardConfig? Card(string name) =>
        cards.TryGetValue(name, out var card) ? card : builtIn(name) as CardConfig;

    public FieldConfig? Room(string name) => builtIn(name) as FieldConfig;

    public BaseAction? Action(string name) => builtIn(name) as BaseAction;

    /// <summary>True when an enemy template of this name exists.</summary>
    public bool HasEnemy(string name) => builtIn(name) is SceneNode node && node.GetComponent<Enemy>() is not null;

    public EnemyStrategy? Strategy(string name) => EnemyStrategies.Find(name);
}
