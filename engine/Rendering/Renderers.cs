using System.Numerics;

namespace Gatehold.Engine;

/// <summary>Named sorting layers, drawn in the order they are declared.</summary>
public static class SortingLayers
{
    private static readonly List<string> names = new() { "Default" };

    public static void Define(params string[] layers)
    {
        names.Clear();
        names.Add("Default");
        foreach (var l in layers)
            if (!names.Contains(l)) names.Add(l);
    }

    /// <summary>Draw rank of a layer; unknown names draw with Default.</summary>
    public static int Rank(string name)
    {
        int i = names.IndexOf(name);
        return i < 0 ? 0 : i;
    }

    public static IReadOnlyList<string> Names => names;
}

/// <summary>Base of everything drawn in the world. Enabled renderers are kept in <see cref="RenderWorld"/>.</summary>
public abstract class Renderer : Component, Tweening.IColored
{
    private string sortingLayer = "Default";

    internal int worldSlot = -1;

    // waiting in RenderWorld's list of renderers whose place in the draw order may have moved
    internal bool sortDirty;
    private int sortingOrder;

    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            sortingLayer = value;
            int rank = SortingLayers.Rank(value);
            if (rank == SortingRank) return;
            SortingRank = rank;
            RenderWorld.MarkMoved(this);
        }
    }

    public int SortingRank { get; private set; }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (value == sortingOrder) return;
            sortingOrder = value;
            RenderWorld.MarkMoved(this);
        }
    }

    public Color Color { get; set; } = Color.White;

    protected internal override void OnEnable() => RenderWorld.Add(this);

    protected internal override void OnDisable() => RenderWorld.Remove(this);
}

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>Draws a sprite at its object's transform.</summary>
public class SpriteRenderer : Renderer
{
    private (string Name, float Value)[] properties = Array.Empty<(string, float)>();
    private int propertyCount;

