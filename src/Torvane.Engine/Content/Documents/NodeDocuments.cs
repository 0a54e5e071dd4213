/*
 * Turns DocMap roots into SceneNode trees in two passes. BuildNode recurses through a map and its
 * children, making nodes and components and queuing each component with its fields in one pending
 * list shared by the whole call. BuildTrees then puts a TreeScope over the finished roots into the
 * binder and binds the queue, so node paths are looked up in complete trees. Faults in the
 * document's shape become a ContentException with the binder's file, a line and a path such as
 * Root/Child.components[0].
 */
using System.Numerics;

namespace Torvane.Engine.Content;

/// <summary>
/// Builds node trees from documents. A node is a map with the keys <c>name</c>, <c>active</c>,
/// <c>position</c>, <c>scale</c>, <c>instance</c> (a template to start from, cloned),
/// <c>components</c> (a list of <c>- TypeName:</c> items, each followed by its fields) and
/// <c>children</c> (a list of nodes). All nodes and components are made first and the fields
/// bound after, so a field may refer to any node of the trees (<c>&amp;Root/Child</c>) or a
/// component on one (<c>&amp;Root/Child:TypeName</c>), wherever it stands.
/// </summary>
public static class NodeDocuments
{
    /// <summary>
    /// BuildNode refuses keys missing from this list and quotes the list in the error, so a new key
    /// has to be added here as well as handled there.
    /// </summary>
    public static readonly IReadOnlyList<string> NodeKeys = ["name", "active", "position", "scale", "instance", "components", "children"];

    /// <summary>Builds one tree per root document; <paramref name="defaultRootName"/> names a
    /// root without a <c>name</c> key (a template is named after its asset).</summary>
    public static List<SceneNode> BuildTrees(IReadOnlyList<DocMap> roots, DocumentBinder binder, string? defaultRootName = null)
    {
        // Filled depth first: a node's components come before those of its children, and fields
        // are bound in that order.
        var pending = new List<PendingComponent>();
        var built = new List<SceneNode>(roots.Count);
        for (var i = 0; i < roots.Count; i++)
        {
            // Passed as both name and path, which is how BuildNode recognises a root. Without a
            // default, the second root falls back to Node1.
            var fallback = defaultRootName ?? $"Node{i}";
            built.Add(BuildNode(roots[i], binder, fallback, fallback, pending));
        }
        var scope = new TreeScope(built);
        // The binder belongs to the caller, so its earlier scope is put back even when a binding
        // throws. Whatever BuildNode binds still sees that earlier scope, not this one.
        var previous = binder.Nodes;
        binder.Nodes = scope;
        try
        {
            foreach (var item in pending)
                binder.BindMembers(item.Component, item.Fields, item.Path);
        }
        finally
        {
            binder.Nodes = previous;
        }
        return built;
    }

    private sealed record PendingComponent(SceneComponent Component, DocMap Fields, string Path);

    /// <summary>
    /// Makes one node and its subtree, with components created but their fields left in pending.
    /// The path serves error messages only. The instance key is handled first because the other
    /// keys then override or add to what the clone brought.
    /// </summary>
    private static SceneNode BuildNode(DocMap map, DocumentBinder binder, string fallbackName, string path, List<PendingComponent> pending)
    {
        foreach (var entry in map.Entries)
        {
            // The comparison is case-sensitive, and it runs before anything is made, so a misspelt
            // key is reported instead of ignored.
            if (!NodeKeys.Contains(entry.Key))
                throw new ContentException(binder.File, entry.Line, path,
                    $"a node has no key '{entry.Key}' (a node's keys: {string.Join(", ", NodeKeys)})");
        }

        SceneNode node;
        if (map.Find("instance") is { } instance)
        {
            if (instance.Value is not DocAssetRef reference)
                throw new ContentException(binder.File, instance.Line, path + ".instance", "expected a template reference (@Name)");
            var template = binder.Bind(reference, typeof(SceneNode), path + ".instance") as SceneNode
                ?? throw new ContentException(binder.File, instance.Line, path + ".instance", $"'{reference}' is not a template");
            // The keys below change this clone, not the template, which other instances may start
            // from.
            node = NodeCloner.Clone(template);
            node.Name = reference.Name;
        }
        else
        {
            node = new SceneNode(fallbackName);
        }
        if (map.Find("name") is { } name)
            node.Name = (string)binder.Bind(name.Value, typeof(string), path + ".name")!;
        else if (map.Find("instance") is null)
            node.Name = fallbackName;
        // FindNode splits paths at '/', and ':' sets off a component type in a reference. A node
        // named Door/Left would be looked up as the child Left of Door. When the name did not come
        // from a name key, the error points at the line of the node's map.
        if (node.Name.Length == 0 || node.Name.Contains('/') || node.Name.Contains(':'))
            throw new ContentException(binder.File, map.Find("name")?.Line ?? map.Line, path + ".name",
                $"'{node.Name}' cannot name a node: names must be non-empty, without '/' or ':'");
        // True only for a root, since a child's path is its parent's path, a slash and its name. A
        // root with the fallback Node0 and the name Player is thus reported as Player from here
        // on.
        if (path == fallbackName)
            path = node.Name;
        if (map.Find("position") is { } position)
            node.LocalPosition = BindVector3(binder, position, path);
        if (map.Find("scale") is { } scale)
            node.LocalScale = BindVector3(binder, scale, path);
        // A missing key, or true, leaves the node's state as it is.
        if (map.Find("active") is { } active && !(bool)binder.Bind(active.Value, typeof(bool), path + ".active")!)
            node.SetActive(false);

        if (map.Find("components") is { } components)
        {
            foreach (var (item, index) in Items(binder, components, path + ".components"))
            {
                // The single key is the type name and its value holds the fields, so a map with
                // two keys would leave the type unclear.
                if (item is not DocMap { Count: 1 } componentMap)
                    throw new ContentException(binder.File, item.Line, $"{path}.components[{index}]",
                        "a component is written '- TypeName:' with its fields indented below");
                var typeEntry = componentMap.Entries[0];
                var type = binder.FindType(typeEntry.Key, componentMap, $"{path}.components[{index}]");
                if (!typeof(SceneComponent).IsAssignableFrom(type) || type.IsAbstract)
                    throw new ContentException(binder.File, typeEntry.Line, $"{path}.components[{index}]",
                        $"{type.Name} is not a component type that can be created");
                if (typeEntry.Value is not DocMap fields)
                    throw new ContentException(binder.File, typeEntry.Line, $"{path}:{type.Name}",
                        "a component's fields go on the lines below its type, indented");
                var component = (SceneComponent)binder.CreateInstance(type, typeEntry.Value, $"{path}:{type.Name}");
                node.AddComponent(component);
                // Binding waits because a field may point to a sibling or child that has not been
                // built yet.
                pending.Add(new PendingComponent(component, fields, $"{path}:{type.Name}"));
            }
        }
        if (map.Find("children") is { } children)
        {
            foreach (var (item, index) in Items(binder, children, path + ".children"))
            {
                if (item is not DocMap childMap)
                    throw new ContentException(binder.File, item.Line, $"{path}.children[{index}]", "a child is a node: a map of node keys");
                // Follows the naming order in BuildNode (name key, then the template's name, then
                // the fallback), so the path in errors matches the node's name. An unnamed third
                // child is Child2.
                var childName = childMap.Find("name")?.Value is DocScalar n ? n.Text : childMap.Find("instance")?.Value is DocAssetRef r ? r.Name : $"Child{index}";
                // The child's whole subtree is finished before it is attached; sharing pending
                // keeps its components in the one queue.
                var child = BuildNode(childMap, binder, childName, $"{path}/{childName}", pending);
                child.SetParent(node);
            }
        }
        return node;
    }

