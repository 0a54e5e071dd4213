/*
 * Turns a BoardState, and optionally a BoardForecast, into plain sentences without changing either
 * or keeping any state between calls. Lines is the entry point: it first settles one display name
 * per enemy id, then has one private builder write each kind of entry, in a fixed order. That name
 * array goes to both the enemy entries and the move entries, so "Slime 2" means the same enemy
 * throughout. Entries about the hero, a card, an enemy, the portal or a move open with their
 * subject and a colon, which BoardReader looks for when it puts the subject in bold.
 */
using System.Globalization;
using System.Text;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The board in words, one line an entry, for a player who cannot see it (read aloud) or not
/// well (a panel of large text): the hero's tile, hit points, shield and buffs; the next cards
/// with their rules; each enemy by kind, its distance and direction from the hero, hit points,
/// blow and next move; the portal; and what each of the four moves would do, from the rules
/// model's forecast. Tiles are told as players count them: columns 1 to 9 from the left, rows 1
/// to 19 from the bottom. It reads only the board and the forecast it is given.
/// </summary>
public static class BoardDescription
{
    /// <summary>How many face-up cards are told.</summary>
    public const int CardsTold = 3;

    /// <summary>
    /// Keeps digits and minus signs the same whatever the player's system culture is.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The lines for <paramref name="board"/>: <paramref name="heading"/> first when there is
    /// one, then the hero, the cards, the enemies (named by <paramref name="enemyNames"/>, indexed
    /// by <see cref="EnemyState.Id"/>; a kind met twice is numbered), the portal, and, with a
    /// <paramref name="forecast"/> made from this board, one line for each move.
    /// </summary>
    public static List<string> Lines(BoardState board, IReadOnlyList<string> enemyNames, BoardForecast? forecast = null, string? heading = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(enemyNames);
        // Must come before any entry is built, because the enemy and move entries both look names
        // up in this array by enemy id.
        var names = Distinct(board, enemyNames);
        // The capacity is only a starting size; the list grows if heading, cards and moves need
        // more.
        var lines = new List<string>(8 + board.EnemyCount);
        if (!string.IsNullOrEmpty(heading))
            lines.Add(heading);
        lines.Add(Hero(board));
        AddCards(board, lines);
        foreach (var enemy in board.Enemies)
            lines.Add(Enemy(board, enemy, names));
        lines.Add(Portal(board));
        // Without a forecast the description ends at the portal; BoardReader passes none while the
        // game is not waiting for a move.
        if (forecast is not null)
        {
            foreach (var direction in BoardForecast.Directions)
                lines.Add(Move(board, direction, forecast, names));
        }
        return lines;
    }

    /// <summary>"column 5, row 1".</summary>
    public static string Tile(GridPosition tile) =>
        "column " + (tile.X + 1).ToString(Inv) + ", row " + (tile.Y + 1).ToString(Inv);

    /// <summary>Where <paramref name="target"/> lies from <paramref name="from"/>: "beside you,
    /// to the left", "3 up, 2 right", "here".</summary>
    public static string Offset(GridPosition from, GridPosition target)
    {
        // Positive dx is to the right and positive dy is up, since rows count from the bottom.
        // From (4, 0) to (6, 3) gives dx 2 and dy 3, told as "3 up, 2 right".
        var dx = target.X - from.X;
        var dy = target.Y - from.Y;
        if (dx == 0 && dy == 0)
            return "where you stand";
        // A sum of 1 means exactly one of dx and dy is non-zero, so the chain of tests finds the
        // side. A diagonal neighbour sums to 2 and is told as "1 up, 1 right" instead.
        if (Math.Abs(dx) + Math.Abs(dy) == 1)
            return "beside you, " + (dx > 0 ? "to the right" : dx < 0 ? "to the left" : dy > 0 ? "above" : "below");
        var parts = new List<string>(2);
        if (dy != 0)
            parts.Add(Math.Abs(dy).ToString(Inv) + (dy > 0 ? " up" : " down"));
        if (dx != 0)
            parts.Add(Math.Abs(dx).ToString(Inv) + (dx > 0 ? " right" : " left"));
        return string.Join(", ", parts);
    }

    /// <summary>"up", "left", "down", "right".</summary>
    public static string Word(Direction direction) => direction switch
    {
        Direction.UP => "up",
        Direction.LEFT => "left",
        Direction.DOWN => "down",
        Direction.RIGHT => "right",
        _ => "nowhere",
    };

    private static string Hero(BoardState board)
    {
        var hero = board.Hero;
        var text = new StringBuilder(96);
        text.Append("You: ").Append(Tile(hero.Position)).Append("; ")
            .Append(HitPoints(hero.CurrentHP, hero.MaxHP)).Append("; ")
            .Append(hero.Shield > 0 ? "shield " + hero.Shield.ToString(Inv) : "no shield");
        // Tested against zero rather than for being positive, so a negative buff is told too, as
        // in "blows -1".
        if (hero.AttackBuff != 0)
            text.Append("; blows ").Append(Signed(hero.AttackBuff)).Append(" until one lands");
        if (hero.DefenseBuff != 0)
            text.Append("; shields ").Append(Signed(hero.DefenseBuff));
        // A fallen hero is not called boxed in, even when the tile has no way out.
        if (!hero.IsDefeated && board.IsTrapped(hero.Position))
            text.Append("; boxed in, no way out");
        return text.Append('.').ToString();
    }

