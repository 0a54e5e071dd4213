using System.Numerics;
using Torvane.Engine;

namespace Torvane;

/// <summary>
/// Every input answers. A slide that would not leave the tile (a wall or a character beside the
/// hero) bumps: the body nudges toward it and back, with a soft sound. A move made while a turn
/// is playing is kept, one only and the latest, shown as a faint arrow on the hero, and played
/// as soon as the turn loop waits for a move; it is checked then, against the board as the
/// turn left it. Both run on game time, as the turn's own animations do, so they follow the
/// game speed and the pause.
/// </summary>
public partial class HeroScript
{
    /// <summary>How far a bump nudges the body, in the hero's local units.</summary>
    public const float BumpDistance = 0.12f;

    /// <summary>Seconds of game time a bump lasts, out and back.</summary>
    public const float BumpSeconds = 0.16f;

    /// <summary>The node a bump nudges (the body); without it a bump is only heard.</summary>
    public SceneNode? BumpNode;

    /// <summary>The soft sound of a bump.</summary>
    public AudioClip? BumpAudio;

    /// <summary>Shows the kept move as a faint arrow; optional.</summary>
    public DirectionHints? KeptMoveHint;

    /// <summary>True while the turn loop plays a turn: input is then kept for when it ends.
    /// The loop sets it; a hero without a loop takes every move at once.</summary>
    [NotAuthored]
    public bool TurnInPlay;

    private Direction? keptMove;
    private Tween? bump;
    private Vector3 bumpRest;

    /// <summary>The move kept for when the turn in play ends, if any.</summary>
    public Direction? KeptMove => keptMove;

    /// <summary>True while a bump is playing.</summary>
    public bool IsBumping => bump is { IsActive: true };

    /// <summary>Plays the kept move, if there is one: it is queued, or bumps if the slide would
    /// not leave the tile now. The turn loop calls it as it begins to wait for a move.</summary>
    public void PlayKeptMove()
    {
        if (keptMove is not { } direction)
            return;
        ForgetKeptMove();
        if (!IsDefeated)
            QueueOrBump(direction);
    }

    /// <summary>Drops the kept move and its arrow.</summary>
    public void ForgetKeptMove()
    {
        keptMove = null;
        KeptMoveHint?.HideAllHints();
    }

    private void Keep(Direction direction)
    {
        keptMove = direction;
        KeptMoveHint?.ShowOnly(direction);
    }

    private void QueueOrBump(Direction direction)
    {
        var destination = movementConstraint.MoveTo(currentPosition, direction);
        if (!CanMove(destination))
        {
            Bump(direction);
            return;
        }
        MovementCommands.Enqueue(new MovementCommand(direction));
    }

    /// <summary>Nudges the body toward <paramref name="direction"/> and back, with the bump's
    /// sound; a bump still playing starts over from the rest position.</summary>
    public void Bump(Direction direction)
    {
        Play(BumpAudio);
        if (BumpNode is null || World is null)
            return;
        StopBump();
        bumpRest = BumpNode.LocalPosition;
        var toward = bumpRest + Offset(direction) * BumpDistance;
        var half = BumpSeconds / 2f;
        bump = World.Tweens.Sequence()
            .Append(BumpNode.TweenLocalPosition(toward, half).SetEase(Ease.OutQuad))
            .Append(BumpNode.TweenLocalPosition(bumpRest, half).SetEase(Ease.InQuad))
            .SetLink(BumpNode);
    }

    private void StopBump()
    {
        if (bump is not { IsActive: true })
            return;
        bump.Kill();
        bump = null;
        if (BumpNode is { IsDestroyed: false })
            BumpNode.LocalPosition = bumpRest;
    }

    private static Vector3 Offset(Direction direction) => direction switch
    {
        Direction.UP => Vector3.UnitY,
        Direction.DOWN => -Vector3.UnitY,
        Direction.LEFT => -Vector3.UnitX,
        Direction.RIGHT => Vector3.UnitX,
        _ => Vector3.Zero,
    };
}
