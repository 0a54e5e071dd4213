using Torvane.Engine;

namespace Torvane;

/// <summary>
/// A combatant on the board: hit points, buffs, a shield, a queue of moves, and the slide from
/// tile to tile. Everything it does on the board is a <see cref="FrameTask"/> run by this
/// component, which the caller waits for.
/// <para>Calling order: construction, <see cref="Init"/> by the field, the start-up step before
/// the first frame (hit points to the maximum, a new move queue, the floating-number template),
/// then any number of turns. The combat operations live in CharacterScript.Combat.cs.</para>
/// </summary>
public partial class CharacterScript : SceneComponent, IDamageable
{
    /// <summary>The side a character fights on; 0 is no side.</summary>
    public enum CombatSide
    {
        HERO = 1,
        ENEMY = 2,
    }

    /// <summary>Name of the built-in floating-number template.</summary>
    public const string DamageLabelResource = "DamageLabel";

    /// <summary>Seconds of game time the per-turn upkeep lasts (so it follows the game speed).</summary>
    public const float UpkeepPause = 0.5f;

    /// <summary>Seconds of unscaled time the upkeep holds at the instant game speed, where every
    /// other pause of a turn is skipped: long enough to see what the turn did.</summary>
    public const float InstantUpkeepPause = 0.15f;

    /// <summary>Seconds a facing flip lasts.</summary>
    public const float FlipDuration = 0.1f;

    /// <summary>Invoked after every write of <see cref="CurrentHP"/>, on any character.</summary>
    public event Action? OnChangeHeroHP;

    /// <summary>Child whose horizontal scale is +1 or -1 to face right or left; optional. Keep
    /// it apart from the node the animator's effects scale (an ancestor of it), or an effect
    /// that ends puts back the scale it found and undoes a flip made meanwhile.</summary>
    public SceneNode? PivotTransform;

    /// <summary>Declared for content; no operation reads or writes it.</summary>
    public Label? CurrentAttackValue;

    /// <summary>Shows "current/maximum"; optional.</summary>
    public Label? HpLabel;

    [ValueRange(1, 9999)]
    public int MaxHP;

    private int attackBuff;
    private int defenseBuff;
    private int currentHP;

    [NotAuthored]
    public int Shield;

    public CombatSide CharacterSide;

    /// <summary>World units (tiles) per second.</summary>
    [ValueRange(0.1, 1000)]
    public float movementSpeed = 20f;

    /// <summary>Set when an attack found a target; cleared by the upkeep.</summary>
    [NotAuthored]
    public bool HasHitAnEnemy;

    /// <summary>The tile the character occupies; during a move, already the destination.</summary>
    [NotAuthored]
    public GridPosition currentPosition;

    /// <summary>The direction of the character's last move (0 before its first); strategies
    /// that answer the hero's slides read it.</summary>
    [NotAuthored]
    public Direction LastMoveDirection;

    /// <summary>The easing of every movement tween.</summary>
    public EasingCurve? EasingCurve;

    /// <summary>Moves waiting to run; null until the start-up step has run.</summary>
    [NotAuthored]
    public Queue<MovementCommand> MovementCommands = null!;

    /// <summary>Receives the animation triggers. Required.</summary>
    public Animator Animator = null!;

    private Tween? flip;
    private int flipFacing;
    private ICombatBoard combatBoard = null!;
    private IDeathHandler deathHandler = null!;
    private DamageLabelView damageLabelPrefab = null!;
    protected IMovementConstraint movementConstraint = null!;

    public AudioClip? AttackAudio;
    public AudioClip? DefenseAudio;
    public AudioClip? DieAudio;
    public AudioClip? WalkAudio;

    /// <summary>Plays the four clips; without it the character is silent.</summary>
    public AudioSource? AudioSource;

    /// <summary>Hit points. A write stores at most <see cref="MaxHP"/> (there is no lower bound),
    /// refreshes <see cref="HpLabel"/> and invokes <see cref="OnChangeHeroHP"/>, every time.</summary>
    public int CurrentHP
    {
        get => currentHP;
        set
        {
            currentHP = CombatRules.CapHitPoints(value, MaxHP);
            if (HpLabel is not null)
                HpLabel.Text = $"{ShownHP}/{MaxHP}";
            OnChangeHeroHP?.Invoke();
        }
    }

    /// <summary>The hit points as every label shows them: a blow past 0 leaves
    /// <see cref="CurrentHP"/> below it, but no one reads "-1/36".</summary>
    public int ShownHP => Math.Max(currentHP, 0);

    /// <summary>True once the hit points are at 0 or below.</summary>
    public bool IsDefeated => currentHP <= 0;

    /// <summary>The way the character is drawn facing: +1 right, −1 left, 0 without a pivot
    /// (it never turns). During a flip, the way it is turning to.</summary>
    public int Facing => PivotTransform is not { } pivot ? 0
        : flip is { IsActive: true } ? flipFacing
        : pivot.LocalScale.X < 0 ? -1 : 1;

    /// <summary>Draws the character facing <paramref name="facing"/> (+1 right, −1 left) at once,
    /// ending a flip under way; 0, or a character without a pivot, changes nothing.</summary>
    public void FaceAt(int facing)
    {
        if (PivotTransform is not { } pivot || facing == 0)
            return;
        flip?.Kill();
        flip = null;
        var scale = pivot.LocalScale;
        pivot.LocalScale = scale with { X = Math.Sign(facing) * MathF.Abs(scale.X == 0 ? 1 : scale.X) };
    }

    public int AttackBuff => attackBuff;

    public int DefenseBuff => defenseBuff;

    /// <summary>The board, as seen by this character's moves; null before <see cref="Init"/>.</summary>
    public IMovementConstraint MovementConstraint => movementConstraint;

