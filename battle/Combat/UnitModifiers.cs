namespace _Core.Game.Combat;

/// <summary>
/// The timed stat modifiers towers put on one unit, in the order they were put on; at most one per
/// source and stat.
/// </summary>
internal sealed class UnitModifiers
{
    /// <summary>The stats towers change, by the names the modifiers carry.</summary>
    public enum Stat
    {
        Damage,
        MovementSpeed,
        DamageTakenModifier,
        AttackSpeed,
    }

    private static readonly string[] Names = { "Damage", "MovementSpeed", "DamageTakenModifier", "AttackSpeed" };

    private readonly List<Unit.StatModifier> list = new();
    // each stat's product, made again only when the list changes: a unit reads them every frame
    private readonly float[] products = { 1f, 1f, 1f, 1f };

    public IReadOnlyList<Unit.StatModifier> All => list;

    public void Clear()
    {
        if (list.Count == 0) return;
        list.Clear();
        Recount();
    }

    /// <summary>A second modifier of the same source and stat only renews the first one's time.</summary>
    public void Apply(object source, string statName, float value, float duration)
    {
        if (TryGet(source, statName, out var existing))
        {
            existing!.UpdateDuration(duration);
            return;
        }
        list.Add(new Unit.StatModifier(source, statName, value, duration));
        Recount();
    }

    public bool TryGet(object source, string statName, out Unit.StatModifier? modifier)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (ReferenceEquals(m.Source, source) && string.Equals(m.StatName, statName, StringComparison.Ordinal))
            {
                modifier = m;
                return true;
            }
        }
        modifier = null;
        return false;
    }

    /// <summary>Runs every modifier's clock, then drops those whose time ran out or that were removed.</summary>
    public void Step(float deltaTime)
    {
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count; i++) list[i].Update(deltaTime);
        if (list.RemoveAll(static m => m.MarkedForRemoval) > 0) Recount();
    }

    public float Product(Stat stat) => products[(int)stat];

    private void Recount()
    {
        for (int k = 0; k < products.Length; k++) products[k] = Product(Names[k]);
    }

    /// <summary>The product of (1 + value) over the modifiers of one stat, in the order they were put on, never below 0.</summary>
    public float Product(string statName)
    {
        float product = 1f;
        for (int i = 0; i < list.Count; i++)
        {
            var m = list[i];
            if (string.Equals(m.StatName, statName, StringComparison.Ordinal)) product *= 1f + m.Value;
        }
        return product > 0f ? product : 0f;
    }
}
