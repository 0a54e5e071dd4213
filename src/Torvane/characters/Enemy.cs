using System.Globalization;
using Torvane.Engine;
using Torvane.Engine.Content;

namespace Torvane;

/// <summary>
/// A character that always shows where it goes next. Its strategy (<see cref="Strategy"/>, by
/// name: the clockwise patrol unless content names another) proposes each next direction; the
/// enemy announces the first one whose slide would leave the tile it stands on when it chooses.
/// An enemy with a special blow deals it every <see cref="SpecialEvery"/>-th turn instead of its
/// <see cref="EnemyAttack"/> and shows <see cref="SpecialHint"/> the turn before.
/// </summary>
public class Enemy : CharacterScript, IEnemy, IContentChecked
{
    /// <summary>How many candidates the choice of the next direction tries before giving up.</summary>
    public const int DirectionTries = EnemyRules.DirectionTries;

    /// <summary>The action the enemy runs after each of its moves.</summary>
    public BaseAction EnemyAttack = null!;

    /// <summary>Shows the damage of the blow after the next move; refreshed with each announcement.</summary>
    public Label? DamageText;

    /// <summary>The name of the rules that choose the enemy's directions (<see cref="EnemyStrategies"/>).</summary>
    public string Strategy = EnemyStrategies.Default.Name;

    /// <summary>The blow that replaces <see cref="EnemyAttack"/> every <see cref="SpecialEvery"/>-th turn.</summary>
    public BaseAction? SpecialAttack;

    /// <summary>How many turns the special blow comes round in; 0 for an enemy without one.</summary>
    [ValueRange(0, 99)]
    public int SpecialEvery;

    /// <summary>Shown while the blow after the next move is the special one.</summary>
    public SceneNode? SpecialHint;

    /// <summary>Played as the special blow is telegraphed.</summary>
    public AudioClip? SpecialWarnAudio;

    /// <summary>A boss's name, announced as its room starts; empty for any other enemy.</summary>
    public string BossTitle = "";

    private RuledEnemyStrategy? enemyStrategy;
    private EnemyView view = null!;
    private Direction _nextDirection;
    private Direction takenDirection;

    public Enemy() => movementSpeed = 20f;

