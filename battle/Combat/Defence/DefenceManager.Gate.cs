using _Core.Game.General;
using Zorvik.ZVHelpers.Base;

namespace _Core.Game.Combat.Defence;

/// <summary>
/// The defence row's manager. This part holds the scene's Gate, through which every other part
/// reaches it, and the manager's place in the battle's step order; the slots and their buildings
/// fill the hooks below.
/// </summary>
public partial class DefenceManager : Singleton<DefenceManager>, IBattleStep
{
    /// <summary>The scene's Gate; set by the scene builder.</summary>
    public Gate Gate = null!;

    /// <summary>Lays out the slots; the director calls it once at battle start.</summary>
    public void Initialize() => InitializeSlots();

    /// <summary>Shows or hides each slot's upgrade button after the coin wallet changed.</summary>
    public void CheckUpgradeButtons() => CheckSlotUpgradeButtons();

    void IBattleStep.BattleStep(float deltaTime) => StepSlots(deltaTime);

    protected override void OnEnable() => BattleSteps.Register(this, BattleSteps.DefenceOrder);

    protected override void OnDisable() => BattleSteps.Unregister(this);

    partial void InitializeSlots();

    partial void CheckSlotUpgradeButtons();

    /// <summary>Ticks every placed building with the frame's scaled time.</summary>
    partial void StepSlots(float deltaTime);
}
