using System.Numerics;
using Gatehold.Engine;
using Zorvik.ZVHelpers.Base;

namespace Zorvik.ZVScreenManager;

/// <summary>
/// Knows how much world the main camera shows and the window's pixel size, and tells its
/// listeners once per change of the window's size. A minimised or zero-size window changes nothing.
/// </summary>
public class ScreenManager : Singleton<ScreenManager>
{
    public const string NoInstanceMessage = "There is no Instance of ScreenManager";

    private static readonly Vector2Int DefaultReference = new(1080, 1920);
    private static Vector2Int screenResolution;
    private static Vector2Int referenceResolution = DefaultReference;
    private static Vector2 lastGoodWorld = new(10.8f, 19.2f);

    static ScreenManager() => EngineStatics.Register(() =>
    {
        screenResolution = Vector2Int.Zero;
        referenceResolution = DefaultReference;
        lastGoodWorld = new Vector2(10.8f, 19.2f);
    });

    /// <summary>The new window size in pixels (width, height).</summary>
    public readonly GameEvent<int, int> OnScreenSizeChange = new();

    /// <summary>The visible world width and height.</summary>
    public readonly GameEvent<float, float> OnScreenWorldSizeChange = new();

    public readonly GameEvent OnOrthographicSizeChange = new();

    /// <summary>The orthographic camera measured; the scene's main camera when not set.</summary>
    public Camera? mainCamera;

    /// <summary>The window size in pixels last stored; (0, 0) until the manager starts.</summary>
    public static Vector2Int ScreenResolution
    {
        get => screenResolution;
        set => screenResolution = value;
    }

    /// <summary>The design resolution, 1080 × 1920.</summary>
    public static Vector2Int ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = value;
    }

    /// <summary>The larger side of the reference resolution over 200: the orthographic size that shows it at 100 pixels per unit.</summary>
    public static float ReferenceRatio => System.Math.Max(referenceResolution.X, referenceResolution.Y) / 200f;

    /// <summary>The camera measured.</summary>
    public static Camera Camera
    {
        get
        {
            var self = Instance ?? throw new InvalidOperationException(NoInstanceMessage);
            if (!self.mainCamera.IsAlive()) self.mainCamera = Camera.Main;
            return self.mainCamera ?? throw new InvalidOperationException("ScreenManager has no camera to measure.");
        }
    }

    public static float WorldWidth => WorldSize.X;

    public static float WorldHeight => WorldSize.Y;

    /// <summary>
    /// The visible world size, measured on every read. A camera that would show nothing (a zero
    /// or broken size) answers the last good measure rather than a zero, infinite or NaN size.
    /// </summary>
    public static Vector2 WorldSize
    {
        get
        {
            var size = Camera.WorldSize;
            if (!IsUsable(size.X) || !IsUsable(size.Y)) return lastGoodWorld;
            lastGoodWorld = size;
            return size;
        }
    }

    private static bool IsUsable(float v) => float.IsFinite(v) && v > 0f;

    /// <summary>The orthographic size becomes <see cref="ReferenceRatio"/> × ratio; a ratio that is not a positive number is ignored.</summary>
    public static void HandleScreenRatio(float ratio)
    {
        if (!IsUsable(ratio))
        {
            Log.Warning($"ScreenManager: screen ratio {ratio} ignored.");
            return;
        }
        var self = Instance ?? throw new InvalidOperationException(NoInstanceMessage);
        Camera.OrthographicSize = ReferenceRatio * ratio;
        self.OnOrthographicSizeChange.Invoke();
    }

    /// <summary>A point of the visible world by screen fractions (0..1), relative to the world origin.</summary>
    public static Vector3 GetScreenWorldPosition(Vector2 ratio) => GetScreenWorldPosition(ratio, 0f, 0f);

    public static Vector3 GetScreenWorldPosition(Vector2 ratio, Vector2 offset) => GetScreenWorldPosition(ratio, offset.X, offset.Y);

    public static Vector3 GetScreenWorldPosition(Vector2 ratio, float offsetX, float offsetY)
    {
        var world = WorldSize;
        return new Vector3((ratio.X - 0.5f) * world.X + offsetX, (ratio.Y - 0.5f) * world.Y + offsetY, 0f);
    }

    protected override void Start()
    {
        if (TryReadWindow(out var now)) screenResolution = now;
        RaiseChange();
    }

    protected override void LateUpdate()
    {
        if (!TryReadWindow(out var now) || now == screenResolution) return;
        screenResolution = now;
        RaiseChange();
    }

    private void RaiseChange()
    {
        OnScreenSizeChange.Invoke(screenResolution.X, screenResolution.Y);
        var world = WorldSize;
        OnScreenWorldSizeChange.Invoke(world.X, world.Y);
    }

    // a minimised window reports zero: keep the last real size
    private static bool TryReadWindow(out Vector2Int size)
    {
        size = new Vector2Int(Screen.WindowWidth, Screen.WindowHeight);
        return size.X > 0 && size.Y > 0;
    }
}
