using System.Numerics;
using Gatehold.Engine;

namespace Zorvik.ZVObjectPooler.Components.Base;

/// <summary>A mover with a sprite that can turn its +x side towards its target while it goes.</summary>
public abstract class SpriteToTarget<T> : ToTarget<T> where T : SpriteToTarget<T>
{
    public SpriteRenderer? SpriteRenderer;

    /// <summary>Turn to face the target.</summary>
    public bool PointTarget;

    /// <summary>Shows <paramref name="sprite"/>, then sets up the travel.</summary>
    public void Setup(Vector3 position, Vector3 target, Sprite? sprite, Action? onTarget)
    {
        if (SpriteRenderer.IsAlive()) SpriteRenderer.Sprite = sprite;
        Setup(position, target, onTarget);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!PointTarget) return;
        var p = Transform.Position;
        float dx = Target.X - p.X, dy = Target.Y - p.Y;
        // at the target there is no direction: keep the last heading
        if (dx * dx + dy * dy < 1e-12f) return;
        Transform.Angle = MathF.Atan2(dy, dx) * 57.29578f;
    }
}
