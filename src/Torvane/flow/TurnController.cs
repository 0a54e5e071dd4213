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
/// points are back (a retry, which also restarts the loop), and an enemy phase stops at the blow
/// that defeats it, so the defeat is reported once.</para>
/// <para>While a turn plays the hero keeps the player's latest move (<see cref="HeroScript.TurnInPlay"/>),
/// and the loop plays it as soon as it waits again.</para>
/// </summary>
public sealed class TurnController : SceneComponent
{
    /// <summary>The most cards one turn plays; a combo chain still owing cards then ends.</summary>
    public const int MaxCardsPerTurn = 64;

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

    /// <summary>True while nothing of a turn is running: the loop waits for the next move, or a
    /// defeated hero waits for a restart.</summary>
    public bool Idle { get; private set; }

    /// <summary>How many moves the loop has played to their end (a move that ends in defeat
    /// included); what watchers of whole turns count.</summary>
    public int TurnsPlayed { get; private set; }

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
        WaitingForMove = Idle = false;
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
                Idle = true;
                Hero.MovementCommands.Clear();
                Hero.ForgetKeptMove();
                yield return Wait.NextFrame;
                Idle = false;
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

            WaitingForMove = Idle = true;
            Hero.TurnInPlay = false;
            Hero.PlayKeptMove();
            while (Hero.MovementCommands.Count == 0)
                yield return Wait.NextFrame;
            WaitingForMove = Idle = false;
            Hero.TurnInPlay = true;
            if (Hero.IsDefeated)
                continue;
            var movement = Hero.MovementCommands.Dequeue();
            yield return movement.RunCommand(Hero);
            eventManager.DispatchEvent(new MovementEvent { MovedTowards = movement.Direction });

            if (Hero.Escaping)
            {
                yield return Hero.UpkeepCharacter();
                TurnsPlayed++;
                continue;
            }

            yield return Wait.Run(PlayNextCard());
            var played = 1;
            while (Hero.ComboCounter >= 1)
            {
                // NOTE: a deck of cards that each owe one more would otherwise play for ever.
                if (played == MaxCardsPerTurn)
                {
                    Hero.ComboCounter = 0;
                    break;
                }
                yield return Wait.Run(PlayNextCard());
                played++;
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
                if (enemy.StrategyRules.Slides)
                    yield return new MovementCommand(direction).RunCommand(enemy);
                else
                    enemy.HoldGround();
                if (enemy.Node.IsDestroyed)
                    continue;
                if (enemy.CurrentBlow is { } blow)
                    yield return blow.RunCommand(enemy);
                if (Hero.IsDefeated)
                    break;
            }
            actingEnemies.Clear();

            if (!Hero.IsDefeated)
                yield return Hero.UpkeepCharacter();
            TurnsPlayed++;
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
