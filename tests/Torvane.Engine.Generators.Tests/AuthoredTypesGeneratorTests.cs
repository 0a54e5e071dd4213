/*
 * Runs AuthoredTypesGenerator over small sources compiled in memory and checks what it reports and
 * what its generated code can do. Run compiles a source against the shared References, applies the
 * generator and returns an Outcome that keeps the generator's own diagnostics apart from the
 * compiler's errors. The refusal cases need only the former; the member-shape test goes on to emit
 * the result, load it into the test process and use it through AuthoredTypes. The order of
 * References matters, as one test removes the engine by position.
 */
using System.Collections.Immutable;
using System.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Torvane.Engine.Generators.Tests;

public sealed class AuthoredTypesGeneratorTests
{
    /// <summary>
    /// Built once and shared by the tests. The engine assembly must stay last: the test without the
    /// engine drops the final entry.
    /// </summary>
    private static readonly MetadataReference[] References = BuildReferences();

    private static MetadataReference[] BuildReferences()
    {
        // The runtime's own list of assembly paths, joined by the platform's path separator, so
        // sources compile against the framework the tests run on.
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        // The filter keeps framework assemblies and leaves out the others on the list, the engine
        // among them, so appending the engine adds it exactly once.
        return [.. paths.Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) is "netstandard.dll" or "mscorlib.dll")
            .Append(typeof(SceneComponent).Assembly.Location)
            .Select(p => MetadataReference.CreateFromFile(p))];
    }

    /// <summary>
    /// Reported holds what the generator said, Errors what the compiler found in source and
    /// generated code together, and Output the compilation with the generated trees added.
    /// </summary>
    private sealed record Outcome(ImmutableArray<Diagnostic> Reported, ImmutableArray<Diagnostic> Errors, Compilation Output);

    private static Outcome Run(string source, string assemblyName = "Fixture")
    {
        var compilation = CSharpCompilation.Create(assemblyName,
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        CSharpGeneratorDriver.Create(new AuthoredTypesGenerator())
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var reported);
        // Taken from the updated compilation, so a mistake in generated code shows up here too;
        // warnings are dropped.
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray();
        return new Outcome(reported, errors, output);
    }

    /// <summary>
    /// Each row is a source, the expected id and a part of the message. An accessible type can
    /// still be refused for its container, as with Inner inside the private Mid, and a plain class
    /// for being the type of an authored field, as with Piece. In the last row the message names
    /// the generic base's member, not IntSlot, which closes it.
    /// </summary>
    public static TheoryData<string, string, string> Refused() => new()
    {
        { "public class Outer { private sealed class Inner : SceneComponent; }", "TVG001", "'Outer.Inner' is private" },
        { "public class Outer { protected sealed class Inner : DataAsset; }", "TVG001", "'Outer.Inner' is protected" },
        { "public class Outer { private class Mid { internal sealed class Inner : SceneComponent; } }", "TVG001", "inside the private type 'Outer.Mid'" },
        { "[Authored] public class Outer { private sealed class Piece; [Authored] private Piece? piece; }", "TVG001", "'Outer.Piece' is private" },
        { "file sealed class Hidden : SceneComponent;", "TVG001", "'Hidden' is file-local" },
        { "public sealed class Slot<T> : SceneComponent { public T? Value; }", "TVG002", "'Slot<T>' is generic" },
        { "public abstract class Slot<T> : SceneComponent { [Authored] private T? value; } public sealed class IntSlot : Slot<int>;", "TVG003", "'Slot<T>.value'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Types_the_generated_code_cannot_reach_are_compile_errors_naming_them(string source, string id, string message)
    {
        var outcome = Run("using Torvane.Engine;\n" + source);
        // Exactly one diagnostic: a type that can be reached in several ways must not be reported
        // twice.
        var diagnostic = Assert.Single(outcome.Reported);
        Assert.Equal((id, DiagnosticSeverity.Error), (diagnostic.Id, diagnostic.Severity));
        Assert.Contains(message, diagnostic.GetMessage(), StringComparison.Ordinal);
        Assert.True(diagnostic.Location.IsInSource);
    }

    [Fact]
    public void Nothing_is_written_for_an_assembly_without_the_engine()
    {
        // Leaving out the last reference removes the engine, so its types cannot be found in this
        // compilation.
        var compilation = CSharpCompilation.Create("Plain", [CSharpSyntaxTree.ParseText("public class A { public int X; }")],
            References.Take(References.Length - 1), new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var result = CSharpGeneratorDriver.Create(new AuthoredTypesGenerator()).RunGenerators(compilation).GetRunResult();
        Assert.Empty(result.GeneratedTrees);
        Assert.Empty(result.Diagnostics);
    }

    /// <summary>Every odd member shape compiles, loads and behaves: the assembly is emitted and
    /// loaded, and its module initializer registers its types like any game assembly's.</summary>
    [Fact]
    public void Generated_code_compiles_and_reaches_every_member_shape()
    {
        // The shapes include a field named by a keyword, a nullable value, a two-dimensional
        // array, nested lists, fields inherited from a generic base, a private constructor, a
        // private field in a struct and required members.
        const string source = """
            using System.Collections.Generic;
            using Torvane.Engine;
            namespace Odd;
            public abstract class Keeper<T> : SceneComponent { public T? Kept; public List<T> Many = new(); }
            public sealed class Shapes : Keeper<int>
            {
                public int @class;
                public int? Maybe;
                public SceneNode?[,] Grid = new SceneNode?[1, 1];
                public List<List<Spot>> Rows = new();
                [Authored] internal Spot spot;
                public Spot Spot => spot;
                private Shapes() { }
                protected override void OnUpdate() { }
                public void Hit(Spot where) => spot = where;
            }
            public struct Spot { [Authored] private int depth; public int X; public int Depth => depth; }
            public sealed class Demand : DataAsset { public required string Key; public Ring? Ring; }
            public class Ring { public float R { get; set; } public required int Need { get; set; } public Tone? Tone; }
            public sealed record Tone(int Pitch) { public float Gain { get; set; } }
            """;
        var outcome = Run(source, "OddShapes");
        Assert.Empty(outcome.Reported);
        Assert.Empty(outcome.Errors);

        using var image = new MemoryStream();
        Assert.True(outcome.Output.Emit(image).Success);
        var assembly = Assembly.Load(image.ToArray());
        // Loading an assembly and looking up its types does not run its module initializer, so it
        // is forced here; the AuthoredTypes lookups below depend on that registration.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);

        var shapes = AuthoredTypes.Of(assembly.GetType("Odd.Shapes")!);
        // The order is checked too: inherited fields come first, then the class's own as declared.
        // The keyword field appears as "class", without the @, and the property Spot is absent.
        Assert.Equal(["Kept", "Many", "class", "Maybe", "Grid", "Rows", "spot"], shapes.Fields.Select(f => f.Name));
        Assert.True(shapes.UpdatesEachFrame);
        // Succeeds although the constructor of Shapes is private.
        var instance = shapes.Create();
        var spotType = assembly.GetType("Odd.Spot")!;
        // The test does not know Spot at compile time, so this holds a boxed struct. Setting depth
        // to 4 changes that box, Hit copies it into the instance's spot field, and Depth read from
        // there must give 4.
        var spot = AuthoredTypes.Of(spotType).Create();
        AuthoredTypes.Of(spotType).FindField("depth")!.SetValue(spot, 4);
        shapes.Methods.First(m => m.Name == "Hit").Invoke(instance, spot);
        Assert.Equal(4, spotType.GetProperty("Depth")!.GetValue(shapes.FindField("spot")!.GetValue(instance)));
        // Kept is declared as T in Keeper<T>; Shapes closes it with int, so an int goes in and
        // comes back.
        shapes.FindField("Kept")!.SetValue(instance, 9);
        Assert.Equal(9, shapes.FindField("Kept")!.GetValue(instance));

        // Required members do not stop content from creating a record: it sets what it writes.
        Assert.True(AuthoredTypes.Of(assembly.GetType("Odd.Demand")!).CanCreate);
        // Ring's Tone is a field, so it is not listed among the properties.
        Assert.Equal(["R", "Need"], AuthoredTypes.Of(assembly.GetType("Odd.Ring")!).Properties.Select(p => p.Name));
        // A record reached through a field: its settable property, not the compiler's members or its init-only ones.
        Assert.Equal(["Gain"], AuthoredTypes.Of(assembly.GetType("Odd.Tone")!).Properties.Select(p => p.Name));
        // The type List<List<Spot>>, as used by the Rows field, has to be built by reflection
        // because Spot exists only in the loaded assembly.
        Assert.NotNull(AuthoredTypes.CreateList(typeof(List<>).MakeGenericType(typeof(List<>).MakeGenericType(spotType)), 0));
    }
}
