using System.Globalization;
using Zorvik.ZVSessionRewards;

namespace _Core.Content;

/// <summary>
/// Which cards a battle may offer and how an offer is put together, given what stands in the
/// defence slots (one entry per slot, null for an empty one). The director's offers use these.
/// </summary>
public static class RewardOfferRules
{
    /// <summary>May the card be offered now: not special, and whatever it needs stands in (or is free among) the slots.</summary>
    public static bool PossibleRewardFilter(ZVSessionRewardSO card, IReadOnlyList<BuildingConfig?> slots)
    {
        if (card.HasKey("Special")) return false;
        if (card.HasKey("NeedsSlot") && !Any(slots, static b => b == null)) return false;
        if (card.TryGetValue("NeedsTower", out var tower) && tower != null && !HasBuilding(slots, true, (int)tower)) return false;
        if (card.HasKey("NeedsTowerDPS") && !Any(slots, static b => b is { IsTower: true, Target: TargetUnit.Enemy })) return false;
        if (card.HasKey("NeedsTowerHeal") && !Any(slots, static b => b is { IsTower: true, Target: TargetUnit.Ally })) return false;
        if (card.TryGetValue("NeedsDeployer", out var deployer) && deployer != null && !HasBuilding(slots, false, (int)deployer)) return false;
        if (card.HasKey("NeedsDeployerMelee") && !Any(slots, static b => b is { IsDeployer: true, Unit.Stats.IsMelee: true })) return false;
        if (card.HasKey("NeedsDeployerRanged") && !Any(slots, static b => b is { IsDeployer: true, Unit.Stats.IsRanged: true })) return false;
        return true;
    }

    /// <summary>A level-up's building card: one that places a building and may be offered now.</summary>
    public static bool IsBuildingPick(ZVSessionRewardSO card, IReadOnlyList<BuildingConfig?> slots) =>
        card.HasKey("NeedsSlot") && PossibleRewardFilter(card, slots);

    /// <summary>The building id a card places ("T" or "D" and its number), or null.</summary>
    public static string? PlacedBuildingId(ZVSessionRewardSO card)
    {
        if (card.TryGetValue("TowerID", out var t) && t != null) return "T" + ((int)t).ToString(CultureInfo.InvariantCulture);
        if (card.TryGetValue("DeployerID", out var d) && d != null) return "D" + ((int)d).ToString(CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>Whether the card places the building <paramref name="id"/>: <see cref="PlacedBuildingId"/> without its string.</summary>
    public static bool PlacesBuilding(ZVSessionRewardSO card, string id)
    {
        if (card.TryGetValue("TowerID", out var t) && t != null) return IsId(id, 'T', (int)t);
        return card.TryGetValue("DeployerID", out var d) && d != null && IsId(id, 'D', (int)d);
    }

    /// <summary>An opening card that places <paramref name="building"/>.</summary>
    public static bool PlacesNewBuilding(ZVSessionRewardSO card, BuildingConfig building)
    {
        if (!card.HasKey("Initial") || !card.HasKey("NeedsSlot")) return false;
        if (card.TryGetValue("DeployerID", out var d) && d != null && IsId(building.ID, 'D', (int)d)) return true;
        return card.TryGetValue("TowerID", out var t) && t != null && IsId(building.ID, 'T', (int)t);
    }

    // id is the letter and the number as the number's invariant text: asked of every card at every
    // offer, so no string is put together for it
    private static bool IsId(string? id, char letter, int number)
    {
        Span<char> text = stackalloc char[12];
        text[0] = letter;
        number.TryFormat(text[1..], out int digits, default, CultureInfo.InvariantCulture);
        return id != null && id.AsSpan().SequenceEqual(text[..(1 + digits)]);
    }

    /// <summary>The building that unlocks at <paramref name="levelIndex"/>: the first in list order, or null.</summary>
    public static BuildingConfig? NewBuildingAt(IReadOnlyList<BuildingConfig> buildings, int levelIndex)
    {
        foreach (var b in buildings)
            if (b.UnlocksAt == levelIndex) return b;
        return null;
    }

    /// <summary>Puts <paramref name="pick"/> at <paramref name="place"/> unless the offer holds it already.</summary>
    public static void PutIn(ZVSessionRewardSO?[] offers, ZVSessionRewardSO? pick, int place)
    {
        if (pick == null || offers.Length == 0 || Array.IndexOf(offers, pick) >= 0) return;
        offers[System.Math.Clamp(place, 0, offers.Length - 1)] = pick;
    }

    /// <summary>How many distinct entries two offers share (an empty place counts as one).</summary>
    public static int SharedCount(ZVSessionRewardSO?[] a, ZVSessionRewardSO?[] b)
    {
        int shared = 0;
        for (int i = 0; i < a.Length; i++)
        {
            bool seenBefore = false;
            for (int j = 0; j < i; j++)
                if (ReferenceEquals(a[j], a[i])) { seenBefore = true; break; }
            if (seenBefore) continue;
            if (Array.IndexOf(b, a[i]) >= 0) shared++;
        }
        return shared;
    }

    private static bool HasBuilding(IReadOnlyList<BuildingConfig?> slots, bool tower, int v)
    {
        if (v < 0) return Any(slots, tower ? static b => b is { IsTower: true } : static b => b is { IsDeployer: true });
        for (int i = 0; i < slots.Count; i++)
        {
            var b = slots[i];
            if (b != null && b.IsTower == tower && IsId(b.ID, tower ? 'T' : 'D', v)) return true;
        }
        return false;
    }

    private static bool Any(IReadOnlyList<BuildingConfig?> slots, Func<BuildingConfig?, bool> test)
    {
        for (int i = 0; i < slots.Count; i++)
            if (test(slots[i])) return true;
        return false;
    }
}
