using Torvane.Engine;

namespace Torvane;

/// <summary>A float property of a material, as authored.</summary>
public struct MaterialFloat
{
    public string Name;
    public float Value;
}

/// <summary>
/// Gives the image or sprite on its node a material of its own: a named shader (such as
/// "Dissolve") with starting values for its float properties. It acts on creation, so effects
/// that drive the material find it before their first frame.
/// </summary>
public sealed class MaterialSetup : SceneComponent
{
    public string Shader = "";
    public List<MaterialFloat> Floats = new();

    /// <summary>The material made on creation.</summary>
    public Material? Material { get; private set; }

    protected override void OnCreate()
    {
        var material = new Material(Shader);
        foreach (var property in Floats)
            material.SetFloat(property.Name, property.Value);
        Material = material;
        if (Node.GetComponent<Image>() is { } image)
            image.Material = material;
        if (Node.GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Material = material;
    }
}