    private static void AddCards(BoardState board, List<string> lines)
    {
        // Checked before the deck, so cards still face up are not announced as next when moves no
        // longer play them.
        if (board.Escaping)
        {
            lines.Add("The room is clear: moves play no card.");
            return;
        }
        var visible = board.Deck.Visible;
        if (visible.Length == 0)
        {
            lines.Add("No card is face up.");
            return;
        }
        for (var i = 0; i < Math.Min(CardsTold, visible.Length); i++)
        {
            var card = visible[i];
            // Line breaks become spaces because an entry has to stay on one line. The trim makes
            // rules of nothing but white space count as empty, so the entry ends after the title.
            var rules = MarkupText.Parse(CardView.GetCardDescription(card)).PlainText.Replace('\n', ' ').Trim();
            // Wording exists for three positions; with a larger CardsTold, each card from the
            // third on would read "After that".
            var label = i == 0 ? "Next card" : i == 1 ? "Then" : "After that";
            lines.Add(label + ": " + Title(card) + (rules.Length > 0 ? ". " + EndSentence(rules) : "."));
        }
    }

    private static string Enemy(BoardState board, in EnemyState enemy, string[] names)
    {
        var text = new StringBuilder(120);
        var body = enemy.Body;
        text.Append(NameOf(names, enemy.Id)).Append(": ").Append(Offset(board.Hero.Position, body.Position)).Append("; ")
            .Append(HitPoints(body.CurrentHP, body.MaxHP));
        if (body.Shield > 0)
            text.Append(", shield ").Append(body.Shield.ToString(Inv));
        var blow = enemy.NextBlow;
        // The pattern also fails on null, so a missing blow and a blow of another type both end up
        // as "no blow".
        if (blow is { Type: BaseAction.ActionType.ATTACK })
        {
            // The damage goes through CombatRules with the enemy's attack buff, so the figure is
            // not the bare magnitude. A range below 1 is told as reach 1.
            text.Append("; ").Append(enemy.SpecialComesNext ? "special blow " : "attack ")
                .Append(CombatRules.BlowDamage(blow.Magnitude, body.AttackBuff).ToString(Inv))
                .Append(", reach ").Append(Math.Max(1, blow.Range).ToString(Inv));
        }
        else
            text.Append("; no blow");
        // An enemy without a strategy of its own is described by the default one, which decides
        // between "slides up" and "stays, facing up".
        var strategy = enemy.Strategy ?? EnemyStrategies.Default;
        var next = Word(enemy.Announced);
        text.Append("; next: ").Append(strategy.Slides ? "slides " + next : "stays, facing " + next);
        if (strategy.StrikesAlongItsArrow)
            text.Append(", striking along that line");
        return text.Append('.').ToString();
    }

    private static string Portal(BoardState board) =>
        (board.PortalOpen ? "Portal: open, " : "Portal: closed until every enemy falls, ")
        + Offset(board.Hero.Position, board.PortalPosition) + ".";

