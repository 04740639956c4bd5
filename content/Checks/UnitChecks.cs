using Zorvik.ZVSessionRewards;

namespace _Core.Content;

/// <summary>Load-time checks of units.json and of the timed stat changes upgrade cards put on units.</summary>
internal static class UnitChecks
{
    public static void Units(DataChecker c, LinkedData linked)
    {
        var data = linked.Get<UnitsFile>();
        for (int i = 0; i < data.Units.Count; i++)
        {
            string path = $"$.Units[{i}]";
            var u = data.Units[i];
            if (u is null) continue;
            c.Sprite(path + ".Sprite", u.Sprite);

            var s = u.Stats;
            string sp = path + ".Stats";
            if (s is null) { c.Fault(sp, "must not be null"); continue; }
            c.Above(sp + ".Health", s.Health, 0f);
            c.AtLeast(sp + ".DamageTakenModifier", s.DamageTakenModifier, 0f);
            c.AtLeast(sp + ".Damage", s.Damage, 0f);
            // the interval between actions is 1 / AttackSpeed
            c.Above(sp + ".AttackSpeed", s.AttackSpeed, 0f);
            c.Above(sp + ".AttackRange", s.AttackRange, 0f);
            c.AtLeast(sp + ".DamageRadius", s.DamageRadius, 0f);
            c.Above(sp + ".MovementSpeed", s.MovementSpeed, 0f);
            if (s.Behavior == CombatBehavior.Explode && !(s.DamageRadius > 0))
                c.Fault(sp + ".DamageRadius", "an Explode unit needs a DamageRadius above 0");
            c.AtLeast(path + ".SoftExperienceOnDeath", u.SoftExperienceOnDeath, 0);
            c.AtLeast(path + ".ExperienceOnDeath", u.ExperienceOnDeath, 0);
            c.AtLeast(path + ".CoinsOnDeath", u.CoinsOnDeath, 0);
        }
    }

    private static readonly string[] SpecialUpgradeNames = Enum.GetNames<SpecialUpgrade>();

    // Timed stat changes by the stat's key: the lowest value that keeps the stat's factor (1 + value) sound.
    private static readonly (string Key, float Above, bool Inclusive, string Why)[] ModifierFloors =
    {
        // a factor of 0 or less on the attack speed makes the interval between attacks infinite or negative
        ("U_ModifyATKSpeed", -1f, false, "an attack speed change of -1 or less stops attacks for good"),
        // below -1 a hit would heal
        ("U_ModifyDMGTaken", -1f, true, "a damage-taken change below -1 turns hits into heals"),
        ("U_ModifyDMG", -1f, true, "a damage change below -1 makes attacks heal"),
        ("U_ModifySpeed", -1f, true, "a speed change below -1 makes units walk backwards"),
    };

    /// <summary>An upgrade card grants what its values name; a card naming none would do nothing when picked.</summary>
    public static void CheckUpgradeCard(DataChecker c, string path, ZVSessionRewardSO card)
    {
        bool grants = false;
        foreach (string name in SpecialUpgradeNames)
        {
            if (!card.Values.ContainsKey(name)) continue;
            grants = true;
            if (!name.StartsWith("U_", StringComparison.Ordinal)) continue;
            if (name.EndsWith("Duration", StringComparison.Ordinal))
            {
                if (card.Values.TryGetValue(name, out var d) && d is { HasCustomValue: false } && !(d.ConstantValue >= 0))
                    c.Fault(path, $"the upgrade card \"{card.Name}\" has {name} {DataChecker.Num(d.ConstantValue)}; a duration is 0 s or more");
                continue;
            }
            // A timed stat change needs its duration, or it would never run out.
            if (!card.Values.ContainsKey(name + "Duration"))
                c.Fault(path, $"the upgrade card \"{card.Name}\" has {name} without {name}Duration");
            foreach (var (key, floor, inclusive, why) in ModifierFloors)
            {
                if (key != name || !card.Values.TryGetValue(name, out var v) || v is null || v.HasCustomValue) continue;
                bool ok = inclusive ? v.ConstantValue >= floor : v.ConstantValue > floor;
                if (!ok) c.Fault(path, $"the upgrade card \"{card.Name}\" has {name} {DataChecker.Num(v.ConstantValue)}: {why}");
            }
        }
        if (!grants) c.Fault(path, $"the upgrade card \"{card.Name}\" names no special upgrade among its values");
    }
}
