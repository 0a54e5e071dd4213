using Torvane.Engine;

namespace Torvane.Backend.Raylib;

/// <summary>
/// Fragment shaders for materials, each in GLSL 330 (desktop OpenGL 3.3, which Mesa's software
/// renderer offers) and GLSL 100 (OpenGL ES 2 and old drivers), over the window library's
/// default vertex shader (which passes <c>fragTexCoord</c> and <c>fragColor</c>).
/// </summary>
internal static class ShaderSources
{
    /// <summary>Name of the dissolve shader in <see cref="Engine.Material.Shader"/>.</summary>
    public const string Dissolve = ShaderNames.Dissolve;

    /// <summary>
    /// Dissolve: a smooth noise field over the drawn picture (in the picture's own 0..1
    /// coordinates, so the pattern moves with the sprite and does not depend on where it sits in
    /// a texture); texels whose noise lies below <c>_Level</c> are cut away, and a glowing rim of
    /// width <c>_EdgeWidth</c> runs along the cut. <c>_Level</c> 0 shows everything, 1 nothing.
    /// </summary>
    public static readonly string[] DissolveUniforms = ["_Level", "_EdgeWidth"];

    private const string DissolveBody = """
        float hash(vec2 p)
        {
            p = fract(p * vec2(443.897, 441.423));
            p += dot(p, p.yx + 19.19);
            return fract((p.x + p.y) * p.x);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            float a = hash(i);
            float b = hash(i + vec2(1.0, 0.0));
            float c = hash(i + vec2(0.0, 1.0));
            float d = hash(i + vec2(1.0, 1.0));
            return mix(mix(a, b, u.x), mix(c, d, u.x), u.y);
        }

        vec4 dissolve(vec4 texel)
        {
            vec2 local = (fragTexCoord - _UvRect.xy) / max(_UvRect.zw, vec2(1e-6));
            float n = 0.65 * noise(local * 6.0) + 0.35 * noise(local * 13.0 + 3.7);
            // Stretch so that 0 keeps every texel and 1 removes every one.
            float cut = _Level * 1.02 - 0.01;
            if (n < cut || _Level >= 1.0)
                discard;
            float rim = (_Level > 0.0 && _EdgeWidth > 0.0) ? 1.0 - smoothstep(0.0, _EdgeWidth, n - cut) : 0.0;
            vec3 glow = vec3(1.0, 0.62, 0.18);
            return vec4(mix(texel.rgb, glow, rim), texel.a);
        }
        """;

    public static readonly string DissolveGlsl330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Level;
        uniform float _EdgeWidth;
        uniform vec4 _UvRect;
        out vec4 finalColor;

        """ + DissolveBody + """

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = dissolve(texel);
        }
        """;

    public static readonly string DissolveGlsl100 = """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _Level;
        uniform float _EdgeWidth;
        uniform vec4 _UvRect;

        """ + DissolveBody + """

        void main()
        {
            vec4 texel = texture2D(texture0, fragTexCoord) * colDiffuse * fragColor;
            gl_FragColor = dissolve(texel);
        }
        """;
}
