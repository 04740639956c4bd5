using System.Numerics;
using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Extensions;

public static partial class TransformExtensions
{
    /// <summary>Local position (0, 0, 0) and no local rotation; scale untouched.</summary>
    public static void ResetLocal(this Transform self)
    {
        self.LocalPosition = Vector3.Zero;
        self.LocalAngle = 0f;
    }

    /// <summary>Local scale (1, 1, 1).</summary>
    public static void ResetScale(this Transform self) => self.LocalScale = Vector3.One;
}