    /// <summary>
    /// Reading returns the announced direction and, in the same call, announces the next one,
    /// chosen from the tile the enemy stands on now (shown when its next move completes), and
    /// counts the turn towards the special blow.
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
            EnemyRules.AdvanceSpecial(ref Ruled.State, SpecialEvery);
            takenDirection = announced;
            return announced;
        }
        set
        {
            Ruled.UpdateNextDirection(value);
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

    /// <summary>The rules that choose this enemy's directions: those <see cref="Strategy"/>
    /// names, unless <see cref="UseStrategy"/> chose others.</summary>
    public EnemyStrategy StrategyRules => Ruled.Rules;

    /// <summary>What the strategy remembers; a board snapshot copies it and a restore writes it.</summary>
    public EnemyStrategyState StrategyState
    {
        get => Ruled.State;
        set => Ruled.State = value;
    }

    /// <summary>The enemy's place in its room's list of enemies; set by the field as it places
    /// it, so a saved room can tell which of its enemies still stand.</summary>
    public int Placement { get; set; }

    /// <summary>The hero this enemy hunts, as its strategy sees it; set by the field when it
    /// places the enemy.</summary>
    public CharacterScript? Opponent { get; set; }

    /// <summary>The blow the enemy deals after its move this turn, once the turn's direction has
    /// been taken: its special one when the count comes round, else its <see cref="EnemyAttack"/>.</summary>
    public BaseAction? CurrentBlow => EnemyRules.ChooseBlow(Ruled.State, EnemyAttack, SpecialAttack, SpecialEvery);

    /// <summary>The one line this turn's blow flies along, or 0 for all four.</summary>
    public Direction BlowLine => EnemyRules.BlowLine(Ruled.Rules, CurrentBlow, EnemyAttack, takenDirection);

    /// <summary>Whether the blow after the next move is the special one.</summary>
    public bool SpecialComesNext => EnemyRules.SpecialComesNext(Ruled.State, SpecialAttack, SpecialEvery);

    /// <summary>The blow after the next move, the one its damage badge shows.</summary>
    public BaseAction? NextBlow => EnemyRules.NextBlow(Ruled.State, EnemyAttack, SpecialAttack, SpecialEvery);

    /// <summary>A boss: it has a title to announce.</summary>
    public bool IsBoss => BossTitle.Length > 0;

    private RuledEnemyStrategy Ruled => enemyStrategy ??= new RuledEnemyStrategy(
        EnemyStrategies.Find(Strategy) ?? throw new InvalidOperationException($"{Node?.Name}: '{Strategy}' is no enemy strategy."));

    /// <summary>Gives the enemy other rules for its directions, with a fresh state; the room's
    /// first direction is written after this.</summary>
    public void UseStrategy(EnemyStrategy rules) => enemyStrategy = new RuledEnemyStrategy(rules);

    /// <summary>Makes the enemy tougher before it starts: <paramref name="extraMaxHP"/> more hit
    /// points and <paramref name="extraDamage"/> more damage on every blow (a lasting attack buff).</summary>
    public void Empower(int extraMaxHP, int extraDamage) =>
        RestoreState(CaptureState() with { MaxHP = MaxHP + extraMaxHP, AttackBuff = AttackBuff + extraDamage });

    /// <summary>The first candidate of the strategy whose slide would leave the current tile;
    /// after <see cref="DirectionTries"/> failed candidates, the last one tried.</summary>
    public Direction GetNextValidDirection()
    {
        var grid = movementConstraint;
        var hero = Opponent;
        return EnemyRules.ChooseNextDirection(ref grid, Ruled.Rules, ref Ruled.State, currentPosition,
            hero?.currentPosition ?? currentPosition, hero?.LastMoveDirection ?? default, _nextDirection);
    }

    /// <summary>Shows the announced direction's arrow and faces it, with the damage of the blow
    /// it leads to and, before a special blow, the warning.</summary>
    public void RevealIntention()
    {
        view.ShowOnly(_nextDirection);
        Flip(_nextDirection);
        var special = SpecialComesNext;
        var blow = NextBlow;
        if (DamageText is not null && blow is not null)
            DamageText.Text = CombatRules.BlowDamage(blow.Magnitude, AttackBuff).ToString(CultureInfo.InvariantCulture);
        if (SpecialHint is not null && SpecialHint.ActiveSelf != special)
        {
            SpecialHint.SetActive(special);
            if (special && SpecialWarnAudio is not null && AudioSource is not null)
                AudioSource.PlayOneShot(SpecialWarnAudio);
        }
    }

    /// <summary>The turn's move of an enemy whose strategy keeps it in place: it turns to its
    /// new arrow where it stands.</summary>
    public void HoldGround() => RevealIntention();

    public ContentFault? CheckContent()
    {
        if (EnemyStrategies.Find(Strategy) is null)
            return new ContentFault(nameof(Strategy), $"'{Strategy}' is no enemy strategy: expected one of {string.Join(", ", EnemyStrategies.All.Select(s => s.Name))}");
        if (SpecialEvery > 0 && SpecialAttack is null)
            return new ContentFault(nameof(SpecialEvery), $"a special blow every {SpecialEvery} turns needs its {nameof(SpecialAttack)}");
        if (SpecialEvery == 0 && SpecialAttack is not null)
            return new ContentFault(nameof(SpecialAttack), $"a special blow needs {nameof(SpecialEvery)}: how many turns it comes round in");
        return null;
    }

    protected override void OnStart()
    {
        base.OnStart();
        view = Node.GetComponent<EnemyView>()!;
        view.HideAllHints();
        SpecialHint?.SetActive(false);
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
