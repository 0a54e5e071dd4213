namespace Torvane;

/// <summary>
/// Copies the live room into a <see cref="BoardState"/> and back. <see cref="Capture"/> reads
/// the field (walls, free tiles, portal), the hero, every enemy in the field's order (announced
/// direction and strategy state included), the deck's three piles and the trapped action;
/// nothing in the scene changes. <see cref="Restore"/> writes the characters' numbers, tiles,
/// announcements and strategy states back onto a live room holding the same enemies, and the
/// field's free tiles and portal; the deck and the enemies' set are the room's and are not
/// rebuilt here.
/// </summary>
public static class BoardSnapshot
{
    /// <summary>Fills <paramref name="into"/> from the live room; allocates nothing once
    /// <paramref name="into"/> has held a room this size.</summary>
    /// <exception cref="InvalidOperationException">The field has no room or no hero.</exception>
    public static void Capture(FieldScript field, DeckController? deck, BaseAction? trappedAction, BoardState into)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(into);
        var config = field.CurrentFieldConfig ?? throw new InvalidOperationException("The field has no room.");
        var hero = field.character as HeroScript ?? throw new InvalidOperationException("The field has no hero.");
        into.Clear();
        for (var y = 0; y < BoardState.Height; y++)
        {
            for (var x = 0; x < BoardState.Width; x++)
            {
                var tile = new GridPosition(x, y);
                into.Walls.Set(tile, config.GetMatrixValue(x, y));
                into.Occupied.Set(tile, !field.FreeTiles[x, y]);
            }
        }
        into.PortalPosition = new GridPosition(config.ExitPortalPosition.x, config.ExitPortalPosition.y);
        into.PortalOpen = field.IsPortal(into.PortalPosition);
        into.Hero = Body(hero);
        into.ComboCounter = hero.ComboCounter;
        into.Escaping = hero.Escaping;
        into.TrappedAction = trappedAction;
        var enemies = field.EnemyInstances;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            into.AddEnemy(new EnemyState
            {
                Id = i,
                Body = Body(enemy),
                Announced = enemy.AnnouncedDirection,
                Strategy = enemy.StrategyRules,
                StrategyState = enemy.StrategyState,
                Attack = enemy.EnemyAttack,
                Special = enemy.SpecialAttack,
                SpecialEvery = enemy.SpecialEvery,
            });
        }
        if (deck is not null)
            into.Deck.Set(deck.VisibleCards, deck.DrawQueue, deck.RunDeck);
    }

    /// <summary>
    /// Writes <paramref name="board"/> back onto the live room: the hero's and each enemy's tile,
    /// hit points, shield, buffs and facing, the enemies' announcements and strategy states, the
    /// hero's combo counter and escape flag, and the field's free tiles. Enemies are matched by
    /// <see cref="EnemyState.Id"/> (their place in the field's list when captured); the ones the
    /// board no longer holds are left alone.
    /// </summary>
    public static void Restore(BoardState board, FieldScript field)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(field);
        var hero = field.character as HeroScript ?? throw new InvalidOperationException("The field has no hero.");
        for (var y = 0; y < BoardState.Height; y++)
            for (var x = 0; x < BoardState.Width; x++)
                field.FreeTiles[x, y] = !board.Occupied[new GridPosition(x, y)];
        Write(board.Hero, hero, field);
        hero.ComboCounter = board.ComboCounter;
        hero.Escaping = board.Escaping;
        var enemies = field.EnemyInstances;
        foreach (var state in board.Enemies)
        {
            if ((uint)state.Id >= (uint)enemies.Count)
                continue;
            var enemy = enemies[state.Id];
            Write(state.Body, enemy, field);
            enemy.StrategyState = state.StrategyState;
            enemy.AnnouncedDirection = state.Announced;
        }
    }

    /// <summary>The numbers of one live character. One placed this frame, whose start step has
    /// not run yet, is taken as that step will leave it: at full hit points, and an enemy
    /// facing the way it announced.</summary>
    public static BoardCharacter Body(CharacterScript character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var started = character.MovementCommands is not null;
        return new BoardCharacter
        {
            Position = character.currentPosition,
            CurrentHP = started ? character.CurrentHP : character.MaxHP,
            MaxHP = character.MaxHP,
            Shield = character.Shield,
            AttackBuff = character.AttackBuff,
            DefenseBuff = character.DefenseBuff,
            HasHitAnEnemy = character.HasHitAnEnemy,
            LastMove = character.LastMoveDirection,
            Facing = started ? character.Facing : FacingOnStart(character),
        };
    }

    private static int FacingOnStart(CharacterScript character)
    {
        var facing = new BoardCharacter { Facing = character.Facing };
        if (character is Enemy enemy)
            facing.FaceMove(enemy.AnnouncedDirection);
        return facing.Facing;
    }

    private static void Write(in BoardCharacter body, CharacterScript character, FieldScript field)
    {
        character.RestoreState(new CombatantState(body.CurrentHP, body.MaxHP, body.Shield, body.AttackBuff, body.DefenseBuff, body.HasHitAnEnemy));
        character.currentPosition = body.Position;
        character.LastMoveDirection = body.LastMove;
        character.Node.Position = field.PositionForGrid(body.Position);
        character.FaceAt(body.Facing);
    }
}
