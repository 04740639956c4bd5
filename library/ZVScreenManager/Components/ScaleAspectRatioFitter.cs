/*
 * Reads one axis of the object's current scale and overwrites the other two with multiples of it,
 * first a frame after start and then whenever ScreenFitter reports a new world size.
 */
using System.Collections;
using System.Numerics;

namespace Zorvik.ZVScreenManager.Components;

/// <summary>Keeps an object's scale proportions: one axis drives the other two.</summary>
public class ScaleAspectRatioFitter : ScreenFitter
{
    public enum AspectMode
    {
        XControlsYZ = 0,
        YControlsXZ = 1,
        ZControlsXY = 2,
    }

    public AspectMode aspectMode = AspectMode.XControlsYZ;
    /// <summary>
    /// The driving axis's own ratio is not read; a driven axis whose ratio stays 0 is scaled to 0.
    /// </summary>
    public float xRatio;
    public float yRatio;
    public float zRatio;

    public bool IsXControlsYZ => aspectMode == AspectMode.XControlsYZ;
    public bool IsYControlsXZ => aspectMode == AspectMode.YControlsXZ;
    public bool IsZControlsXY => aspectMode == AspectMode.ZControlsXY;

    // one frame late, after the other fitters have set the driving axis
    protected override void Start()
    {
    }

    /// <summary>
    /// The empty Start skips the base's immediate Attach; this routine makes that call instead.
    /// </summary>
    protected override IEnumerator? StartRoutine() => AttachNextFrame();

    private IEnumerator AttachNextFrame()
    {
        yield return null;
        Attach();
    }

    public override void OnScreenWorldSizeChange(float w, float h)
    {
        var s = Transform.LocalScale;
        float sx = s.X, sy = s.Y, sz = s.Z;
        switch (aspectMode)
        {
            case AspectMode.XControlsYZ:
                // With x at 2, yRatio 1.5 and zRatio 1, the scale becomes (2, 3, 2).
                sy = sx * yRatio;
                sz = sx * zRatio;
                break;
            case AspectMode.YControlsXZ:
                sx = sy * xRatio;
                sz = sy * zRatio;
                break;
            case AspectMode.ZControlsXY:
                sx = sz * xRatio;
                sy = sz * yRatio;
                break;
        }
        Transform.LocalScale = new Vector3(sx, sy, sz);
    }
}
