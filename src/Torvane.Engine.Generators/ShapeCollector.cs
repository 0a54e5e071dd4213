/*
 * Turns a compilation's symbols into the Shapes, Lists and Diagnostics from which the registry is
 * written. Collect is called once, and the results are read after it. It queues the seeds, and
 * Drain passes each queued type to Describe, which records a shape and, through AddMembers,
 * AddField and Reach, queues the types its members hold. Collect then looks for classes derived
 * from what was described, and repeats until a pass finds none. The visited set keeps a type from
 * being handled twice, which also ends cycles of types that hold each other.
 */
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Torvane.Engine.Generators;

/// <summary>
/// Finds the types an assembly must describe and what to say about each.
/// <list type="bullet">
/// <item>Seeds: the assembly's component and record types, and its types marked [Authored] or
/// declaring an [Authored] field.</item>
/// <item>Every type an authored field (or a plain type's settable property) holds, through
/// arrays, <c>List&lt;T&gt;</c> and nullables; types of another assembly are described here
/// with their public members unless that assembly describes them itself (components, records,
/// [Authored] types).</item>
/// <item>Every class of the assembly derived from a described type (content may name it with
/// <c>type:</c> where a field holds its base).</item>
/// </list>
/// A type's own members are described with it; a described base type's members are added at
/// run time from that base's own description (it may live in another assembly, whose private
/// authored fields this compilation cannot see). Generic and foreign plain bases are folded in.
/// </summary>
internal sealed class ShapeCollector
{
    private readonly Compilation compilation;
    private readonly KnownSymbols known;
    /// <summary>
    /// Types Describe has taken up, whatever came of it: rejected and skipped types stay in here,
    /// so an error is reported once and the search in Collect can end.
    /// </summary>
    private readonly HashSet<ITypeSymbol> visited = new(SymbolEqualityComparer.Default);
    /// <summary>
    /// The part of visited that got a shape; HasDescribedBase looks here for bases.
    /// </summary>
    private readonly HashSet<ITypeSymbol> described = new(SymbolEqualityComparer.Default);
    /// <summary>
    /// Keeps Lists free of duplicates. Lists need their own set because Reach records them without
    /// queueing them, so they do not enter visited.
    /// </summary>
    private readonly HashSet<ITypeSymbol> lists = new(SymbolEqualityComparer.Default);
    private readonly Queue<INamedTypeSymbol> queue = new();

    public ShapeCollector(Compilation compilation, KnownSymbols known)
    {
        this.compilation = compilation;
        this.known = known;
    }

    /// <summary>
    /// In the order the types left the queue. A base is queued by its derived type, so it can come
    /// after it.
    /// </summary>
    public List<Shape> Shapes { get; } = new();

    /// <summary>Constructed <c>List&lt;T&gt;</c> types found in authored members, for the list factories.</summary>
    public List<INamedTypeSymbol> Lists { get; } = new();

    public List<Diagnostic> Diagnostics { get; } = new();

    /// <summary>
    /// Example of the passes: Boss derives from a described Enemy and is queued in the first pass;
    /// its field holds a Loot, which Drain then describes; the second pass finds RareLoot, derived
    /// from Loot; the third finds nothing and ends the loop.
    /// </summary>
    public void Collect()
    {
        var sourceTypes = new List<INamedTypeSymbol>();
        AddTypes(compilation.Assembly.GlobalNamespace, sourceTypes);
        foreach (var type in sourceTypes)
        {
            if (IsSeed(type))
                queue.Enqueue(type);
        }
        Drain();
        bool grew;
        do
        {
            grew = false;
            foreach (var type in sourceTypes)
            {
                // Without the visited check a type that Describe rejects would be queued again in
                // each pass, and the loop would not end.
                if (type.TypeKind == TypeKind.Class && !visited.Contains(type) && HasDescribedBase(type))
                {
                    queue.Enqueue(type);
                    grew = true;
                }
            }
            Drain();
        }
        while (grew);
    }

    /// <summary>
    /// Lists the types of a namespace or type, nested ones included, each outer type before those
    /// inside it.
    /// </summary>
    private static void AddTypes(INamespaceOrTypeSymbol container, List<INamedTypeSymbol> into)
    {
        foreach (var member in container.GetMembers())
        {
            if (member is INamespaceSymbol ns)
            {
                AddTypes(ns, into);
            }
            else if (member is INamedTypeSymbol type)
            {
                if (!type.IsImplicitlyDeclared)
                    into.Add(type);
                AddTypes(type, into);
            }
        }
    }

