using System.Numerics;
using _Core.Game.General;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Zorvik.ZVHelpers.Base;

namespace _Core.Game.Combat;

/// <summary>
/// The battle's unit registry: copies units from the template, keeps the active lists by faction,
/// steps every unit once per frame in spawn order and removes the dead at the end of its step.
/// A removed unit is not destroyed but parked, switched off, for a later spawn to take: a busy
/// battle spawns and kills every frame, and a copy of the template is a whole object tree.
/// </summary>
public sealed class UnitManager : Singleton<UnitManager>, IBattleStep
{
    /// <summary>The template every unit is copied from.</summary>
    public Template UnitReference = null!;

    /// <summary>Parent of every spawned unit.</summary>
    public Transform CombatArea = null!;

    /// <summary>Every unit spawned and not yet removed, in spawn order; the dead stay until the next step ends.</summary>
    public readonly List<Unit> ActiveUnits = new();

    /// <summary>Living allies in spawn order.</summary>
    public readonly List<Unit> ActiveAllies = new();

    /// <summary>Living enemies in spawn order.</summary>
    public readonly List<Unit> ActiveEnemies = new();

    /// <summary>Despawned since the last step, waiting for removal.</summary>
    public readonly List<Unit> UnitsWillDespawn = new();

    /// <summary>Where the living units stood at the start of this frame's step, for neighbour searches.</summary>
    internal readonly UnitGrid Neighbours = new();

    // about the unit template's outer separation radius: a search looks at three cells by three
    private const float NeighbourCell = 0.7f;

    private readonly HashSet<Unit> despawning = new();
    // oldest first: a unit parked less than this long ago may still be followed or remembered by
    // a projectile in flight or a tower, which must see it as gone, not as the next spawn
    private readonly Queue<(Unit Unit, float Since)> parked = new();
    private const float ParkedQuarantine = 5f;
    private bool walking;

    /// <summary>Units taken off the field and waiting, switched off, for a spawn.</summary>
    public int ParkedCount => parked.Count;

    protected override void OnEnable() => BattleSteps.Register(this, BattleSteps.UnitsOrder);

    protected override void OnDisable() => BattleSteps.Unregister(this);

    public Unit Spawn(UnitConfig config, Vector3 spawnPoint)
    {
        var unit = TakeParked() ?? Made();
        unit.Setup(config);
        unit.Transform.Position = spawnPoint;
        ActiveUnits.Add(unit);
        if (config.FactionType == UnitConfig.Faction.Enemy) ActiveEnemies.Add(unit);
        else ActiveAllies.Add(unit);
        return unit;
    }

    /// <summary>Takes a unit off the field; a unit already despawned is left alone.</summary>
    public void Despawn(Unit unit)
    {
        if (unit == null || !despawning.Add(unit)) return;
        unit.CurrentHealth = 0f;
        unit.UpdateHealthBar();
        if (unit.Config.FactionType == UnitConfig.Faction.Enemy) ActiveEnemies.Remove(unit);
        else ActiveAllies.Remove(unit);
        UnitsWillDespawn.Add(unit);
    }

    void IBattleStep.BattleStep(float deltaTime) => Step(deltaTime);

    /// <summary>One frame: every unit's step in spawn order, then the dead go.</summary>
    public void Step(float deltaTime)
    {
        Neighbours.Rebuild(ActiveUnits, NeighbourCell);
        walking = true;
        try
        {
            // by index and to the count at the start: a unit spawned meanwhile steps next frame
            int count = ActiveUnits.Count;
            for (int i = 0; i < count && i < ActiveUnits.Count; i++)
            {
                var unit = ActiveUnits[i];
                try
                {
                    unit.Process(deltaTime);
                }
                catch (Exception e)
                {
                    // one unit's fault must not keep the others still or the dead on the field
                    Log.Exception(e, $"Unit.Process on '{unit.Name}'");
                }
            }
        }
        finally
        {
            walking = false;
        }
        RemoveDespawned();
    }

    public bool IsStepping => walking;

    // after the tweens (a dash moves its unit there), every unit's draw order follows where it now
    // stands: one pass here instead of a late update on each unit
    protected override void LateUpdate()
    {
        for (int i = 0; i < ActiveUnits.Count; i++)
        {
            var unit = ActiveUnits[i];
            if (unit.SceneObject.ActiveInHierarchy) unit.SortByRow();
        }
    }

    private void RemoveDespawned()
    {
        if (UnitsWillDespawn.Count == 0) return;
        // one pass that keeps the survivors' order, instead of a search per removed unit
        int w = 0;
        for (int r = 0; r < ActiveUnits.Count; r++)
        {
            var unit = ActiveUnits[r];
            if (despawning.Contains(unit)) continue;
            ActiveUnits[w++] = unit;
        }
        ActiveUnits.RemoveRange(w, ActiveUnits.Count - w);
        for (int i = 0; i < UnitsWillDespawn.Count; i++)
        {
            var unit = UnitsWillDespawn[i];
            unit.StopDash();
            Park(unit);
        }
        UnitsWillDespawn.Clear();
        despawning.Clear();
    }

    private void Park(Unit unit)
    {
        var obj = unit.SceneObject;
        if (!obj.IsAlive()) return;
        // what the unit started on itself (a trail's return, a dash) ends with it
        Tween.KillAll(unit);
        obj.SetActive(false);
        parked.Enqueue((unit, Time.TimeSinceStart));
    }

    // a new unit: the lists that can hold every unit at once grow with the units made, not on a
    // later frame that happens to fill them (a blast that kills more than ever before)
    private Unit Made()
    {
        var unit = UnitReference.Instantiate<Unit>(CombatArea);
        // a unit's dash tweens it: its list of tweens comes with it
        Tweens.PrepareTarget(unit.SceneObject);
        made++;
        despawning.EnsureCapacity(made);
        UnitsWillDespawn.EnsureCapacity(made);
        BlastCopy.EnsureCapacity(made);
        return unit;
    }

    private int made;

    /// <summary>Scratch for a kamikaze's blast, which walks a copy of the opposing units while they die.</summary>
    internal readonly List<Unit> BlastCopy = new();

    private Unit? TakeParked()
    {
        while (parked.Count > 0)
        {
            var (unit, since) = parked.Peek();
            if (unit.SceneObject.IsAlive() && Time.TimeSinceStart - since < ParkedQuarantine) return null;
            parked.Dequeue();
            if (!unit.SceneObject.IsAlive()) continue;
            unit.SceneObject.SetActive(true);
            return unit;
        }
        return null;
    }
}
