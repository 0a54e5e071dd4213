using QelServiceLocator;
using Qelvar.Events;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Makes the game turn-based. Its one endless frame task, <see cref="RunGame"/>, waits for the
/// hero's next move and then plays a whole turn: the hero's step, the front card of the deck
/// with all its actions, the extra cards the combo counter owes, the card-used event, and every
/// enemy's step and attack, one after another, then the hero's upkeep. Nothing of a turn starts
/// before the step before it has finished.
/// <para>A defeated hero takes no turns: the loop drops its moves and waits until its hit
/// points are back (a restart), and an enemy phase stops at the blow that defeats it, so the
/// defeat is reported once.</para>
/// </summary>
public sealed class TurnController : SceneComponent
{
    /// <summary>What a trapped hero does instead of a turn.</summary>
    public BaseAction TrappedAction = null!;

    public HeroScript Hero = null!;

    /// <summary>The level grid; only its enemy list is read.</summary>
    public FieldScript Field = null!;

    public DeckController DeckController = null!;

    private IEventManager eventManager = null!;

    // The enemies of the current enemy phase, fixed when the phase begins; reused every turn.
    private readonly List<Enemy> actingEnemies = new(16);

    /// <summary>The running loop; null before the first frame.</summary>
    public FrameTask? Loop { get; private set; }

    /// <summary>True while the loop waits for the hero's next move, between turns.</summary>
    public bool WaitingForMove { get; private set; }

    protected override void OnStart()
    {
        eventManager = GameServices.GetService<IEventManager>();
        Loop = StartTask(RunGame(upkeepFirst: true));
    }

    /// <summary>
    /// Ends the turn being played, wherever it is, and starts the loop again, waiting for the
    /// hero's next move. Nothing of the ended turn runs on: its remaining cards and enemies are
    /// dropped. The first upkeep is skipped, so a state put back before the restart stays as
    /// it was put.
    /// </summary>
    public void Restart()
    {
        StopAllTasks();
        actingEnemies.Clear();
        WaitingForMove = false;
        Loop = StartTask(RunGame(upkeepFirst: false));
    }

    private IEnumerator<Wait> RunGame(bool upkeepFirst)
    {
        while (Hero.MovementCommands is null)
            yield return Wait.NextFrame;
        if (upkeepFirst)
            yield return Hero.UpkeepCharacter();
        while (true)
        {
            if (Hero.IsDefeated)
            {
                Hero.MovementCommands.Clear();
                yield return Wait.NextFrame;
                continue;
            }

            if (Hero.IsTrapped())
            {
                var frame = World!.Time.FrameCount;
                yield return TrappedAction.RunCommand(Hero);
                // NOTE: an action can end within the frame it started (an attack with nothing in
                // reach); each trapped turn lasts at least a frame so the loop never spins.
                if (World!.Time.FrameCount == frame)
                    yield return Wait.NextFrame;
                continue;
            }

            WaitingForMove = true;
            while (Hero.MovementCommands.Count == 0)
                yield return Wait.NextFrame;
            WaitingForMove = false;
            if (Hero.IsDefeated)
                continue;
            var movement = Hero.MovementCommands.Dequeue();
            yield return movement.RunCommand(Hero);
            eventManager.DispatchEvent(new MovementEvent { MovedTowards = movement.Direction });

            if (Hero.Escaping)
            {
                yield return Hero.UpkeepCharacter();
                continue;
            }

            yield return Wait.Run(PlayNextCard());
            while (Hero.ComboCounter >= 1)
            {
                yield return Wait.Run(PlayNextCard());
                Hero.ComboCounter = Math.Max(0, Hero.ComboCounter - 1);
            }
            eventManager.DispatchEvent<CardUsedEvent>();

            actingEnemies.Clear();
            actingEnemies.AddRange(Field.EnemyInstances);
            for (var i = 0; i < actingEnemies.Count; i++)
            {
                var enemy = actingEnemies[i];
                // NOTE: a room rebuilt during the phase destroys the enemies still to act; they
                // are skipped, and the new room's enemies act from the next turn on.
                if (enemy.Node.IsDestroyed)
                    continue;
                var direction = enemy.NextDirection;
                yield return new MovementCommand(direction).RunCommand(enemy);
                if (enemy.Node.IsDestroyed)
                    continue;
                yield return enemy.EnemyAttack.RunCommand(enemy);
                if (Hero.IsDefeated)
                    break;
            }
            actingEnemies.Clear();

            if (!Hero.IsDefeated)
                yield return Hero.UpkeepCharacter();
        }
    }

    /// <summary>Takes the front card, waits for its widget to be replaced, then runs its
    /// actions in order, each once the one before has finished. With the run deck empty there
    /// is no card and nothing is played.</summary>
    private IEnumerator<Wait> PlayNextCard()
    {
        var card = DeckController.HandleHeroUsedCard();
        yield return DeckController.AnimateCardUse(card);
        if (card is null)
            yield break;
        var actions = card.Actions;
        for (var i = 0; i < actions.Length; i++)
            yield return actions[i].RunCommand(Hero);
    }
}
