using Gatehold.Engine;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace _Core.Game.Combat;

// The unit's own small types beside the kind's stats (UnitStats, in the content).
public partial class Unit
{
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
