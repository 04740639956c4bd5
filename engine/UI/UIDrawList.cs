using System.Numerics;
using System.Runtime.InteropServices;

namespace Gatehold.Engine.UI;

public enum UIDrawKind : byte
{
    /// <summary>A textured (or plain, without a sprite) rectangle: Center, Size, Angle, Uv, Color.</summary>
    Quad,
    /// <summary>A triangle list: Vertices[VertexStart .. VertexStart + VertexCount), three per triangle, textured by Sprite.</summary>
    Triangles,
    /// <summary>One line of text in one style, drawn from the top-left of its box (Center, Size, Angle).</summary>
    Text,
    /// <summary>From here on, draw only inside ClipRect (HasClip false: no clipping).</summary>
    Clip,
}

/// <summary>
/// One thing to draw, in reference screen pixels (origin lower-left, y up), colours already
/// multiplied by canvas-group alpha and button tint. Angle is counter-clockwise in degrees about Center.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    /// <summary>Quad and Triangles: the texture; null draws plain colour.</summary>
    public Sprite? Sprite;
    public Color Color;
    public Vector2 Center;
    public Vector2 Size;
    public float Angle;
    /// <summary>Quad: u0, v0, u1, v1 within the sprite, 0..1 from its lower-left (u1 &lt; u0 or v1 &lt; v0 mirrors).</summary>
    public Vector4 Uv;
    public int VertexStart;
    public int VertexCount;
    /// <summary>Text: the characters, a slice of the label's own text (no copy).</summary>
    public ReadOnlyMemory<char> Text;
    public float FontSize;
    public bool Bold;
    public Rect ClipRect;
    public bool HasClip;

    /// <summary>Quad or text box corners: lower-left, lower-right, upper-right, upper-left.</summary>
    public readonly void GetCorners(out Vector2 lowerLeft, out Vector2 lowerRight, out Vector2 upperRight, out Vector2 upperLeft)
    {
        float rad = Angle * (MathF.PI / 180f);
        var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (Size.X * 0.5f);
        var ay = new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * (Size.Y * 0.5f);
        lowerLeft = Center - ax - ay;
        lowerRight = Center + ax - ay;
        upperRight = Center + ax + ay;
        upperLeft = Center - ax + ay;
    }
}

/// <summary>A corner of a triangle: screen position, uv within the sprite (0..1 from its lower-left), colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct UIVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UIVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}

