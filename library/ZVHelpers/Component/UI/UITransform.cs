using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Zorvik.ZVHelpers.Component.UI;

/// <summary>Small setters of its own rect and position, for binding to scene events.</summary>
public class UITransform : Gatehold.Engine.Component
{
    public RectTransform? RectTransform => Transform as RectTransform;

    public void ChangeWidth(float width) => RectTransform?.SetSizeWithCurrentAnchors(RectAxis.Horizontal, width);

    public void ChangeHeight(float height) => RectTransform?.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);

    public void ChangePositionX(float x) => ChangePosition(x: x);

    public void ChangePositionY(float y) => ChangePosition(y: y);

    public void ChangePositionZ(float z) => ChangePosition(z: z);

    /// <summary>Replaces the world-position coordinates given; the others stay.</summary>
    public void ChangePosition(float? x = null, float? y = null, float? z = null)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(x ?? p.X, y ?? p.Y, z ?? p.Z);
    }
}
