using System.Diagnostics.CodeAnalysis;

namespace Gatehold.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object stays a live C# reference, so
/// `?.` and `??` cannot see it: ask <see cref="EngineObjectExtensions.IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject() => Id = Interlocked.Increment(ref nextId);

    /// <summary>Unique for the run; handy as a stable tie-break.</summary>
    public int Id { get; }

    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for anything the engine has destroyed, including a component of a destroyed object; true tells the compiler the object is not null.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj switch
    {
        null => false,
        Component c => !c.IsDestroyed && !c.SceneObject.IsDestroyed,
        _ => !obj.IsDestroyed,
    };
}
