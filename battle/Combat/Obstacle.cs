using System.Numerics;
using Gatehold.Engine;

namespace _Core.Game.Combat;

/// <summary>
/// Marks a blocking object (its collider sits on the "Obstacle" layer) and says which point
/// walking units steer away from.
/// </summary>
public sealed class Obstacle : Component
{
    /// <summary>The physics layer units probe and towers test line of sight against.</summary>
    public const string LayerName = "Obstacle";

    /// <summary>Offset of the steer-away point from the object's position.</summary>
    public Vector2 awayPoint;

    public Vector2 AwayPoint
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y) + awayPoint;
        }
    }
}
