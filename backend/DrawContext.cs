using System.Numerics;
using System.Runtime.InteropServices;
using Gatehold.Engine;
using Raylib_cs;
using Color = Gatehold.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Gatehold.Backend;

/// <summary>
/// What painters draw with. Every position and rect is in the reference screen space the engine
/// uses (1080 × 1920, origin at the lower left, y up); angles are degrees counter-clockwise;
/// pivots are 0..1 from the rect's lower left. The letterbox scaling is applied underneath.
/// </summary>
public sealed unsafe class DrawContext
{
    private const float H = Screen.ReferenceHeight;
    private static readonly Rect FullReference = new(0, 0, Screen.ReferenceWidth, Screen.ReferenceHeight);

    private readonly Texture2D atlas;
    private readonly GameFont regular;
    private readonly GameFont bold;
    private readonly BatchShaders shaders;
    private readonly QuadBatch? quads;
    private readonly Rect[] clips = new Rect[32];
    private int clipDepth;
    private bool textShaderOn, drawnThisFrame;

    // the batch the textured quads of the frame go into (null outside a frame, or without the batch shaders)
    private static QuadBatch? frameQuads;

    /// <param name="quads">The game's own quad batch (null: every quad through Raylib's, unflashed; see <see cref="QuadBatch"/>).</param>
    internal DrawContext(Texture2D atlas, GameFont regular, GameFont bold, BatchShaders shaders, QuadBatch? quads)
    {
        this.atlas = atlas;
        this.regular = regular;
        this.bold = bold;
        this.shaders = shaders;
        this.quads = quads;
    }

    /// <summary>Draws outlined text the old way, in many offset passes (the drawing benchmark's baseline).</summary>
    public bool OutlineInPasses { get; set; }

    public Letterbox Letterbox { get; private set; }

    /// <summary>The whole reference screen.</summary>
    public Rect Reference => FullReference;

    public GameFont Font => regular;
    public GameFont BoldFont => bold;

    /// <summary>The clip in force (the reference screen when nothing is pushed).</summary>
    public Rect Clip => clipDepth == 0 ? FullReference : clips[clipDepth - 1];

    internal void BeginFrame(Letterbox letterbox)
    {
        Letterbox = letterbox;
        clipDepth = 0;
        drawnThisFrame = false;
        ApplyClip();
        frameQuads = quads;
        quads?.UseProgram(shaders.Sprite.Id, shaders.SpriteMvp);
        textShaderOn = false;
    }

    internal void ResetAfterPainter()
    {
        if (clipDepth == 0) return;
        Log.Warning($"A painter left {clipDepth} clip(s) pushed; popped.");
        clipDepth = 0;
        ApplyClip();
    }

    internal void EndFrame()
    {
        if (quads != null)
        {
            quads.Flush();
            quads.RaylibPending = false;
        }
        frameQuads = null;
        Raylib.EndScissorMode();
    }

    // every drawing call goes through one of these three: quads into the game's batch with the
    // sprite or the text shader, or a shape through Raylib's batch
    private void UseSpriteShader()
    {
        drawnThisFrame = true;
        if (!textShaderOn) return;
        textShaderOn = false;
        quads?.UseProgram(shaders.Sprite.Id, shaders.SpriteMvp);
    }

    private void UseTextShader()
    {
        drawnThisFrame = true;
        if (textShaderOn) return;
        textShaderOn = true;
        quads?.UseProgram(shaders.Text.Id, shaders.TextMvp);
    }

    /// <summary>
    /// Before a shape drawn by Raylib: the quads before it are drawn first, and Raylib's batch
    /// is drawn before the quads after it (see <see cref="QuadBatch.Flush"/>).
    /// </summary>
    private void UseRaylib()
    {
        UseSpriteShader();
        if (quads == null) return;
        quads.Flush();
        quads.RaylibPending = true;
    }

    // ---- conversions

    private static Vector2 Rl(Vector2 p) => new(p.X, H - p.Y);

