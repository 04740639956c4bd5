using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Component;

/// <summary>
/// Sizes the camera of its object once, when it starts: the full design width stays visible on
/// screens narrower than the design, the design height on wider ones (100 pixels per unit).
/// </summary>
public class FitCameraToDesiredResolution : Gatehold.Engine.Component
{
    public float desiredWidth = 1080f;
    public float desiredHeight = 1920f;

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start()
    {
        if (!_camera.IsAlive())
        {
            Log.Warning($"FitCameraToDesiredResolution on '{Name}': no camera on the object.");
            return;
        }
        var size = OrthographicSizeFor(Screen.WindowWidth, Screen.WindowHeight);
        if (size.HasValue) _camera.OrthographicSize = size.Value;
    }

    /// <summary>
    /// The orthographic size for a screen of this many pixels; null when the screen or the design
    /// has no area (a zero-height window), so the camera keeps the size it has.
    /// </summary>
    public float? OrthographicSizeFor(float screenWidth, float screenHeight)
    {
        if (!(screenWidth > 0) || !(screenHeight > 0) || !(desiredWidth > 0) || !(desiredHeight > 0)) return null;
        float s = screenWidth / screenHeight;
        float d = desiredWidth / desiredHeight;
        float baseSize = desiredHeight / 200f;
        return s > d ? baseSize : baseSize * (d / s);
    }
}
