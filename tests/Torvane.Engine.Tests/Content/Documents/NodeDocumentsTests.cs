/*
 * Checks how node documents become SceneNode trees. Build parses a text, picks its root maps and
 * passes them to NodeDocuments.BuildTrees with a binder. The tests then follow & references
 * between nodes and components, through cloning and across scene roots. The closing theory checks
 * that mistakes in a tree name their line and field.
 */
using System.Numerics;
using Torvane.Authoring;
using Torvane.Engine.Content;

namespace Torvane.Engine.Tests.Content.Documents;

public class NodeDocumentsTests
{
    private static readonly TypeCatalog Types = new([typeof(NodeDocumentsTests).Assembly, typeof(SceneNode).Assembly]);

    /// <summary>
    /// With no rootsKey the whole document is one root, and Enemy is passed along as its name. With
    /// a key, the list under it supplies the roots, and each one carries its own name.
    /// </summary>
    private static List<SceneNode> Build(string text, string rootsKey = "", FixtureAssets? assets = null)
    {
        var doc = DocumentParser.Parse(text, "t.template");
        // The casts expect the key to hold a list of maps; a missing key or another shape fails
        // here, before the code under test runs.
        var roots = rootsKey.Length == 0 ? [doc] : ((DocList)doc[rootsKey]!).Items.Cast<DocMap>().ToList();
        var binder = new DocumentBinder("t.template", Types, assets ?? new FixtureAssets());
        return NodeDocuments.BuildTrees(roots, binder, rootsKey.Length == 0 ? "Enemy" : null);
    }

    /// <summary>
    /// Several references point ahead to nodes written further down, so they can only be resolved
    /// once the whole tree exists. The body points back to the mover of the root, which makes the
    /// references circular.
    /// </summary>
    private const string Enemy = """
        position: 1, 2
        components:
          - FixtureMover:
              Speed: 3
              Target: &Enemy/Body/Eye
              Partner: &Enemy/Body
              Waypoints: [&Enemy, &Enemy/Body]
        children:
          - name: Body
            scale: 2, 2, 1
            active: false
            components:
              - FixtureMover:
                  Partner: &Enemy:FixtureMover
                  Enabled: false
            children:
              - name: Eye
        """;

    [Fact]
    public void Builds_the_tree_and_binds_references_to_nodes_and_components_anywhere_in_it()
    {
        var root = Assert.Single(Build(Enemy));
        var body = root.Children[0];
        var eye = body.Children[0];
        var rootMover = root.GetComponent<FixtureMover>()!;
        var bodyMover = body.GetComponent<FixtureMover>()!;

        // The text gives no name, so the root takes the one passed by Build. Its position has two
        // numbers, and z becomes 0.
        Assert.Equal(("Enemy", new Vector3(1, 2, 0)), (root.Name, root.LocalPosition));
        Assert.Equal((new Vector3(2, 2, 1), false), (body.LocalScale, body.ActiveSelf));
        Assert.Equal(3f, rootMover.Speed);
        // The same path style serves both field types: Target receives the node itself, while
        // Partner, typed as a component, receives the FixtureMover found on the node.
        Assert.Same(eye, rootMover.Target);
        Assert.Same(bodyMover, rootMover.Partner);
        Assert.Same(rootMover, bodyMover.Partner);
        Assert.False(bodyMover.Enabled);
        Assert.Equal([root, body], rootMover.Waypoints);
    }

    [Fact]
    public void References_of_a_decoded_template_point_into_each_clone()
    {
        var template = Assert.Single(Build(Enemy));
        var clone = NodeCloner.Clone(template);
        var mover = clone.GetComponent<FixtureMover>()!;
        var cloneBody = clone.Children[0];

        // References inside the tree must move to the matching nodes of the clone. One that still
        // pointed into the template would let a copy act on the shared original.
        Assert.Same(cloneBody.Children[0], mover.Target);
        Assert.Same(cloneBody.GetComponent<FixtureMover>(), mover.Partner);
        Assert.Same(mover, cloneBody.GetComponent<FixtureMover>()!.Partner);
        Assert.Equal([clone, cloneBody], mover.Waypoints);
        // The list object must be a new one too, or adding a waypoint to the clone would change
        // the template.
        Assert.NotSame(template.GetComponent<FixtureMover>()!.Waypoints, mover.Waypoints);
    }

    /// <summary>
    /// Field comes before Boss yet refers to a node below it, and Body and Eye exist only through
    /// the instanced template. The reference therefore resolves only after all roots and their
    /// instances are built.
    /// </summary>
    [Fact]
    public void Scene_roots_refer_to_each_other_and_instances_copy_templates()
    {
        var assets = new FixtureAssets();
        assets.Assets["Enemy"] = Assert.Single(Build(Enemy));
        var roots = Build("""
            roots:
              - name: Field
                components:
                  - FixtureMover:
                      Target: &Boss/Body/Eye
              - name: Boss
                instance: @Enemy
                position: 5, 5
            """, "roots", assets);

        var boss = roots[1];
        Assert.Equal("Boss", boss.Name);
        // The position written beside the instance replaces the 1, 2 of the template.
        Assert.Equal(new Vector3(5, 5, 0), boss.LocalPosition);
        Assert.Same(boss.Children[0].Children[0], roots[0].GetComponent<FixtureMover>()!.Target);
        Assert.NotSame(assets.Assets["Enemy"], boss);
    }

    /// <summary>
    /// A component whose type is resolved is named after its node, as in Enemy:FixtureMover.Target.
    /// When the type is unknown or no component, the path falls back to the list index, as in
    /// Enemy.components[0]. Two children with one name are allowed until a reference has to choose
    /// between them.
    /// </summary>
    [Theory]
    [InlineData("components:\n  - FixtureMover:\n      Target: &Enemy/Nope", 3, "Enemy:FixtureMover.Target", "'Enemy' has no child named 'Nope'")]
    [InlineData("components:\n  - FixtureMover:\n      Target: &Other", 3, "Enemy:FixtureMover.Target", "no root node is named 'Other'")]
    [InlineData("components:\n  - FixtureMover:\n      Partner: &Enemy/A\nchildren:\n  - name: A\n  - name: A", 3, "Enemy:FixtureMover.Partner", "two children of 'Enemy' are named 'A'")]
    [InlineData("components:\n  - FixtureMover:\n      Partner: &Enemy/A\nchildren:\n  - name: A", 3, "Enemy:FixtureMover.Partner", "has no FixtureMover component")]
    [InlineData("components:\n  - Nope:", 2, "Enemy.components[0]", "unknown type 'Nope'")]
    [InlineData("components:\n  - FixtureRecord:", 2, "Enemy.components[0]", "not a component type")]
    [InlineData("components:\n  - FixtureMover: 3", 2, "Enemy:FixtureMover", "fields go on the lines below")]
    [InlineData("components:\n  - FixtureMover:\n      Sped: 1", 3, "Enemy:FixtureMover.Sped", "did you mean 'Speed'")]
    [InlineData("colour: red", 1, "Enemy", "a node has no key 'colour'")]
    [InlineData("name: a/b", 1, "Enemy.name", "cannot name a node")]
    [InlineData("instance: Enemy", 1, "Enemy.instance", "expected a template reference")]
    public void Mistakes_in_trees_name_line_and_field(string text, int line, string field, string message)
    {
        var error = Assert.Throws<ContentException>(() => Build(text)).Error;
        Assert.Equal((line, field), (error.Line, error.Field));
        Assert.Contains(message, error.Message);
    }
}
