using System.Numerics;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;

namespace _Core.Game.Combat.Defence;

/// <summary>
/// The row of building places above the Gate: lays out the slots at battle start, places a new
/// building into a free slot (towers out to the sides, deployers to the middle) and ticks every
/// building each frame. Also holds the scene's Gate.
/// </summary>
public partial class DefenceManager
{
    public const int DefaultSlotCount = ConfigManager.DefaultSlotCount;

    /// <summary>Most slots bought beyond the default ones (the tree's Slot rows); a larger stored count is clamped.</summary>
    public const int MaxExtraSlots = ConfigManager.MaxExtraSlots;

    public Template slotRef = null!;
    public Template buildingRef = null!;
    public float slotGap = 1.6f;
    public readonly List<DefenceSlot> slots = new();

    /// <summary>The battle's upgrade-card offers: one open at a time, pausing the battle.</summary>
    public BuildingOfferCoordinator UpgradeOffers { get; } = new();

    private readonly List<DefenceSlot> free = new();

    partial void InitializeSlots() => CreateSlots();

    partial void CheckSlotUpgradeButtons()
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Building != null) slots[i].CheckUpgradeButtonShow();
    }

    private void CreateSlots()
    {
        if (slots.Count > 0) return;
        int stored = ConfigManager.GetSlotCount();
        int extra = System.Math.Clamp(stored, 0, MaxExtraSlots);
        int n = extra + DefaultSlotCount;
        for (int i = 0; i < n; i++)
        {
            var slot = slotRef.Instantiate<DefenceSlot>(Transform);
            slot.Transform.LocalPosition = new Vector3(slotGap * (i - (n - 1) / 2f), 0, 0);
            slot.HideCooldown();
            slot.HideLevelText();
            slot.ShowUpgradeButton(false);
            slots.Add(slot);
        }
    }

    /// <summary>Places a building of the kind with this ID; an unknown ID is logged and ignored.</summary>
    public Building? CreateBuilding(string id)
    {
        var config = string.IsNullOrEmpty(id) ? null : GameData.Require().FindBuilding(id);
        if (config == null)
        {
            Log.Warning($"DefenceManager: there is no building \"{id}\"; nothing is placed.");
            return null;
        }
        return CreateBuilding(config);
    }

    /// <summary>Places a new building of this kind into a free slot; with none free nothing happens.</summary>
    public Building? CreateBuilding(BuildingConfig? config)
    {
        if (config == null)
        {
            Log.Warning("DefenceManager: a building with no kind was asked for; nothing is placed.");
            return null;
        }
        var slot = GetEmptySlotByType(config.Type);
        if (slot == null) return null;
        var building = buildingRef.Instantiate<Building>();
        building.Setup(config);
        building.Bind(slot);
        building.Transform.LocalScale = Vector3.Zero;
        building.Transform.DoScale(1f, 0.6f).SetEase(Ease.OutBack).SetLink(building.SceneObject);
        return building;
    }

    /// <summary>
    /// Free slots by distance from the world's vertical centre line (equal distances keep list
    /// order): a deployer takes the nearest, a tower the farthest.
    /// </summary>
    public DefenceSlot? GetEmptySlotByType(BuildingType type)
    {
        free.Clear();
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Building == null) free.Add(slots[i]);
        if (free.Count == 0) return null;
        // stable insertion sort: the row is a handful of slots
        for (int i = 1; i < free.Count; i++)
        {
            var s = free[i];
            float key = MathF.Abs(s.Transform.Position.X);
            int j = i - 1;
            while (j >= 0 && MathF.Abs(free[j].Transform.Position.X) > key)
            {
                free[j + 1] = free[j];
                j--;
            }
            free[j + 1] = s;
        }
        var chosen = type == BuildingType.Deployer ? free[0] : free[^1];
        free.Clear();
        return chosen;
    }

    partial void StepSlots(float deltaTime)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.Building == null)
            {
                slot.HideCooldown();
                slot.HideLevelText();
            }
            else
            {
                slot.Building.Process(deltaTime);
            }
        }
    }
}
