/*
 * Starts fifty endlessly looping tweens as a fixed load for measuring a frame. One pass over the
 * count picks a node for each index, and the index modulo five chooses the kind, which gives ten
 * of each.
 */
using System.Numerics;
using Torvane.Engine;

namespace Torvane.Benchmarks;

/// <summary>Fifty looping tweens of every kind a turn uses (position with a curve, scale, sprite
/// tint, a material property in a sequence, and three-part sequences), on the given nodes.</summary>
internal static class FiftyTweens
{
    public const int Count = 50;

    public static void Start(GameWorld world, IReadOnlyList<SceneNode> nodes)
    {
        var curve = EasingCurve.EaseInOut();
        var material = new Material();
        for (var i = 0; i < Count; i++)
        {
            // Spreads the picks over the whole list: with 270 nodes, i = 1 takes node 5 and i = 49
            // takes node 264. Under 50 nodes some are picked again; an empty list throws.
            var node = nodes[i * nodes.Count / Count];
            switch (i % 5)
            {
                case 0:
                    // Durations run from 1.00 to 1.45, so these ten drift out of step.
                    node.TweenPosition(new Vector3(5f, i, 0f), 1f + i * 0.01f).SetEase(curve).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    node.TweenScale(1.5f, 0.7f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    var sprite = node.GetComponent<SpriteRenderer>() ?? node.AddComponent<SpriteRenderer>();
                    sprite.TweenTint(Color.Clear, 0.9f).SetEase(Ease.OutQuad).SetLoops(-1);
                    break;
                case 3:
                    world.Tweens.Sequence()
                        .Append(material.TweenFloat("_Level", 1f, 2f, world))
                        .SetLoops(-1);
                    break;
                default:
                    // The scale starts at 0.6 and lasts 0.2, so it ends together with both moves
                    // at 0.8.
                    world.Tweens.Sequence()
                        .Insert(0f, node.TweenLocalPositionX(0.1f, 0.8f).SetEase(Ease.OutBack))
                        .Insert(0f, node.TweenLocalPositionY(0.8f, 0.8f))
                        .Insert(0.6f, node.TweenScaleX(-1f, 0.2f))
                        .SetLoops(-1);
                    break;
            }
        }
    }
}
