/*
 * Applies gained cards to what stands in the battle: a card can place a new building, strengthen
 * the Gate, or raise session fields on buildings already in the defence slots. The handlers from
 * HandlerOf call these methods with the card's values, and DefenceManager.Instance supplies the
 * slots and the Gate. BuildingStat and UnitStat walk the slots and let Matches choose buildings by
 * ID. Each call adds its own step to the building's field, so repeated gains accumulate there.
 */
using System.Globalization;
using _Core.Game.Combat.Defence;
using _Core.General.Managers;
using Gatehold.Engine;
using Values = Zorvik.ZVSessionRewards.ZVSessionRewardSO.SessionRewardValueDictionary;

namespace _Core.Game.General;

// What the cards do to the battle's buildings, the Gate and the deployers' units.
public sealed partial class SessionRewardHandler
{
    /// <summary>
    /// The ID is a letter and a number: TowerID 3 gives "T3", DeployerID 3 gives "D3". TowerID wins
    /// when both are set, and a card with neither returns without a log.
    /// </summary>
    partial void NewBuilding(Values values)
    {
        string? id = null;
        if (values.TryGetValue("TowerID", out var t) && t != null) id = "T" + ((int)t).ToString(CultureInfo.InvariantCulture);
        else if (values.TryGetValue("DeployerID", out var d) && d != null) id = "D" + ((int)d).ToString(CultureInfo.InvariantCulture);
        if (id == null) return;
        var defence = DefenceManager.Instance;
        if (defence == null)
        {
            Log.Warning("SessionRewardHandler: no defence row to place " + id + " in.");
            return;
        }
        var config = GameData.Require().FindBuilding(id);
        if (config == null)
        {
            Log.Warning($"SessionRewardHandler: there is no building \"{id}\"; the card places nothing.");
            return;
        }
        defence.CreateBuilding(config);
    }

    /// <summary>
    /// The amount is passed on undivided, not as a percentage; with no defence row or Gate the gain
    /// is dropped silently.
    /// </summary>
    partial void GateHealth(float amount) => DefenceManager.Instance?.Gate?.IncreaseMaxHealth(amount);

    partial void GateRegen(float amount) => DefenceManager.Instance?.Gate?.IncreaseRegenPerSecond(amount);

    partial void GateReflect() => DefenceManager.Instance?.Gate?.EnableReflectDamage();

    partial void BuildingStat(Values values, string amountName, SessionStat stat)
    {
        if (!TryValue(values, amountName, out float amount)) return;
        var defence = DefenceManager.Instance;
        if (defence == null) return;
        bool needsTower = values.TryGetValue("NeedsTower", out var tower) && tower != null;
        bool needsDeployer = values.TryGetValue("NeedsDeployer", out var deployer) && deployer != null;
        // Reaches only buildings standing at this moment; one placed later gets nothing from this
        // call.
        foreach (var slot in defence.slots)
        {
            var building = slot.IsAlive() ? slot.Building : null;
            if (!building.IsAlive()) continue;
            // With no target named, every living building qualifies; with both named, either match
            // is enough. The kind test must stay beside Matches, which ignores the letter for
            // negative numbers: without it, NeedsTower -1 would reach deployers too.
            bool affected = (!needsTower && !needsDeployer)
                || (needsTower && building.IsTower && Matches(building.Config.ID, 'T', (int)tower!))
                || (needsDeployer && building.IsDeployer && Matches(building.Config.ID, 'D', (int)deployer!));
            if (!affected) continue;
            // A value of 20 adds 0.2, and a second such card makes it 0.4: steps add up rather
            // than compound.
            float step = amount / 100f;
            switch (stat)
            {
                case SessionStat.Power: building.SessionPowerMultiplier += step; break;
                case SessionStat.Frequency: building.SessionFrequencyDivider += step; break;
                case SessionStat.Range: building.SessionRangeMultiplier += step; break;
                case SessionStat.Cooldown: building.SessionCooldownDivider += step; break;
            }
            building.RecalculateStats();
        }
    }

    /// <summary>
    /// Unlike BuildingStat, a card without NeedsDeployer changes nothing here.
    /// </summary>
    partial void UnitStat(Values values, string amountName, SessionStat stat)
    {
        if (!values.TryGetValue(amountName, out var amountValue) || amountValue == null) return;
        if (!values.TryGetValue("NeedsDeployer", out var deployer) || deployer == null) return;
        var defence = DefenceManager.Instance;
        if (defence == null) return;
        int target = (int)deployer;
        foreach (var slot in defence.slots)
        {
            var building = slot.IsAlive() ? slot.Building : null;
            if (!building.IsAlive() || !building.IsDeployer || !Matches(building.Config.ID, 'D', target)) continue;
            float step = amountValue.Value / 100f;
            switch (stat)
            {
                case SessionStat.UnitHP: building.SessionUnitHPMultiplier += step; break;
                case SessionStat.UnitFrequency: building.SessionUnitFrequencyDivider += step; break;
                case SessionStat.UnitPower: building.SessionUnitPowerMultiplier += step; break;
                // Ricochet is a count, so the number is added without dividing by 100.
                case SessionStat.Ricochet: building.SessionRicochetCount += (int)amountValue; break;
            }
        }
    }

    /// <summary>A negative number means every building of the kind; otherwise the one whose ID is the letter and the number.</summary>
    private static bool Matches(string id, char letter, int number)
    {
        if (number < 0) return true;
        // asked at every card gained: compared in place, no string put together
        Span<char> text = stackalloc char[12];
        // The letter and the ten digits of the largest int take 11 of the 12 characters, so the
        // number fits.
        text[0] = letter;
        number.TryFormat(text[1..], out int digits, default, CultureInfo.InvariantCulture);
        return id != null && id.AsSpan().SequenceEqual(text[..(1 + digits)]);
    }
}