    private static Rectangle Rl(Rect r) => new(r.X, H - r.YMax, r.Width, r.Height);

    public static RlColor ToRl(Color c) => new(Q(c.R), Q(c.G), Q(c.B), Q(c.A));

    private static byte Q(float v) => (byte)(System.Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    // ---- clipping

    /// <summary>Clips what follows to <paramref name="rect"/> within the current clip; pair with <see cref="PopClip"/>.</summary>
    public void PushClip(Rect rect)
    {
        if (clipDepth == clips.Length) throw new InvalidOperationException("Clip stack overflow (a missing PopClip?).");
        clips[clipDepth] = Rect.Intersect(rect, Clip);
        clipDepth++;
        ApplyClip();
    }

    public void PopClip()
    {
        if (clipDepth == 0) throw new InvalidOperationException("PopClip without PushClip.");
        clipDepth--;
        ApplyClip();
    }

    private void ApplyClip()
    {
        // what was drawn under the old clip is drawn before the clip changes
        quads?.Flush();
        var (x, y, w, h) = Letterbox.ToWindowRect(Clip);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    // ---- sprites

    /// <summary>A whole sprite stretched over <paramref name="dest"/>.</summary>
    public void DrawSprite(Sprite sprite, Rect dest, Color tint) =>
        DrawSprite(sprite, dest, tint, 0f, new Vector2(0.5f, 0.5f));

    /// <summary>A whole sprite over <paramref name="dest"/>, turned about the pivot, optionally flipped and flashed white.</summary>
    public void DrawSprite(Sprite sprite, Rect dest, Color tint, float angle, Vector2 pivot, bool flipX = false, bool flipY = false, float flash = 0f)
    {
        var src = new Rectangle(sprite.AtlasX, sprite.AtlasY, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height);
        Quad(src, dest, pivot, angle, ToRl(tint), flash);
    }

    /// <summary>
    /// Part of a sprite: <paramref name="region"/> is in the sprite's own pixels (from its lower left, y up).
    /// Fill amounts crop this way.
    /// </summary>
    public void DrawSpriteRegion(Sprite sprite, Rect region, Rect dest, Color tint, float angle = 0f, float flash = 0f)
    {
        var src = new Rectangle(sprite.AtlasX + region.X, sprite.AtlasY + (sprite.Height - region.YMax), region.Width, region.Height);
        Quad(src, dest, new Vector2(0.5f, 0.5f), angle, ToRl(tint), flash);
    }

    /// <summary>A raw atlas rectangle (atlas pixels, top-left origin, rows down) over <paramref name="dest"/>.</summary>
    public void DrawAtlasRegion(Rectangle atlasSource, Rect dest, Color tint, float angle, Vector2 pivot) =>
        Quad(atlasSource, dest, pivot, angle, ToRl(tint), 0f);

    /// <summary>
    /// A nine-slice sprite over <paramref name="dest"/>: corners keep their size (times
    /// <paramref name="borderScale"/>, shrunk if the rect is too small), edges and centre stretch.
    /// </summary>
    public void DrawSliced(Sprite sprite, Rect dest, Color tint, float borderScale = 1f, float angle = 0f, Vector2? pivot = null, float flash = 0f)
    {
        if (!sprite.HasBorder)
        {
            DrawSprite(sprite, dest, tint, angle, pivot ?? new Vector2(0.5f, 0.5f), false, false, flash);
            return;
        }
        var pv = pivot ?? new Vector2(0.5f, 0.5f);
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        float l = b.X * borderScale, r = b.Z * borderScale, bo = b.Y * borderScale, t = b.W * borderScale;
        float w = MathF.Abs(dest.Width), h = MathF.Abs(dest.Height);
        if (l + r > w && l + r > 0)
        {
            float k = w / (l + r);
            l *= k;
            r *= k;
        }
        if (bo + t > h && bo + t > 0)
        {
            float k = h / (bo + t);
            bo *= k;
            t *= k;
        }
        // dest columns from the left and rows from the top (Raylib space, relative to the rect)
        Span<float> dx = [0, l, w - r, w];
        Span<float> dy = [0, t, h - bo, h];
        Span<float> sx = [0, b.X, sprite.Width - b.Z, sprite.Width];
        Span<float> sy = [0, b.W, sprite.Height - b.Y, sprite.Height];

        var pivotPoint = Rl(new Vector2(dest.X + pv.X * w, dest.Y + pv.Y * h));
        var pivotRel = new Vector2(pv.X * w, (1 - pv.Y) * h);
        var tintRl = ToRl(tint);
        var normal = FlashNormal(flash);
        UseSpriteShader();
        for (int row = 0; row < 3; row++)
        {
            float ph = dy[row + 1] - dy[row], sh = sy[row + 1] - sy[row];
            if (ph <= 0 || sh <= 0) continue;
            for (int col = 0; col < 3; col++)
            {
                float pw = dx[col + 1] - dx[col], sw = sx[col + 1] - sx[col];
                if (pw <= 0 || sw <= 0) continue;
                var src = new Rectangle(sprite.AtlasX + sx[col], sprite.AtlasY + sy[row], sw, sh);
                var origin = pivotRel - new Vector2(dx[col], dy[row]);
                TexturedQuad(atlas.Id, atlas.Width, atlas.Height, src, new Rectangle(pivotPoint.X, pivotPoint.Y, pw, ph), origin, -angle, tintRl, normal);
            }
        }
    }

    private void Quad(Rectangle src, Rect dest, Vector2 pivot, float angle, RlColor tint, float flash)
    {
        var pivotPoint = Rl(new Vector2(dest.X + pivot.X * dest.Width, dest.Y + pivot.Y * dest.Height));
        var origin = new Vector2(pivot.X * dest.Width, (1 - pivot.Y) * dest.Height);
        UseSpriteShader();
        TexturedQuad(atlas.Id, atlas.Width, atlas.Height, src, new Rectangle(pivotPoint.X, pivotPoint.Y, dest.Width, dest.Height), origin, -angle, tint, FlashNormal(flash));
    }

    // the sprite shader's flash rides in the normal; (0, 0, 1) is what every other draw leaves there
    private static Vector3 FlashNormal(float flash) => new(flash > 0.001f ? System.Math.Min(flash, 1f) : 0f, 0f, 1f);

    /// <summary>While set, every textured quad is also written here (the drawing benchmark's raw baseline).</summary>
    internal static QuadRecorder? Recorder;

    /// <summary>
    /// One textured quad into the frame's batch, placed as DrawTexturePro places it (a negative
    /// source width or height mirrors). <paramref name="normal"/> is (0, 0, 1) for a plain quad, a
    /// flash as (amount, 0, 1), or, with <paramref name="outlineCode"/>, an outline as
    /// <see cref="BatchShaders.EncodeOutline"/> made it.
    /// </summary>
    internal static void TexturedQuad(uint texture, int textureWidth, int textureHeight, Rectangle src, Rectangle dest, Vector2 origin, float rotation, RlColor tint, Vector3 normal, bool outlineCode = false)
    {
        Recorder?.Add(texture, textureWidth, textureHeight, src, dest, origin, rotation, tint);
        bool plain = normal.X == 0f && normal.Y == 0f && normal.Z == 1f;
        var batch = frameQuads;
        if (batch != null)
        {
            if (plain) batch.QuadAsRaylib(texture, textureWidth, textureHeight, src, dest, origin, rotation, tint, 0f, 1f);
            else if (outlineCode) batch.QuadAsPainters(texture, textureWidth, textureHeight, src, dest, origin, rotation, tint, normal.X, normal.Y);
            else
            {
                // the shader reads the normal's ratios, as Raylib's unit normal carried them
                var n = UnitNormal(normal);
                batch.QuadAsPainters(texture, textureWidth, textureHeight, src, dest, origin, rotation, tint, n.X, n.Z);
            }
            return;
        }
        if (plain)
        {
            // the plain case is Raylib's own quad (it leaves that normal): one call instead of fourteen
            var plainTexture = new Texture2D { Id = texture, Width = textureWidth, Height = textureHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.DrawTexturePro(plainTexture, src, dest, origin, rotation, tint);
            return;
        }
        QuadBatch.PainterCorners(textureWidth, textureHeight, src, dest, origin, rotation, out var tl, out var tr, out var bl, out var br, out float u0, out float u1, out float v0, out float v1);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(normal.X, normal.Y, normal.Z);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // as Raylib's rlNormal3f scales a normal to unit length (same operations, same order)
    private static Vector3 UnitNormal(Vector3 n)
    {
        float length = MathF.Sqrt(n.X * n.X + n.Y * n.Y + n.Z * n.Z);
        if (length == 0f) return n;
        float inverse = 1f / length;
        return new Vector3(n.X * inverse, n.Y * inverse, n.Z * inverse);
    }

    // ---- text

    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool isBold = false) => (isBold ? bold : regular).Measure(text, size);

    /// <summary>
    /// Draws text; <paramref name="anchor"/> is on the block's left edge, centre or right edge by
    /// <paramref name="align"/>, and at its top (<paramref name="verticalPivot"/> 0), middle (0.5) or
    /// bottom (1). Lines break at '\n' and are aligned one by one. The block turns about the anchor.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 anchor, float size, Color color, TextAlign align = TextAlign.Left,
        float verticalPivot = 0f, bool isBold = false, float angle = 0f, float outline = 0f, Color outlineColor = default)
    {
        if (text.IsEmpty || size <= 0.01f || color.A <= 0f) return;
        var font = isBold ? bold : regular;
        int lines = 1;
        foreach (char c in text)
            if (c == '\n') lines++;
        float top = -verticalPivot * TextMetrics.BlockHeight(lines, size);
        var a = Rl(anchor);
        if (outline > 0f && outlineColor.A > 0f && !OutlineInPasses && shaders.TextReady && font.HasOutlinePage)
        {
            // glyph and outline in one pass: width in the font's own pixels
            float width = MathF.Min(outline * font.BaseSize / size, GameFont.OutlineSpread - 1.5f);
            var encoded = BatchShaders.EncodeOutline(outlineColor, outlineColor.A * color.A, width);
            UseTextShader();
            // the next draw that is not outlined text switches back, so a run of numbers stays one batch
            DrawBlockOutlined(font, text, a, top, size, align, angle, ToRl(color), encoded);
            return;
        }
        UseSpriteShader();
        if (outline > 0f && outlineColor.A > 0f)
        {
            var oc = ToRl(outlineColor.WithAlpha(outlineColor.A * color.A));
            int steps = outline * Letterbox.Scale > 3f ? 16 : 8;
            for (int k = 0; k < steps; k++)
            {
                float th = k * MathF.Tau / steps;
                DrawBlock(font, text, a + new Vector2(MathF.Cos(th), MathF.Sin(th)) * outline, top, size, align, angle, oc);
            }
        }
        DrawBlock(font, text, a, top, size, align, angle, ToRl(color));
    }

    private static void DrawBlockOutlined(GameFont font, ReadOnlySpan<char> text, Vector2 anchor, float top, float size, TextAlign align, float angle, RlColor tint, Vector3 outline)
    {
        float y = top;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float x = align switch
            {
                TextAlign.Center => -font.LineWidth(line, size) / 2f,
                TextAlign.Right => -font.LineWidth(line, size),
                _ => 0f,
            };
            font.DrawLineOutlined(line, anchor, new Vector2(x, y), size, -angle, tint, outline);
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += size * TextMetrics.LineSpacing;
        }
    }

    private static void DrawBlock(GameFont font, ReadOnlySpan<char> text, Vector2 anchor, float top, float size, TextAlign align, float angle, RlColor tint)
    {
        float y = top;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float x = align switch
            {
                TextAlign.Center => -font.LineWidth(line, size) / 2f,
                TextAlign.Right => -font.LineWidth(line, size),
                _ => 0f,
            };
            font.DrawLine(line, anchor, new Vector2(x, y), size, -angle, tint);
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += size * TextMetrics.LineSpacing;
        }
    }

