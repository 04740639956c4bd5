/*
 * Gives the physics tests a headless host, named layers, and helpers that build an object with one
 * collider. xUnit makes a new instance of the test class for each test, so the constructor and
 * Dispose frame every test and the static layer table starts from its defaults each time.
 * Colliders made by the helpers take part in contacts from the next Host.Step.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A host with the layers the tests use and helpers to place colliders.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected const int Enemy = 8, Ally = 9, Projectile = 10, Wall = 11;

    protected PhysicsFixture()
    {
        // Must come before the Define calls, since a name already held by another layer number
        // makes Define throw.
        PhysicsLayers.ResetToDefaults();
        PhysicsLayers.Define(Enemy, "Enemy");
        PhysicsLayers.Define(Ally, "Ally");
        PhysicsLayers.Define(Projectile, "Projectile");
        PhysicsLayers.Define(Wall, "Wall");
    }

    public void Dispose()
    {
        Host.Dispose();
        PhysicsLayers.ResetToDefaults();
    }

    protected static CircleCollider2D Circle(string name, float x, float y, float radius, int layer = 0, bool trigger = true)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(x, y, 0);
        var c = obj.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    protected static BoxCollider2D Box(string name, float x, float y, float w, float h, float angle = 0, int layer = 0, bool trigger = true)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = new Vector3(x, y, 0);
        // The angle is in degrees and turns the object, so the box turns about its centre.
        obj.Transform.LocalAngle = angle;
        var c = obj.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(w, h);
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>Writes "enter:other", "stay:other", "exit:other" as the callbacks come.</summary>
    protected sealed class Contacts : Component, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D
    {
        public readonly List<string> Log = new();
        public Action<Collider2D>? OnEnter;
        public int Enters, Stays, Exits;

        public void OnTriggerEnter2D(Collider2D other)
        {
            Enters++;
            Log.Add("enter:" + other.Name);
            // Runs after the count and the log entry, so a callback that destroys its own object
            // is still recorded.
            OnEnter?.Invoke(other);
        }

        /// <summary>
        /// Counted but not logged, so expected logs stay the same however many steps a touch lasts.
        /// </summary>
        public void OnTriggerStay2D(Collider2D other) => Stays++;

        public void OnTriggerExit2D(Collider2D other)
        {
            Exits++;
            Log.Add("exit:" + other.Name);
        }
    }
}
