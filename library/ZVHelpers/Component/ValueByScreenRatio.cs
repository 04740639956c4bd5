using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Component;

/// <summary>
/// Hands one of four values to <see cref="ratioChangeEvent"/> by the screen's width / height: when
/// it starts and in every frame the window's pixel size changed. 9:16 (0.5625) is normal, 9:19.5
/// (about 0.46) long.
/// </summary>
public class ValueByScreenRatio : Gatehold.Engine.Component
{
    public float wideValue;
    public float normalValue;
    public float longValue;
    public float longestValue;

    public readonly GameEvent<float> ratioChangeEvent = new();

    public int width;
    public int height;
    public float ratio;

    protected override void Start() => Check(true);

    protected override void LateUpdate() => Check(false);

    private void Check(bool force)
    {
        int w = Screen.WindowWidth, h = Screen.WindowHeight;
        if (!force && w == width && h == height) return;
        // a window with no height has no ratio: wait for a usable size
        if (w <= 0 || h <= 0) return;
        width = w;
        height = h;
        ratio = w / (float)h;
        ratioChangeEvent.Invoke(ValueFor(ratio));
    }

    /// <summary>The value for a width / height ratio.</summary>
    public float ValueFor(float widthOverHeight) =>
        widthOverHeight > 0.6f ? wideValue
        : widthOverHeight > 0.545f ? normalValue
        : widthOverHeight > 0.4f ? longValue
        : longestValue;
}
