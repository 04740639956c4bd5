/*
 * Builds the small battle that the defence tests share and supplies factories for units,
 * buildings, projectiles and upgrade cards. The constructor installs the game data and the bought
 * slots first, then builds the scene, and only then initializes the pooler and the defence row,
 * which depend on both. Tests place buildings through Defence, spawn units with Enemy and Ally,
 * and advance time with Tick. Dispose has to run at the end, because the installed GameData is
 * global.
 */
using System.Numerics;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.Effects;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Physics;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVSessionRewards;

namespace Game.Tests.Battle;

/// <summary>
/// A battle field without a director: the pools, a unit registry (units stand still: nothing
/// steps them), the Gate at the bottom and the defence row. Buildings are ticked by hand.
/// </summary>
internal sealed class DefenceFixture : IDisposable
{
    public const float GateY = -8f;
    /// <summary>
    /// An eighth of a second is exact in binary, so adding up frames brings no rounding error into
    /// timers.
    /// </summary>
    public const float Frame = 0.125f;

    public readonly HeadlessHost Host;
    public DefenceManager Defence = null!;
    public UnitManager Units = null!;
    public Gate Gate = null!;
    public ObjectPooler Pooler = null!;

    /// <summary>
    /// Loaded by the first fixture and reused by later ones, since reading the data is the same
    /// work each time. Tests must not change it, or the change carries over into other tests.
    /// </summary>
    private static GameData? data;

    public DefenceFixture(int extraSlots = 0, float slotGap = DefenceArt.SlotGap)
    {
        Host = new HeadlessHost(frameDelta: Frame);
        data ??= DataLoader.Load(DataLoader.DefaultDirectory, checkSprites: false);
        GameData.Install(data);
        // Has to be stored before Defence.Initialize, which creates the slots from it: 0 gives two
        // slots and 2 gives four.
        _Core.General.Managers.PrefsHandler.SetUpgrade(UpgradeType.Slot, extraSlots);
        DefenceArt.DeclarePhysics();
        Host.Build(() =>
        {
            Pooler = new SceneObject("Pools").AddComponent<ObjectPooler>();
            Pooler.PoolsCollection.Add(DefenceArt.Pools());
            // Units use these effects when they spawn, strike or die. Templates with nothing but
            // the component are enough to fill the pools.
            Pooler.PoolsCollection.Add(new ObjectPoolsSO
            {
                pools =
                {
                    Pool.Of<UnitDieEffect>(Bare<UnitDieEffect>("Die")),
                    Pool.Of<UnitExplosionEffect>(Bare<UnitExplosionEffect>("Blast")),
                    Pool.Of<ATKMeleeEffect>(Bare<ATKMeleeEffect>("Melee")),
                    Pool.Of<SpawnEffect>(Bare<SpawnEffect>("Spawn")),
                },
            });
            var combat = new SceneObject("Combat");
            Units = new SceneObject("Units").AddComponent<UnitManager>();
            Units.CombatArea = combat.Transform;
            // The registry creates its units from this template, so a spawned unit has only what
            // MakeUnit puts on it.
            Units.UnitReference = new Template("Unit", MakeUnit);
            Gate = new SceneObject("Gate").AddComponent<Gate>();
            Gate.Transform.Position = new Vector3(0, GateY, 0);
            Gate.MaxHealth = Gate.CurrentHealth = 1000;
            Defence = new SceneObject("Defence").AddComponent<DefenceManager>();
            Defence.Transform.Position = new Vector3(0, GateY + 1.5f, 0);
            DefenceArt.SetUp(Defence, Gate);
            // Set after SetUp and before Initialize, which places the slots by this gap.
            Defence.slotGap = slotGap;
            return 0;
        });
        // The pool lists above must be complete by now, and the pooler comes before the defence
        // row so that pools exist when buildings start to act.
        Pooler.Initialize();
        Defence.Initialize();
        Host.Step();
    }

    private static Template Bare<T>(string name) where T : Component, new() =>
        new(name, () =>
        {
            var o = new SceneObject(name);
            o.AddComponent<T>();
            return o;
        });

    /// <summary>
    /// The layer and the circle collider are what let physics queries and projectiles find a unit;
    /// without them towers would have nothing to hit.
    /// </summary>
    private static SceneObject MakeUnit()
    {
        var root = new SceneObject("Unit") { Layer = PhysicsLayers.NameToLayer(Unit.LayerName) };
        root.AddComponent<Unit>();
        root.AddComponent<CircleCollider2D>().Radius = 0.3f;
        return root;
    }

    public static UnitConfig Kind(UnitConfig.Faction faction, float health = 100, string name = "dummy") => new()
    {
        Name = name,
        Sprite = "enemy",
        FactionType = faction,
        Stats = new UnitStats { Health = health, Damage = 1, AttackSpeed = 1, AttackRange = 0.5f, MovementSpeed = 1 },
    };

    public Unit Enemy(float x, float y, float health = 100) => Units.Spawn(Kind(UnitConfig.Faction.Enemy, health), new Vector3(x, y, 0));

