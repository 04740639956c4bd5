namespace _Core.Content;

// The wave's enemy totals, for the wave data export; the battle itself scales enemies through the configuration.
public sealed partial class Wave
{
    /// <summary>Enemy health of the wave at a level index: each sub-wave rounded up on its own, then summed.</summary>
    public int TotalHealth(int level)
    {
        float m = Difficulty.GetHealthMultiplier(level);
        long total = 0;
        for (int i = 0; i < SubWaves.Count; i++) total += SubWaves[i].TotalHealth(m);
        return (int)System.Math.Clamp(total, int.MinValue, int.MaxValue);
    }

    /// <summary>Enemy damage per second of the wave at a level index.</summary>
    public float TotalDps(int level)
    {
        float m = Difficulty.GetDamageMultiplier(level);
        float total = 0f;
        for (int i = 0; i < SubWaves.Count; i++) total += SubWaves[i].TotalDps(m);
        return total;
    }

    public sealed partial class SubWave
    {
        /// <summary>
        /// The groups' health × count, times <paramref name="multiplier"/>, rounded up. The product is
        /// taken in decimal from the values as written (a float's seven digits), so a product that is
        /// 33 on paper (3 × 10 × 1.1) is 33, not 34 because the float 1.1 lies a hair above 1.1.
        /// </summary>
        public int TotalHealth(float multiplier)
        {
            float sum = 0f;
            for (int i = 0; i < Units.Count; i++) sum += Units[i].Unit.Stats.Health * Units[i].Count;
            if (!float.IsFinite(sum) || !float.IsFinite(multiplier)) return 0;
            decimal product = (decimal)sum * (decimal)multiplier;
            return (int)System.Math.Clamp(decimal.Ceiling(product), int.MinValue, int.MaxValue);
        }

        public float TotalDps(float multiplier)
        {
            float sum = 0f;
            for (int i = 0; i < Units.Count; i++)
            {
                var stats = Units[i].Unit.Stats;
                sum += stats.Damage * stats.AttackSpeed * Units[i].Count;
            }
            return sum * multiplier;
        }
    }
}
