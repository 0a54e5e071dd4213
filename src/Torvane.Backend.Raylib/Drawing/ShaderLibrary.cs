using System.Numerics;
using Raylib_cs;
using Torvane.Engine;
using Rl = Raylib_cs.Raylib;
using Material = Torvane.Engine.Material;

namespace Torvane.Backend.Raylib;

/// <summary>A compiled material shader with the locations of its float properties.</summary>
internal sealed class MaterialShader
{
    public MaterialShader(string name, Shader shader, string[] floats, int[] locations, int uvRect)
    {
        Name = name;
        Shader = shader;
        Floats = floats;
        Locations = locations;
        UvRectLocation = uvRect;
    }

    public string Name { get; }
    public Shader Shader { get; }

    /// <summary>The material float properties the shader reads, by name.</summary>
    public string[] Floats { get; }
    public int[] Locations { get; }

    /// <summary>Location of <c>_UvRect</c>: the drawn picture's rectangle in texture coordinates.</summary>
    public int UvRectLocation { get; }

    /// <summary>Copies the material's floats (0 for those it does not set) and the picture's
    /// rectangle into the shader's uniforms.</summary>
    public void Apply(Material material, Vector4 uvRect)
    {
        for (var i = 0; i < Floats.Length; i++)
        {
            if (Locations[i] >= 0)
                Rl.SetShaderValue(Shader, Locations[i], material.GetFloat(Floats[i]), ShaderUniformDataType.Float);
        }
        if (UvRectLocation >= 0)
            Rl.SetShaderValue(Shader, UvRectLocation, uvRect, ShaderUniformDataType.Vec4);
    }
}

/// <summary>
/// The shaders a material can name, compiled on first use. A shader that fails to compile in
/// GLSL 330 is tried in GLSL 100; one that fails in both, or a name nobody knows, draws with
/// the plain sprite shader, with one warning per name.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly Log log;
    private readonly Dictionary<string, MaterialShader?> byName = new(StringComparer.Ordinal);

    public ShaderLibrary(Log log) => this.log = log;

    /// <summary>The compiled shader for <paramref name="name"/>; null draws plainly.</summary>
    public MaterialShader? Get(string name)
    {
        if (name.Length == 0)
            return null;
        if (byName.TryGetValue(name, out var known))
            return known;
        var shader = Compile(name);
        byName[name] = shader;
        return shader;
    }

    private MaterialShader? Compile(string name)
    {
        string[] sources;
        string[] floats;
        switch (name)
        {
            case ShaderSources.Dissolve:
                sources = [ShaderSources.DissolveGlsl330, ShaderSources.DissolveGlsl100];
                floats = ShaderSources.DissolveUniforms;
                break;
            default:
                log.Warning($"Unknown shader '{name}': drawing with the plain sprite shader.");
                return null;
        }
        foreach (var source in sources)
        {
            var shader = Rl.LoadShaderFromMemory(null!, source);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                continue;
            var locations = new int[floats.Length];
            for (var i = 0; i < floats.Length; i++)
                locations[i] = Rl.GetShaderLocation(shader, floats[i]);
            return new MaterialShader(name, shader, floats, locations, Rl.GetShaderLocation(shader, "_UvRect"));
        }
        log.Warning($"Shader '{name}' did not compile: drawing with the plain sprite shader.");
        return null;
    }

    public void Dispose()
    {
        foreach (var shader in byName.Values)
            if (shader is not null)
                Rl.UnloadShader(shader.Shader);
        byName.Clear();
    }
}
