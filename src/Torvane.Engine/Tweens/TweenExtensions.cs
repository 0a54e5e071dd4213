using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// Tween creation on the things tweens animate. Node tweens are linked to their node, so they are
/// cancelled when it is destroyed; the node must be in a loaded scene, whose world runs them.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the node to a world position.</summary>
    public static Tween TweenPosition(this SceneNode node, Vector3 target, float duration) =>
        RunnerOf(node).Add(TweenProperty.Position, node, null, null, new Vector4(target, 0f), duration);

    /// <summary>Moves the node to a position in its parent's frame.</summary>
    public static Tween TweenLocalPosition(this SceneNode node, Vector3 target, float duration) =>
        RunnerOf(node).Add(TweenProperty.LocalPosition, node, null, null, new Vector4(target, 0f), duration);

    /// <summary>Moves the node's local X, leaving Y and Z alone.</summary>
    public static Tween TweenLocalPositionX(this SceneNode node, float target, float duration) =>
        RunnerOf(node).Add(TweenProperty.LocalX, node, null, null, new Vector4(target, 0f, 0f, 0f), duration);

    /// <summary>Moves the node's local Y, leaving X and Z alone.</summary>
    public static Tween TweenLocalPositionY(this SceneNode node, float target, float duration) =>
        RunnerOf(node).Add(TweenProperty.LocalY, node, null, null, new Vector4(target, 0f, 0f, 0f), duration);

    public static Tween TweenScale(this SceneNode node, Vector3 target, float duration) =>
        RunnerOf(node).Add(TweenProperty.LocalScale, node, null, null, new Vector4(target, 0f), duration);

    /// <summary>Scales the node uniformly to <paramref name="target"/> on all three axes.</summary>
    public static Tween TweenScale(this SceneNode node, float target, float duration) =>
        node.TweenScale(new Vector3(target), duration);

    /// <summary>Tweens the local horizontal scale only (a facing flip).</summary>
    public static Tween TweenScaleX(this SceneNode node, float target, float duration) =>
        RunnerOf(node).Add(TweenProperty.ScaleX, node, null, null, new Vector4(target, 0f, 0f, 0f), duration);

    public static Tween TweenScaleY(this SceneNode node, float target, float duration) =>
        RunnerOf(node).Add(TweenProperty.ScaleY, node, null, null, new Vector4(target, 0f, 0f, 0f), duration);

    /// <summary>Tweens the renderer's tint.</summary>
    public static Tween TweenTint(this SpriteRenderer renderer, Color target, float duration) =>
        RunnerOf(renderer.Node).Add(TweenProperty.Tint, renderer, null, null, new Vector4(target.R, target.G, target.B, target.A), duration);

    /// <summary>Tweens the alpha of the renderer's tint, keeping its colour.</summary>
    public static Tween TweenAlpha(this SpriteRenderer renderer, float alpha, float duration) =>
        renderer.TweenTint(renderer.Tint.WithAlpha(alpha), duration);

    /// <summary>Tweens a float property of a material, such as a dissolve's "_Level". A material
    /// belongs to no node, so this runs on <see cref="TweenRunner.Current"/>; pass the world
    /// where more than one runs on the thread.</summary>
    public static Tween TweenFloat(this Material material, string property, float target, float duration, GameWorld? world = null)
    {
        var runner = world?.Tweens ?? TweenRunner.Current
            ?? throw new InvalidOperationException("No world runs tweens on this thread.");
        return runner.TweenFloat(material, property, target, duration);
    }

    /// <summary>Cancels (or completes) the tweens linked to this node.</summary>
    public static int KillTweens(this SceneNode node, bool complete = false) =>
        node.World?.Tweens.KillTweensOf(node, complete) ?? 0;

    private static TweenRunner RunnerOf(SceneNode? node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var world = node.World ?? throw new InvalidOperationException(
            $"'{node.Name}' is not in a loaded scene, so no world runs its tweens.");
        return world.Tweens;
    }
}