    /// <summary>
    /// Interfaces are no seeds, but one that an authored member holds is still described once Reach
    /// queues it.
    /// </summary>
    private bool IsSeed(INamedTypeSymbol type) =>
        type.TypeKind is TypeKind.Class or TypeKind.Struct && DescribedByItsAssembly(type);

    /// <summary>[Authored] types and types with an [Authored] field: their own assembly
    /// describes them, since only it sees their non-public fields.</summary>
    private bool DescribedByOwnAssembly(INamedTypeSymbol type) =>
        known.HasAttribute(type, known.Authored) ||
        type.GetMembers().OfType<IFieldSymbol>().Any(f => known.HasAttribute(f, known.Authored));

    /// <summary>
    /// Walks base classes only; implementing a described interface does not count.
    /// </summary>
    private bool HasDescribedBase(INamedTypeSymbol type)
    {
        for (var b = type.BaseType; b is not null; b = b.BaseType)
        {
            // The attribute is tested as well because an [Authored] base can be missing from the
            // described set: a foreign one is left to its own assembly, and an open generic one
            // gets no shape.
            if (described.Contains(b) || known.HasAttribute(b.OriginalDefinition, known.Authored))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Describe adds to the queue while this runs, so it ends only when no newly reached type is
    /// left.
    /// </summary>
    private void Drain()
    {
        while (queue.Count > 0)
            Describe(queue.Dequeue());
    }

    /// <summary>
    /// A constructed generic belongs to the assembly of its definition, whatever its type arguments
    /// are.
    /// </summary>
    private bool Own(ITypeSymbol type) => SymbolEqualityComparer.Default.Equals(type.ContainingAssembly, compilation.Assembly);

    // A file-local type is reachable only from its own file, never from the generated one.
    private bool Accessible(ISymbol symbol) =>
        compilation.IsSymbolAccessibleWithin(symbol, compilation.Assembly) && !IsFileLocal(symbol as ITypeSymbol);

    /// <summary>
    /// The containing types count too: a type nested in a file-local one is not marked file-local
    /// itself.
    /// </summary>
    private static bool IsFileLocal(ITypeSymbol? type)
    {
        for (var t = type as INamedTypeSymbol; t is not null; t = t.ContainingType)
        {
            if (t.IsFileLocal)
                return true;
        }
        return false;
    }

    /// <summary>
    /// True for a generic definition and for a plain type nested in one, since neither can be named
    /// without type arguments.
    /// </summary>
    private static bool IsOpenGeneric(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (t.TypeParameters.Length > 0 && t.IsDefinition)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A definition's own type parameters also show up as TypeArguments, so this tells constructed
    /// types apart only once IsOpenGeneric has been ruled out, as Describe does first.
    /// </summary>
    private static bool IsConstructedGeneric(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.ContainingType)
        {
            if (t.TypeArguments.Length > 0)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Adds at most one shape for the type, and queues its own-assembly base and the types its
    /// members hold. Open generics, foreign types that their own assembly describes and unreachable
    /// types end here without a shape.
    /// </summary>
    private void Describe(INamedTypeSymbol type)
    {
        if (!visited.Add(type) || type.TypeKind is not (TypeKind.Class or TypeKind.Struct or TypeKind.Interface))
            return;
        var seed = DescribedByItsAssembly(type);
        if (IsOpenGeneric(type))
        {
            // An abstract generic base is folded into each class derived from it.
            if (seed && !type.IsAbstract && Own(type))
                Report(GeneratorDiagnostics.GenericType, type, type.ToDisplayString());
            return;
        }
        var own = Own(type);
        if (!own && seed)
            return; // described by its own assembly
        if (!Accessible(type))
        {
            Report(GeneratorDiagnostics.Unreachable, type, Display(type), AccessibilityText(type));
            return;
        }

        var shape = new Shape(type, own);
        // Added only after the early returns, so each type in this set has a shape.
        described.Add(type);
        if (!IsConstructedGeneric(type))
        {
            shape.FullName = FullName(type);
            shape.ContentName = ContentName(type);
        }
        var isComponent = known.IsComponent(type);
        var isPlain = !isComponent && !known.IsRecord(type) && type.TypeKind != TypeKind.Interface;

        // The type and the bases folded into it (generic ones, and foreign plain ones): members
        // are listed base first, methods the type's first.
        var folded = new List<INamedTypeSymbol> { type };
        // Example: Turret derives from a generic Mount of int, which derives from SceneComponent.
        // Mount of int is folded, SceneComponent becomes Base, and Turret's shape lists Mount's
        // fields and then its own.
        for (var b = type.BaseType; b is not null; b = b.BaseType)
        {
            if (b.SpecialType is SpecialType.System_Object or SpecialType.System_ValueType)
                break;
            if (known.IsEngineRoot(b) || (!IsConstructedGeneric(b) && (Own(b) || DescribedByItsAssembly(b))))
            {
                shape.Base = b;
                // The shape only points at its base, so a base of this assembly needs a shape of
                // its own, even a plain one without attributes. A foreign base is described where
                // it is declared.
                if (Own(b))
                    queue.Enqueue(b);
                break;
            }
            folded.Add(b);
        }
        for (var i = folded.Count - 1; i >= 0; i--)
            AddMembers(shape, folded[i], isComponent, isPlain);
        if (isComponent)
        {
            foreach (var declaring in folded)
                AddMethods(shape, declaring);
        }
        shape.Creation = CreationOf(type);
        Shapes.Add(shape);
    }

    /// <summary>Components, records and [Authored] types: the assembly that declares one writes its
    /// description (a foreign one's, assuming it references the engine).</summary>
    private bool DescribedByItsAssembly(INamedTypeSymbol type) =>
        known.IsComponent(type) || known.IsRecord(type) || DescribedByOwnAssembly(type);

    /// <summary>
    /// Called once for each folded type, base first, and adds to the same shape each time. Fields
    /// are taken for each kind of type, properties only for plain ones.
    /// </summary>
    private void AddMembers(Shape shape, INamedTypeSymbol declaring, bool isComponent, bool isPlain)
    {
        foreach (var member in declaring.GetMembers())
        {
            switch (member)
            {
                case IFieldSymbol field when IsAuthored(field):
                    AddField(shape, declaring, field);
                    break;
                // The name check keeps the first property of a name. Bases come first, so an
                // override or hiding property in a derived type does not add a second entry. Only
                // this shape is searched, not the one of its Base.
                case IPropertySymbol property when isPlain && IsSettable(property) && !shape.Properties.Any(p => p.Name == property.Name):
                    shape.Properties.Add(new PropertyModel(property.Name, property.Type,
                        property.GetMethod is { DeclaredAccessibility: Accessibility.Public }));
                    Reach(property.Type);
                    break;
                // Only an override counts, not a new method that happens to have this name. An
                // override in a base that is not folded shows up in that base's shape instead.
                case IMethodSymbol { Name: "OnUpdate", IsOverride: true, Parameters.Length: 0 } when isComponent:
                    shape.UpdatesEachFrame = true;
                    break;
            }
        }
    }

    /// <summary>
    /// Overloads and overrides are each added; the order of the calls puts the most derived type's
    /// methods ahead of those of its folded bases.
    /// </summary>
    private void AddMethods(Shape shape, INamedTypeSymbol declaring)
    {
        foreach (var member in declaring.GetMembers())
        {
            if (member is IMethodSymbol method && IsCallable(method))
                shape.Methods.Add(new MethodModel(method.Name, method.Parameters.Length == 0 ? null : method.Parameters[0]));
        }
    }

    /// <summary>
    /// A field that fails a check is reported and left out, while the rest of its type is still
    /// described.
    /// </summary>
    private void AddField(Shape shape, INamedTypeSymbol declaring, IFieldSymbol field)
    {
        var direct = Accessible(field);
        if (!direct)
        {
            if (IsConstructedGeneric(declaring))
            {
                Report(GeneratorDiagnostics.GenericPrivateField, field, declaring.OriginalDefinition.ToDisplayString(), field.Name);
                return;
            }
            // An accessor has to name the field's type in its signature, so the type must be
            // reachable even where the field is not.
            if (!Accessible(field.Type))
            {
                Report(GeneratorDiagnostics.Unreachable, field, Display(field.Type), AccessibilityText(field.Type));
                return;
            }
        }
        shape.Fields.Add(new FieldModel(field.Name, field.Type, declaring, direct));
        Reach(field.Type);
    }

    /// <summary>Public instance fields unless [NotAuthored], other instance fields only with
    /// [Authored]; never constants, read-only fields, delegates (callback lists) or compiler-made fields.</summary>
    private bool IsAuthored(IFieldSymbol field)
    {
        // The implicit and by-name tests drop the backing field of an auto-property; for a plain
        // type the property itself is listed instead.
        if (field.IsStatic || field.IsConst || field.IsReadOnly || field.IsImplicitlyDeclared || !field.CanBeReferencedByName ||
            field.IsFixedSizeBuffer || field.RefKind != RefKind.None || field.Type.TypeKind is TypeKind.Delegate or TypeKind.Pointer or TypeKind.FunctionPointer ||
            field.Type.IsRefLikeType || field.AssociatedSymbol is IEventSymbol)
            return false;
        return field.DeclaredAccessibility == Accessibility.Public
            ? !known.HasAttribute(field, known.NotAuthored)
            : known.HasAttribute(field, known.Authored);
    }

    /// <summary>
    /// An init-only setter does not count, because it can be used only while the object is being
    /// created. A property whose type is out of reach is passed over silently, unlike a field,
    /// which raises an error.
    /// </summary>
    private bool IsSettable(IPropertySymbol property) =>
        !property.IsStatic && !property.IsIndexer && property.CanBeReferencedByName && property.DeclaredAccessibility == Accessibility.Public &&
        property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } &&
        property.RefKind == RefKind.None && !property.Type.IsRefLikeType &&
        property.Type.TypeKind is not (TypeKind.Pointer or TypeKind.FunctionPointer) && Accessible(property.Type);

    /// <summary>
    /// Ordinary leaves out constructors, operators and property or event accessors. The return type
    /// may be anything except a by-reference return.
    /// </summary>
    private bool IsCallable(IMethodSymbol method)
    {
        if (method.MethodKind != MethodKind.Ordinary || method.IsStatic || method.IsGenericMethod || !method.CanBeReferencedByName ||
            method.DeclaredAccessibility != Accessibility.Public || method.Parameters.Length > 1 || method.ReturnsByRef || method.ReturnsByRefReadonly)
            return false;
        if (method.Parameters.Length == 0)
            return true;
        var parameter = method.Parameters[0];
        return parameter.RefKind == RefKind.None && !parameter.Type.IsRefLikeType &&
            parameter.Type.TypeKind is not (TypeKind.Pointer or TypeKind.FunctionPointer or TypeKind.TypeParameter) &&
            Accessible(parameter.Type);
    }

    /// <summary>Queues the types a member of type <paramref name="type"/> holds.</summary>
    private void Reach(ITypeSymbol type)
    {
        // Unwraps containers until a named type is left. For a list of Wave arrays, the list is
        // recorded in Lists, the array is opened, and Wave is queued. A type parameter matches no
        // case and is ignored.
        switch (type)
        {
            case IArrayTypeSymbol array:
                Reach(array.ElementType);
                return;
            case INamedTypeSymbol named when SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, known.Nullable):
                Reach(named.TypeArguments[0]);
                return;
            case INamedTypeSymbol named when SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, known.List):
                // A list that generated code cannot name gets no factory, but its element type is
                // still followed.
                if (Accessible(named) && lists.Add(named))
                    Lists.Add(named);
                Reach(named.TypeArguments[0]);
                return;
            case INamedTypeSymbol named:
                // Primitives, strings, enums and library types have no authored members to
                // describe. The visited test only saves queueing; Describe checks again.
                if (named.SpecialType != SpecialType.None || named.TypeKind is TypeKind.Enum or TypeKind.Delegate or TypeKind.Error ||
                    IsSystemType(named) || IsReferencedOnly(named) || visited.Contains(named))
                    return;
                queue.Enqueue(named);
                return;
        }
    }

    /// <summary>
    /// Climbs to the outermost namespace, so a type in System.Numerics gives System and is skipped.
    /// Whole names are compared: a namespace called Systems does not match. A type in the global
    /// namespace gives false.
    /// </summary>
    private static bool IsSystemType(INamedTypeSymbol type)
    {
        var root = type.ContainingNamespace;
        while (root is { ContainingNamespace.IsGlobalNamespace: false })
            root = root.ContainingNamespace;
        return root?.Name == "System" || root?.Name == "Microsoft";
    }

    /// <summary>Nodes and scenes are given by reference (@template, &amp;node), never filled from a map.</summary>
    private static bool IsReferencedOnly(INamedTypeSymbol type) =>
        type.ContainingNamespace.ToDisplayString() == "Torvane.Engine" && type.Name is "SceneNode" or "SceneDefinition";

    /// <summary>
    /// Decides how the generated code makes an instance. None does not stop the type from being
    /// described; its members are still listed.
    /// </summary>
    private Creation CreationOf(INamedTypeSymbol type)
    {
        if (type.TypeKind == TypeKind.Struct)
            return Creation.New;
        if (type.TypeKind != TypeKind.Class || type.IsAbstract || type.IsStatic)
            return Creation.None;
        // Optional parameters do not help: a class whose only constructor takes one int with a
        // default value gives None.
        var constructor = type.InstanceConstructors.FirstOrDefault(c => c.Parameters.Length == 0);
        if (constructor is null)
            return Creation.None;
        // With required members, new T() does not compile unless each is set, so such a type goes
        // through the accessor even when its constructor is public.
        if (Accessible(constructor) && !HasRequiredMembers(type))
            return Creation.New;
        return IsConstructedGeneric(type) ? Creation.None : Creation.Accessor;
    }

    /// <summary>
    /// Required members are inherited, so the bases are searched too.
    /// </summary>
    private static bool HasRequiredMembers(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var member in t.GetMembers())
            {
                if (member is IFieldSymbol { IsRequired: true } or IPropertySymbol { IsRequired: true })
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Supplies the words after "is" in the Unreachable message, from the innermost type that
    /// blocks access. A public Row inside a private Table gives "inside the private type" followed
    /// by Table's name. Arrays, and lists of a hidden type, have no such modifier themselves and
    /// give "not accessible".
    /// </summary>
    private static string AccessibilityText(ITypeSymbol type)
    {
        for (var t = type; t is not null; t = t.ContainingType)
        {
            switch (t.DeclaredAccessibility)
            {
                case Accessibility.Private:
                    return t.Equals(type, SymbolEqualityComparer.Default) ? "private" : $"inside the private type '{t.ToDisplayString()}'";
                case Accessibility.Protected:
                case Accessibility.ProtectedAndInternal:
                    return t.Equals(type, SymbolEqualityComparer.Default) ? "protected" : $"inside the protected type '{t.ToDisplayString()}'";
            }
            if (t is INamedTypeSymbol { IsFileLocal: true })
                return t.Equals(type, SymbolEqualityComparer.Default) ? "file-local" : $"inside the file-local type '{t.ToDisplayString()}'";
        }
        return "not accessible";
    }

    /// <summary>
    /// Drops the outer nullable mark, so that a message names the type and not its use in one
    /// field.
    /// </summary>
    private static string Display(ITypeSymbol type) => type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString();

    /// <summary>
    /// Only the outermost type adds the namespace: Inner in Outer in Game gives Game.Outer+Inner,
    /// where ContentName gives Outer.Inner. In the global namespace there is no leading dot.
    /// </summary>
    private static string FullName(INamedTypeSymbol type)
    {
        if (type.ContainingType is { } outer)
            return FullName(outer) + "+" + type.MetadataName;
        return type.ContainingNamespace.IsGlobalNamespace ? type.MetadataName : type.ContainingNamespace.ToDisplayString() + "." + type.MetadataName;
    }

    private static string ContentName(INamedTypeSymbol type) =>
        type.ContainingType is { } outer ? ContentName(outer) + "." + type.Name : type.Name;

    /// <summary>
    /// A symbol from a referenced assembly has no source location; its error is then reported
    /// without a position.
    /// </summary>
    private void Report(DiagnosticDescriptor descriptor, ISymbol at, params object[] arguments) =>
        Diagnostics.Add(Diagnostic.Create(descriptor, at.Locations.FirstOrDefault(l => l.IsInSource), arguments));
}