    /// <summary>
    /// Pairs each item with its index for error paths. As an iterator it runs only when enumerated,
    /// so a value of the wrong shape throws from the caller's foreach. An empty map counts as an
    /// empty list.
    /// </summary>
    private static IEnumerable<(DocValue Item, int Index)> Items(DocumentBinder binder, DocEntry entry, string path)
    {
        var items = entry.Value switch
        {
            DocList list => list.Items,
            DocMap { Count: 0 } => [],
            _ => throw new ContentException(binder.File, entry.Line, path, "expected a list of '- ' items"),
        };
        for (var i = 0; i < items.Count; i++)
            yield return (items[i], i);
    }

    private static Vector3 BindVector3(DocumentBinder binder, DocEntry entry, string path)
    {
        // Two numbers are a position on the plane.
        if (entry.Value is DocScalar { Style: ScalarStyle.Plain } scalar && scalar.Text.Split(',').Length == 2)
        {
            var flat = (Vector2)binder.Bind(scalar, typeof(Vector2), $"{path}.{entry.Key}")!;
            // A flat position of 3,4 becomes (3, 4, 0), while a flat scale of 2,2 becomes (2, 2,
            // 1), because a z of 0 would flatten the node. Quoted text and other counts of numbers
            // go to the Vector3 binding below.
            return new Vector3(flat, entry.Key == "scale" ? 1f : 0f);
        }
        return (Vector3)binder.Bind(entry.Value, typeof(Vector3), $"{path}.{entry.Key}")!;
    }

    /// <summary>Paths of the built trees: the first segment names a root, the others children.
    /// A segment that matches two siblings is an error, not a guess.</summary>
    private sealed class TreeScope(List<SceneNode> roots) : INodeScope
    {
        public SceneNode? FindNode(string path, out string? error)
        {
            error = null;
            var parts = path.Split('/');
            var node = Single(roots, parts[0], "", out error);
            // Stops at the first segment that fails, keeping the error Single gave for it. The
            // joined part is the parent's path for that message: for A/B/C at i = 2 it is A/B.
            for (var i = 1; node is not null && i < parts.Length; i++)
                node = Single(node.Children, parts[i], string.Join('/', parts, 0, i), out error);
            return node;
        }

        /// <summary>
        /// Goes on past the first match, as only a full pass can show that the name is unique. An
        /// empty parent means the roots are being searched, which changes the wording of the error.
        /// </summary>
        private static SceneNode? Single(IReadOnlyList<SceneNode> nodes, string name, string parent, out string? error)
        {
            SceneNode? found = null;
            foreach (var node in nodes)
            {
                if (node.Name != name)
                    continue;
                if (found is not null)
                {
                    error = parent.Length == 0
                        ? $"two roots are named '{name}', so the path is ambiguous"
                        : $"two children of '{parent}' are named '{name}', so the path is ambiguous";
                    return null;
                }
                found = node;
            }
            // The error is null exactly when a node is returned.
            error = found is null
                ? (parent.Length == 0 ? $"no root node is named '{name}'" : $"'{parent}' has no child named '{name}'")
                : null;
            return found;
        }
    }
}
