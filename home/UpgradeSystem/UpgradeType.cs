namespace _Core.Home.UpgradeSystem;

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
