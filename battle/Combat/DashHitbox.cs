using Gatehold.Engine;
using Gatehold.Engine.Physics;

namespace _Core.Game.Combat;

/// <summary>Hands the dash hitbox's contacts to its unit (contacts reach the collider's own object).</summary>
public sealed class DashHitbox : Component, ITriggerEnter2D
{
    public Unit Unit = null!;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (Unit != null && Unit.IsAlive) Unit.CheckHitboxAttack(other);
    }
}
