using Zorvik.ZVHelpers.SerializationHelpers;
using Zorvik.ZVUpgrade;

namespace _Core.Content;

/// <summary>
/// The permanent upgrade kinds bought on the home screen. The stored count of
/// each kind is kept under its name followed by "Upgrade", so the names and
/// their order are part of the save format: append only.
/// </summary>
public enum UpgradeType
{
    GateHP = 0,
    TowerPower = 1,
    TowerCD = 2,
    Slot = 3,
}

/// <summary>The home upgrade branches of upgrades.json, by kind.</summary>
public sealed class UpgradeBranchDictionary : SerializedDictionary<UpgradeType, ZVUpgradeBranch>
{
}

/// <summary>Sprite names by upgrade kind.</summary>
public sealed class UpgradeSpriteDictionary : SerializedDictionary<UpgradeType, string>
{
}
