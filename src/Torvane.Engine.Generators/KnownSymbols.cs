/*
 * Looks up, once for a compilation, the engine and library types that decide what gets described,
 * and answers ShapeCollector's questions about them. From is the only way to get an instance; it
 * returns null rather than a partly filled one, and the generator then writes nothing. Types are
 * matched by symbol identity, not by name, so use an instance only with symbols of the compilation
 * it came from.
 */
using Microsoft.CodeAnalysis;

namespace Torvane.Engine.Generators;

/// <summary>The engine types the generator looks for; absent when the compilation does not reference the engine.</summary>
internal sealed class KnownSymbols
{
    private KnownSymbols(INamedTypeSymbol component, INamedTypeSymbol dataAsset, INamedTypeSymbol authored,
        INamedTypeSymbol notAuthored, INamedTypeSymbol list, INamedTypeSymbol nullable)
    {
        Component = component;
        DataAsset = dataAsset;
        Authored = authored;
        NotAuthored = notAuthored;
        List = list;
        Nullable = nullable;
    }

    public INamedTypeSymbol Component { get; }

    public INamedTypeSymbol DataAsset { get; }

    public INamedTypeSymbol Authored { get; }

    public INamedTypeSymbol NotAuthored { get; }

    /// <summary>List&lt;T&gt;, unconstructed.</summary>
    public INamedTypeSymbol List { get; }

    /// <summary>Nullable&lt;T&gt;, unconstructed.</summary>
    public INamedTypeSymbol Nullable { get; }

    public static KnownSymbols? From(Compilation compilation)
    {
        var component = compilation.GetTypeByMetadataName("Torvane.Engine.SceneComponent");
        var dataAsset = compilation.GetTypeByMetadataName("Torvane.Engine.DataAsset");
        var authored = compilation.GetTypeByMetadataName("Torvane.Engine.AuthoredAttribute");
        var notAuthored = compilation.GetTypeByMetadataName("Torvane.Engine.NotAuthoredAttribute");
        var registry = compilation.GetTypeByMetadataName("Torvane.Engine.AuthoredTypes");
        var list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
        // The registry type is checked for but not kept: the generated code reports to it, so
        // without it there is nothing to write against.
        if (component is null || dataAsset is null || authored is null || notAuthored is null || registry is null || list is null)
            return null;
        return new KnownSymbols(component, dataAsset, authored, notAuthored, list,
            compilation.GetSpecialType(SpecialType.System_Nullable_T));
    }

    public bool IsComponent(ITypeSymbol type) => DerivesFrom(type, Component);

    public bool IsRecord(ITypeSymbol type) => DerivesFrom(type, DataAsset);

    /// <summary>
    /// An exact match, unlike IsComponent and IsRecord: a class derived from a root gives false.
    /// ShapeCollector ends its walk up the base types here.
    /// </summary>
    public bool IsEngineRoot(ITypeSymbol type) =>
        SymbolEqualityComparer.Default.Equals(type.OriginalDefinition, Component) ||
        SymbolEqualityComparer.Default.Equals(type.OriginalDefinition, DataAsset);

    public bool HasAttribute(ISymbol symbol, INamedTypeSymbol attribute)
    {
        // GetAttributes lists what is written on the symbol itself, not what its base type
        // carries, so a class derived from an [Authored] one gives false unless it is marked too.
        foreach (var data in symbol.GetAttributes())
        {
            if (SymbolEqualityComparer.Default.Equals(data.AttributeClass, attribute))
                return true;
        }
        return false;
    }

    /// <summary>True when <paramref name="type"/> is <paramref name="root"/> or derives from it.</summary>
    public static bool DerivesFrom(ITypeSymbol type, INamedTypeSymbol root)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, root))
                return true;
        }
        return false;
    }
}
