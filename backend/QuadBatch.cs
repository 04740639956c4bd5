using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Gatehold.Backend;

/// <summary>
/// The frame's textured quads, written straight into one small vertex array of the game's own
/// and drawn with the batch shaders: a sprite costs a few stores here instead of a dozen calls
/// into Raylib, and a change of shader or texture is one more draw over the same upload, not a
/// flush. Raylib's own batch still draws the shapes; the painters hand over between the two so
/// everything lands in the order it was drawn (see <see cref="DrawContext"/>).
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>One corner as the batch shaders read it: position, texture coordinate, colour and two values of the shader's own.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Color;
        public float A, B;
    }

    private struct Draw
    {
        public uint Program;
        public int MvpLocation;
        public uint Texture;
        public int First, Count;
    }

    // small enough to stay in the cache between the painters writing it and the upload reading it;
    // a busy battle fills it about three times a frame
    public const int Capacity = 2048;

    // the attribute locations the batch shaders declare
    public const int PositionLocation = 0, TexCoordLocation = 1, ExtraLocation = 2, ColorLocation = 3;

    private const int RlFloat = 0x1406, RlUnsignedByte = 0x1401;

    // the angle factor DrawTexturePro turns degrees with
    private const float Deg2Rad = MathF.PI / 180f;

    private readonly Vertex* vertices;
    private readonly uint vao, vbo, ebo;
    private Draw[] draws = new Draw[64];
    private int drawCount, quads;
    private uint program;
    private int mvpLocation;

    public QuadBatch()
    {
        vertices = (Vertex*)NativeMemory.AlignedAlloc((nuint)(Capacity * 4 * sizeof(Vertex)), 64);
        var indices = new ushort[Capacity * 6];
        // the corners of quad k are 4k..4k+3, split as Raylib's batch splits them
        for (int k = 0; k < Capacity; k++)
        {
            ushort v = (ushort)(4 * k);
            indices[6 * k] = v;
            indices[6 * k + 1] = (ushort)(v + 1);
            indices[6 * k + 2] = (ushort)(v + 2);
            indices[6 * k + 3] = v;
            indices[6 * k + 4] = (ushort)(v + 2);
            indices[6 * k + 5] = (ushort)(v + 3);
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(vertices, Capacity * 4 * sizeof(Vertex), true);
        int stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(PositionLocation, 2, RlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.SetVertexAttribute(TexCoordLocation, 2, RlFloat, false, stride, 8);
        Rlgl.EnableVertexAttribute(TexCoordLocation);
        Rlgl.SetVertexAttribute(ColorLocation, 4, RlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(ColorLocation);
        Rlgl.SetVertexAttribute(ExtraLocation, 2, RlFloat, false, stride, 20);
        Rlgl.EnableVertexAttribute(ExtraLocation);
        fixed (ushort* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Set when Raylib's batch holds shapes drawn since the last flush: they go to the screen before these quads.</summary>
    public bool RaylibPending;

    /// <summary>The shader the next quads draw with, and its model-view-projection location.</summary>
    public void UseProgram(uint id, int mvp)
    {
        program = id;
        mvpLocation = mvp;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vertex* Next(uint texture)
    {
        if (quads == Capacity) Flush();
        ref var last = ref draws[System.Math.Max(0, drawCount - 1)];
        if (drawCount == 0 || last.Texture != texture || last.Program != program) NewDraw(texture);
        else last.Count++;
        return vertices + 4 * quads++;
    }

    private void NewDraw(uint texture)
    {
        if (drawCount == draws.Length) Array.Resize(ref draws, drawCount * 2);
        draws[drawCount++] = new Draw { Program = program, MvpLocation = mvpLocation, Texture = texture, First = quads, Count = 1 };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(Vertex* v, float x, float y, float u, float t, uint color, float a, float b)
    {
        v->X = x;
        v->Y = y;
        v->U = u;
        v->V = t;
        v->Color = color;
        v->A = a;
        v->B = b;
    }

    private static uint Pack(RlColor c) => Unsafe.As<RlColor, uint>(ref c);

    /// <summary>
    /// A textured quad placed exactly as DrawTexturePro places it (same sums in the same order,
    /// so the pixels do not move): a negative source width or height mirrors, the corner values
    /// are <paramref name="a"/> and <paramref name="b"/>.
    /// </summary>
    public void QuadAsRaylib(uint texture, int textureWidth, int textureHeight, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor tint, float a, float b)
    {
        float width = textureWidth, height = textureHeight;
        bool flipX = false;
        if (source.Width < 0) { flipX = true; source.Width = -source.Width; }
        if (source.Height < 0) source.Y -= source.Height;
        if (dest.Width < 0) dest.Width = -dest.Width;
        if (dest.Height < 0) dest.Height = -dest.Height;

        float tlx, tly, trx, try_, blx, bly, brx, bry;
        if (rotation == 0f)
        {
            float x = dest.X - origin.X, y = dest.Y - origin.Y;
            tlx = x;
            tly = y;
            trx = x + dest.Width;
            try_ = y;
            blx = x;
            bly = y + dest.Height;
            brx = x + dest.Width;
            bry = y + dest.Height;
        }
        else
        {
            float rad = rotation * Deg2Rad;
            float sin = MathF.Sin(rad), cos = MathF.Cos(rad);
            float x = dest.X, y = dest.Y, dx = -origin.X, dy = -origin.Y;
            tlx = x + dx * cos - dy * sin;
            tly = y + dx * sin + dy * cos;
            trx = x + (dx + dest.Width) * cos - dy * sin;
            try_ = y + (dx + dest.Width) * sin + dy * cos;
            blx = x + dx * cos - (dy + dest.Height) * sin;
            bly = y + dx * sin + (dy + dest.Height) * cos;
            brx = x + (dx + dest.Width) * cos - (dy + dest.Height) * sin;
            bry = y + (dx + dest.Width) * sin + (dy + dest.Height) * cos;
        }
        float left = source.X / width, right = (source.X + source.Width) / width;
        float top = source.Y / height, bottom = (source.Y + source.Height) / height;
        if (flipX) (left, right) = (right, left);

        uint color = Pack(tint);
        var v = Next(texture);
        Put(v, tlx, tly, left, top, color, a, b);
        Put(v + 1, blx, bly, left, bottom, color, a, b);
        Put(v + 2, brx, bry, right, bottom, color, a, b);
        Put(v + 3, trx, try_, right, top, color, a, b);
    }

    /// <summary>
    /// A textured quad placed as the painters placed their own quads before (texture
    /// coordinates by the texture's reciprocal size, mirrored by swapping them), which the
    /// flashed sprites and the outlined glyphs have always been drawn with.
    /// </summary>
    public void QuadAsPainters(uint texture, int textureWidth, int textureHeight, Rectangle src, Rectangle dest, Vector2 origin, float rotation, RlColor tint, float a, float b)
    {
        PainterCorners(textureWidth, textureHeight, src, dest, origin, rotation, out var tl, out var tr, out var bl, out var br, out float u0, out float u1, out float v0, out float v1);

        uint color = Pack(tint);
        var v = Next(texture);
        Put(v, tl.X, tl.Y, u0, v0, color, a, b);
        Put(v + 1, bl.X, bl.Y, u0, v1, color, a, b);
        Put(v + 2, br.X, br.Y, u1, v1, color, a, b);
        Put(v + 3, tr.X, tr.Y, u1, v0, color, a, b);
    }

    /// <summary>A quad's corners and texture coordinates by the painters' own sums (rotated as Raylib's
    /// quad, coordinates by the texture's reciprocal size, mirrored by swapping them).</summary>
    internal static void PainterCorners(int textureWidth, int textureHeight, Rectangle src, Rectangle dest, Vector2 origin, float rotation,
        out Vector2 tl, out Vector2 tr, out Vector2 bl, out Vector2 br, out float u0, out float u1, out float v0, out float v1)
    {
        bool flipX = src.Width < 0, flipY = src.Height < 0;
        if (flipX) src.Width = -src.Width;
        if (flipY) src.Height = -src.Height;
        if (rotation == 0f)
        {
            float x = dest.X - origin.X, y = dest.Y - origin.Y;
            tl = new Vector2(x, y);
            tr = new Vector2(x + dest.Width, y);
            bl = new Vector2(x, y + dest.Height);
            br = new Vector2(x + dest.Width, y + dest.Height);
        }
        else
        {
            float rad = rotation * (MathF.PI / 180f);
            float sin = MathF.Sin(rad), cos = MathF.Cos(rad);
            float x = dest.X, y = dest.Y, dx = -origin.X, dy = -origin.Y;
            tl = new Vector2(x + dx * cos - dy * sin, y + dx * sin + dy * cos);
            tr = new Vector2(x + (dx + dest.Width) * cos - dy * sin, y + (dx + dest.Width) * sin + dy * cos);
            bl = new Vector2(x + dx * cos - (dy + dest.Height) * sin, y + dx * sin + (dy + dest.Height) * cos);
            br = new Vector2(x + (dx + dest.Width) * cos - (dy + dest.Height) * sin, y + (dx + dest.Width) * sin + (dy + dest.Height) * cos);
        }
        float iw = 1f / textureWidth, ih = 1f / textureHeight;
        u0 = src.X * iw; u1 = (src.X + src.Width) * iw; v0 = src.Y * ih; v1 = (src.Y + src.Height) * ih;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
    }

    /// <summary>Four corners as given, each with its own colour and texture coordinate (shapes, lines, triangle lists).</summary>
    public void Corners(uint texture, Vector2 p0, Vector2 t0, RlColor c0, Vector2 p1, Vector2 t1, RlColor c1, Vector2 p2, Vector2 t2, RlColor c2, Vector2 p3, Vector2 t3, RlColor c3, float a, float b)
    {
        var v = Next(texture);
        Put(v, p0.X, p0.Y, t0.X, t0.Y, Pack(c0), a, b);
        Put(v + 1, p1.X, p1.Y, t1.X, t1.Y, Pack(c1), a, b);
        Put(v + 2, p2.X, p2.Y, t2.X, t2.Y, Pack(c2), a, b);
        Put(v + 3, p3.X, p3.Y, t3.X, t3.Y, Pack(c3), a, b);
    }

    /// <summary>Uploads what is waiting and draws it, one draw per run of shader and texture, under the matrices in force.</summary>
    public void Flush()
    {
        if (quads == 0) return;
        if (RaylibPending)
        {
            Rlgl.DrawRenderBatchActive();
            RaylibPending = false;
        }
        var mvp = Mvp(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.UpdateVertexBuffer(vbo, vertices, quads * 4 * sizeof(Vertex), 0);
        Rlgl.EnableVertexArray(vao);
        Rlgl.ActiveTextureSlot(0);
        uint bound = 0;
        for (int i = 0; i < drawCount; i++)
        {
            ref var d = ref draws[i];
            if (d.Program != bound)
            {
                bound = d.Program;
                Rlgl.EnableShader(bound);
                Rlgl.SetUniformMatrix(d.MvpLocation, mvp);
            }
            Rlgl.EnableTexture(d.Texture);
            Rlgl.DrawVertexArrayElements(d.First * 6, d.Count * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        quads = 0;
        drawCount = 0;
    }

    /// <summary>The model-view-projection Raylib's batch gives its shader: the same products summed in the same order.</summary>
    private static Matrix4x4 Mvp(Matrix4x4 l, Matrix4x4 r)
    {
        // Raylib's matrix fields m0..m15 are column-major; Raylib-cs lays them out as M11 = m0,
        // M12 = m4, M13 = m8, M14 = m12, M21 = m1, and so on
        float l0 = l.M11, l1 = l.M21, l2 = l.M31, l3 = l.M41, l4 = l.M12, l5 = l.M22, l6 = l.M32, l7 = l.M42;
        float l8 = l.M13, l9 = l.M23, l10 = l.M33, l11 = l.M43, l12 = l.M14, l13 = l.M24, l14 = l.M34, l15 = l.M44;
        float r0 = r.M11, r1 = r.M21, r2 = r.M31, r3 = r.M41, r4 = r.M12, r5 = r.M22, r6 = r.M32, r7 = r.M42;
        float r8 = r.M13, r9 = r.M23, r10 = r.M33, r11 = r.M43, r12 = r.M14, r13 = r.M24, r14 = r.M34, r15 = r.M44;
        var m = new Matrix4x4();
        m.M11 = l0 * r0 + l1 * r4 + l2 * r8 + l3 * r12;
        m.M21 = l0 * r1 + l1 * r5 + l2 * r9 + l3 * r13;
        m.M31 = l0 * r2 + l1 * r6 + l2 * r10 + l3 * r14;
        m.M41 = l0 * r3 + l1 * r7 + l2 * r11 + l3 * r15;
        m.M12 = l4 * r0 + l5 * r4 + l6 * r8 + l7 * r12;
        m.M22 = l4 * r1 + l5 * r5 + l6 * r9 + l7 * r13;
        m.M32 = l4 * r2 + l5 * r6 + l6 * r10 + l7 * r14;
        m.M42 = l4 * r3 + l5 * r7 + l6 * r11 + l7 * r15;
        m.M13 = l8 * r0 + l9 * r4 + l10 * r8 + l11 * r12;
        m.M23 = l8 * r1 + l9 * r5 + l10 * r9 + l11 * r13;
        m.M33 = l8 * r2 + l9 * r6 + l10 * r10 + l11 * r14;
        m.M43 = l8 * r3 + l9 * r7 + l10 * r11 + l11 * r15;
        m.M14 = l12 * r0 + l13 * r4 + l14 * r8 + l15 * r12;
        m.M24 = l12 * r1 + l13 * r5 + l14 * r9 + l15 * r13;
        m.M34 = l12 * r2 + l13 * r6 + l14 * r10 + l15 * r14;
        m.M44 = l12 * r3 + l13 * r7 + l14 * r11 + l15 * r15;
        return m;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        NativeMemory.AlignedFree(vertices);
    }
}
