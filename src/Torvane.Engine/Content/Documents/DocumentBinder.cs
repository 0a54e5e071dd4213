/*
 * Binds a tree of parsed document values to typed .NET objects by recursive descent. Bind counts
 * the nesting and hands over to BindCore, which picks a path by the kind of value: scalar, list,
 * map, asset reference or node reference. Lists and maps come back to Bind for their elements and
 * members, and the field path grows on the way down so that an error can name the exact spot.
 * BindMembers fills an object that already exists, while BindMap first chooses and creates one.
 * References depend on what the caller supplies: the two resolvers at construction, and Nodes
 * before any node reference is bound.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Torvane.Engine.Content;

/// <summary>
/// Turns document values into objects, guided by the type of the field being
/// set: text becomes numbers, booleans, enum values (by name; <c>A | B</c> for flags), vectors
/// (<c>1, 2</c> or <c>1, 2, 3</c>), colours (<c>#RRGGBB</c>) or strings; lists become
/// <c>List&lt;T&gt;</c> or arrays; maps become structs and classes, field by field;
/// <c>@asset</c> and <c>&amp;node</c> references are looked up. Records and components take
/// their authored fields (<see cref="AuthoredFields"/>); other types their public fields and
/// settable properties. Types are created and filled through their descriptions in
/// <see cref="AuthoredTypes"/>, never by reflection. Every failure is a
/// <see cref="ContentException"/> naming the file, the line (when known) and the field path.
/// </summary>
public sealed class DocumentBinder
{
    /// <summary>The key that names the concrete type of a map, where the field's type is a base.</summary>
    public const string TypeKey = "type";

    /// <summary>
    /// Bounds the recursion, so that deeply nested content ends in a content error with a place
    /// instead of a stack overflow, which .NET cannot catch.
    /// </summary>
    private const int MaxDepth = 64;
    /// <summary>
    /// Levels of Bind now in progress. It belongs to the instance and is changed without locking,
    /// so one binder must not bind on two threads at once.
    /// </summary>
    private int depth;

    public DocumentBinder(string file, ITypeResolver types, IAssetResolver assets)
    {
        File = file;
        Types = types;
        Assets = assets;
    }

    /// <summary>
    /// The binder only puts this into error messages; it does not open the file.
    /// </summary>
    public string File { get; }

    /// <summary>
    /// Turns type names into types for FindType; a name it cannot resolve gives null together with
    /// the reason.
    /// </summary>
    public ITypeResolver Types { get; }

    /// <summary>
    /// Looks up asset references. It is given the field's type as well as the reference, but
    /// BindAssetRef still checks that the result fits.
    /// </summary>
    public IAssetResolver Assets { get; }

    /// <summary>The tree that <c>&amp;path</c> references look in; null outside templates and scenes.</summary>
    public INodeScope? Nodes { get; set; }

    /// <summary>Name given to records written inline, before their field path.</summary>
    public string OwnerName { get; set; } = "";

    /// <summary>
    /// Builds the exception without throwing it, so that callers can write "?? throw Error(...)".
    /// Without a value the line is 0, which the message leaves out, and an empty path becomes null
    /// so that the text does not read "field ''".
    /// </summary>
    public ContentException Error(DocValue? at, string? field, string message) =>
        new(File, at?.Line ?? 0, string.IsNullOrEmpty(field) ? null : field, message);

    /// <summary>Told of every type name the binder resolves, with the value that held it (the
    /// scalar after <c>type:</c>, a component's <c>- TypeName:</c> item, a node reference), so
    /// the content build can store full type names.</summary>
    public Action<DocValue, Type>? TypeResolved { get; set; }

    /// <summary>Asked of every value bound to a member, with the member's type and name: what is
    /// wrong with the value, or null. The content build checks the authored ranges here
    /// (<see cref="ValueRangeAttribute"/>); the game, loading content the build checked, does not.</summary>
    public Func<Type, string, object?, string?>? CheckValue { get; set; }

    /// <summary>Resolves a type name held by <paramref name="at"/>, failing with a content error.</summary>
    public Type FindType(string name, DocValue at, string? field)
    {
        // The resolver must fill in the error whenever it returns null, since that text becomes
        // the message unchecked.
        var type = Types.Find(name, out var error) ?? throw Error(at, field, error!);
        // Reported as soon as the name resolves, before the caller has tested whether the type
        // fits the field. A listener can therefore hear of a type whose binding fails a moment
        // later.
        TypeResolved?.Invoke(at, type);
        return type;
    }

    /// <summary>Binds <paramref name="value"/> to a value of <paramref name="target"/>.</summary>
    public object? Bind(DocValue value, Type target, string field)
    {
        // Each nested Bind call adds one level, so 64 levels pass and the 65th is refused.
        // Siblings do not add up: a list of 1000 numbers goes only one level below the list
        // itself, because each element gives its level back before the next one starts.
        if (++depth > MaxDepth)
            throw Error(value, field, $"values are nested more than {MaxDepth} levels deep");
        try
        {
            return BindCore(value, target, field);
        }
        finally
        {
            depth--;
        }
    }

    /// <summary>
    /// Picks the path by the kind of value first and leaves the target type to the chosen method.
    /// Scalars and maps are bound to the type inside a Nullable, so "5" for an int? field is parsed
    /// as an int; the boxed int then serves as the int? value.
    /// </summary>
    private object? BindCore(DocValue value, Type target, string field)
    {
        var underlying = Nullable.GetUnderlyingType(target);
        switch (value)
        {
            case DocNull:
                // Null suits reference types and Nullable value types. A plain int or struct has
                // no way to hold it.
                if (target.IsValueType && underlying is null)
                    throw Error(value, field, $"cannot be null: it is a {Describe(target)}");
                return null;
            case DocAssetRef asset:
                return BindAssetRef(asset, target, field);
            case DocNodeRef node:
                return BindNodeRef(node, target, field);
            case DocScalar scalar:
                return BindScalar(scalar, underlying ?? target, field);
            case DocList list:
                return BindList(list, target, field);
            case DocMap map:
                // An empty map counts as an empty list when the field is an array or List<T>. The
                // replacement keeps the map's line so that a later error still points at the
                // authored text.
                if (map.Count == 0 && ListElementType(target) is not null)
                    return BindList(new DocList([]) { Line = map.Line }, target, field);
                return BindMap(map, underlying ?? target, field);
            default:
                throw Error(value, field, $"unexpected {value.Describe()}");
        }
    }

    private object BindAssetRef(DocAssetRef reference, Type target, string field)
    {
        // Tested before the lookup, so that a reference in, say, an int field is reported as the
        // wrong kind of value and not as a missing asset.
        if (!IsReferenceable(target))
            throw Error(reference, field, $"expected {DescribeExpected(target)}, not an asset reference ('{reference}')");
        var asset = Assets.ResolveAsset(reference, target, out var error)
            ?? throw Error(reference, field, error ?? $"asset '{reference}' was not found");
        if (target.IsInstanceOfType(asset))
            return asset;
        // A field that holds a component may name a template: the component is then taken from the
        // template's node. Fields of an interface type do not get this step, because an interface
        // is not a SceneComponent; for them the asset itself must implement the interface.
        if (asset is SceneNode node && typeof(SceneComponent).IsAssignableFrom(target))
            return node.GetComponent(target)
                ?? throw Error(reference, field, $"template '{reference.Name}' has no {target.Name} component on its root node");
        throw Error(reference, field, $"'{reference}' is {Article(AssetTypeName(asset))}, not {Article(target.Name)}");
    }

    private object BindNodeRef(DocNodeRef reference, Type target, string field)
    {
        // Narrower than IsReferenceable: a field of an interface or DataAsset type can take an
        // asset reference but not a node reference.
        if (target != typeof(object) && target != typeof(SceneNode) && !typeof(SceneComponent).IsAssignableFrom(target))
            throw Error(reference, field, $"expected {DescribeExpected(target)}, not a node reference ('{reference}')");
        if (Nodes is null)
            throw Error(reference, field, "node references (&path) can only be used inside templates and scenes");
        var node = Nodes.FindNode(reference.Path, out var error)
            ?? throw Error(reference, field, error ?? $"no node at '{reference.Path}'");
        object result = node;
        // A component type written in the reference decides what is looked up, whatever the
        // field's type. Without one, the field's type decides: &Root/Child gives the node itself
        // to a SceneNode field, and the node's matching component to a component field.
        if (reference.ComponentType is { } typeName)
        {
            var type = FindType(typeName, reference, field);
            result = node.GetComponent(type)
                ?? throw Error(reference, field, $"node '{reference.Path}' has no {type.Name} component");
        }
        else if (typeof(SceneComponent).IsAssignableFrom(target))
        {
            result = node.GetComponent(target)
                ?? throw Error(reference, field, $"node '{reference.Path}' has no {target.Name} component");
        }
        // Needed because a component type named in the reference was chosen without regard to the
        // field, so it may not fit there.
        if (!target.IsInstanceOfType(result))
            throw Error(reference, field, $"'{reference}' is {Article(result.GetType().Name)}, not {Article(target.Name)}");
        return result;
    }

    private object BindScalar(DocScalar scalar, Type target, string field)
    {
        var text = scalar.Text;
        // Text fields take the scalar as it stands in any style. An object field does too, so 12
        // in such a field stays the string "12" and is not turned into a number.
        if (target == typeof(string) || target == typeof(object))
            return text;
        // From here on the style matters: "12" in quotes is text and is refused for an int field,
        // while bare 12 is accepted. A char field takes either form.
        if (scalar.Style != ScalarStyle.Plain && target != typeof(char))
            throw Error(scalar, field, $"expected {DescribeExpected(target)}, not a quoted string");
        var invariant = CultureInfo.InvariantCulture;
        if (target == typeof(bool))
        {
            return text switch
            {
                "true" => true,
                "false" => false,
                _ => throw Error(scalar, field, $"expected true or false, not '{text}'"),
            };
        }
        if (target.IsEnum)
            return ParseEnum(scalar, target, field);
        // All integer types are parsed as long and then narrowed, so that range errors get their
        // own message: 300 for a byte parses, fails in ChangeType and is reported as not fitting.
        // Only ulong needs a second attempt, for values above long.MaxValue. A negative ulong gets
        // past the long test and overflows in ulong.Parse. The styles allow no spaces, decimal
        // points or thousands separators, so 1,000 is not a whole number.
        if (target == typeof(int) || target == typeof(long) || target == typeof(short) || target == typeof(byte) ||
            target == typeof(uint) || target == typeof(ulong) || target == typeof(ushort) || target == typeof(sbyte))
        {
            if (!long.TryParse(text, NumberStyles.AllowLeadingSign, invariant, out var number) &&
                !(target == typeof(ulong) && ulong.TryParse(text, NumberStyles.None, invariant, out _)))
                throw Error(scalar, field, $"expected a whole number, not '{text}'");
            try
            {
                return target == typeof(ulong) ? ulong.Parse(text, invariant) : Convert.ChangeType(number, target, invariant);
            }
            catch (OverflowException)
            {
                throw Error(scalar, field, $"{text} does not fit in a {Describe(target)}");
            }
        }
        if (target == typeof(float) || target == typeof(double) || target == typeof(decimal))
        {
            // TryParse accepts words such as NaN and Infinity, so finiteness is tested separately.
            if (!double.TryParse(text, NumberStyles.Float, invariant, out var number) || !double.IsFinite(number))
                throw Error(scalar, field, $"expected a number, not '{text}'");
            return Convert.ChangeType(number, target, invariant);
        }
        if (target == typeof(char))
        {
            if (text.Length != 1)
                throw Error(scalar, field, $"expected one character, not '{text}'");
            return text[0];
        }
        if (target == typeof(Vector2) || target == typeof(Vector3) || target == typeof(Vector4) || target == typeof(Vector2Int))
            return ParseVector(scalar, target, field);
        if (target == typeof(Color))
        {
            if (!Color.TryFromHex(text, out var color))
                throw Error(scalar, field, $"expected a colour #RRGGBB or #RRGGBBAA, not '{text}'");
            return color;
        }
        // A bare name in a field that wants a reference gets a message showing the @ form. Object
        // fields do not reach this point, since they have already taken the text.
        if (IsReferenceable(target))
            throw Error(scalar, field, $"expected {DescribeExpected(target)}, not the text '{text}' (write @{text} to refer to an asset)");
        throw Error(scalar, field, $"expected {DescribeExpected(target)}, not the text '{text}'");
    }

    /// <summary>
    /// Combines the named values bit by bit: with A = 1 and B = 4 in a flags enum, "A | B" gives 5.
    /// For an enum without the Flags attribute the text is not split, so the same text is looked up
    /// as one name and refused.
    /// </summary>
    private object ParseEnum(DocScalar scalar, Type target, string field)
    {
        var names = Enum.GetNames(target);
        var flags = target.IsDefined(typeof(FlagsAttribute), false);
        var parts = flags ? scalar.Text.Split('|', StringSplitOptions.TrimEntries) : [scalar.Text];
        ulong bits = 0;
        foreach (var part in parts)
        {
            // Names must match exactly, including case. This test also keeps out numbers, which
            // Enum.Parse would accept, and the empty part left by a trailing "|".
            if (Array.IndexOf(names, part) < 0)
                throw Error(scalar, field, $"'{part}' is not a {target.Name}: expected one of {string.Join(", ", names)}");
            bits |= Convert.ToUInt64(Enum.Parse(target, part), CultureInfo.InvariantCulture) & ulong.MaxValue;
        }
        return Enum.ToObject(target, bits);
    }

    private object ParseVector(DocScalar scalar, Type target, string field)
    {
        var size = target == typeof(Vector2) || target == typeof(Vector2Int) ? 2 : target == typeof(Vector3) ? 3 : 4;
        var text = scalar.Text.Trim();
        // Parentheses are removed only as a pair, so "(1, 2)" and "1, 2" mean the same, while "(1,
        // 2" keeps its bracket and fails as a number. One character cannot be both brackets, so
        // the slice has at least two characters to remove.
        if (text.StartsWith('(') && text.EndsWith(')'))
            text = text[1..^1];
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != size)
            throw Error(scalar, field, $"expected {size} numbers separated by commas, not '{scalar.Text}'");
        var numbers = new float[size];
        for (var i = 0; i < size; i++)
        {
            // Whole-number vectors are parsed with int, so "1.5, 2" is refused instead of rounded.
            // The other vectors refuse parts that are not finite as floats, such as 1e39.
            if (target == typeof(Vector2Int))
            {
                if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
                    throw Error(scalar, field, $"expected two whole numbers, not '{scalar.Text}'");
                numbers[i] = whole;
            }
            else if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i]))
            {
                throw Error(scalar, field, $"expected {size} numbers separated by commas, not '{scalar.Text}'");
            }
        }
        if (target == typeof(Vector2Int))
            return new Vector2Int((int)numbers[0], (int)numbers[1]);
        if (target == typeof(Vector2))
            return new Vector2(numbers[0], numbers[1]);
        if (target == typeof(Vector3))
            return new Vector3(numbers[0], numbers[1], numbers[2]);
        return new Vector4(numbers[0], numbers[1], numbers[2], numbers[3]);
    }

    /// <summary>The element type when <paramref name="target"/> is an array or a List&lt;T&gt;.</summary>
    public static Type? ListElementType(Type target)
    {
        // Only one-dimensional arrays and List<T> itself count as lists. Interfaces such as
        // IReadOnlyList<T>, classes derived from List<T> and multi-dimensional arrays give null,
        // and BindCore, BindList and BindMap then treat the field as something other than a list.
        if (target.IsArray && target.GetArrayRank() == 1)
            return target.GetElementType();
        if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
            return target.GetGenericArguments()[0];
        return null;
    }

    private object BindList(DocList list, Type target, string field)
    {
        var element = ListElementType(target)
            ?? throw Error(list, field, $"expected {DescribeExpected(target)}, not a list");
        // Elements are bound before the container is made, so a bad element is reported first,
        // with its index in the path, as in "Actions[1]". CheckValue is not asked about single
        // elements; it sees the finished list as the member's value.
        var items = new List<object?>(list.Items.Count);
        for (var i = 0; i < list.Items.Count; i++)
            items.Add(Bind(list.Items[i], element, $"{field}[{i}]"));
        if (target.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(target, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i], i);
            return array;
        }
        // List<T> instances come from AuthoredTypes, which gives null for a list type it does not
        // know. Arrays do not depend on it.
        var result = AuthoredTypes.CreateList(target, items.Count)
            ?? throw Error(list, field, $"cannot make a list of {element.Name}: no authored field holds a {Describe(target)}");
        foreach (var item in items)
            result.Add(item);
        return result;
    }

    /// <summary>
    /// Refuses types that cannot be written as a map, each with its own advice, then settles the
    /// concrete type, creates the object and fills it. A struct stays boxed throughout, so the
    /// members set by BindMembers are in the object returned.
    /// </summary>
    private object BindMap(DocMap map, Type target, string field)
    {
        if (target == typeof(SceneNode) || typeof(SceneComponent).IsAssignableFrom(target))
            throw Error(map, field, $"expected {DescribeExpected(target)}: refer to a template with @Name or to a node with &Path");
        if (target.IsPrimitive || target.IsEnum || target == typeof(string) || target == typeof(Vector2) ||
            target == typeof(Vector3) || target == typeof(Vector4) || target == typeof(Color) || target == typeof(Vector2Int))
        {
            // An empty map here means that the field was given nothing, which is a clearer
            // complaint than a wrong shape.
            if (map.Count == 0)
                throw Error(map, field, $"has no value: expected {DescribeExpected(target)}");
            throw Error(map, field, $"expected {DescribeExpected(target)}, not a map of fields");
        }
        // Only a map with keys gets this far for a list field, since BindCore has already turned
        // an empty one into an empty list.
        if (ListElementType(target) is not null)
            throw Error(map, field, $"expected {DescribeExpected(target)} ('- ' lines or [a, b]), not a map of fields");
        var concrete = target;
        var skip = (string?)null;
        // The key names a concrete type only if the declared type has no member of that name;
        // otherwise it is bound like any other field. Once used as a type name it is passed on as
        // a key to skip, or BindMembers would look for a member called "type".
        if (map.Find(TypeKey) is { } typeEntry && FindMember(target, TypeKey) is null)
        {
            if (typeEntry.Value is not DocScalar { Style: ScalarStyle.Plain } typeName)
                throw Error(typeEntry.Value, Join(field, TypeKey), "expected a type name");
            concrete = FindType(typeName.Text, typeName, Join(field, TypeKey));
            if (!target.IsAssignableFrom(concrete))
                throw Error(typeName, Join(field, TypeKey), $"{concrete.Name} is not {Article(target.Name)}");
            skip = TypeKey;
        }
        // Tested on the chosen type, so a base class or interface is fine as the field's type when
        // the map names a concrete one, and naming another abstract type is still refused.
        if (concrete.IsAbstract || concrete.IsInterface)
            throw Error(map, field, $"{concrete.Name} is abstract: name the type to create with '{TypeKey}: <TypeName>'");
        var instance = CreateInstance(concrete, map, field);
        // Named before its members are set, so that a check run by BindMembers can already see the
        // name. With owner "Sword" and path "Effects[0]" it becomes "Sword.Effects[0]"; without an
        // owner it is the path alone.
        if (instance is DataAsset asset)
            asset.Name = OwnerName.Length == 0 ? field : $"{OwnerName}.{field}";
        BindMembers(instance, map, field, skip);
        return instance;
    }

    /// <summary>A new object of <paramref name="type"/> made by its constructor without parameters.</summary>
    public object CreateInstance(Type type, DocValue at, string? field)
    {
        // Needs a description of the type that can create it. An exception from the constructor is
        // reported at the value's place, while a ContentException passes through unchanged because
        // it carries its own place.
        var description = AuthoredTypes.Find(type) ?? throw Error(at, field, AuthoredTypes.NotDescribed(type));
        if (!description.CanCreate)
            throw Error(at, field, $"{type.Name} has no constructor without parameters, so content cannot create it");
        try
        {
            return description.Create();
        }
        catch (Exception failure) when (failure is not ContentException)
        {
            throw Error(at, field, $"creating {type.Name} failed: {failure.Message}");
        }
    }

    /// <summary>Sets the members of <paramref name="target"/> named by the keys of
    /// <paramref name="map"/> (a boxed struct is changed in place). Keys in <paramref name="skip"/>
    /// are left alone. A target that is <see cref="IContentChecked"/> is then asked to check itself.</summary>
    public void BindMembers(object target, DocMap map, string prefix, params string?[] skip)
    {
        // The object's actual type decides which keys are valid, not the type of the field that
        // holds it. A type without a description is refused even when the map is empty.
        var type = target.GetType();
        if (AuthoredTypes.Find(type) is null)
            throw Error(map, prefix, AuthoredTypes.NotDescribed(type));
        foreach (var entry in map.Entries)
        {
            // BindMap passes null when the map named no type. It arrives as one null element,
            // which matches no key.
            if (Array.IndexOf(skip, entry.Key) >= 0)
                continue;
            var path = Join(prefix, entry.Key);
            // The steps run key by key in authored order: find the member, bind the value, check
            // it, set it. Members set before a failure keep their new values, so a target whose
            // binding threw is only partly filled. Problems with the member are reported at the
            // key's line; Bind reports problems inside the value at the value's own line.
            var member = FindMember(type, entry.Key)
                ?? throw new ContentException(File, entry.Line, path, UnknownMember(type, entry.Key));
            var value = Bind(entry.Value, member.Type, path);
            // Asked before the member is set, so a refused value does not reach the target.
            // Members of nested objects have been through their own check by then, during the Bind
            // call above.
            if (CheckValue?.Invoke(type, member.Name, value) is { } refused)
                throw new ContentException(File, entry.Line, path, refused);
            try
            {
                member.Set(target, value);
            }
            catch (Exception failure) when (failure is not ContentException)
            {
                // A property's own check refused the value.
                throw new ContentException(File, entry.Line, path, $"cannot be set: {failure.Message}");
            }
        }
        // Runs after the last key, so that a rule spanning several fields sees their final values.
        // The error points at the line of the field at fault if the map contains it, and at the
        // map's line if the field was left at its default.
        if (target is IContentChecked checkedContent && checkedContent.CheckContent() is { } fault)
            throw new ContentException(File, map.Find(fault.Field)?.Line ?? map.Line, Join(prefix, fault.Field), fault.Problem);
    }

    /// <summary>
    /// Joins "Actions[1]" and "Magnitude" into "Actions[1].Magnitude". At the top level the prefix
    /// is empty and the key stands alone.
    /// </summary>
    private static string Join(string prefix, string key) => prefix.Length == 0 ? key : $"{prefix}.{key}";

    /// <summary>A field or property content may set on <paramref name="type"/>.</summary>
    public readonly record struct Member(string Name, Type Type, Action<object, object?> Set);

    /// <summary>
    /// Authored fields come first for every type. Beyond those, a component offers only Enabled, a
    /// DataAsset nothing, and other types their described properties. MemberNames must follow the
    /// same rules, or error messages would suggest keys that are refused here.
    /// </summary>
    public static Member? FindMember(Type type, string name)
    {
        var description = AuthoredTypes.Find(type);
        if (description?.FindField(name) is { } authored)
            return new Member(authored.Name, authored.MemberType, authored.SetValue);
        if (typeof(SceneComponent).IsAssignableFrom(type))
        {
            // The cast to bool in the setter relies on the member type given here: Bind refuses
            // null for a bool and otherwise returns a boxed bool.
            if (name == nameof(SceneComponent.Enabled))
                return new Member(name, typeof(bool), static (o, v) => ((SceneComponent)o).Enabled = (bool)v!);
            return null;
        }
        if (typeof(DataAsset).IsAssignableFrom(type))
            return null;
        if (description?.FindProperty(name) is { } property)
            return new Member(property.Name, property.MemberType, property.SetValue);
        return null;
    }

    /// <summary>
    /// Lists the names FindMember accepts, for use in error messages. A type without a description
    /// yields none.
    /// </summary>
    private static IEnumerable<string> MemberNames(Type type)
    {
        var description = AuthoredTypes.Find(type);
        if (description is null)
            yield break;
        foreach (var field in description.Fields)
            yield return field.Name;
        if (typeof(SceneComponent).IsAssignableFrom(type))
            yield return nameof(SceneComponent.Enabled);
        else if (!typeof(DataAsset).IsAssignableFrom(type))
            foreach (var property in description.Properties)
                yield return property.Name;
    }

    /// <summary>
    /// Writes the message for a key that matched no member, suggesting the closest name. Case is
    /// ignored in the comparison, so a key that differs only in case has distance 0 and its proper
    /// spelling is suggested. When two names are equally close, the first one stays.
    /// </summary>
    public static string UnknownMember(Type type, string key)
    {
        var names = new List<string>(MemberNames(type));
        var message = $"{type.Name} has no field '{key}'";
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var name in names)
        {
            var distance = EditDistance(key.ToLowerInvariant(), name.ToLowerInvariant());
            if (distance < bestDistance)
            {
                best = name;
                bestDistance = distance;
            }
        }
        // Allows two edits for short keys and a third of the length for longer ones: 2 for an
        // 8-letter key, 4 for a 12-letter one. "Magnitud" is one edit from "Magnitude" and gets
        // the suggestion; with nothing close enough, the message lists the names instead.
        if (best is not null && bestDistance <= Math.Max(2, key.Length / 3))
            return message + $" (did you mean '{best}'?)";
        if (names.Count == 0)
            return message + " (it has no authored fields)";
        return message + $" (its fields: {string.Join(", ", names)})";
    }

    /// <summary>
    /// Levenshtein distance: the fewest insertions, deletions and replacements that turn one string
    /// into the other. A single row is reused; after pass i, row[j] is the distance from the first
    /// i letters of a to the first j of b. For "ab" and "b" the row goes from 0, 1 to 1, 1 to 2, 1,
    /// so the result is 1.
    /// </summary>
    private static int EditDistance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
            row[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                // Saved before it is overwritten, because the next column needs the previous row's
                // value as its diagonal.
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>Types whose values content gives by reference (@asset or &amp;node), never inline.</summary>
    public static bool IsReferenceable(Type type) =>
        type == typeof(object) || type == typeof(SceneNode) || type == typeof(SceneDefinition) ||
        typeof(DataAsset).IsAssignableFrom(type) || typeof(SceneComponent).IsAssignableFrom(type) || type.IsInterface;

    /// <summary>
    /// The first two results already carry their article, which Article recognises and leaves
    /// alone.
    /// </summary>
    private static string AssetTypeName(object asset) => asset switch
    {
        SceneNode => "a template",
        SceneDefinition => "a scene",
        _ => asset.GetType().Name,
    };

    /// <summary>
    /// Chooses "an" by a capital vowel at the start, which suits type names: "an Effect", "a
    /// Sprite". The name must not be empty, since its first letter is read.
    /// </summary>
    private static string Article(string name) =>
        name.StartsWith("a ", StringComparison.Ordinal) ? name : ("AEIOU".Contains(name[0]) ? "an " : "a ") + name;

    /// <summary>
    /// Gives a bare noun for sentences that supply their own "a", such as "does not fit in a Byte".
    /// DescribeExpected returns the whole phrase, article included.
    /// </summary>
    private static string Describe(Type type)
    {
        if (type == typeof(int)) return "whole number";
        if (type == typeof(float) || type == typeof(double)) return "number";
        if (type == typeof(bool)) return "true/false value";
        return type.Name;
    }

    /// <summary>
    /// Completes "expected ..." and shows the notation to write where there is one; for an enum it
    /// lists the names. The general tests come after the exact types, and a type that matches none
    /// is given by its name.
    /// </summary>
    private static string DescribeExpected(Type type)
    {
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type == typeof(bool)) return "true or false";
        if (type.IsEnum) return $"a {type.Name} ({string.Join(", ", Enum.GetNames(type))})";
        if (type == typeof(Vector2) || type == typeof(Vector2Int)) return "a vector 'x, y'";
        if (type == typeof(Vector3)) return "a vector 'x, y, z'";
        if (type == typeof(Color)) return "a colour #RRGGBB";
        if (type == typeof(SceneNode)) return "a template or node";
        if (typeof(SceneComponent).IsAssignableFrom(type)) return $"a {type.Name} component (of a template or node)";
        if (ListElementType(type) is { } element) return $"a list of {element.Name}";
        if (typeof(DataAsset).IsAssignableFrom(type)) return $"a {type.Name} asset";
        return Article(type.Name);
    }
}
