using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A character that always shows where it goes next. It patrols clockwise: each turn it slides
/// the way it announced, and announces the next direction, clockwise, in which it could leave
/// the tile it stood on when it chose.
/// </summary>
public class Enemy : CharacterScript, IEnemy
{
    /// <summary>How many candidates the choice of the next direction tries before giving up.</summary>
    public const int DirectionTries = EnemyRules.DirectionTries;

    /// <summary>The action the enemy runs after each of its moves.</summary>
    public BaseAction EnemyAttack = null!;

    /// <summary>Shows the attack's damage; set once, before the first frame.</summary>
    public Label? DamageText;

    private RuledEnemyStrategy enemyStrategy;
    private EnemyView view = null!;
    private Direction _nextDirection;

    public Enemy()
    {
        enemyStrategy = new SimpleEnemyStrategy();
        movementSpeed = 20f;
    }

    /// <summary>
    /// Reading returns the announced direction and, in the same call, announces the next one,
    /// chosen from the tile the enemy stands on now (shown when its next move completes).
    /// Writing announces the value and aligns the strategy with it.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A written value is none of the four
    /// directions; the announcement is left as it was.</exception>
    public Direction NextDirection
    {
        get
        {
            var announced = _nextDirection;
            NextDirection = GetNextValidDirection();
            return announced;
        }
        set
        {
            enemyStrategy.UpdateNextDirection(value);
            _nextDirection = value;
        }
    }

    /// <summary>The direction announced now, without choosing the next one. Writing it sets the
    /// announcement alone (a restore from a saved board), leaving the strategy as it is.</summary>
    public Direction AnnouncedDirection
    {
        get => _nextDirection;
        set => _nextDirection = value;
    }

    /// <summary>The rules that choose this enemy's directions; the clockwise patrol unless
    /// <see cref="UseStrategy"/> chose others.</summary>
    public EnemyStrategy StrategyRules => enemyStrategy.Rules;

    /// <summary>What the strategy remembers; a board snapshot copies it and a restore writes it.</summary>
    public EnemyStrategyState StrategyState
    {
        get => enemyStrategy.State;
        set => enemyStrategy.State = value;
    }

    /// <summary>The hero this enemy hunts, as its strategy sees it; set by the field when it
    /// places the enemy.</summary>
    public CharacterScript? Opponent { get; set; }

    /// <summary>The blow the enemy deals after its move this turn: its <see cref="EnemyAttack"/>
    /// unless its strategy has telegraphed another.</summary>
    public BaseAction? CurrentBlow => enemyStrategy.Rules.ChooseBlow(enemyStrategy.State, EnemyAttack);

    /// <summary>Gives the enemy other rules for its directions, with a fresh state; the room's
    /// first direction is written after this.</summary>
    public void UseStrategy(EnemyStrategy rules) => enemyStrategy = new RuledEnemyStrategy(rules);

    /// <summary>The first candidate of the strategy whose slide would leave the current tile;
    /// after <see cref="DirectionTries"/> failed candidates, the last one tried.</summary>
    public Direction GetNextValidDirection()
    {
        var grid = movementConstraint;
        var hero = Opponent;
        return EnemyRules.ChooseNextDirection(ref grid, enemyStrategy.Rules, ref enemyStrategy.State, currentPosition,
            hero?.currentPosition ?? currentPosition, hero?.LastMoveDirection ?? default);
    }

    /// <summary>Shows the announced direction's arrow and faces it.</summary>
    public void RevealIntention()
    {
        view.ShowOnly(_nextDirection);
        Flip(_nextDirection);
    }

    protected override void OnStart()
    {
        base.OnStart();
        view = Node.GetComponent<EnemyView>()!;
        view.HideAllHints();
        if (DamageText is not null && EnemyAttack is not null)
            DamageText.Text = EnemyAttack.Magnitude.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RevealIntention();
    }

    /// <summary>Hides the arrows; an enemy plays no movement animation.</summary>
    public override void OnMovementStart() => view.HideAllHints();

    public override void OnMovementComplete()
    {
        base.OnMovementComplete();
        RevealIntention();
    }
}
