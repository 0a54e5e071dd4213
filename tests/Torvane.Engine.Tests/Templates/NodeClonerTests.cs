/*
 * Checks how node trees used as templates are copied, put into a world and found by name. The
 * first test fills a Body with the kinds of field the cloner must tell apart, clones the tree and
 * compares copy and source by identity. The second shows that a clone belongs to no scene and
 * records no callbacks until the world instantiates it. The last loads a registered template
 * either as a node or as a component on it.
 */
using System.Numerics;

namespace Torvane.Engine.Tests;

public sealed class NodeClonerTests
{
    internal sealed class Record : DataAsset;

    internal sealed class Part : SceneComponent
    {
        public int Value;
    }

    /// <summary>
    /// The fields cover separate cases: references into the tree, containers of them, references
    /// out of it, shared assets, and members that must not be copied.
    /// </summary>
    internal sealed class Body : SceneComponent
    {
        public SceneNode? Pivot;
        public Body? Self;
        public Part? ChildPart;
        public List<SceneNode> Parts = new();
        public Part[] PartArray = [];
        public List<List<Part>> Nested = new();
        public SceneNode?[,] Grid = new SceneNode?[2, 2];
        public bool[,] Flags = new bool[2, 3];
        public SceneNode? Outside;
        public Record? Data;
        public Material? Shared;
        public int MaxHP;
        /// <summary>
        /// The initializer gives 7, so a clone holding 7 and not the source's 99 shows that the
        /// field was skipped.
        /// </summary>
        [NotAuthored] public int Scratch = 7;
        public Action? Callback;
        public event Action? OnHit;
        /// <summary>
        /// A private field is copied when marked Authored; the unmarked one below stays at zero in
        /// the clone.
        /// </summary>
        [Authored] private int secret;
        private int notAuthored;

        public int Secret { get => secret; set => secret = value; }
        public int NotAuthored { get => notAuthored; set => notAuthored = value; }
        public bool HasHitSubscribers => OnHit is not null;
        public void SubscribeHit(Action handler) => OnHit += handler;
    }

    internal sealed class Hidden : SceneComponent
    {
        public int Value;

        /// <summary>
        /// Being private, this constructor cannot be called with new from outside the class, so
        /// adding the component by type and cloning it must both create it another way.
        /// </summary>
        private Hidden()
        {
        }
    }

    [Fact]
    public void CloneCopiesTheTreeWithReferencesIntoItRedirectedAndEverythingElseShared()
    {
        var outside = new SceneNode("Other template");
        var record = new Record { Name = "Goblin" };
        var material = new Material();
        var root = new SceneNode("Enemy") { LocalPosition = new Vector3(1, 2, 3), LocalScale = new Vector3(2, 2, 2) };
        var pivot = new SceneNode("Pivot");
        pivot.SetParent(root);
        var hiddenChild = new SceneNode("Hidden");
        hiddenChild.SetActive(false);
        hiddenChild.SetParent(root);
        var part = pivot.AddComponent<Part>();
        part.Value = 3;
        part.Enabled = false;
        var body = root.AddComponent<Body>();
        body.Pivot = pivot;
        body.Self = body;
        body.ChildPart = part;
        body.Parts.Add(pivot);
        // The list mixes a node inside the tree with one outside it, so redirection has to be
        // decided for each element.
        body.Parts.Add(outside);
        body.PartArray = [part];
        body.Nested.Add([part]);
        body.Grid[1, 0] = pivot;
        body.Grid[0, 1] = outside;
        // The array is 2 by 3 and this is its last element, so a copy with swapped or shortened
        // dimensions would fail when the test reads it.
        body.Flags[1, 2] = true;
        body.Outside = outside;
        body.Data = record;
        body.Shared = material;
        body.MaxHP = 12;
        body.Scratch = 99;
        body.Secret = 5;
        body.NotAuthored = 6;
        body.Callback = () => { };
        body.SubscribeHit(() => { });

        var copy = NodeCloner.Clone(root);
        var copyBody = copy.GetComponent<Body>()!;
        var copyPivot = copy.Children[0];
        var copyPart = copyPivot.GetComponent<Part>()!;

        Assert.Equal(["Pivot", "Hidden"], copy.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), copy.LocalScale);
        Assert.False(copy.Children[1].ActiveSelf);
        Assert.False(copyPart.Enabled);
        Assert.Equal(3, copyPart.Value);