    // ---- triangles

    /// <summary>
    /// A triangle list (three vertices a triangle, either winding) with a colour per vertex. Uvs are
    /// 0..1 within <paramref name="sprite"/> from its lower left; without a sprite the colours are plain.
    /// </summary>
    public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Gatehold.Engine.UI.UIVertex> vertices)
    {
        UseSpriteShader();
        int n = vertices.Length - vertices.Length % 3;
        if (n == 0) return;
        float iw = 1f / System.Math.Max(1, atlas.Width), ih = 1f / System.Math.Max(1, atlas.Height);
        if (quads != null)
        {
            uint texture = sprite != null ? atlas.Id : Rlgl.GetTextureIdDefault();
            for (int i = 0; i + 2 < n; i += 3)
            {
                var p0 = Corner(sprite, in vertices[i], iw, ih, out var t0, out var c0);
                var p1 = Corner(sprite, in vertices[i + 1], iw, ih, out var t1, out var c1);
                var p2 = Corner(sprite, in vertices[i + 2], iw, ih, out var t2, out var c2);
                quads.Corners(texture, p0, t0, c0, p1, t1, c1, p2, t2, c2, p2, t2, c2, 0f, 1f);
            }
            return;
        }
        // as quads with the last corner doubled, like Raylib's own shapes: the batch stays in one
        // mode (Begin resets the texture when the mode changes) and joins the sprite quads around it
        Rlgl.CheckRenderBatchLimit(n / 3 * 4);
        Rlgl.SetTexture(sprite != null ? atlas.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            Corner(sprite, in vertices[i], iw, ih);
            if (i % 3 == 2) Corner(sprite, in vertices[i], iw, ih);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Vector2 Corner(Sprite? sprite, in Gatehold.Engine.UI.UIVertex v, float iw, float ih, out Vector2 uv, out RlColor color)
    {
        color = ToRl(v.Color);
        uv = sprite != null
            ? new Vector2((sprite.AtlasX + v.Uv.X * sprite.Width) * iw, (sprite.AtlasY + (1f - v.Uv.Y) * sprite.Height) * ih)
            : Vector2.Zero;
        return new Vector2(v.Position.X, H - v.Position.Y);
    }

    private static void Corner(Sprite? sprite, in Gatehold.Engine.UI.UIVertex v, float iw, float ih)
    {
        var c = ToRl(v.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (sprite != null)
            Rlgl.TexCoord2f((sprite.AtlasX + v.Uv.X * sprite.Width) * iw, (sprite.AtlasY + (1f - v.Uv.Y) * sprite.Height) * ih);
        else
            Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(v.Position.X, H - v.Position.Y);
    }

    // ---- shapes

    /// <summary>
    /// The whole reference screen in one colour, under whatever is drawn next. An opaque colour
    /// first in the frame, over a reference that falls on whole window pixels, is a clear of the
    /// clip (the same pixels): a full-screen quad is a screen's worth of blending on software GL.
    /// </summary>
    public void FillBackground(Color color)
    {
        var box = Letterbox;
        float w = Screen.ReferenceWidth * box.Scale, h = Screen.ReferenceHeight * box.Scale;
        if (!drawnThisFrame && clipDepth == 0 && color.A >= 1f && w == MathF.Floor(w) && h == MathF.Floor(h))
        {
            // nothing is in the batch yet, so the clear cannot land over anything drawn before it
            Raylib.ClearBackground(ToRl(color));
            return;
        }
        FillRect(FullReference, color);
    }

    public void FillRect(Rect rect, Color color)
    {
        UseRaylib();
        Raylib.DrawRectangleRec(Rl(rect), ToRl(color));
    }

    public void FillRectVertical(Rect rect, Color top, Color bottom)
    {
        UseRaylib();
        var r = Rl(rect);
        Raylib.DrawRectangleGradientV((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height), ToRl(top), ToRl(bottom));
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        UseRaylib();
        if (radius <= 0f)
        {
            FillRect(rect, color);
            return;
        }
        Raylib.DrawRectangleRounded(Rl(rect), Roundness(rect, radius), Segments(radius) / 4, ToRl(color));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        UseRaylib();
        // keep the outline inside the rect, like the painted sprites
        float half = thickness / 2f;
        var inner = new Rect(rect.X + half, rect.Y + half, rect.Width - thickness, rect.Height - thickness);
        float r = MathF.Max(0f, radius - thickness / 2f);
        if (r <= 0f)
        {
            Raylib.DrawRectangleLinesEx(Rl(rect), thickness, ToRl(color));
            return;
        }
        Raylib.DrawRectangleRoundedLinesEx(Rl(inner), Roundness(inner, r), Segments(r) / 4, thickness, ToRl(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        UseRaylib();
        Raylib.DrawCircleSector(Rl(center), radius, 0f, 360f, Segments(radius), ToRl(color));
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        UseRaylib();
        Raylib.DrawRing(Rl(center), MathF.Max(0f, radius - thickness), radius, 0f, 360f, Segments(radius), ToRl(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        UseRaylib();
        Raylib.DrawLineEx(Rl(from), Rl(to), thickness, ToRl(color));
    }

    /// <summary>
    /// A four-cornered shape (corners in order round its edge) with a colour per corner, blended
    /// across it: the body of a line that changes colour and width along its length.
    /// </summary>
    public void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color ca, Color cb, Color cc, Color cd)
    {
        UseSpriteShader();
        if (quads != null)
        {
            quads.Corners(Rlgl.GetTextureIdDefault(), Rl(a), new Vector2(0, 0), ToRl(ca), Rl(b), new Vector2(0, 1), ToRl(cb),
                Rl(c), new Vector2(1, 1), ToRl(cc), Rl(d), new Vector2(1, 0), ToRl(cd), 0f, 1f);
            return;
        }
        // the blank texture, as the shape calls use: the batch stays one draw with the sprites around it
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        QuadVertex(a, ca, 0, 0);
        QuadVertex(b, cb, 0, 1);
        QuadVertex(c, cc, 1, 1);
        QuadVertex(d, cd, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void QuadVertex(Vector2 p, Color c, float u, float v)
    {
        var rl = ToRl(c);
        var at = Rl(p);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    /// <summary>A convex polygon, either winding.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        UseRaylib();
        if (points.Length < 3) return;
        var c = ToRl(color);
        var p0 = Rl(points[0]);
        for (int i = 1; i + 1 < points.Length; i++) Raylib.DrawTriangle(p0, Rl(points[i]), Rl(points[i + 1]), c);
    }

    /// <summary>An outline through the points with round joints.</summary>
    public void StrokePolygon(ReadOnlySpan<Vector2> points, float thickness, Color color, bool closed = true)
    {
        UseRaylib();
        if (points.Length < 2) return;
        var c = ToRl(color);
        int n = closed ? points.Length : points.Length - 1;
        for (int i = 0; i < n; i++)
        {
            var a = Rl(points[i]);
            var b = Rl(points[(i + 1) % points.Length]);
            Raylib.DrawLineEx(a, b, thickness, c);
        }
        if (thickness > 2f)
            for (int i = 0; i < points.Length; i++) Raylib.DrawCircleV(Rl(points[i]), thickness / 2f, c);
    }

    private static float Roundness(Rect r, float radius) => System.Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private int Segments(float radius) => System.Math.Clamp((int)(radius * Letterbox.Scale * 0.75f), 16, 128);
}
