using Torvane.Engine;

namespace Torvane;

/// <summary>
/// One whole turn on a <see cref="BoardState"/>, in the order the turn loop plays it, with no
/// scene, animation or pause:
/// <list type="number">
/// <item>A defeated hero takes no turn. A hero with no free tile beside it runs the trapped
/// action instead of moving.</item>
/// <item>The hero slides in the move's direction (staying put when the way is blocked); a slide
/// ending on the open portal wins the stage. While the room is cleared the turn ends here, with
/// the upkeep.</item>
/// <item>The front card is played: taken, the next one drawn, then each of its actions in order.
/// While the combo counter is at least 1, one more card is played and the counter drops by 1
/// (at most <see cref="MaxCardsPerTurn"/> cards a turn).</item>
/// <item>Every enemy standing when the phase begins, in list order: it takes its announced
/// direction, chooses the next one from the tile it is about to leave (and counts a turn towards
/// its special blow), slides (unless its strategy keeps it in place), and deals its blow: the
/// special one when its count comes round, else its own, along its arrow alone if its strategy
/// says so. The phase stops at the blow that defeats the hero.</item>
/// <item>Unless defeated, the hero's upkeep: the shield goes, the attack buff goes once it has
/// hit. Then, while the hero is boxed in, its trapped action, again and again, as the loop does
/// before it takes the next move.</item>
/// </list>
/// <para>A hit goes through the target's shield, which absorbs up to its value and sends that
/// back to the attacker once (the reflection is absorbed by the attacker's shield but not sent
/// back again). A dead enemy leaves the room at once and frees its tile; the last one opens the
/// portal, and from then on the hero is escaping. Nothing here allocates once the board and
/// outcome have grown to the room's size.</para>
/// </summary>
public static class TurnRules
{
    /// <summary>How many trapped actions a turn plays before it reports the hero still trapped
    /// (the live loop would go on for ever).</summary>
    public const int MaxTrappedRounds = 64;

    /// <summary>The most cards one turn plays: a chain of combos that keeps owing cards ends
    /// here, its counter cleared, instead of never ending.</summary>
    public const int MaxCardsPerTurn = TurnController.MaxCardsPerTurn;

