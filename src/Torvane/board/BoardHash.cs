namespace Torvane;

/// <summary>
/// A stable 64-bit fingerprint of a <see cref="BoardState"/> (FNV-1a over every value the rules
/// read): the same room in the same state hashes the same in any process and on any machine,
/// so a saved run can be checked or two replays compared. Records are hashed by their asset
/// names and strategies by <see cref="EnemyStrategy.Name"/>, never by reference; enemy
/// <see cref="EnemyState.Id"/>s are left out, as <see cref="BoardState.Difference"/> leaves them.
/// </summary>
public static class BoardHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The fingerprint of <paramref name="board"/>; allocates nothing.</summary>
    public static ulong Of(BoardState board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var h = Offset;
        for (var i = 0; i < TileSet.Tiles; i++)
            Add(ref h, (board.Walls.Get(i) ? 1 : 0) | (board.Occupied.Get(i) ? 2 : 0));
        Add(ref h, board.PortalPosition.X);
        Add(ref h, board.PortalPosition.Y);
        Add(ref h, board.PortalOpen ? 1 : 0);
        Add(ref h, board.Hero);
        Add(ref h, board.ComboCounter);
        Add(ref h, board.Escaping ? 1 : 0);
        Add(ref h, board.TrappedAction?.Name);
        Add(ref h, board.EnemyCount);
        foreach (var enemy in board.Enemies)
        {
            Add(ref h, enemy.Body);
            Add(ref h, (int)enemy.Announced);
            Add(ref h, enemy.Strategy?.Name);
            Add(ref h, enemy.StrategyState.Index);
            Add(ref h, enemy.StrategyState.Memory);
            Add(ref h, enemy.StrategyState.Phase);
            Add(ref h, enemy.Attack?.Name);
            Add(ref h, enemy.Special?.Name);
            Add(ref h, enemy.SpecialEvery);
        }
        var deck = board.Deck;
        Add(ref h, deck.QueueKnown ? 1 : 0);
        AddCards(ref h, deck.Visible);
        AddCards(ref h, deck.Queue);
        AddCards(ref h, deck.RunDeck);
        return h;
    }

    private static void AddCards(ref ulong h, ReadOnlySpan<CardConfig> cards)
    {
        Add(ref h, cards.Length);
        foreach (var card in cards)
            Add(ref h, card.Name);
    }

    private static void Add(ref ulong h, in BoardCharacter body)
    {
        Add(ref h, body.Position.X);
        Add(ref h, body.Position.Y);
        Add(ref h, body.CurrentHP);
        Add(ref h, body.MaxHP);
        Add(ref h, body.Shield);
        Add(ref h, body.AttackBuff);
        Add(ref h, body.DefenseBuff);
        Add(ref h, body.HasHitAnEnemy ? 1 : 0);
        Add(ref h, (int)body.LastMove);
        Add(ref h, body.Facing);
    }

    private static void Add(ref ulong h, int value)
    {
        for (var shift = 0; shift < 32; shift += 8)
        {
            h ^= (byte)(value >> shift);
            h *= Prime;
        }
    }

    private static void Add(ref ulong h, string? text)
    {
        if (text is null)
        {
            Add(ref h, -1);
            return;
        }
        Add(ref h, text.Length);
        foreach (var c in text)
            Add(ref h, c);
    }
}
