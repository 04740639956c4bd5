using System.Text.Json.Serialization;
using Gatehold.Engine;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace _Core.Game.Combat;

// The unit's data types; the unit's behaviour is in its own part of this class.
public partial class Unit
{
    public enum TrailType
    {
        None = 0,
        Dash = 1,
    }

    /// <summary>A unit kind's base stats; every unit owns a copy.</summary>
    public sealed class Stats
    {
        public enum CombatBehavior
        {
            Melee = 0,
            Ranged = 1,
            Explode = 2,
            Dash = 3,
        }

        public Stats()
        {
        }

        public Stats(Stats other)
        {
            Health = other.Health;
            DamageTakenModifier = other.DamageTakenModifier;
            Damage = other.Damage;
            AttackSpeed = other.AttackSpeed;
            Behavior = other.Behavior;
            AttackRange = other.AttackRange;
            DamageRadius = other.DamageRadius;
            MovementSpeed = other.MovementSpeed;
        }

        [JsonRequired]
        public float Health { get; set; } = 100f;

        /// <summary>Factor on every damage taken.</summary>
        public float DamageTakenModifier { get; set; } = 1f;

        [JsonRequired]
        public float Damage { get; set; } = 10f;

        /// <summary>Actions per second.</summary>
        [JsonRequired]
        public float AttackSpeed { get; set; } = 1f;

        [JsonRequired]
        public CombatBehavior Behavior { get; set; } = CombatBehavior.Melee;

        [JsonRequired]
        public float AttackRange { get; set; } = 1f;

        /// <summary>Radius of the Explode behaviour.</summary>
        public float DamageRadius { get; set; }

        /// <summary>Top speed in world units per second.</summary>
        [JsonRequired]
        public float MovementSpeed { get; set; } = 1f;

        [JsonIgnore]
        public bool IsRanged => Behavior == CombatBehavior.Ranged;

        /// <summary>Anything but Ranged: Explode and Dash fight up close too.</summary>
        [JsonIgnore]
        public bool IsMelee => Behavior != CombatBehavior.Ranged;
    }

    public sealed class TrailDictionary : SerializedDictionary<TrailType, SceneObject>
    {
    }

    /// <summary>A timed change of one stat, put on by a tower: the stat is multiplied by 1 + value.</summary>
    public sealed class StatModifier
    {
        private float _duration;

        public StatModifier(object source, string statName, float value, float duration)
        {
            Source = source;
            StatName = statName;
            Value = value;
            _duration = duration;
        }

        public object Source { get; }
        public string StatName { get; }
        public float Value { get; }
        public bool MarkedForRemoval { get; private set; }

        /// <summary>Seconds left; a negative time never runs out.</summary>
        public float Duration => _duration;

        public void Update(float deltaTime)
        {
            if (MarkedForRemoval || _duration < 0f) return;
            _duration -= deltaTime;
            if (_duration < 0f) MarkedForRemoval = true;
        }

        public void Remove() => MarkedForRemoval = true;

        public void UpdateDuration(float duration) => _duration = duration;
    }
}
