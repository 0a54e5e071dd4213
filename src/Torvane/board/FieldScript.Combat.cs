using QelServiceLocator;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// The field as combat board and death handler: attacks reach in the four straight lines,
/// stopped by walls but not by characters; a character is trapped when no neighbour is free; a
/// dead enemy leaves the room at once and its node later; the hero's death shows the defeat screen.
/// </summary>
public partial class FieldScript
{
    /// <summary>Seconds of real time a dead enemy stays before it shrinks away.</summary>
    public const float DeadEnemyDelay = 1.5f;

    /// <summary>Seconds the pop-in, pop-out and a dead enemy's shrink last.</summary>
    public const float PopDuration = 0.5f;

    public List<IDamageable> FindDamageablesInRange(CharacterScript source, int range)
    {
        ArgumentNullException.ThrowIfNull(source);
        var grid = this;
        Span<GridPosition> tiles = stackalloc GridPosition[BoardRules.MAX_REACH_TILES];
        // An enemy that strikes along its arrow reaches along that line alone.
        var line = source is Enemy enemyAttacker ? enemyAttacker.BlowLine : default;
        var count = BoardRules.ReachTiles(ref grid, source.currentPosition, range, tiles, line);
        // The side is asked about only once the attack reaches a tile that is not a wall.
        if (count > 0 && source.CharacterSide is not (CharacterScript.CombatSide.HERO or CharacterScript.CombatSide.ENEMY))
            throw new ArgumentOutOfRangeException(nameof(source), source.CharacterSide, "An attacker must fight for the hero or the enemies.");
        var result = new List<IDamageable>();
        for (var t = 0; t < count; t++)
        {
            var position = tiles[t];
            if (source.CharacterSide == CharacterScript.CombatSide.HERO)
            {
                foreach (var enemy in EnemyInstances)
                    if (enemy.currentPosition == position)
                        result.Add(enemy);
            }
            else if (character.currentPosition == position)
                result.Add(character);
        }
        return result;
    }

    public bool IsTrapped(CharacterScript character)
    {
        ArgumentNullException.ThrowIfNull(character);
        var grid = this;
        return BoardRules.IsTrapped(ref grid, character.currentPosition);
    }

    /// <summary>
    /// The hero's death shows the defeat screen and logs "HeroDied", every time it is reported.
    /// An enemy leaves the room: out of the list, "Death" fired, its arrow and numbers hidden,
    /// its tile freed at once, its node removed after <see cref="DeadEnemyDelay"/> s (or as the
    /// next room is built, if sooner); the last one clears the room.
    /// </summary>
    public void NotifyDeath(CharacterScript deadCharacter)
    {
        ArgumentNullException.ThrowIfNull(deadCharacter);
        if (deadCharacter.CharacterSide != CharacterScript.CombatSide.ENEMY)
        {
            ShowPopup(losePopup!);
            GameServices.GetService<IGameAnalytics>().LogEvent("HeroDied",
                [AnalyticsParameter.Int("LevelReached", gameProgression!.CurrentLevel)]);
            return;
        }
        // NOTE: a dead enemy can be hit again while its node is still visible; it has already
        // left the room, and reporting it again must not clear the room a second time.
        if (deadCharacter is not Enemy enemy || !EnemyInstances.Remove(enemy))
            return;
        enemy.Animator.SetTrigger("Death");
        HideIntentions(enemy);
        fallenEnemies.Add(enemy.Node);
        DestroyNodeAfterDelay(enemy.Node, DeadEnemyDelay);
        SetFreePosition(enemy.currentPosition, true);
        OnChangeEnemiesOnLevel?.Invoke();
        if (EnemyInstances.Count == 0)
            onDestroyAllEnemies?.Invoke();
    }

    // NOTE: a fallen enemy stays while it fades, but it will never move or strike again: its
    // arrow, its blow's badge, its warning and its hit points go at once, so none of them speaks
    // for it or lies over a neighbour meanwhile.
    private static void HideIntentions(Enemy enemy)
    {
        enemy.Node.GetComponent<DirectionHints>()?.HideAllHints();
        enemy.SpecialHint?.SetActive(false);
        enemy.DamageText?.Node.SetActive(false);
        enemy.HpLabel?.Node.SetActive(false);
    }

    /// <summary>Takes <paramref name="enemy"/> out of the room without a death: no animation,
    /// nothing logged, and the room is not cleared by it. For a room put back as a saved run
    /// left it, whose fallen enemies are built again with the room.</summary>
    public void Withdraw(Enemy enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        if (!EnemyInstances.Remove(enemy))
            return;
        SetFreePosition(enemy.currentPosition, true);
        enemy.Node.Destroy();
        OnChangeEnemiesOnLevel?.Invoke();
    }

    /// <summary>Shows a stage-end screen: active, growing from scale 0 to 1.</summary>
    public void ShowPopup(SceneNode popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        popup.SetActive(true);
        popup.LocalScale = System.Numerics.Vector3.Zero;
        popup.TweenScale(1f, PopDuration);
    }

    /// <summary>Hides a stage-end screen at once and shrinks it to 0.</summary>
    public void HidePopup(SceneNode popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        popup.SetActive(false);
        popup.TweenScale(0f, PopDuration);
    }

    /// <summary>Waits <paramref name="delay"/> s of game time, shrinks the node to nothing and destroys it.</summary>
    public FrameTask DestroyNodeAfterDelay(SceneNode deadCharacterNode, float delay)
    {
        ArgumentNullException.ThrowIfNull(deadCharacterNode);
        return StartTask(RemoveAfterDelay(deadCharacterNode, delay));
    }

    private static IEnumerator<Wait> RemoveAfterDelay(SceneNode deadCharacterNode, float delay)
    {
        yield return Wait.ForSeconds(delay);
        if (deadCharacterNode.IsDestroyed)
            yield break;
        yield return deadCharacterNode.TweenScale(0f, PopDuration).OnComplete(deadCharacterNode.Destroy);
    }
}
