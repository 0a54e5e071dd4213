namespace Torvane.Engine;

/// <summary>Shader names a material can give in <see cref="Material.Shader"/>.</summary>
public static class ShaderNames
{
    /// <summary>Dissolve: float "_Level" from 0 (whole) to 1 (gone), "_EdgeWidth" the width of
    /// the glowing rim along the cut (0 for none; 0.05 to 0.1 looks right).</summary>
    public const string Dissolve = "Dissolve";
}
