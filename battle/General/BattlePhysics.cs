using _Core.Game.Combat;
using Gatehold.Engine.Physics;

namespace _Core.Game.General;

/// <summary>The battle's physics layers and the only pairs among them that make contacts.</summary>
public static class BattlePhysics
{
    /// <summary>Names the layers (once) and declares their contacts; every other pair costs a test for nothing.</summary>
    public static void Declare()
    {
        int unit = Layer(Unit.LayerName);
        int hitbox = Layer(Unit.HitboxLayerName);
        int obstacle = Layer(Obstacle.LayerName);
        for (int layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            PhysicsLayers.SetCollision(unit, layer, false);
            PhysicsLayers.SetCollision(hitbox, layer, false);
            PhysicsLayers.SetCollision(obstacle, layer, false);
        }
        PhysicsLayers.SetCollision(hitbox, unit, true);
        Physics2D.CellSize = 1f;
    }

    private static int Layer(string name)
    {
        int layer = PhysicsLayers.NameToLayer(name);
        return layer >= 0 ? layer : PhysicsLayers.Add(name);
    }
}
