using System.Numerics;
using Gatehold.Engine;

namespace _Core.Game.General;

/// <summary>The rectangle in which enemies appear, relative to this object's position.</summary>
public sealed class SpawnArea : Component
{
    public Vector2 offset;
    public Vector2 area = Vector2.One;

    public Vector2 GetRandomPoint()
    {
        var p = Transform.Position;
        // x is drawn before y, so a seed gives the same points
        float x = Rng.Range(-area.X / 2f, area.X / 2f) + offset.X + p.X;
        float y = Rng.Range(-area.Y / 2f, area.Y / 2f) + offset.Y + p.Y;
        return new Vector2(x, y);
    }
}