    private static string Move(BoardState board, Direction direction, BoardForecast forecast, string[] names)
    {
        var text = new StringBuilder(160);
        text.Append("If you slide ").Append(Word(direction)).Append(": ");
        // The outcome is read only once the move is known to be possible; a refused move is
        // explained by the hero's defeat or else by a blocked way.
        if (!forecast.IsPossible(direction))
            return text.Append(board.Hero.IsDefeated ? "you have fallen." : "blocked, nothing happens.").ToString();
        var outcome = forecast.Outcome(direction);
        if (outcome.Kind == TurnKind.Trapped)
            text.Append("you are boxed in and strike around you instead");
        else
        {
            // A slide runs along one axis, so one of the two differences is zero and the sum is
            // its length: (4, 0) to (4, 3) reads "3 tiles to column 5, row 4".
            var tiles = Math.Abs(outcome.HeroTo.X - outcome.HeroFrom.X) + Math.Abs(outcome.HeroTo.Y - outcome.HeroFrom.Y);
            text.Append("you slide ").Append(tiles.ToString(Inv)).Append(tiles == 1 ? " tile to " : " tiles to ").Append(Tile(outcome.HeroTo));
        }
        if (outcome.ReachedPortal)
            text.Append(", onto the portal");
        // An escaping move ends the entry here, before cards, hits and remaining hit points.
        if (outcome.Kind == TurnKind.Escaped)
            return text.Append(". No card is played and no enemy acts.").ToString();
        var cards = outcome.Cards;
        if (cards.Length > 0)
        {
            text.Append(", playing ");
            // Three cards read "A, B and C", two read "A and B", and a single one gets no
            // separator.
            for (var i = 0; i < cards.Length; i++)
                text.Append(i == 0 ? "" : i == cards.Length - 1 ? " and " : ", ").Append(Title(cards[i]));
        }
        if (outcome.CardsUnknown)
            text.Append(" (then cards of a new deal, not known yet)");
        foreach (var hit in outcome.Hits)
        {
            var onHero = hit.Target == HitRecord.HeroId;
            // The guard covers both Card and Trapped. A hit that matches no case, such as a card
            // hit on the hero, adds no words.
            switch (hit.Source)
            {
                case HitSource.Card or HitSource.Trapped when !onHero:
                    // The card index is range-checked before use; a Trapped hit, or a Card hit
                    // with an index outside the played cards, is told as "your blow".
                    text.Append("; ").Append(hit.Source == HitSource.Card && hit.Card >= 0 && hit.Card < cards.Length ? Title(cards[hit.Card]) : "your blow")
                        .Append(" hits ").Append(NameOf(names, hit.Target)).Append(" for ").Append(hit.Damage.ToString(Inv));
                    if (hit.Absorbed > 0)
                        text.Append(", its shield takes ").Append(hit.Absorbed.ToString(Inv));
                    if (hit.Killed)
                        text.Append(", defeating it");
                    break;
                case HitSource.EnemyBlow when onHero:
                    text.Append("; ").Append(NameOf(names, hit.Attacker)).Append(" hits you for ").Append(hit.Damage.ToString(Inv));
                    if (hit.Absorbed > 0)
                        text.Append(", your shield takes ").Append(hit.Absorbed.ToString(Inv));
                    break;
                case HitSource.Reflection:
                    // A reflection can go either way: on the hero, the attacker is named as the
                    // shield's owner; otherwise the target is named as the one struck. The hero's
                    // own fall is left to the end of the entry.
                    text.Append("; ").Append(onHero ? NameOf(names, hit.Attacker) + "'s shield sends " + hit.Damage.ToString(Inv) + " back at you"
                        : "your shield sends " + hit.Damage.ToString(Inv) + " back at " + NameOf(names, hit.Target));
                    if (!onHero && hit.Killed)
                        text.Append(", defeating it");
                    break;
            }
        }
        if (outcome.RoomCleared)
            text.Append("; the room is clear and the portal opens");
        // Leaves out the closing hit points and shield when the hero falls.
        if (outcome.HeroDefeated)
            return text.Append("; you fall.").ToString();
        text.Append("; you end with ").Append(HitPoints(outcome.HeroHP, outcome.HeroMaxHP));
        if (outcome.HeroShield > 0)
            text.Append(" and shield ").Append(outcome.HeroShield.ToString(Inv));
        if (outcome.StillTrapped)
            text.Append(", still boxed in");
        return text.Append('.').ToString();
    }

    /// <summary>
    /// Hit points below zero are told as 0, so -3 of 20 reads "0 of 20 hit points".
    /// </summary>
    private static string HitPoints(int current, int max) =>
        Math.Max(0, current).ToString(Inv) + " of " + max.ToString(Inv) + " hit points";

    private static string Signed(int value) => (value > 0 ? "+" : "") + value.ToString(Inv);

    private static string Title(CardConfig card) => string.IsNullOrEmpty(card.Title) ? card.Name ?? "a card" : card.Title;

    /// <summary>
    /// AddCards calls this only for non-empty rules, as empty text would come back as a lone full
    /// stop.
    /// </summary>
    private static string EndSentence(string text) => text.EndsWith('.') || text.EndsWith('!') ? text : text + ".";

    /// <summary>
    /// The cast turns a negative id into a huge number, so one comparison rejects both ends of the
    /// range.
    /// </summary>
    private static string NameOf(string[] names, int id) => (uint)id < (uint)names.Length ? names[id] : "an enemy";

    // Enemies of one kind are told apart by number, in the order they act.
    private static string[] Distinct(BoardState board, IReadOnlyList<string> enemyNames)
    {
        // The array has to reach the highest enemy id as well as cover the given names: two names
        // and an enemy with id 4 make five entries, those without a name reading "Enemy".
        var count = enemyNames.Count;
        foreach (var enemy in board.Enemies)
            count = Math.Max(count, enemy.Id + 1);
        var names = new string[count];
        for (var i = 0; i < count; i++)
            names[i] = i < enemyNames.Count && enemyNames[i].Length > 0 ? enemyNames[i] : "Enemy";
        // Counts the enemies on the board, not the names given, so a kind listed twice but present
        // once gets no number.
        var totals = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var enemy in board.Enemies)
            totals[names[enemy.Id]] = totals.GetValueOrDefault(names[enemy.Id]) + 1;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        // Numbers are written to a copy so that names keeps the plain kinds, which are the keys of
        // both dictionaries.
        var numbered = (string[])names.Clone();
        foreach (var enemy in board.Enemies)
        {
            var name = names[enemy.Id];
            if (totals[name] < 2)
                continue;
            // Slime, Bat, Slime in board order become "Slime 1", "Bat" and "Slime 2".
            var n = seen.GetValueOrDefault(name) + 1;
            seen[name] = n;
            numbered[enemy.Id] = name + " " + n.ToString(Inv);
        }
        return numbered;
    }
}
