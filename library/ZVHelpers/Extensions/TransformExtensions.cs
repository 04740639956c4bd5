using Gatehold.Engine;
using Gatehold.Engine.Tweening;

namespace Zorvik.ZVHelpers.Extensions;

public static partial class TransformExtensions
{
    /// <summary>
    /// Moves <paramref name="self"/> from where it is now onto <paramref name="target"/> over
    /// <paramref name="duration"/> seconds, following the target while it moves; a target destroyed on
    /// the way leaves the point it was last seen at. The tween has the library's defaults (ease
    /// <see cref="Tween.DefaultEase"/>); add ease, delay or completion to it. It targets
    /// <paramref name="self"/>, so killing the tweens of self (a pool on return) stops it too.
    /// </summary>
    public static Tween DoTargetMove(this Transform self, Transform target, float duration)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(target);
        var start = self.Position;
        var targetPoint = target.Position;
        float progress = 0f;
        return Tween.To(() => progress, p =>
        {
            progress = p;
            if (target.SceneObject.IsAlive()) targetPoint = target.Position;
            // start + (targetPoint - start) * p, written so that p = 1 lands on the point to the bit
            self.Position = start * (1f - p) + targetPoint * p;
        }, 1f, duration).SetTarget(self);
    }
}
