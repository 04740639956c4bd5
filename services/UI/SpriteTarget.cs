using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Zorvik.ZVHelpers.Extensions;
using Zorvik.ZVObjectPooler;

namespace _Core.General.UI;

/// <summary>
/// A pooled sprite that flies onto a target (a currency icon) and goes back to its pool. The
/// flight follows the target while it moves and runs on unscaled time, so icons land while the
/// game is paused.
/// </summary>
public sealed class SpriteTarget : PoolingBehaviour<SpriteTarget>
{
    public Transform? Target { get; private set; }

    /// <summary>Seconds of flight.</summary>
    public float Duration { get; private set; } = 0.6f;

    public SpriteRenderer? SpriteRenderer { get; private set; }

    /// <summary>The picture of an icon that flies over a screen canvas instead of the world.</summary>
    public Gatehold.Engine.UI.Image? Image { get; private set; }

    /// <summary>What the template sets: the renderer shown and the flight time.</summary>
    public void Configure(SpriteRenderer? renderer, float duration)
    {
        SpriteRenderer = renderer;
        Duration = duration;
    }

    /// <summary>What a screen-canvas template sets: the image shown and the flight time.</summary>
    public void Configure(Gatehold.Engine.UI.Image image, float duration)
    {
        Image = image;
        Duration = duration;
    }

    public void SetSprite(Sprite? sprite)
    {
        if (SpriteRenderer.IsAlive()) SpriteRenderer.Sprite = sprite;
        if (Image.IsAlive()) Image.Sprite = sprite;
    }

    public void SetTarget(Transform? target) => Target = target;

    public void SetScale(float scale)
    {
        if (SpriteRenderer.IsAlive()) SpriteRenderer.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    /// <summary>Re-parents keeping the world position; null detaches it to the scene root.</summary>
    public void SetParent(Transform? parent) => Transform.SetParent(parent, keepWorld: true);

    /// <summary>Flies onto <see cref="Target"/> (a wind-up, then in), runs <paramref name="onComplete"/>, then goes home.</summary>
    public Tween GoToTarget(Action? onComplete)
    {
        var target = Target;
        if (target == null || !target.SceneObject.IsAlive())
        {
            Log.Warning($"SpriteTarget on '{Name}' has no target to fly to.");
            onComplete?.Invoke();
            AddToPool();
            return default;
        }
        return Transform.DoTargetMove(target, Duration)
            .SetEase(Ease.InBack)
            .SetUnscaled()
            .OnComplete(() =>
            {
                onComplete?.Invoke();
                AddToPool();
            });
    }

    public override void OnAddToPool()
    {
        base.OnAddToPool();
        SetScale(1f);
        SetParent(null);
    }
}
