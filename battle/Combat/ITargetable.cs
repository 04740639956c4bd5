using System.Numerics;
using Gatehold.Engine;

namespace _Core.Game.Combat;

/// <summary>Anything a battle can attack or heal: a unit or the Gate.</summary>
public interface ITargetable
{
    /// <summary>The target's own transform, to follow it and to recognise it.</summary>
    Transform transform { get; }

    /// <summary>x and y of the world position.</summary>
    Vector2 Position { get; }

    /// <summary>Health above 0.</summary>
    bool IsAlive { get; }

    /// <summary>Applies a hit; <paramref name="source"/> is the attacker when there is one.</summary>
    void TakeDamage(float damage, ITargetable? source);
}
