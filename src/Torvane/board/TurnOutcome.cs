namespace Torvane;

/// <summary>What kind of turn a move made.</summary>
public enum TurnKind
{
    /// <summary>Nothing happened: the hero is defeated and takes no turns.</summary>
    NoTurn,
    /// <summary>The hero slid (or stayed, when the way was blocked), played its cards, and the enemies answered.</summary>
    Played,
    /// <summary>The room was cleared: the hero only slid, no card was played and no enemy acted.</summary>
    Escaped,
    /// <summary>The hero started boxed in: the move was not taken and the trapped action ran instead.</summary>
    Trapped,
}

/// <summary>Who dealt a hit.</summary>
public enum HitSource
{
    /// <summary>An action of a card the hero played (<see cref="HitRecord.Card"/> says which).</summary>
    Card,
    /// <summary>An enemy's blow after its move.</summary>
    EnemyBlow,
    /// <summary>The trapped hero's action.</summary>
    Trapped,
    /// <summary>What a shield sent back to the attacker of the hit just before it.</summary>
    Reflection,
}

/// <summary>
/// One hit of a turn. <see cref="Attacker"/> and <see cref="Target"/> are <see cref="HitRecord.HeroId"/>
/// for the hero, else an enemy's <see cref="EnemyState.Id"/>. <see cref="Damage"/> is the blow
/// before the shield, <see cref="Absorbed"/> what the shield took (and, unless this hit is itself
/// a reflection, sent back: the next hit), <see cref="Trampled"/> what reached the hit points;
/// <see cref="HitPointsAfter"/> and <see cref="ShieldAfter"/> are the target's right after it.
/// </summary>
public struct HitRecord
{
    public const int HeroId = -1;

    public HitSource Source;
    public int Attacker;
    public int Target;
    public int Damage;
    public int Absorbed;
    public int Trampled;
    public int HitPointsAfter;
    public int ShieldAfter;

    /// <summary>True when this hit left the target at 0 hit points or below.</summary>
    public bool Killed;

    /// <summary>Index of the card in <see cref="TurnOutcome.Cards"/>, −1 for blows not from a card.</summary>
    public int Card;

    public override readonly string ToString() =>
        $"{Source} {Who(Attacker)} -> {Who(Target)} {Damage} (absorbed {Absorbed}, trampled {Trampled}) hp {HitPointsAfter} shield {ShieldAfter}{(Killed ? " killed" : "")}";

    private static string Who(int id) => id == HeroId ? "hero" : $"enemy {id}";
}

/// <summary>One enemy's part of a turn: its slide, the direction it announced next, its blow
/// and the hits that blow dealt (<see cref="FirstHit"/>, <see cref="HitCount"/> into
/// <see cref="TurnOutcome.Hits"/>).</summary>
public struct EnemyMove
{
    public int Enemy;
    public Direction Direction;
    public GridPosition From;
    public GridPosition To;
    public Direction NextDirection;
    public BaseAction? Blow;

    /// <summary>The blow was the enemy's special one, telegraphed the turn before.</summary>
    public bool Special;
    public int FirstHit;
    public int HitCount;

    public override readonly string ToString() => $"enemy {Enemy} {Direction} {From} -> {To}, next {NextDirection}, blow {Blow?.Name} ({HitCount} hits)";
}

/// <summary>
/// Everything one turn did, as <see cref="TurnRules.Play"/> fills it: the hero's slide, the cards
/// played, every hit, every enemy's move and blow, and how the room stands afterwards. One
/// outcome is reused turn after turn; its lists grow to the largest turn and then allocate no more.
/// </summary>
public sealed class TurnOutcome
{
    private CardConfig[] cards = new CardConfig[4];
    private HitRecord[] hits = new HitRecord[16];
    private EnemyMove[] enemyMoves = new EnemyMove[8];
    private int cardCount;
    private int hitCount;
    private int enemyMoveCount;

    public TurnKind Kind;

    /// <summary>The direction the move was made in.</summary>
    public Direction Direction;

    /// <summary>Where the hero's slide started and ended; the same tile when it was blocked or not taken.</summary>
    public GridPosition HeroFrom;
    public GridPosition HeroTo;

