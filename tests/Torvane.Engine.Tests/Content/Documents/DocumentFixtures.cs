/*
 * Supplies the types and the asset table that the document tests bind into. FixtureRecord has a
 * field for each kind of value under test, and FixtureMover gives node trees a component with
 * references to nodes, components and an asset. FixtureAssets answers asset lookups from a
 * dictionary that each test fills.
 */
using System.Numerics;
using Torvane.Engine.Content;

namespace Torvane.Engine.Tests.Content.Documents;

/// <summary>
/// Documents and expected messages use these member names letter for letter, so a respelled member
/// breaks the binder tests.
/// </summary>
public enum FixtureKind
{
    NONE = 0,
    ATTACK = 1,
    DEFFENSE = 2,
}

[Flags]
public enum FixtureFlags
{
    None = 0,
    A = 1,
    B = 2,
}

/// <summary>
/// As a struct it compares field by field, which lets a test match a whole bound spot against an
/// expected one.
/// </summary>
public struct FixtureSpot
{
    public int initialX;
    public int initialY;
    public float health;
}

/// <summary>
/// Being abstract, it cannot be created from a document unless a type key names a concrete
/// subclass.
/// </summary>
public abstract class FixtureShape
{
    public float Size;
}

public sealed class FixtureCircle : FixtureShape
{
    public float Radius;
}

public sealed class FixtureAction : DataAsset
{
    public FixtureKind Type;
    public int Magnitude;
}

public sealed class FixtureRecord : DataAsset
{
    public string Title = "";
    public int Count;
    public float Scale;
    public bool Flag;
    public FixtureKind Kind;
    public FixtureFlags Flags;
    public Vector2Int Cell;
    public Vector3 Offset;
    public Color Tint;
    public List<FixtureSpot> Spots = new();
    public FixtureAction[] Actions = [];
    public FixtureShape? Shape;
    public FixtureAction? Linked;
    public FixtureMover? Mover;
    [Authored] private int secret = 0;
    private int notAuthored = 0;

    public int Secret => secret;
    public int NotAuthored => notAuthored;
}

public sealed class FixtureMover : SceneComponent
{
    public float Speed;
    public SceneNode? Target;
    public FixtureMover? Partner;
    public List<SceneNode> Waypoints = new();
    public FixtureRecord? Config;
}

/// <summary>Assets by name for binder tests.</summary>
public sealed class FixtureAssets : IAssetResolver
{
    public Dictionary<string, object> Assets { get; } = new();

    /// <summary>
    /// The expected type is ignored and an asset of any type is returned, which leaves it to the
    /// binder to report a mismatch. A miss gives null together with an error text.
    /// </summary>
    public object? ResolveAsset(DocAssetRef reference, Type expected, out string? error)
    {
        error = null;
        if (Assets.TryGetValue(reference.Name, out var asset))
            return asset;
        error = $"no asset '{reference.Name}'";
        return null;
    }
}
