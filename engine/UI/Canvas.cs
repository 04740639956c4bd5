using System.Numerics;

namespace Gatehold.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Covers the 1080 × 1920 reference screen; canvas space is screen space.</summary>
    ScreenSpace,
    /// <summary>Sits in the world at its transform, seen through <see cref="Camera.Main"/>.</summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI tree. Root canvases draw over the world, lower <see cref="SortOrder"/> first
/// (equal orders in the order they were enabled); inside a canvas, in hierarchy order, later
/// siblings in front. A canvas under another canvas is an ordinary part of its parent's tree.
/// Canvas space is the canvas's own space in reference pixels with its lower-left corner at 0.
/// </summary>
public sealed class Canvas : UIComponent
{
    private CanvasRenderMode renderMode;
    private int sortOrder;
    private float worldScale = 0.01f;
    internal long enableSeq;

    static Canvas()
    {
        EventSystem.EnsureRegistered();
        LayoutRebuilder.EnsureRegistered();
    }

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            ApplyMode();
        }
    }

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            CanvasRegistry.MarkUnsorted();
        }
    }

    /// <summary>World units per reference pixel of a world-space canvas (its transform's scale).</summary>
    public float WorldScale
    {
        get => worldScale;
        set
        {
            worldScale = value;
            ApplyMode();
        }
    }

    /// <summary>True for a canvas with no enabled canvas above it: it draws and takes hits on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p is RectTransform rt && rt.canvas != null && rt.canvas.IsActiveAndEnabled) return false;
            return true;
        }
    }

    /// <summary>World → canvas space (reference pixels from the canvas's lower-left corner).</summary>
    public Matrix3x2 WorldToCanvas
    {
        get
        {
            var rt = RectTransform;
            Matrix3x2.Invert(rt.LocalToWorld, out var inv);
            return inv * Matrix3x2.CreateTranslation(-rt.Rect.Min);
        }
    }

    /// <summary>
    /// World → reference screen pixels. A screen-space canvas maps its own space straight onto the
    /// screen wherever its transform sits; a world-space one goes through the main camera (false without one).
    /// </summary>
    public bool TryGetWorldToScreen(out Matrix3x2 worldToScreen)
    {
        if (renderMode == CanvasRenderMode.ScreenSpace)
        {
            worldToScreen = WorldToCanvas;
            return true;
        }
        var cam = Camera.Main;
        if (cam == null)
        {
            worldToScreen = Matrix3x2.Identity;
            return false;
        }
        var p = cam.Transform.Position;
        float ppu = Screen.Height / (cam.OrthographicSize * 2f);
        worldToScreen = Matrix3x2.CreateTranslation(-p.X, -p.Y)
                        * Matrix3x2.CreateScale(ppu)
                        * Matrix3x2.CreateTranslation(Screen.Width / 2f, Screen.Height / 2f);
        return true;
    }

    /// <summary>Runs the layout pass now, so rects changed this frame are placed before they are read.</summary>
    public static void ForceUpdateCanvases() => LayoutRebuilder.RebuildDirty();

    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        if (!TryGetWorldToScreen(out var w2s) || !Matrix3x2.Invert(w2s, out var s2w)) return screen;
        return Vector2.Transform(screen, s2w * WorldToCanvas);
    }

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        if (!TryGetWorldToScreen(out var w2s) || !Matrix3x2.Invert(WorldToCanvas, out var c2w)) return canvasPoint;
        return Vector2.Transform(canvasPoint, c2w * w2s);
    }

    protected internal override void Awake() => ApplyMode();

    protected internal override void OnEnable()
    {
        if (!Claim(ref RectTransform.canvas, this)) return;
        CanvasRegistry.Add(this);
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt) Release(ref rt.canvas, this);
        CanvasRegistry.Remove(this);
    }

    private void ApplyMode()
    {
        if (SceneObject == null || Transform is not RectTransform rt) return;
        if (renderMode == CanvasRenderMode.ScreenSpace)
        {
            var half = new Vector2(0.5f, 0.5f);
            rt.Set(half, half, half, new Vector2(Screen.Width / 2f, Screen.Height / 2f), new Vector2(Screen.Width, Screen.Height));
            rt.LocalScale = Vector3.One;
            rt.LocalAngle = 0;
        }
        else
        {
            rt.LocalScale = new Vector3(worldScale, worldScale, 1f);
        }
    }
}

/// <summary>The enabled canvases in draw order.</summary>
internal static class CanvasRegistry
{
    private static readonly List<Canvas> canvases = new();
    private static bool unsorted;
    private static long seq;

    static CanvasRegistry() => EngineStatics.Register(() =>
    {
        canvases.Clear();
        unsorted = false;
    });

    public static void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableSeq = ++seq;
        canvases.Add(c);
        unsorted = true;
    }

    public static void Remove(Canvas c) => canvases.Remove(c);

    public static void MarkUnsorted() => unsorted = true;

    /// <summary>Back to front; sorted only after a change (insertion sort: stable, no garbage).</summary>
    public static List<Canvas> Ordered
    {
        get
        {
            if (unsorted)
            {
                for (int i = 1; i < canvases.Count; i++)
                {
                    var c = canvases[i];
                    int j = i - 1;
                    while (j >= 0 && Before(c, canvases[j]))
                    {
                        canvases[j + 1] = canvases[j];
                        j--;
                    }
                    canvases[j + 1] = c;
                }
                unsorted = false;
            }
            return canvases;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.enableSeq < b.enableSeq;
}
