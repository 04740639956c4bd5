using Gatehold.Engine;
using Raylib_cs;
using Color = Gatehold.Engine.Color;

namespace Gatehold.Backend;

/// <summary>
/// The one shader the whole frame draws with, so sprites, shapes and outlined text share one batch
/// that is never flushed for a change of shader. It reads per-quad values from the vertex normal,
/// which the batch carries for every vertex anyway: a normal pointing away (z &gt; 0) is a sprite,
/// blended towards white by x (0 for everything but a flashing sprite); one pointing back (z &lt; 0)
/// is outlined text, a glyph and its outline drawn in one pass from a font page that holds coverage
/// and distance to the glyph. Raylib normalises every normal it is given, so values travel as the
/// ratios x/z and y/z.
/// </summary>
public sealed class BatchShaders : IDisposable
{
    // outlined text: x/z = red + 64 × green + 4096 × width (colour in 63rds, width in half pixels
    // of the font's size), y/z = blue + 64 × alpha (alpha in 255ths); see EncodeOutline
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float fragText;
        flat out float fragFlash;
        flat out vec4 outlineColor;
        flat out float outlineWidth;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // shapes and plain quads leave the normal at (0, 0, 1): a sprite, no flash
            fragText = vertexNormal.z < 0.0 ? 1.0 : 0.0;
            fragFlash = clamp(vertexNormal.x / vertexNormal.z, 0.0, 1.0);
            int x = int(round(vertexNormal.x / vertexNormal.z));
            int y = int(round(vertexNormal.y / vertexNormal.z));
            outlineColor = vec4(float(x & 63) / 63.0, float((x >> 6) & 63) / 63.0, float(y & 63) / 63.0, float(y >> 6) / 255.0);
            outlineWidth = float(x >> 12) * 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // both looks are worked out and one is kept: no branch, and the outline's edge width
    // (a screen-space derivative) is taken outside any condition
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragText;
        flat in float fragFlash;
        flat in vec4 outlineColor;
        flat in float outlineWidth;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float spread;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec4 c = t * fragColor;
            vec4 sprite = vec4(mix(c.rgb, vec3(1.0), fragFlash), c.a);
            float fill = t.r * fragColor.a;
            // distance from the glyph's edge in the font's pixels; the outline ends at its width
            float e = t.g * spread - 0.5;
            float aa = max(fwidth(e), 0.001);
            float ring = clamp((outlineWidth - e) / aa + 0.5, 0.0, 1.0) * outlineColor.a;
            float a = fill + ring * (1.0 - fill);
            vec3 rgb = a > 0.0 ? (fragColor.rgb * fill + outlineColor.rgb * ring * (1.0 - fill)) / a : fragColor.rgb;
            finalColor = (fragText > 0.5 ? vec4(rgb, a) : sprite) * colDiffuse;
        }
        """;

    private BatchShaders(Shader shader)
    {
        Shader = shader;
        Ready = true;
    }

    private BatchShaders()
    {
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader: sprites then draw unflashed, outlines the slow way.</summary>
    public bool Ready { get; }

    /// <summary>Compiles it; a driver that refuses it leaves sprites unflashed and outlines drawn in several passes.</summary>
    public static BatchShaders Load(float textSpread)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        int spread = Compiled(shader) ? Raylib.GetShaderLocation(shader, "spread") : -1;
        if (spread < 0)
        {
            Log.Warning("The batch shader did not compile; sprites will not flash and outlines take several passes.");
            if (Compiled(shader)) Raylib.UnloadShader(shader);
            return new BatchShaders();
        }
        Raylib.SetShaderValue(shader, spread, textSpread, ShaderUniformDataType.Float);
        return new BatchShaders(shader);
    }

    private static bool Compiled(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// The outline as the shader reads it from the normal (pointing back, which marks it as text).
    /// Width is in the font's own pixels (kept under its distance spread); alpha is the outline's
    /// as drawn, the text's alpha included.
    /// </summary>
    public static System.Numerics.Vector3 EncodeOutline(Color outline, float alpha, float width)
    {
        int r = Steps(outline.R, 63), g = Steps(outline.G, 63), b = Steps(outline.B, 63);
        int a = Steps(alpha, 255);
        int w = (int)MathF.Round(System.Math.Clamp(width, 0f, 31f) * 2f);
        return new System.Numerics.Vector3(-(r + 64 * g + 4096 * w), -(b + 64 * a), -1f);
    }

    private static int Steps(float v, int steps) => (int)MathF.Round(System.Math.Clamp(v, 0f, 1f) * steps);

    public void Dispose()
    {
        if (Ready) Raylib.UnloadShader(Shader);
    }
}
