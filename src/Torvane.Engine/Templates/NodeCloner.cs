using System.Collections;

namespace Torvane.Engine;

/// <summary>
/// Deep copies of node trees (templates). Every node of the source is copied with its name,
/// active flag, local position and scale, and its children in order; every component is made
/// by its own constructor (public or not), keeps the source's <see cref="SceneComponent.Enabled"/>
/// flag and then receives the source's authored field values (<see cref="AuthoredFields"/>),
/// all through the component type's description in <see cref="AuthoredTypes"/>.
/// <list type="bullet">
/// <item>A node or component inside the copied trees is redirected to its copy; one outside them
/// (another template, a node of a scene) is shared.</item>
/// <item>Arrays (of any rank) and <see cref="List{T}"/>s are copied, their elements redirected the
/// same way, lists of lists too. (A list is copied when some authored field declares its list
/// type, as authored lists do; a list held where a field declares only <c>object</c> is shared.)</item>
/// <item>Everything else is shared: records (<see cref="DataAsset"/>), sprites, clips, materials,
/// curves and any other object. A component that needs an object of its own creates it itself.</item>
/// <item>Callback lists (delegate fields and events) are not copied: a copy starts without subscribers.</item>
/// </list>
/// The copies are detached: nothing of their lifecycle runs until they are placed in a loaded scene.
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
            var clone = (SceneComponent)AuthoredTypes.Of(component.GetType()).Create();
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

    private static Array CopyArray(Array array, Dictionary<object, object> map)
    {
        var copy = (Array)array.Clone();
        var elementType = array.GetType().GetElementType()!;
        if (elementType.IsValueType || elementType == typeof(string) || copy.Length == 0)
            return copy;
        if (array.Rank == 1)
        {
            for (var i = 0; i < copy.Length; i++)
                copy.SetValue(Redirect(copy.GetValue(i), map), i);
            return copy;
        }
        // Walk every index of a multi-dimensional array, last dimension fastest.
        var index = new int[array.Rank];
        for (var d = 0; d < index.Length; d++)
            index[d] = array.GetLowerBound(d);
        for (var n = 0; n < copy.Length; n++)
        {
            copy.SetValue(Redirect(copy.GetValue(index), map), index);
            for (var d = index.Length - 1; d >= 0; d--)
            {
                if (++index[d] <= array.GetUpperBound(d))
                    break;
                index[d] = array.GetLowerBound(d);
            }
        }
        return copy;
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
                return CopyArray(array, map);
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>) &&
                                 AuthoredTypes.CreateList(value.GetType(), list.Count) is { } copyList:
            {
                foreach (var item in list)
                    copyList.Add(Redirect(item, map));
                return copyList;
            }
            default:
                return value;
        }
    }
}