/// <summary>
/// The UI of one frame as flat primitives, rebuilt each frame into the same buffers (no garbage in
/// steady state). A <see cref="Graphic"/> emits into it in its own local space (its rect's
/// coordinates); the list carries the object's transform to the screen, the group alpha and tint,
/// and the mask clip. The backend draws the commands in order and knows nothing of widgets.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] commands = new UIDrawCommand[256];
    private int commandCount;
    private UIVertex[] vertices = new UIVertex[1024];
    private int vertexCount;

    private readonly (Rect Rect, bool On)[] clipStack = new (Rect, bool)[32];
    private int clipDepth;
    private Rect clip;
    private bool hasClip;

    private Matrix3x2 matrix = Matrix3x2.Identity;
    private Color tint = Color.White;
    private float scaleX = 1, scaleY = 1, angle;
    private bool mirrored;
    private int triangleStart = -1;
    private Sprite? triangleSprite;

    public int Count => commandCount;

    public ReadOnlySpan<UIDrawCommand> Commands => new(commands, 0, commandCount);

    public ReadOnlySpan<UIVertex> Vertices => new(vertices, 0, vertexCount);

    public ref readonly UIDrawCommand this[int index] => ref commands[index];

    /// <summary>The clip in force (screen pixels), if any.</summary>
    public bool TryGetClip(out Rect rect)
    {
        rect = clip;
        return hasClip;
    }

    public void Clear()
    {
        commandCount = 0;
        vertexCount = 0;
        clipDepth = 0;
        hasClip = false;
        clip = default;
        triangleStart = -1;
        SetTransform(Matrix3x2.Identity, Color.White);
    }

    /// <summary>Local → screen for what follows, and the colour everything is multiplied by.</summary>
    public void SetTransform(in Matrix3x2 localToScreen, Color multiply)
    {
        matrix = localToScreen;
        tint = multiply;
        var ax = new Vector2(localToScreen.M11, localToScreen.M12);
        var ay = new Vector2(localToScreen.M21, localToScreen.M22);
        scaleX = ax.Length();
        scaleY = ay.Length();
        angle = MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI);
        mirrored = ax.X * ay.Y - ax.Y * ay.X < 0;
    }

    public Matrix3x2 Transform => matrix;

    public Color Tint => tint;

    /// <summary>Screen position of a local point.</summary>
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, matrix);

    /// <summary>A rectangle in local space; a null sprite draws plain colour. Uv defaults to the whole sprite.</summary>
    public void AddQuad(Rect local, Sprite? sprite, Color color, Vector4? uv = null)
    {
        if (local.Width == 0 || local.Height == 0) return;
        var c = color * tint;
        if (c.A <= 0) return;
        var u = uv ?? new Vector4(0, 0, 1, 1);
        if (local.Width < 0) u = new Vector4(u.Z, u.Y, u.X, u.W);
        if (local.Height < 0) u = new Vector4(u.X, u.W, u.Z, u.Y);
        if (mirrored) u = new Vector4(u.X, u.W, u.Z, u.Y);
        ref var cmd = ref Next(UIDrawKind.Quad);
        cmd.Sprite = sprite;
        cmd.Color = c;
        cmd.Center = Vector2.Transform(local.Center, matrix);
        cmd.Size = new Vector2(MathF.Abs(local.Width) * scaleX, MathF.Abs(local.Height) * scaleY);
        cmd.Angle = angle;
        cmd.Uv = u;
    }

    /// <summary>One line of text in one style: its box's lower-left corner and size in local space.</summary>
    public void AddText(string text, Vector2 localLowerLeft, Vector2 localSize, float fontSize, Color color, bool bold) =>
        AddText(text.AsMemory(), localLowerLeft, localSize, fontSize, color, bold);

    /// <summary>The same, from characters the caller keeps unchanged until the list is drawn.</summary>
    public void AddText(ReadOnlyMemory<char> text, Vector2 localLowerLeft, Vector2 localSize, float fontSize, Color color, bool bold)
    {
        if (text.IsEmpty) return;
        var c = color * tint;
        if (c.A <= 0) return;
        ref var cmd = ref Next(UIDrawKind.Text);
        cmd.Text = text;
        cmd.Color = c;
        cmd.Center = Vector2.Transform(localLowerLeft + localSize * 0.5f, matrix);
        cmd.Size = new Vector2(localSize.X * scaleX, localSize.Y * scaleY);
        cmd.Angle = angle;
        cmd.FontSize = fontSize * scaleY;
        cmd.Bold = bold;
    }

    /// <summary>Starts a triangle list (three <see cref="AddVertex"/> calls per triangle), ended by <see cref="EndTriangles"/>.</summary>
    public void BeginTriangles(Sprite? sprite)
    {
        if (triangleStart >= 0) throw new InvalidOperationException("BeginTriangles while a triangle list is open.");
        triangleStart = vertexCount;
        triangleSprite = sprite;
    }

    public void AddVertex(Vector2 local, Vector2 uv, Color color)
    {
        if (triangleStart < 0) throw new InvalidOperationException("AddVertex outside BeginTriangles.");
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount++] = new UIVertex(Vector2.Transform(local, matrix), uv, color * tint);
    }

    public void EndTriangles()
    {
        if (triangleStart < 0) throw new InvalidOperationException("EndTriangles without BeginTriangles.");
        int count = vertexCount - triangleStart;
        count -= count % 3;
        vertexCount = triangleStart + count;
        if (count > 0)
        {
            ref var cmd = ref Next(UIDrawKind.Triangles);
            cmd.Sprite = triangleSprite;
            cmd.Color = tint;
            cmd.VertexStart = triangleStart;
            cmd.VertexCount = count;
        }
        triangleStart = -1;
        triangleSprite = null;
    }

    /// <summary>Clips what follows to a screen rect (intersected with the clip in force) until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect screen)
    {
        if (clipDepth == clipStack.Length) throw new InvalidOperationException("Masks nested too deep.");
        clipStack[clipDepth++] = (clip, hasClip);
        clip = hasClip ? Rect.Intersect(clip, screen) : screen;
        hasClip = true;
        EmitClip();
    }

    /// <summary>Clips what follows to a local rect (its screen bounds).</summary>
    public void PushClipLocal(Rect local) => PushClip(RectTransform.Bounds(local, matrix));

    public void PopClip()
    {
        if (clipDepth == 0) throw new InvalidOperationException("PopClip without PushClip.");
        (clip, hasClip) = clipStack[--clipDepth];
        EmitClip();
    }

    internal int ClipDepth => clipDepth;

    /// <summary>Puts the list back in order after a graphic failed half-way (open triangles, unbalanced clips).</summary>
    internal void Recover(int depth)
    {
        if (triangleStart >= 0)
        {
            vertexCount = triangleStart;
            triangleStart = -1;
            triangleSprite = null;
        }
        while (clipDepth > depth) PopClip();
    }

    /// <summary>True when nothing would show through the clip in force.</summary>
    public bool IsClippedAway(Rect screen) => hasClip && (clip.IsEmpty || !clip.Overlaps(screen));

    private void EmitClip()
    {
        // two clip changes in a row: only the last matters
        if (commandCount > 0 && commands[commandCount - 1].Kind == UIDrawKind.Clip) commandCount--;
        ref var cmd = ref Next(UIDrawKind.Clip);
        cmd.ClipRect = clip;
        cmd.HasClip = hasClip;
    }

    private ref UIDrawCommand Next(UIDrawKind kind)
    {
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var cmd = ref commands[commandCount++];
        cmd = default;
        cmd.Kind = kind;
        return ref cmd;
    }
}
