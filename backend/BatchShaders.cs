using Gatehold.Engine;
using Raylib_cs;
using Color = Gatehold.Engine.Color;

namespace Gatehold.Backend;

/// <summary>
/// The two shaders the game's quad batch draws with (<see cref="QuadBatch"/>: a position, a
/// texture coordinate, two values of the shader's own and a colour a corner). Per-quad values ride
/// in those two, so a hit flash or an outlined number never needs a uniform change: the sprite
/// shader blends towards white by their ratio (0 / 1 for everything but a flashing sprite, which
/// carries the unit normal's x and z as Raylib's batch used to), the text shader draws a glyph and
/// its outline in one pass from a font page that holds coverage and distance to the glyph.
/// </summary>
public sealed class BatchShaders : IDisposable
{
    private const string SpriteVertex = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec2 vertexExtra;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out float fragFlash;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // shapes and plain quads carry (0, 1): no flash
            fragFlash = clamp(vertexExtra.x / vertexExtra.y, 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, -0.5, 1.0);
        }
        """;

    private const string SpriteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in float fragFlash;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(c.rgb, vec3(1.0), fragFlash), c.a);
        }
        """;

    // x = red + 64 × green + 4096 × width (colour in 63rds, width in half pixels of the font's
    // size), y = blue + 64 × alpha (alpha in 255ths); see EncodeOutline
    private const string TextVertex = """
        #version 330
        layout(location = 0) in vec2 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec2 vertexExtra;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 outlineColor;
        flat out float outlineWidth;
        void main()
        {
            int x = int(round(vertexExtra.x));
            int y = int(round(vertexExtra.y));
            outlineColor = vec4(float(x & 63) / 63.0, float((x >> 6) & 63) / 63.0, float(y & 63) / 63.0, float(y >> 6) / 255.0);
            outlineWidth = float(x >> 12) * 0.5;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, -0.5, 1.0);
        }
        """;

    private const string TextFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 outlineColor;
        flat in float outlineWidth;
        uniform sampler2D texture0;
        uniform float spread;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float fill = t.r * fragColor.a;
            // distance from the glyph's edge in the font's pixels; the outline ends at its width
            float e = t.g * spread - 0.5;
            float aa = max(fwidth(e), 0.001);
            float ring = clamp((outlineWidth - e) / aa + 0.5, 0.0, 1.0) * outlineColor.a;
            float a = fill + ring * (1.0 - fill);
            vec3 rgb = a > 0.0 ? (fragColor.rgb * fill + outlineColor.rgb * ring * (1.0 - fill)) / a : fragColor.rgb;
            finalColor = vec4(rgb, a);
        }
        """;

    private BatchShaders(Shader sprite, Shader text, bool textReady)
    {
        Sprite = sprite;
        Text = text;
        SpriteReady = true;
        TextReady = textReady;
        SpriteMvp = Raylib.GetShaderLocation(sprite, "mvp");
        TextMvp = textReady ? Raylib.GetShaderLocation(text, "mvp") : -1;
    }

    private BatchShaders()
    {
    }

    public Shader Sprite { get; }
    public Shader Text { get; }
    public bool SpriteReady { get; }
    public bool TextReady { get; }

    /// <summary>Where each shader takes its model-view-projection matrix.</summary>
    public int SpriteMvp { get; }
    public int TextMvp { get; }

    /// <summary>Compiles both; a driver that refuses them leaves sprites unflashed and outlines drawn the slow way.</summary>
    public static BatchShaders Load(float textSpread)
    {
        var sprite = Raylib.LoadShaderFromMemory(SpriteVertex, SpriteFragment);
        if (!Compiled(sprite))
        {
            Log.Warning("The sprite shader did not compile; sprites will not flash and outlines take several passes.");
            return new BatchShaders();
        }
        var text = Raylib.LoadShaderFromMemory(TextVertex, TextFragment);
        int spread = Compiled(text) ? Raylib.GetShaderLocation(text, "spread") : -1;
        if (spread < 0)
        {
            Log.Warning("The text shader did not compile; outlined text takes several passes.");
            if (Compiled(text)) Raylib.UnloadShader(text);
            return new BatchShaders(sprite, default, false);
        }
        Raylib.SetShaderValue(text, spread, textSpread, ShaderUniformDataType.Float);
        return new BatchShaders(sprite, text, true);
    }

    private static bool Compiled(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// The outline as the text shader reads it from the normal. Width is in the font's own pixels
    /// (kept under its distance spread); alpha is the outline's as drawn, the text's alpha included.
    /// </summary>
    public static System.Numerics.Vector3 EncodeOutline(Color outline, float alpha, float width)
    {
        int r = Steps(outline.R, 63), g = Steps(outline.G, 63), b = Steps(outline.B, 63);
        int a = Steps(alpha, 255);
        int w = (int)MathF.Round(System.Math.Clamp(width, 0f, 31f) * 2f);
        return new System.Numerics.Vector3(r + 64 * g + 4096 * w, b + 64 * a, 1f);
    }

    private static int Steps(float v, int steps) => (int)MathF.Round(System.Math.Clamp(v, 0f, 1f) * steps);

    public void Dispose()
    {
        if (SpriteReady) Raylib.UnloadShader(Sprite);
        if (TextReady) Raylib.UnloadShader(Text);
    }
}
