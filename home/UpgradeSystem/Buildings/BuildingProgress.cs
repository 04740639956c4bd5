using _Core.General.Managers;

namespace _Core.Home.UpgradeSystem.Buildings;

/// <summary>
/// Where a building kind stands towards its next home level: the bar's fill, whether both currencies
/// pay for it, or that its table has no next level (a cap): the card then reads "MAX" with a full bar.
/// </summary>
public readonly record struct BuildingProgress(int Level, float Fill, bool Ready, bool IsMax, int Cost, int CoinCost, int Tower)
{
    public const string MaxText = "MAX";

    public static BuildingProgress Of(BuildingConfig config, float initial)
    {
        int level = PrefsHandler.GetBuildingUpgradeLevel(config.ID);
        int tower = PrefsHandler.TowerCurrency;
        var next = level == int.MaxValue ? null : config.Upgrades[level + 1];
        if (next == null) return new BuildingProgress(level, 1f, false, true, 0, 0, tower);
        // a level that costs nothing counts as paid for (no 0 ÷ 0)
        float ratio = next.Cost <= 0 ? 1f : System.Math.Clamp(tower / (float)next.Cost, 0f, 1f);
        float fill = initial + (1f - initial) * ratio;
        // judged on the currencies, not on the rounded fill
        bool ready = tower >= next.Cost && PrefsHandler.SoftCurrency >= next.CoinCost;
        return new BuildingProgress(level, fill, ready, false, next.Cost, next.CoinCost, tower);
    }

    /// <summary>"t/cost", or "MAX" at a cap.</summary>
    public string InfoText => IsMax
        ? MaxText
        : Tower.ToString(System.Globalization.CultureInfo.CurrentCulture) + "/" + Cost.ToString(System.Globalization.CultureInfo.CurrentCulture);

    /// <summary>Buys the next level when both currencies cover it; false (nothing taken) otherwise.</summary>
    public static bool TryBuy(BuildingConfig config)
    {
        var p = Of(config, 0f);
        if (p.IsMax || !p.Ready) return false;
        if (!PrefsHandler.TrySpendTowerCurrency(System.Math.Max(0, p.Cost))) return false;
        if (!PrefsHandler.TrySpendSoftCurrency(System.Math.Max(0, p.CoinCost)))
        {
            // never half a purchase
            PrefsHandler.GainTowerCurrency(System.Math.Max(0, p.Cost));
            return false;
        }
        PrefsHandler.UpgradeBuilding(config.ID);
        return true;
    }

    /// <summary>Some unlocked building can be bought now: the Building tab's dot.</summary>
    public static bool AnyReady(IReadOnlyList<BuildingConfig> buildings)
    {
        int reached = PrefsHandler.ReachedLevel;
        for (int i = 0; i < buildings.Count; i++)
            if (buildings[i].UnlocksAt <= reached && Of(buildings[i], 0f).Ready) return true;
        return false;
    }
}
