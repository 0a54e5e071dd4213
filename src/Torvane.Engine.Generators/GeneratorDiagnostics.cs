/*
 * Defines the three build errors ShapeCollector raises when it meets a type or field that the
 * generated registry cannot handle. The collector leaves the offending type or field out and
 * carries on, so one build can list several. It fills the message placeholders by position, so a
 * change to {0} or {1} must be matched in its Report calls.
 */
using Microsoft.CodeAnalysis;

namespace Torvane.Engine.Generators;

/// <summary>The errors the generator reports: each names a type or field that content binding,
/// template cloning or the lifecycle could not handle without reflection.</summary>
internal static class GeneratorDiagnostics
{
    private const string Category = "Torvane.AuthoredTypes";

    /// <summary>
    /// Also raised at a private field whose type is out of reach; {0} is then the field's type, not
    /// the field.
    /// </summary>
    public static readonly DiagnosticDescriptor Unreachable = new(
        "TVG001",
        "Authored type is not reachable",
        "'{0}' is {1}, so the engine's generated code cannot create, fill or clone it: make it internal or public",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor GenericType = new(
        "TVG002",
        "Generic component or record type",
        "'{0}' is generic: a component, record or [Authored] type that is created from content or templates cannot be generic (an abstract generic base class can)",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor GenericPrivateField = new(
        "TVG003",
        "Private authored field of a generic type",
        "'{0}.{1}' is a non-public [Authored] field of a generic type, which the generated code cannot reach: make the field public, or move it to a non-generic type",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
