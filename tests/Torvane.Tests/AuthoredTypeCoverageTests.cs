using System.Reflection;
using Torvane.Engine;

namespace Torvane.Tests;

/// <summary>
/// The generated descriptions against reflection, over every component and record type the game
/// ships: each is described, with the fields, creation and per-frame update that the rules on
/// <see cref="AuthoredFields"/> give. A type the generator missed, or a field it read wrongly,
/// would bind, clone or update differently in the shipped (trimmed, AOT-compiled) game.
/// </summary>
public sealed class AuthoredTypeCoverageTests
{
    private static readonly Assembly[] Shipped =
    [
        typeof(SceneComponent).Assembly,
        typeof(CardConfig).Assembly,
        typeof(Crateflow.BundleResources).Assembly,
    ];

    public static TheoryData<Type> ShippedTypes()
    {
        var data = new TheoryData<Type>();
        foreach (var assembly in Shipped)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (!type.IsGenericTypeDefinition && (typeof(SceneComponent).IsAssignableFrom(type) || typeof(DataAsset).IsAssignableFrom(type)))
                    data.Add(type);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedTypes))]
    public void Every_shipped_component_and_record_is_described_as_reflection_sees_it(Type type)
    {
        var described = AuthoredTypes.Find(type);
        Assert.True(described is not null, $"{type.FullName} has no generated description");

        Assert.Equal(ReflectedFields(type), described.Fields.Select(f => (f.Name, f.MemberType)));
        Assert.Equal(!type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null,
            described.CanCreate);
        if (typeof(SceneComponent).IsAssignableFrom(type))
        {
            var update = type.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!;
            Assert.Equal(update.DeclaringType != typeof(SceneComponent), described.UpdatesEachFrame);
        }
    }

    /// <summary>The rule, by reflection: public instance fields unless [NotAuthored], non-public
    /// ones with [Authored]; not read-only, delegate or compiler-made; base classes first.</summary>
    private static List<(string, Type)> ReflectedFields(Type type)
    {
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(SceneComponent) && t != typeof(DataAsset); t = t.BaseType)
            chain.Push(t);
        var fields = new List<(string, Type)>();
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly || typeof(Delegate).IsAssignableFrom(field.FieldType) || field.Name.Contains('<'))
                    continue;
                var authored = field.IsPublic
                    ? field.GetCustomAttribute<NotAuthoredAttribute>() is null
                    : field.GetCustomAttribute<AuthoredAttribute>() is not null;
                if (authored)
                    fields.Add((field.Name, field.FieldType));
            }
        }
        return fields;
    }
}
