using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Torvane.Engine.Generators;

/// <summary>What the generated code says about one type.</summary>
internal sealed class Shape
{
    public Shape(INamedTypeSymbol type, bool ownAssembly)
    {
        Type = type;
        OwnAssembly = ownAssembly;
    }

    public INamedTypeSymbol Type { get; }

    /// <summary>Declared in the assembly being compiled (its description wins over another assembly's).</summary>
    public bool OwnAssembly { get; }

    /// <summary>The runtime's full name (nested types joined with '+'); null for a constructed generic type.</summary>
    public string? FullName { get; set; }

    /// <summary>The name content writes: nested types joined with '.', without the namespace.</summary>
    public string? ContentName { get; set; }

    /// <summary>The described base type whose members come before this type's.</summary>
    public INamedTypeSymbol? Base { get; set; }

    public Creation Creation { get; set; }

    public List<FieldModel> Fields { get; } = new();

    public List<PropertyModel> Properties { get; } = new();

    public List<MethodModel> Methods { get; } = new();

    public bool UpdatesEachFrame { get; set; }
}

internal enum Creation
{
    /// <summary>Abstract, an interface, or no constructor without parameters.</summary>
    None,

    /// <summary><c>new T()</c>.</summary>
    New,

    /// <summary>A non-public constructor, called through an unsafe accessor.</summary>
    Accessor,
}

/// <summary>An authored field.</summary>
internal sealed class FieldModel
{
    public FieldModel(string name, ITypeSymbol type, INamedTypeSymbol declaring, bool direct)
    {
        Name = name;
        Type = type;
        Declaring = declaring;
        Direct = direct;
    }

    public string Name { get; }

    public ITypeSymbol Type { get; }

    /// <summary>The type that declares the field (a constructed type for an inherited generic base).</summary>
    public INamedTypeSymbol Declaring { get; }

    /// <summary>Reachable by name from the generated code; otherwise an unsafe accessor reads and writes it.</summary>
    public bool Direct { get; }
}

/// <summary>A plain type's public settable property.</summary>
internal sealed class PropertyModel
{
    public PropertyModel(string name, ITypeSymbol type, bool canRead)
    {
        Name = name;
        Type = type;
        CanRead = canRead;
    }

    public string Name { get; }

    public ITypeSymbol Type { get; }

    public bool CanRead { get; }
}

/// <summary>A component's public method with no parameter or one.</summary>
internal sealed class MethodModel
{
    public MethodModel(string name, IParameterSymbol? parameter)
    {
        Name = name;
        Parameter = parameter;
    }

    public string Name { get; }

    /// <summary>The one parameter, or null for a method without parameters.</summary>
    public IParameterSymbol? Parameter { get; }
}
