using Microsoft.CodeAnalysis;

namespace Torvane.Engine.Generators;

/// <summary>
/// Writes, for every assembly that references the engine, one registry class that describes the
/// assembly's authored types to <c>Torvane.Engine.AuthoredTypes</c>: how to create each one, how to
/// read and write its authored fields (and a plain type's settable properties), which public
/// methods a button may call, and whether a component updates every frame. The engine uses these
/// descriptions instead of reflection, so content binding, template cloning and the lifecycle keep
/// working when the application is trimmed or compiled ahead of time.
/// <para>Which types are described (<see cref="ShapeCollector"/>): every component
/// (<c>SceneComponent</c>) and record (<c>DataAsset</c>) type, every type marked
/// <c>[Authored]</c> or declaring an <c>[Authored]</c> field, every type an authored member holds
/// (through lists, arrays and nullables), and every class derived from a described one. A type
/// the generated code cannot reach (a private nested component) is a compile error.</para>
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class AuthoredTypesGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        context.RegisterSourceOutput(context.CompilationProvider, static (output, compilation) =>
        {
            var known = KnownSymbols.From(compilation);
            if (known is null)
                return;
            var collector = new ShapeCollector(compilation, known);
            collector.Collect();
            foreach (var diagnostic in collector.Diagnostics)
                output.ReportDiagnostic(diagnostic);
            var source = new RegistryWriter(compilation, collector).Write();
            output.AddSource("AuthoredTypes.g.cs", source);
        });
    }

    /// <summary>The class name of an assembly's registry, in namespace <c>Torvane.Engine.Generated</c>.</summary>
    public static string RegistryClassName(string assemblyName)
    {
        var name = new System.Text.StringBuilder("AuthoredTypes_");
        foreach (var c in assemblyName)
            name.Append(char.IsLetterOrDigit(c) ? c : '_');
        return name.ToString();
    }

    public const string RegistryNamespace = "Torvane.Engine.Generated";
}