    /// <summary>The slide ended on the open portal: the stage is won.</summary>
    public bool ReachedPortal;

    /// <summary>The hero's hit points and maximum after the turn.</summary>
    public int HeroHP;
    public int HeroMaxHP;

    /// <summary>The hero's shield once the enemies are done, before the upkeep clears it: what of
    /// its defence the blows left.</summary>
    public int HeroShield;

    /// <summary>Enemies standing after the turn.</summary>
    public int EnemiesLeft;

    /// <summary>The last enemy fell during the turn.</summary>
    public bool RoomCleared;

    /// <summary>The hero's hit points ended at 0 or below.</summary>
    public bool HeroDefeated;

    /// <summary>A card came from a queue dealt again during the turn, whose order cannot be
    /// known before it is dealt: that card and what it would have done are missing.</summary>
    public bool CardsUnknown;

    /// <summary>How many trapped actions the hero ran: at the start of this turn (a trapped
    /// turn), or after it, before it could move again.</summary>
    public int TrappedRounds;

    /// <summary>The hero was still boxed in after <see cref="TurnRules.MaxTrappedRounds"/> trapped actions.</summary>
    public bool StillTrapped;

    /// <summary>True when the hero's slide left its tile.</summary>
    public bool HeroMoved => HeroFrom != HeroTo;

    public ReadOnlySpan<CardConfig> Cards => cards.AsSpan(0, cardCount);

    public ReadOnlySpan<HitRecord> Hits => hits.AsSpan(0, hitCount);

    public ReadOnlySpan<EnemyMove> EnemyMoves => enemyMoves.AsSpan(0, enemyMoveCount);

    /// <summary>Empties the outcome for a new turn.</summary>
    public void Clear()
    {
        Array.Clear(cards, 0, cardCount);
        Array.Clear(enemyMoves, 0, enemyMoveCount);
        cardCount = hitCount = enemyMoveCount = 0;
        Kind = TurnKind.NoTurn;
        Direction = default;
        HeroFrom = HeroTo = default;
        ReachedPortal = RoomCleared = HeroDefeated = CardsUnknown = StillTrapped = false;
        HeroHP = HeroMaxHP = HeroShield = EnemiesLeft = TrappedRounds = 0;
    }

    /// <summary>The damage the hero's cards deal to the enemy called <paramref name="enemyId"/>,
    /// what its shield takes, and whether it falls.</summary>
    public (int Trampled, int Absorbed, bool Killed) HitsOn(int enemyId)
    {
        int trampled = 0, absorbed = 0;
        var killed = false;
        foreach (var hit in Hits)
        {
            if (hit.Target != enemyId || hit.Source == HitSource.Reflection)
                continue;
            trampled += hit.Trampled;
            absorbed += hit.Absorbed;
            killed |= hit.Killed;
        }
        return (trampled, absorbed, killed);
    }

    /// <summary>The enemy's part of the turn, or null when it did not act.</summary>
    public EnemyMove? MoveOf(int enemyId)
    {
        foreach (var move in EnemyMoves)
        {
            if (move.Enemy == enemyId)
                return move;
        }
        return null;
    }

    internal void AddCard(CardConfig card)
    {
        if (cardCount == cards.Length)
            Array.Resize(ref cards, cards.Length * 2);
        cards[cardCount++] = card;
    }

    internal int CardCount => cardCount;

    internal int HitCount => hitCount;

    /// <summary>A new hit at the end of the list; the reference stays good until the next add.</summary>
    internal int AddHit()
    {
        if (hitCount == hits.Length)
            Array.Resize(ref hits, hits.Length * 2);
        hits[hitCount] = default;
        return hitCount++;
    }

    internal ref HitRecord Hit(int index) => ref hits[index];

    internal int AddEnemyMove()
    {
        if (enemyMoveCount == enemyMoves.Length)
            Array.Resize(ref enemyMoves, enemyMoves.Length * 2);
        enemyMoves[enemyMoveCount] = default;
        return enemyMoveCount++;
    }

    internal ref EnemyMove EnemyMoveAt(int index) => ref enemyMoves[index];
}
