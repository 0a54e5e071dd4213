using System.Collections;

namespace Torvane.Engine;

/// <summary>
/// Deep copies of node trees. Every node and component of the source is copied; each
/// component is made by its constructor and then receives the source's authored field values.
/// A value that refers to a node or component inside the copied trees is redirected to its
/// copy; lists and arrays are copied with their elements redirected the same way; every other
/// reference (records, sprites, clips, templates outside the trees) is shared.
/// </summary>
public static class NodeCloner
{
    /// <summary>A detached copy of <paramref name="source"/> and its subtree.</summary>
    public static SceneNode Clone(SceneNode source) => CloneForest([source])[0];

    /// <summary>Detached copies of several trees, sharing one redirection map so references
    /// between them point into the copies.</summary>
    public static List<SceneNode> CloneForest(IReadOnlyList<SceneNode> sources)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var clones = new List<SceneNode>(sources.Count);
        foreach (var source in sources)
            clones.Add(CopyStructure(source, map));
        foreach (var pair in map)
        {
            if (pair.Key is SceneComponent original)
                CopyFields(original, (SceneComponent)pair.Value, map);
        }
        return clones;
    }

    private static SceneNode CopyStructure(SceneNode source, Dictionary<object, object> map)
    {
        var copy = new SceneNode(source.Name)
        {
            LocalPosition = source.LocalPosition,
            LocalScale = source.LocalScale,
        };
        if (!source.ActiveSelf)
            copy.SetActive(false);
        map[source] = copy;
        foreach (var component in source.Components)
        {
            var clone = (SceneComponent)Activator.CreateInstance(component.GetType())!;
            clone.Enabled = component.Enabled;
            clone.Node = copy;
            copy.ComponentList.Add(clone);
            map[component] = clone;
        }
        foreach (var child in source.Children)
        {
            var childCopy = CopyStructure(child, map);
            childCopy.SetParent(copy);
        }
        return copy;
    }

    private static void CopyFields(SceneComponent source, SceneComponent target, Dictionary<object, object> map)
    {
        foreach (var field in AuthoredFields.Of(source.GetType()))
            field.SetValue(target, Redirect(field.GetValue(source), map));
    }

    private static object? Redirect(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneNode or SceneComponent:
                return map.TryGetValue(value, out var copy) ? copy : value;
            case string:
                return value;
            case Array array:
            {
                var copyArray = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                    copyArray.SetValue(Redirect(array.GetValue(i), map), i);
                return copyArray;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copyList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copyList.Add(Redirect(item, map));
                return copyList;
            }
            default:
                return value;
        }
    }
}
