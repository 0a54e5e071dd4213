using QelServiceLocator;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Combat: attacks along the board's reach, defence, buffs, healing, and damage through the
/// shield, which reflects what it absorbs back to the attacker.
/// </summary>
public partial class CharacterScript
{
    /// <summary>Seconds of game time an attack animation lasts, once per target.</summary>
    public const float AttackPause = 0.5f;

    /// <summary>Seconds of game time a defence lasts.</summary>
    public const float DefendPause = 0.5f;

    /// <summary>Seconds of game time after a hit that got through the shield.</summary>
    public const float HitPause = 0.7f;

    /// <summary>Plays the attack animation ("RangeAttack" beyond reach 1, else "Attack") and sound.</summary>
    public virtual FrameTask AnimateAttack(int range) => StartTask(AnimateAttackRoutine(range));

    /// <summary>Hits everything the board says is in reach, one target after another, each with
    /// <paramref name="magnitude"/> plus the attack buff as it stands at that hit.</summary>
    public virtual FrameTask Attack(int magnitude, int range) => StartTask(AttackRoutine(magnitude, range));

    /// <summary>Raises the shield by <paramref name="magnitude"/> plus the defence buff.</summary>
    public virtual FrameTask Defend(int magnitude) => StartTask(DefendRoutine(magnitude));

    /// <summary>Raises a buff counter, or the hit-point maximum together with the hit points.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="buffType"/> is no buff type;
    /// nothing has changed.</exception>
    public FrameTask Buff(BuffType buffType, int buffMagnitude)
    {
        if (!CombatRules.IsBuff(buffType))
            throw new ArgumentOutOfRangeException(nameof(buffType), buffType, "A buff needs one of the three buff types.");
        return StartTask(BuffRoutine(buffType, buffMagnitude));
    }

    /// <summary>Restores hit points up to the maximum and shows the full amount in green.</summary>
    public FrameTask Heal(int magnitude) => StartTask(HealRoutine(magnitude));

    /// <summary>A hit of <paramref name="damage"/> dealt by <paramref name="source"/>. A shield
    /// absorbs up to its value and sends what it absorbed back to the source.</summary>
    public virtual FrameTask CauseDamage(CharacterScript source, int damage) =>
        StartTask(TakeHit(source, damage, reflects: true));

    /// <summary>
    /// The part of a hit that the defender's shield sends back to <paramref name="source"/>'s
    /// attacker (this character). Its shield absorbs it like any hit, but never sends it back.
    /// </summary>
    // NOTE: two shielded combatants would otherwise bounce a hit between them for ever, since
    // each shield is spent only after its own reflection has landed; one bounce ends the chain.
    public FrameTask CauseReflectedDamage(CharacterScript source, int damage) =>
        StartTask(TakeHit(source, damage, reflects: false));

    /// <summary>Raised as a hit lands, once its shield and hit points are settled (before a
    /// death is reported): the source, the damage before the shield, what the shield took, what
    /// reached the hit points, and whether the hit was a reflection.</summary>
    public event Action<CharacterScript, HitTaken>? OnHitTaken;

    private IEnumerator<Wait> AnimateAttackRoutine(int range)
    {
        Animator.SetTrigger(range > 1 ? "RangeAttack" : "Attack");
        Animator.SetTrigger("Idle");
        Play(AttackAudio);
        yield return Wait.ForSeconds(AttackPause).Paced();
    }

    private IEnumerator<Wait> AttackRoutine(int magnitude, int range)
    {
        var targets = combatBoard.FindDamageablesInRange(this, range);
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            // A room rebuilt during the attack has destroyed the targets still to come.
            if (target is SceneComponent { Node.IsDestroyed: true })
                continue;
            yield return AnimateAttack(range);
            Flip(target.CurrentPosition() - currentPosition);
            yield return target.CauseDamage(this, CombatRules.BlowDamage(magnitude, attackBuff));
        }
        if (targets.Count > 0)
            HasHitAnEnemy = true;
    }

    private IEnumerator<Wait> DefendRoutine(int magnitude)
    {
        // NOTE: the defence buff is to shields what the attack buff is to blows: it adds to every
        // shield raised. Unlike the attack buff it is never spent, so it lasts the whole run.
        Shield = CombatRules.ShieldAfterDefend(Shield, magnitude, defenseBuff);
        Animator.SetTrigger("Defend");
        Animator.SetTrigger("Idle");
        Play(DefenseAudio);
        yield return Wait.ForSeconds(DefendPause).Paced();
    }

    private IEnumerator<Wait> BuffRoutine(BuffType buffType, int buffMagnitude)
    {
        var hitPoints = currentHP;
        CombatRules.Buff(buffType, buffMagnitude, ref attackBuff, ref defenseBuff, ref MaxHP, ref hitPoints);
        if (buffType == BuffType.MAX_HP_BUFF)
            CurrentHP = hitPoints;
        yield return Wait.NextFrame.Paced();
    }

    private IEnumerator<Wait> HealRoutine(int magnitude)
    {
        CurrentHP += magnitude;
        var label = SpawnDamageLabel();
        yield return Wait.For(label.Init(magnitude, true)).Paced();
    }

    private IEnumerator<Wait> TakeHit(CharacterScript? source, int damage, bool reflects)
    {
        CombatRules.Absorb(Shield, damage, out var damageReflected, out var damageTrampled, out var shieldAfter);
        if (Shield > 0)
        {
            // The attacker takes what the shield sent back before the shield is spent.
            if (reflects && source is not null)
                yield return source.CauseReflectedDamage(this, damageReflected);
            Shield = shieldAfter;
        }
        CurrentHP -= damageTrampled;
        OnHitTaken?.Invoke(this, new HitTaken(source, damage, damage - damageTrampled, damageTrampled, !reflects));
        if (damageTrampled > 0)
        {
            var label = SpawnDamageLabel();
            Animator.SetTrigger("Damage");
            yield return Wait.For(label.Init(damageTrampled, false)).Paced();
        }
        if (CurrentHP <= 0)
        {
            deathHandler.NotifyDeath(this);
            Play(DieAudio);
            GameServices.GetService<IGameAnalytics>().LogEvent("KilledCharacter",
            [
                AnalyticsParameter.String("CharacterSide", CharacterSide.ToString()),
                AnalyticsParameter.Int("MaxHP", MaxHP),
            ]);
        }
        yield return Wait.ForSeconds(damageTrampled > 0 ? HitPause : 0f).Paced();
    }

    private DamageLabelView SpawnDamageLabel()
    {
        var label = World!.Instantiate(damageLabelPrefab);
        // The tile rather than the body: at the instant speed the body may still be sliding there.
        label.Node.Position = movementConstraint is null ? Node.Position : movementConstraint.PositionForGrid(currentPosition);
        return label;
    }

    /// <summary>Plays <paramref name="clip"/> on the character's audio source, if it has both.</summary>
    protected void Play(AudioClip? clip)
    {
        if (AudioSource is null || clip is null)
            return;
        AudioSource.Clip = clip;
        AudioSource.Play();
    }
}