    /// <summary>
    /// Plays the turn a move in <paramref name="direction"/> makes on <paramref name="board"/>,
    /// which is left as the room stands afterwards, and describes it in <paramref name="outcome"/>.
    /// <paramref name="shuffle"/> deals the run deck again if the draw queue runs dry; it must be
    /// in the state the deck controller's source will be in. Without it such a deal is of unknown
    /// order (<see cref="TurnOutcome.CardsUnknown"/>).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="direction"/> is none of the four.</exception>
    public static void Play(BoardState board, Direction direction, TurnOutcome outcome, GameRandom? shuffle = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(outcome);
        if (!DirectionUtils.IsDirection(direction))
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "A move needs one of the four directions.");
        outcome.Clear();
        outcome.Direction = direction;
        outcome.HeroFrom = outcome.HeroTo = board.Hero.Position;
        var turn = new Turn(board, outcome, shuffle);
        turn.Play(direction);
        outcome.HeroTo = board.Hero.Position;
        outcome.HeroHP = board.Hero.CurrentHP;
        outcome.HeroMaxHP = board.Hero.MaxHP;
        outcome.EnemiesLeft = board.EnemyCount;
        outcome.HeroDefeated = board.Hero.IsDefeated;
    }

    /// <summary>
    /// The enemies' slides of one enemy phase and nothing else: each enemy in order takes its
    /// announced direction, announces its next one (judged from the tile it leaves) and slides,
    /// with no blows. What planners and the danger overlay look ahead with.
    /// </summary>
    public static void MoveEnemies(BoardState board)
    {
        ArgumentNullException.ThrowIfNull(board);
        for (var i = 0; i < board.EnemyCount; i++)
            SlideEnemy(board, i);
    }

    /// <summary>One enemy's step of the phase before its blow: takes the announced direction,
    /// chooses and announces the next (counting a turn towards its special blow), slides unless
    /// its strategy keeps it in place, and faces its new arrow. Returns both directions.</summary>
    private static (Direction Taken, Direction Next) SlideEnemy(BoardState board, int index)
    {
        ref var enemy = ref board.Enemy(index);
        var direction = enemy.Announced;
        var grid = board;
        var next = EnemyRules.ChooseNextDirection(ref grid, enemy.Strategy, ref enemy.StrategyState, enemy.Body.Position,
            board.Hero.Position, board.Hero.LastMove, direction);
        enemy.Strategy.UpdateNextDirection(ref enemy.StrategyState, next);
        EnemyRules.AdvanceSpecial(ref enemy.StrategyState, enemy.SpecialEvery);
        enemy.Announced = next;
        if (enemy.Strategy.Slides)
            Slide(board, ref enemy.Body, direction);
        // The new intention is shown, and faced, as the slide ends (at once by an enemy that stays).
        enemy.Body.FaceMove(next);
        return (direction, next);
    }

    private static void Slide(BoardState board, ref BoardCharacter body, Direction direction)
    {
        body.FaceMove(direction);
        body.LastMove = direction;
        var destination = board.MoveTo(body.Position, direction);
        board.Occupied.Set(body.Position, false);
        board.Occupied.Set(destination, true);
        body.Position = destination;
    }

    private readonly ref struct Turn
    {
        private readonly BoardState board;
        private readonly TurnOutcome outcome;
        private readonly GameRandom? shuffle;

        public Turn(BoardState board, TurnOutcome outcome, GameRandom? shuffle)
        {
            this.board = board;
            this.outcome = outcome;
            this.shuffle = shuffle;
        }

        public void Play(Direction direction)
        {
            if (board.Hero.IsDefeated)
                return;
            if (board.IsTrapped(board.Hero.Position))
            {
                outcome.Kind = TurnKind.Trapped;
                PlayTrappedRounds();
                outcome.HeroShield = board.Hero.Shield;
                return;
            }

            outcome.Kind = TurnKind.Played;
            Slide(board, ref board.Hero, direction);
            outcome.ReachedPortal = board.IsPortal(board.Hero.Position);
            if (board.Escaping)
            {
                outcome.Kind = TurnKind.Escaped;
                outcome.HeroShield = board.Hero.Shield;
                Upkeep();
                return;
            }

            PlayCard();
            var played = 1;
            while (board.ComboCounter >= 1)
            {
                if (played == MaxCardsPerTurn)
                {
                    board.ComboCounter = 0;
                    break;
                }
                PlayCard();
                played++;
                board.ComboCounter = Math.Max(0, board.ComboCounter - 1);
            }

            EnemyPhase();
            outcome.HeroShield = board.Hero.Shield;
            if (board.Hero.IsDefeated)
                return;
            Upkeep();
            PlayTrappedRounds();
        }

        private void PlayTrappedRounds()
        {
            while (!board.Hero.IsDefeated && board.IsTrapped(board.Hero.Position))
            {
                if (outcome.TrappedRounds == MaxTrappedRounds || board.TrappedAction is null)
                {
                    outcome.StillTrapped = true;
                    return;
                }
                outcome.TrappedRounds++;
                RunAction(HitRecord.HeroId, board.TrappedAction, HitSource.Trapped, -1);
            }
        }

        private void Upkeep() => CombatRules.Upkeep(ref board.Hero.Shield, ref board.Hero.HasHitAnEnemy, ref board.Hero.AttackBuff);

        private void PlayCard()
        {
            var deck = board.Deck;
            var card = deck.TakeFront();
            deck.Draw(shuffle);
            if (card is null)
                return;
            if (ReferenceEquals(card, BoardDeck.Unknown))
            {
                outcome.CardsUnknown = true;
                return;
            }
            var index = outcome.CardCount;
            outcome.AddCard(card);
            foreach (var action in card.Actions)
                RunAction(HitRecord.HeroId, action, HitSource.Card, index);
        }

        private void EnemyPhase()
        {
            // The enemies that act are fixed as the phase begins; deaths during it do not change them.
            Span<int> acting = board.EnemyCount <= 64 ? stackalloc int[board.EnemyCount] : new int[board.EnemyCount];
            for (var i = 0; i < acting.Length; i++)
                acting[i] = board.Enemies[i].Id;
            foreach (var id in acting)
            {
                var index = board.IndexOfEnemy(id);
                if (index < 0)
                    continue;
                var move = outcome.AddEnemyMove();
                ref var record = ref outcome.EnemyMoveAt(move);
                record.Enemy = id;
                record.From = board.Enemies[index].Body.Position;
                (record.Direction, record.NextDirection) = SlideEnemy(board, index);
                ref var enemy = ref board.Enemy(index);
                record.To = enemy.Body.Position;
                var blow = EnemyRules.ChooseBlow(enemy.StrategyState, enemy.Attack, enemy.Special, enemy.SpecialEvery);
                record.Blow = blow;
                record.Special = blow is not null && !ReferenceEquals(blow, enemy.Attack);
                record.FirstHit = outcome.HitCount;
                if (blow is not null)
                    RunAction(id, blow, HitSource.EnemyBlow, -1, EnemyRules.BlowLine(enemy.Strategy, blow, enemy.Attack, record.Direction));
                outcome.EnemyMoveAt(move).HitCount = outcome.HitCount - outcome.EnemyMoveAt(move).FirstHit;
                if (board.Hero.IsDefeated)
                    break;
            }
        }

        private void RunAction(int actor, BaseAction action, HitSource source, int card, Direction line = default)
        {
            var isHero = actor == HitRecord.HeroId;
            switch (action.Type)
            {
                case BaseAction.ActionType.ATTACK:
                    Attack(actor, action.Magnitude, action.Range, source, card, line);
                    break;
                case BaseAction.ActionType.DEFFENSE:
                {
                    ref var body = ref Body(actor);
                    body.Shield = CombatRules.ShieldAfterDefend(body.Shield, action.Magnitude, body.DefenseBuff);
                    break;
                }
                case BaseAction.ActionType.COMBO when isHero:
                    board.ComboCounter = Math.Max(0, board.ComboCounter + action.Magnitude);
                    break;
                case BaseAction.ActionType.BUFF when isHero:
                {
                    ref var hero = ref board.Hero;
                    CombatRules.Buff(action.BuffType, action.Magnitude, ref hero.AttackBuff, ref hero.DefenseBuff, ref hero.MaxHP, ref hero.CurrentHP);
                    break;
                }
                case BaseAction.ActionType.HEAL:
                {
                    ref var body = ref Body(actor);
                    body.CurrentHP = CombatRules.CapHitPoints(body.CurrentHP + action.Magnitude, body.MaxHP);
                    break;
                }
            }
        }

        private void Attack(int actor, int magnitude, int range, HitSource source, int card, Direction line)
        {
            var grid = board;
            Span<GridPosition> tiles = stackalloc GridPosition[BoardRules.MAX_REACH_TILES];
            var count = BoardRules.ReachTiles(ref grid, Body(actor).Position, range, tiles, line);
            var enemyCount = board.EnemyCount;
            Span<int> targets = enemyCount <= 64 ? stackalloc int[Math.Max(1, enemyCount)] : new int[enemyCount];
            var found = 0;
            for (var t = 0; t < count; t++)
            {
                if (actor == HitRecord.HeroId)
                {
                    foreach (var enemy in board.Enemies)
                    {
                        if (enemy.Body.Position == tiles[t])
                            targets[found++] = enemy.Id;
                    }
                }
                else if (board.Hero.Position == tiles[t])
                    targets[found++] = HitRecord.HeroId;
            }
            for (var i = 0; i < found; i++)
            {
                if (!Exists(targets[i]) || !Exists(actor))
                    continue;
                ref var attacker = ref Body(actor);
                attacker.FaceToward(Body(targets[i]).Position);
                Hit(targets[i], actor, CombatRules.BlowDamage(magnitude, attacker.AttackBuff), reflects: true, source, card);
            }
            if (found > 0 && Exists(actor))
                Body(actor).HasHitAnEnemy = true;
        }

        private void Hit(int target, int attacker, int damage, bool reflects, HitSource source, int card)
        {
            var shield = Body(target).Shield;
            CombatRules.Absorb(shield, damage, out var reflected, out var trampled, out var shieldAfter);
            var slot = outcome.AddHit();
            if (shield > 0)
            {
                // The attacker takes what the shield sent back before the shield is spent.
                if (reflects && Exists(attacker))
                    Hit(attacker, target, reflected, reflects: false, HitSource.Reflection, card);
                Body(target).Shield = shieldAfter;
            }
            ref var body = ref Body(target);
            body.CurrentHP = CombatRules.CapHitPoints(body.CurrentHP - trampled, body.MaxHP);
            ref var hit = ref outcome.Hit(slot);
            hit.Source = source;
            hit.Attacker = attacker;
            hit.Target = target;
            hit.Damage = damage;
            hit.Absorbed = shield > 0 ? reflected : 0;
            hit.Trampled = trampled;
            hit.HitPointsAfter = body.CurrentHP;
            hit.ShieldAfter = body.Shield;
            hit.Killed = body.CurrentHP <= 0;
            hit.Card = card;
            if (hit.Killed && target != HitRecord.HeroId)
                EnemyDied(target);
        }

        private void EnemyDied(int id)
        {
            var index = board.IndexOfEnemy(id);
            if (index < 0)
                return;
            board.Occupied.Set(board.Enemies[index].Body.Position, false);
            board.RemoveEnemyAt(index);
            if (board.EnemyCount > 0)
                return;
            board.PortalOpen = true;
            board.Escaping = true;
            outcome.RoomCleared = true;
        }

        private bool Exists(int id) => id == HitRecord.HeroId || board.IndexOfEnemy(id) >= 0;

        private ref BoardCharacter Body(int id) =>
            ref id == HitRecord.HeroId ? ref board.Hero : ref board.Enemy(board.IndexOfEnemy(id)).Body;
    }
}