    /// <summary>Places the character on <paramref name="initialPos"/> and takes the field as its
    /// movement constraint, combat board and death handler. Hit points, buffs, shield and the
    /// move queue are left alone, and the tile is not marked occupied.</summary>
    public void Init(GridPosition initialPos, FieldScript movementConstraint)
    {
        ArgumentNullException.ThrowIfNull(movementConstraint);
        currentPosition = initialPos;
        this.movementConstraint = movementConstraint;
        combatBoard = movementConstraint;
        deathHandler = movementConstraint;
        Node.Position = movementConstraint.PositionForGrid(initialPos);
    }

    /// <summary>The tile the character occupies.</summary>
    public GridPosition CurrentPosition() => currentPosition;

    /// <summary>Hit points, maximum, shield and buffs as they stand now.</summary>
    public CombatantState CaptureState() =>
        new(currentHP, MaxHP, Shield, attackBuff, defenseBuff, HasHitAnEnemy);

    /// <summary>Puts back a state taken with <see cref="CaptureState"/>. The hit points are
    /// written last, through <see cref="CurrentHP"/>, so the label and its listeners hear of it.</summary>
    public void RestoreState(in CombatantState state)
    {
        MaxHP = state.MaxHP;
        Shield = state.Shield;
        attackBuff = state.AttackBuff;
        defenseBuff = state.DefenseBuff;
        HasHitAnEnemy = state.HasHitAnEnemy;
        CurrentHP = state.CurrentHP;
    }

    /// <summary>Ends whatever the character is doing: its frame tasks (a move, a blow, a hit
    /// being taken), the tweens on its node and any move waiting in its queue. Hit points,
    /// buffs and the tile are left alone.</summary>
    public virtual void StopActing()
    {
        StopAllTasks();
        Node.KillTweens();
        MovementCommands?.Clear();
        if (AudioSource is not null && AudioSource.IsPlaying)
            AudioSource.Stop();
    }

    /// <summary>Hook after a move's tween: fires "Idle".</summary>
    public virtual void OnMovementComplete() => Animator.SetTrigger("Idle");

    /// <summary>Hook as a move's tween starts: fires "Rush".</summary>
    public virtual void OnMovementStart() => Animator.SetTrigger("Rush");

    /// <summary>The start-up step: hit points to the maximum, a new move queue, the label template.</summary>
    protected override void OnStart()
    {
        CurrentHP = MaxHP;
        MovementCommands = new Queue<MovementCommand>(2);
        damageLabelPrefab = World!.Resources.Load<DamageLabelView>(DamageLabelResource)!;
    }

    /// <summary>Whether a move to <paramref name="destination"/> would take the character anywhere.</summary>
    public bool CanMove(GridPosition destination) => movementConstraint.IsValidMovement(currentPosition, destination);

    /// <summary>Runs one move: slides as far as the board allows in the command's direction.</summary>
    public FrameTask Move(MovementCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        return StartTask(MoveRoutine(command));
    }

    /// <summary>True when none of the four neighbouring tiles is free.</summary>
    public bool IsTrapped() => combatBoard.IsTrapped(this);

    /// <summary>The per-turn reset: the shield goes, the attack buff goes if an attack has hit
    /// since the last upkeep; then a pause of <see cref="UpkeepPause"/> s of game time
    /// (<see cref="InstantUpkeepPause"/> s at the instant speed).</summary>
    public FrameTask UpkeepCharacter() => StartTask(UpkeepRoutine());

    /// <summary>Turns the pivot right or left; UP, DOWN (and any other value) keep the facing.</summary>
    protected void Flip(Direction commandDirection)
    {
        if (PivotTransform is null)
            return;
        switch (commandDirection)
        {
            case Direction.RIGHT:
                FlipTo(1f);
                break;
            case Direction.LEFT:
                FlipTo(-1f);
                break;
        }
    }

    /// <summary>Turns the pivot toward an offset (target tile minus own tile); only the sign of X counts.</summary>
    protected void Flip(GridPosition position)
    {
        if (PivotTransform is null || position.X == 0)
            return;
        FlipTo(position.X < 0 ? -1f : 1f);
    }

    private void FlipTo(float scaleX)
    {
        flipFacing = scaleX < 0 ? -1 : 1;
        flip = PivotTransform!.TweenScaleX(scaleX, FlipDuration);
    }

    private IEnumerator<Wait> MoveRoutine(MovementCommand command)
    {
        Flip(command.Direction);
        LastMoveDirection = command.Direction;
        var destination = movementConstraint.MoveTo(currentPosition, command.Direction);
        movementConstraint.SetFreePosition(currentPosition, true);
        movementConstraint.SetFreePosition(destination, false);
        currentPosition = destination;
        OnMovementStart();
        // A slide still playing (at the instant speed the turn does not wait for it) ends
        // where it was going before the next one starts from there.
        Node.KillTweens(complete: true);
        var slide = Node.TweenPosition(movementConstraint.PositionForGrid(destination), movementSpeed)
            .SetSpeedBased()
            .SetEase(EasingCurve);
        if (AudioSource is not null && WalkAudio is not null)
        {
            AudioSource.Clip = WalkAudio;
            AudioSource.Play();
        }
        yield return Wait.For(slide).Paced();
        if (AudioSource is not null && AudioSource.IsPlaying)
            AudioSource.Stop();
        OnMovementComplete();
    }

    private IEnumerator<Wait> UpkeepRoutine()
    {
        CombatRules.Upkeep(ref Shield, ref HasHitAnEnemy, ref attackBuff);
        yield return Wait.ForSeconds(UpkeepPause).Paced(InstantUpkeepPause);
    }
}