    public Unit Ally(float x, float y, float health = 100) => Units.Spawn(Kind(UnitConfig.Faction.Ally, health), new Vector3(x, y, 0));

    /// <summary>
    /// The defaults suit a tower that reaches the whole field and stays active for a long time. The
    /// laser type follows the target, so asking for allies turns a laser tower into a healing one.
    /// </summary>
    public static BuildingConfig Tower(string id, TowerActionStyle style, TowerProjectileConfig? projectile = null,
        float power = 10, float range = 20, float frequency = 1, float duration = 100, float cooldown = 1,
        TargetUnit target = TargetUnit.Enemy) => new()
    {
        ID = id,
        DisplayName = "Test " + id,
        Sprite = "tower",
        Type = BuildingType.Tower,
        Target = target,
        TowerActionStyle = style,
        LaserType = target == TargetUnit.Ally ? LaserType.Heal : LaserType.ATK,
        ProjectileConfig = projectile,
        Upgrades = OneLevel(),
        TowerStats = new TowerStats { Power = power, Range = range, Frequency = frequency, Duration = duration, Cooldown = cooldown },
        InGameUpgrades = Table(),
    };

    /// <summary>
    /// UnitPower and UnitHealth are not set here, so they keep the defaults of DeployerStats.
    /// </summary>
    public static BuildingConfig Deployer(string id, UnitConfig unit, float frequency = 1, float duration = 1, float cooldown = 1) => new()
    {
        ID = id,
        DisplayName = "Test " + id,
        Sprite = "tower",
        Type = BuildingType.Deployer,
        Unit = unit,
        Upgrades = OneLevel(),
        DeployerStats = new DeployerStats { Frequency = frequency, Duration = duration, Cooldown = cooldown },
        InGameUpgrades = Table(),
    };

    public static InGameUpgrades Table(int start = 10, int increase = 5, float step = 0.5f, int entries = 4) => new()
    {
        UpgradeStartCost = start,
        UpgradeCostIncrease = increase,
        StatMultiplier = step,
        Upgrades = Enumerable.Range(0, entries).Select(_ => new InGameUpgrades.Upgrade()).ToList(),
    };

    /// <summary>
    /// A single row of 1 keeps the home upgrade neutral, so the stats given to a factory are the
    /// ones the test sees.
    /// </summary>
    private static BuildingUpgrades OneLevel() => new()
    {
        Upgrades = new[] { new BuildingUpgrades.UpgradeData { Value = 1 } },
        DefaultUpgrade = new BuildingUpgrades.UpgradeData { Value = 0 },
        MaxLevel = -1,
    };

    public static TowerProjectileConfig Projectile(float speed = 20, bool follow = true, int bounce = 0, bool aoe = false,
        bool ignoreObstacles = false, float size = 0.3f) => new()
    {
        Name = "test",
        Speed = speed,
        FollowTarget = follow,
        Bounce = bounce,
        IsAoe = aoe,
        IgnoreObstacles = ignoreObstacles,
        Dimensions = new Vector4(0, 0, size, size),
        EffectType = TowerProjectileConfig.Type.Zap,
        ImpactEffect = "spark",
        KillEffect = "pop",
    };

    /// <summary>A card granting these special upgrades.</summary>
    public static ZVSessionRewardSO Card(params (SpecialUpgrade Key, float Value)[] values)
    {
        var card = new ZVSessionRewardSO { Name = "card" };
        // Values are keyed by the enum member's name as text, so a card for ExtraTarget carries
        // the key "ExtraTarget".
        foreach (var (key, value) in values) card.Values.Add(key.ToString(), new ZVSessionRewardValue { ConstantValue = value });
        return card;
    }

    /// <summary>Ticks the buildings and the engine one frame.</summary>
    public void Tick(float dt = Frame)
    {
        // Buildings act first and the engine follows with the same dt, which keeps both clocks
        // together. Free slots have no building and are skipped.
        for (int i = 0; i < Defence.slots.Count; i++) Defence.slots[i].Building?.Process(dt);
        Host.StepDelta(dt);
    }

    public int ProjectilesInFlight
    {
        // Searches the scene and allocates a new list on each read, so it does not belong inside
        // an allocation measurement.
        get
        {
            var all = new List<TowerProjectile>();
            SceneManager.FindAll(all);
            return all.Count(p => p.IsFlying);
        }
    }

    /// <summary>Every projectile waits in its pool exactly once (none lost, none queued twice).</summary>
    public void AssertProjectilesHome()
    {
        int made = Pooler.GetPool<TowerProjectile>().initCount;
        var queue = Pooler.PoolDictionary[typeof(TowerProjectile)];
        // The checks need each other. With 8 made, one lost and another queued twice, the queue
        // still counts 8, but only 7 of them are distinct.
        Assert.Equal(0, ProjectilesInFlight);
        Assert.Equal(queue.Count, queue.Distinct().Count());
        Assert.Equal(made, queue.Count);
        Assert.All(queue, p => Assert.True(p.IsInPool));
    }

    public void Dispose()
    {
        // The static copy of the data survives this; the next fixture installs it again.
        Host.Dispose();
        GameData.Uninstall();
    }
}