    public Sprite? Sprite { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Sliced mode stretches a nine-slice sprite to <see cref="Size"/> (world units).</summary>
    public SpriteDrawMode DrawMode { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The material value the hit flash is set through by name; it lands in <see cref="Flash"/>.</summary>
    public const string FlashProperty = "_FlashAmount";

    /// <summary>How far the sprite is blended towards white (0 to 1): the hit flash, read by the painter every frame.</summary>
    public float Flash { get; set; }

    /// <summary>Per-renderer material values, such as "_FlashAmount" for the hit flash.</summary>
    public void SetFloat(string name, float value)
    {
        if (name == FlashProperty)
        {
            Flash = value;
            return;
        }
        for (int i = 0; i < propertyCount; i++)
            if (properties[i].Name == name)
            {
                properties[i].Value = value;
                return;
            }
        if (propertyCount == properties.Length) Array.Resize(ref properties, System.Math.Max(2, propertyCount * 2));
        properties[propertyCount++] = (name, value);
    }

    public float GetFloat(string name, float defaultValue = 0f)
    {
        if (name == FlashProperty) return Flash;
        for (int i = 0; i < propertyCount; i++)
            if (properties[i].Name == name) return properties[i].Value;
        return defaultValue;
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>Text drawn in the world (floating numbers, labels over buildings).</summary>
public class TextRenderer : Renderer
{
    private string fittedText = "";
    private float fittedFor = float.NaN, fittedWidth = float.NaN, fittedSize;
    private bool fittedBold;
    private ITextMeasurer? fittedBy;

    public string Text { get; set; } = "";

    /// <summary>Glyph height in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public bool Bold { get; set; }

    /// <summary>Widest the text may be, world units (0: no limit); a longer text is drawn smaller to fit.</summary>
    public float MaxWidth { get; set; }

    /// <summary>
    /// The glyph height the text is drawn at: <see cref="FontSize"/>, or less when that would be
    /// wider than <see cref="MaxWidth"/>. Measured again only when the text or its size changes.
    /// </summary>
    public float FittedFontSize
    {
        get
        {
            if (MaxWidth <= 0f) return FontSize;
            var measurer = TextMetrics.Measurer;
            if (!ReferenceEquals(Text, fittedText) || FontSize != fittedFor || MaxWidth != fittedWidth || Bold != fittedBold || !ReferenceEquals(measurer, fittedBy))
            {
                fittedText = Text;
                fittedFor = FontSize;
                fittedWidth = MaxWidth;
                fittedBold = Bold;
                fittedBy = measurer;
                float width = measurer.Measure(Text, FontSize, Bold).X;
                fittedSize = width > MaxWidth ? FontSize * (MaxWidth / width) : FontSize;
            }
            return fittedSize;
        }
    }

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Outline in world units (0 for none), drawn in <see cref="OutlineColor"/>.</summary>
    public float Outline { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;
}

/// <summary>
/// The enabled renderers, in the order they were enabled, and the same renderers in draw order
/// (sorting layer, order in layer, enable order). The draw order is kept from frame to frame:
/// only renderers enabled or given a new layer or order since the last frame are sorted and
/// merged in, so a frame where a few units move costs a pass over the list, not a full sort.
/// </summary>
public static class RenderWorld
{
    private static readonly List<Renderer?> renderers = new();
    private static int holes;

    private static List<Renderer> sorted = new(512), merged = new(512);
    private static readonly List<Renderer> moved = new(64);
    // a renderer left since the last sort: its stale entry must be dropped
    private static bool anyRemoved;
    // renderers destroyed while waiting in moved; with nothing drawing (headless) no sort drops them
    private static int destroyedWhileMoved;
    private static readonly Comparison<Renderer> DrawOrder = CompareDrawOrder;

    static RenderWorld() => EngineStatics.Register(() =>
    {
        renderers.Clear();
        holes = 0;
        foreach (var r in moved) r.sortDirty = false;
        moved.Clear();
        sorted.Clear();
        merged.Clear();
        anyRemoved = false;
        destroyedWhileMoved = 0;
    });

    internal static void Add(Renderer r)
    {
        if (r.worldSlot >= 0) return;
        // headless runs never collect, so gaps left by pooled effects must not pile up
        if (holes > 64 && holes * 2 > renderers.Count) Compact();
        r.worldSlot = renderers.Count;
        renderers.Add(r);
        // a new enable order is a new place at the end of its order in layer
        MarkMoved(r);
    }

    internal static void Remove(Renderer r)
    {
        if (r.worldSlot < 0) return;
        renderers[r.worldSlot] = null;
        r.worldSlot = -1;
        holes++;
        anyRemoved = true;
        // a run that never draws never sorts, so nothing else would drop the destroyed ones; a pooled
        // one only switched off stays, as a sort would add it again when it comes back
        if (r.sortDirty && r.IsDestroyed && ++destroyedWhileMoved > 64 && destroyedWhileMoved * 2 > moved.Count) DropDestroyed(moved);
    }

    internal static void MarkMoved(Renderer r)
    {
        if (r.worldSlot < 0 || r.sortDirty) return;
        r.sortDirty = true;
        moved.Add(r);
    }

    /// <summary>Copies the live renderers into <paramref name="into"/>, compacting the list on the way.</summary>
    public static void Collect(List<Renderer> into)
    {
        into.Clear();
        if (holes > 0) Compact();
        for (int i = 0; i < renderers.Count; i++) into.Add(renderers[i]!);
    }

    /// <summary>Draw order: sorting layer, then order in layer, then the order they were enabled.</summary>
    public static int CompareDrawOrder(Renderer a, Renderer b)
    {
        int c = a.SortingRank.CompareTo(b.SortingRank);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        // compaction renumbers slots but keeps their order, so the slot stands for the enable order
        return a.worldSlot.CompareTo(b.worldSlot);
    }

    /// <summary>
    /// The enabled renderers in draw order. Valid until a renderer is next enabled, disabled or
    /// re-sorted; read it, don't keep it.
    /// </summary>
    public static ReadOnlySpan<Renderer> Sorted()
    {
        if (moved.Count > 0 || anyRemoved) Resort();
        else LastSortedCount = 0;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sorted);
    }

    /// <summary>Renderers sorted by the last <see cref="Sorted"/> call (the ones that moved), for tests.</summary>
    internal static int LastSortedCount { get; private set; }

    private static void DropDestroyed(List<Renderer> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDestroyed) list[w++] = r;
        }
        list.RemoveRange(w, list.Count - w);
        if (list == moved) destroyedWhileMoved = 0;
    }

    /// <summary>
    /// Drops the destroyed renderers from the kept lists, keeping their order; the scene switch
    /// calls it, so a scene torn down is not held here until something next draws.
    /// </summary>
    internal static void DropDestroyed()
    {
        DropDestroyed(moved);
        DropDestroyed(sorted);
    }

    private static void Resort()
    {
        // the moved ones that are still enabled, in order among themselves
        int w = 0;
        for (int i = 0; i < moved.Count; i++)
        {
            var r = moved[i];
            if (r.worldSlot >= 0) moved[w++] = r;
            else r.sortDirty = false;
        }
        moved.RemoveRange(w, moved.Count - w);
        destroyedWhileMoved = 0;
        moved.Sort(DrawOrder);
        LastSortedCount = moved.Count;

        // merge them into the kept order, dropping stale entries: moved (still flagged) or disabled
        merged.Clear();
        int m = 0;
        for (int i = 0; i < sorted.Count; i++)
        {
            var r = sorted[i];
            if (r.worldSlot < 0 || r.sortDirty) continue;
            while (m < moved.Count && CompareDrawOrder(moved[m], r) < 0) merged.Add(moved[m++]);
            merged.Add(r);
        }
        while (m < moved.Count) merged.Add(moved[m++]);
        for (int i = 0; i < moved.Count; i++) moved[i].sortDirty = false;
        moved.Clear();
        anyRemoved = false;
        (sorted, merged) = (merged, sorted);
        merged.Clear();
    }

    private static void Compact()
    {
        int w = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null) continue;
            r.worldSlot = w;
            renderers[w++] = r;
        }
        renderers.RemoveRange(w, renderers.Count - w);
        holes = 0;
    }

