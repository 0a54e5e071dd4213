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
    public const int DirectionTries = 6;

    /// <summary>The action the enemy runs after each of its moves.</summary>
    public BaseAction EnemyAttack = null!;

    /// <summary>Shows the attack's damage; set once, before the first frame.</summary>
    public Label? DamageText;

    private IEnemyStrategy enemyStrategy;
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

    /// <summary>The direction announced now, without choosing the next one.</summary>
    public Direction AnnouncedDirection => _nextDirection;

    /// <summary>The next clockwise candidate whose slide would leave the current tile; after
    /// <see cref="DirectionTries"/> failed candidates, the last one tried.</summary>
    public Direction GetNextValidDirection()
    {
        var direction = default(Direction);
        for (var tries = 0; tries < DirectionTries; tries++)
        {
            direction = enemyStrategy.GetNextDirection();
            if (CanMove(movementConstraint.MoveTo(currentPosition, direction)))
                return direction;
        }
        return direction;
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
