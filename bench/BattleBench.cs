using System.Numerics;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.Effects;
using _Core.General.Managers;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Zorvik.ZVSessionRewards;

namespace _Core.Others;

/// <summary>
/// The benchmark's scripted busy battle, added to a running Game scene: once the opening
/// buildings stand it fills the rest of a full slot row with a building of every action style,
/// speeds their cycles up so several hundred projectiles are in flight, keeps
/// <see cref="EnemyTarget"/> enemies on the field (topping up as they die) and keeps the Gate
/// standing so the battle never ends under the measurement. All randomness is the engine's seeded source.
/// </summary>
public sealed class BattleBench : Component
{
    public const int EnemyTarget = 500;

    /// <summary>The level the bench plays: late enough for every enemy kind.</summary>
    public const int Level = 15;

    // the opening card takes the arrow tower; then barracks, laser and heal beam: a full row of
    // every style (projectile, beam on enemies, beam on allies, deployer)
    private const string OpeningTower = "T1";
    private static readonly string[] RowAfterOpening = ["D1", "T2", "T5"];

    private readonly List<UnitConfig> enemyKinds = new();
    private readonly List<TowerProjectile> projectiles = new();
    private int spawned;

    public bool Ready { get; private set; }

    /// <summary>The stored progress the bench plays with: its level and every slot bought.</summary>
    public static void PrepareStore()
    {
        TutorialManager.SkipTutorial();
        PrefsHandler.SetCurrentLevel(Level - 1);
        PrefsHandler.SetUpgrade(UpgradeType.Slot, DefenceManager.MaxExtraSlots);
    }

    protected override void Update()
    {
        PickOffers();
        if (!Ready) TrySetUp();
        if (Ready) TopUp(EnemyTarget / 10);
    }

    private void TrySetUp()
    {
        var defence = DefenceManager.Instance;
        var units = UnitManager.Instance;
        if (defence == null || units == null || defence.slots.Count == 0) return;
        int placed = 0;
        for (int i = 0; i < defence.slots.Count; i++)
            if (defence.slots[i].Building != null) placed++;
        // the opening offer's pick stands first
        if (placed < 1) return;

        foreach (var id in RowAfterOpening) defence.CreateBuilding(id);
        // one arrow tower in a row of four: enough extra arrows that several hundred are in flight
        var projectileCard = Card((SpecialUpgrade.ExtraProjectile, 14));
        var beamCard = Card((SpecialUpgrade.ExtraTarget, 3));
        for (int i = 0; i < defence.slots.Count; i++)
        {
            var b = defence.slots[i].Building;
            if (b == null) continue;
            if (b.Config.IsProjectile) b.GainSpecialUpgrade(projectileCard);
            else if (b.Config.IsLaser) b.GainSpecialUpgrade(beamCard);
            b.SessionFrequencyDivider = b.IsTower ? 100f : 2f;
            b.SessionCooldownDivider = 20f;
            b.RecalculateStats();
        }
        defence.Gate.IncreaseMaxHealth(1e9f);

        var data = GameData.Current;
        if (data != null)
            foreach (var u in data.Units)
                if (u.FactionType == UnitConfig.Faction.Enemy) enemyKinds.Add(u);
        if (enemyKinds.Count == 0) return;
        Ready = true;
        TopUp(EnemyTarget);
    }

    /// <summary>
    /// Plays every offer as a player in a hurry: the opening takes the arrow tower, every other
    /// offer its first card, and the wheel closes when it shows its results, so no modal holds
    /// the busy battle still.
    /// </summary>
    private static void PickOffers()
    {
        if (_Core.Game.UI.SessionRewardCardOffers.Instance is { OffersShown: true } offers) Pick(offers.cards, OpeningTower);
        if (_Core.Game.UI.BuildingUpgradeOffers.Instance is { OffersShown: true } upgrades) Pick(upgrades.cards, null);
        if (_Core.Game.Reward.LuckyWheelManager.Instance is { IsShowingResults: true, IsClosed: false } wheel) wheel.Close();
    }

    private static void Pick(Zorvik.ZVSessionRewards.UI.ZVSessionRewardCard[] cards, string? building)
    {
        Zorvik.ZVSessionRewards.UI.ZVSessionRewardCard? first = null;
        for (int i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            if (!card.IsAlive() || !card.SceneObject.ActiveSelf || card.Reward == null) continue;
            first ??= card;
            if (building != null && RewardOfferRules.PlacesBuilding(card.Reward, building))
            {
                card.Select();
                return;
            }
        }
        first?.Select();
    }

    private static ZVSessionRewardSO Card(params (SpecialUpgrade Key, float Value)[] values)
    {
        var card = new ZVSessionRewardSO { Name = "bench" };
        foreach (var (key, value) in values) card.Values.Add(key.ToString(), new ZVSessionRewardValue { ConstantValue = value });
        return card;
    }

    /// <summary>Spawns enemies over the upper field until the target stands, at most <paramref name="most"/> this frame.</summary>
    private void TopUp(int most)
    {
        var units = UnitManager.Instance;
        if (units == null) return;
        for (int n = 0; n < most && units.ActiveEnemies.Count < EnemyTarget; n++)
        {
            var kind = enemyKinds[spawned++ % enemyKinds.Count];
            var at = new Vector3(Rng.Range(-4.6f, 4.6f), Rng.Range(-1.5f, 8.5f), 0f);
            units.Spawn(kind, at);
        }
    }

    /// <summary>Enemies the bench has spawned so far (the opening 500 and every top-up after a kill).</summary>
    public int Spawned => spawned;

    /// <summary>Enemies standing now.</summary>
    public int Enemies => UnitManager.Instance?.ActiveEnemies.Count ?? 0;

    /// <summary>Allies standing now.</summary>
    public int Allies => UnitManager.Instance?.ActiveAllies.Count ?? 0;

    /// <summary>Projectiles in flight now (a search of the scene: for the report, not for every frame).</summary>
    public int ProjectilesInFlight()
    {
        projectiles.Clear();
        SceneManager.FindAll(projectiles);
        int n = 0;
        foreach (var p in projectiles)
            if (p.IsActiveAndEnabled) n++;
        projectiles.Clear();
        return n;
    }
}