    public static int Count => renderers.Count - holes;
}

/// <summary>
/// Orthographic camera. The reference screen is 1080 × 1920 pixels; <see cref="OrthographicSize"/>
/// is half the visible world height.
/// </summary>
public class Camera : Component
{
    private static Camera? main;

    static Camera() => EngineStatics.Register(() => main = null);

    public float OrthographicSize { get; set; } = 9.6f;

    public Color Background { get; set; } = new(0.1f, 0.12f, 0.16f);

    /// <summary>The first enabled camera.</summary>
    public static Camera? Main => main.IsAlive() && main.IsActiveAndEnabled ? main : main = SceneManager.FindFirst<Camera>();

    public float Aspect => Screen.Width / Screen.Height;

    public Vector2 WorldSize => new(OrthographicSize * 2f * Aspect, OrthographicSize * 2f);

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var p = Transform.Position;
        float unitsPerPixel = OrthographicSize * 2f / Screen.Height;
        return new Vector2(p.X + (screen.X - Screen.Width / 2f) * unitsPerPixel, p.Y + (screen.Y - Screen.Height / 2f) * unitsPerPixel);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var p = Transform.Position;
        float pixelsPerUnit = Screen.Height / (OrthographicSize * 2f);
        return new Vector2((world.X - p.X) * pixelsPerUnit + Screen.Width / 2f, (world.Y - p.Y) * pixelsPerUnit + Screen.Height / 2f);
    }
}

/// <summary>
/// The game's screen in reference pixels. The window letterboxes it, so game code always sees
/// 1080 × 1920; the window's own size is kept for services that care.
/// </summary>
public static class Screen
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    static Screen() => EngineStatics.Register(() =>
    {
        WindowWidth = 540;
        WindowHeight = 960;
    });

    public static float Width => ReferenceWidth;
    public static float Height => ReferenceHeight;

    public static int WindowWidth { get; private set; } = 540;
    public static int WindowHeight { get; private set; } = 960;

    /// <summary>Raised when the window's size changes to a usable size.</summary>
    public static readonly GameEvent WindowResized = new();

    /// <summary>The host reports the window size; a minimised or zero-size window is ignored.</summary>
    public static void SetWindowSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (width == WindowWidth && height == WindowHeight) return;
        WindowWidth = width;
        WindowHeight = height;
        WindowResized.Invoke();
    }
}
