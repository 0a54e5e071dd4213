/*
 * Tests how scene nodes keep their tree and what follows from it: sibling order, the ban on
 * cycles, world position and scale, component lookup and destruction. Every test builds its own
 * small tree, for the most part through Child, which sets the parent at once, so siblings start in
 * the order they were made. The nodes live outside a scene except in the test of root order, which
 * needs a TestWorld to create one.
 */
using System.Numerics;

namespace Torvane.Engine.Tests;

public sealed class SceneNodeTests
{
    private static SceneNode Child(SceneNode parent, string name)
    {
        var child = new SceneNode(name);
        child.SetParent(parent);
        return child;
    }

    [Fact]
    public void ChildrenKeepTheirOrderAndSiblingIndexMovesThem()
    {
        var parent = new SceneNode("Parent");
        var a = Child(parent, "a");
        var b = Child(parent, "b");
        var c = Child(parent, "c");

        c.SiblingIndex = 0;
        Assert.Equal([c, a, b], parent.Children);
        a.SetAsLastSibling();
        Assert.Equal([c, b, a], parent.Children);
        // An index past the end is clamped to the last place and not refused: with three children
        // 99 acts as 2, so [c, b, a] becomes [c, a, b].
        b.SiblingIndex = 99;
        Assert.Equal([c, a, b], parent.Children);
        Assert.Equal(1, a.SiblingIndex);
        Assert.Same(a, parent.Find("a"));
    }

    [Fact]
    public void RootSiblingIndexIsItsPlaceAmongTheScenesRoots()
    {
        var world = new TestWorld();
        var scene = world.CreateScene();
        var first = new SceneNode("first");
        var second = new SceneNode("second");
        scene.AddRoot(first);
        scene.AddRoot(second);

        second.SetAsFirstSibling();

        Assert.Equal([second, first], scene.Roots);
        Assert.Equal(1, first.SiblingIndex);
    }

    [Fact]
    public void NodeCannotBecomeAChildOfItselfOrOfItsDescendant()
    {
        var root = new SceneNode("Root");
        var grandchild = Child(Child(root, "child"), "grandchild");

        Assert.Throws<InvalidOperationException>(() => root.SetParent(root));
        Assert.Throws<InvalidOperationException>(() => root.SetParent(grandchild));
        // A refused move leaves the node as it was, still without a parent.
        Assert.Null(root.Parent);
    }

    [Fact]
    public void WorldPositionComposesParentPositionAndScale()
    {
        var parent = new SceneNode("Parent") { LocalPosition = new Vector3(1, 2, 0), LocalScale = new Vector3(2, 2, 1) };
        var child = Child(parent, "Child");
        child.LocalPosition = new Vector3(1, 1, -0.5f);
        child.LocalScale = new Vector3(-1, 1, 1);

        // The parent's scale applies to the child's offset before the parent's position is added:
        // 1 + 1*2 = 3, 2 + 1*2 = 4 and 0 - 0.5*1 = -0.5. Scales multiply by component, so the
        // child's mirrored x gives 2 * -1 = -2.
        Assert.Equal(new Vector3(3, 4, -0.5f), child.Position);
        Assert.Equal(new Vector3(-2, 2, 1), child.WorldScale);

        // Setting the world position solves for the local one: (5,2,0) - (1,2,0) = (4,0,0),
        // divided by the parent's scale (2,2,1), is (2,0,0).
        child.Position = new Vector3(5, 2, 0);
        Assert.Equal(new Vector3(2, 0, 0), child.LocalPosition);

        var other = new SceneNode("Other") { LocalPosition = new Vector3(10, 0, 0) };
        child.SetParent(other, keepWorldPosition: true);
        Assert.Equal(new Vector3(5, 2, 0), child.Position);
        // Without keepWorldPosition the local position is carried over unchanged. It is still
        // (5,2,0) - (10,0,0) = (-5,2,0) from the time under the other parent.
        child.SetParent(parent);
        Assert.Equal(new Vector3(-5, 2, 0), child.LocalPosition);
    }

    private interface ITagged;

    internal sealed class Tagged : SceneComponent, ITagged
    {
        public string Tag { get; set; } = "";
    }

    [Fact]
    public void ComponentsAreFoundOnTheNodeBelowItDepthFirstAndAboveItNearestFirst()
    {
        var root = new SceneNode("Root");
        var left = Child(root, "left");
        var leftDeep = Child(left, "leftDeep");
        var right = Child(root, "right");
        var inactive = Child(root, "inactive");
        inactive.SetActive(false);
        // The components are added in another order than the tree's, so the lists expected below
        // can only come from the walk over the nodes.
        leftDeep.AddComponent<Tagged>().Tag = "leftDeep";
        right.AddComponent<Tagged>().Tag = "right";
        inactive.AddComponent<Tagged>().Tag = "inactive";
        root.AddComponent<Tagged>().Tag = "root";

        Assert.Equal("root", root.GetComponentInChildren<Tagged>()!.Tag);
        Assert.Equal("leftDeep", left.GetComponentInChildren<ITagged>() is Tagged t ? t.Tag : null);
        Assert.Equal(["root", "leftDeep", "right"], root.GetComponentsInChildren<Tagged>().Select(x => x.Tag));
        Assert.Equal(["root", "leftDeep", "right", "inactive"],
            root.GetComponentsInChildren<Tagged>(includeInactive: true).Select(x => x.Tag));
        // The filter covers the starting node too: a search begun on an inactive node skips that
        // node's own component.
        Assert.Null(inactive.GetComponentInChildren<Tagged>());
        Assert.Equal("inactive", inactive.GetComponentInChildren<Tagged>(includeInactive: true)!.Tag);

        // The upward search starts at the node itself, and goes on through nodes without a match,
        // as left is passed on the way to root below.
        Assert.Equal("leftDeep", leftDeep.GetComponentInParent<Tagged>()!.Tag);
        Assert.Equal("root", Child(left, "below").GetComponentInParent<ITagged>() is Tagged p ? p.Tag : null);
        Assert.Null(left.GetComponent<Tagged>());
        Assert.True(right.TryGetComponent<ITagged>(out _));
    }

    [Fact]
    public void DestroyingANodeOutsideTheScenesTakesEffectAtOnce()
    {
        var parent = new SceneNode("Template");
        var child = Child(parent, "child");

        child.Destroy();

        Assert.True(child.IsDestroyed);
        Assert.Empty(parent.Children);
    }
}
