namespace Torvane.Engine;

/// <summary>
/// How a renderer draws: a named shader (empty for the plain sprite shader) and its float
/// properties, such as a dissolve effect's "_Level". Renderers that share a material share
/// its properties.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(string shader = "") => Shader = shader;

    /// <summary>The shader's name; the backend knows what each name means.</summary>
    public string Shader { get; set; }

    public IReadOnlyDictionary<string, float> Floats => floats;

    public float GetFloat(string property) => floats.TryGetValue(property, out var value) ? value : 0f;

    public void SetFloat(string property, float value) => floats[property] = value;

    public bool HasProperty(string property) => floats.ContainsKey(property);

    /// <summary>A material with the same shader and its own copy of the properties.</summary>
    public Material Copy()
    {
        var copy = new Material(Shader);
        foreach (var pair in floats)
            copy.floats[pair.Key] = pair.Value;
        return copy;
    }
}