        Assert.Same(copyPivot, copyBody.Pivot);
        Assert.Same(copyBody, copyBody.Self);
        Assert.Same(copyPart, copyBody.ChildPart);
        Assert.Equal([copyPivot, outside], copyBody.Parts);
        Assert.NotSame(body.Parts, copyBody.Parts);
        Assert.Equal([copyPart], copyBody.PartArray);
        Assert.Same(copyPart, Assert.Single(Assert.Single(copyBody.Nested)));
        Assert.Same(copyPivot, copyBody.Grid[1, 0]);
        Assert.Same(outside, copyBody.Grid[0, 1]);
        Assert.NotSame(body.Flags, copyBody.Flags);
        Assert.True(copyBody.Flags[1, 2]);

        Assert.Same(outside, copyBody.Outside);
        Assert.Same(record, copyBody.Data);
        Assert.Same(material, copyBody.Shared);
        Assert.Equal(12, copyBody.MaxHP);
        Assert.Equal(5, copyBody.Secret);
        Assert.Equal(7, copyBody.Scratch);
        Assert.Equal(0, copyBody.NotAuthored);
        Assert.Null(copyBody.Callback);
        Assert.False(copyBody.HasHitSubscribers);

        // The template is left as it was.
        Assert.Same(pivot, body.Pivot);
        Assert.Same(body, body.Self);
    }

    [Fact]
    public void CloneIsDetachedUntilInstantiatedAndInstantiateReturnsTheMatchingComponent()
    {
        var world = new TestWorld();
        world.CreateScene();
        var template = new SceneNode("Template");
        template.AddComponent<Recorder>().Label = "first";
        var second = template.AddComponent<Recorder>();
        second.Label = "second";
        var hidden = (Hidden)template.AddComponent(typeof(Hidden));
        hidden.Value = 4;

        var detached = NodeCloner.Clone(template);
        Assert.Null(detached.Scene);
        Assert.Empty(detached.GetComponent<Recorder>()!.Journal);

        // The argument is the second of two components of one type, so returning the first match
        // would give the label "first". The whole node is copied with it, which is why Hidden is
        // found beside the result.
        var instance = world.World.Instantiate(second);
        Assert.NotSame(second, instance);
        Assert.Equal("second", instance.Label);
        // The entries carry the copied label, so fields must be filled before create is recorded.
        Assert.Equal(["second:create", "second:enabled"], instance.Journal);
        Assert.Equal(4, instance.Node.GetComponent<Hidden>()!.Value);
        Assert.Same(world.World.Scenes.ActiveScene, instance.Node.Scene);

        var parent = world.Spawn<Recorder>("Parent").Node;
        var child = world.World.Instantiate(template, parent);
        Assert.Same(parent, child.Parent);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void BuiltInResourcesAreLoadedByNameAndTemplatesByTheirComponent()
    {
        var world = new TestWorld();
        var label = new SceneNode("DamageLabel");
        var view = label.AddComponent<Part>();
        var resources = world.World.Resources;
        resources.Register("DamageLabel", label);

        Assert.Same(label, resources.Load<SceneNode>("DamageLabel"));
        Assert.Same(view, resources.Load<Part>("DamageLabel"));
        // A template without the requested component and an unknown name each give null and one
        // warning, so the missing name is in the second warning.
        Assert.Null(resources.Load<Body>("DamageLabel"));
        Assert.Null(resources.Load<SceneNode>("Missing"));
        Assert.Equal(2, world.Lines(LogLevel.Warning).Length);
        Assert.Contains("'Missing'", world.Lines(LogLevel.Warning)[1]);
    }
}
