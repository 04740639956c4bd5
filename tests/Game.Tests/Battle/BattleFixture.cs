using System.Numerics;
using _Core.Game;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.Game.Level;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;

namespace Game.Tests.Battle;

/// <summary>The shipped data, loaded once and installed for each test.</summary>
internal static class ShippedData
{
    private static readonly Lazy<GameData> Shipped = new(() => DataLoader.Load(DataLoader.DefaultDirectory, checkSprites: false));

    public static GameData Data => Shipped.Value;

    /// <summary>The shipped data with other levels in place of the shipped ones.</summary>
    public static GameData WithLevels(params LevelData[] levels)
    {
        var d = Data;
        return new GameData
        {
            Config = d.Config,
            Levels = levels,
            Waves = d.Waves,
            Units = d.Units,
            BuildingList = d.BuildingList,
            Projectiles = d.Projectiles,
            Difficulties = d.Difficulties,
            DifficultyData = d.DifficultyData,
            UpgradeBranches = d.UpgradeBranches,
            UpgradeIcons = d.UpgradeIcons,
            UpgradeTree = d.UpgradeTree,
            ExperienceBranch = d.ExperienceBranch,
            RewardCards = d.RewardCards,
            SessionRewards = d.SessionRewards,
            DailyQuestConfig = d.DailyQuestConfig,
            BattleExperience = d.BattleExperience,
        };
    }

    /// <summary>The shipped data with no reward cards: the opening offer has nothing to show and the battle starts bare.</summary>
    public static GameData WithoutCards()
    {
        var d = WithLevels(Data.Levels.ToArray());
        return new GameData
        {
            Config = d.Config, Levels = d.Levels, Waves = d.Waves, Units = d.Units, BuildingList = d.BuildingList,
            Projectiles = d.Projectiles, Difficulties = d.Difficulties, DifficultyData = d.DifficultyData,
            UpgradeBranches = d.UpgradeBranches, UpgradeIcons = d.UpgradeIcons, UpgradeTree = d.UpgradeTree,
            ExperienceBranch = d.ExperienceBranch, RewardCards = d.RewardCards, DailyQuestConfig = d.DailyQuestConfig,
            BattleExperience = d.BattleExperience,
        };
    }

    /// <summary>The shipped data (or these levels) with no building kinds and so no cards, for a battle without defenders.</summary>
    public static GameData WithoutBuildings(params LevelData[] levels)
    {
        var d = Data;
        return new GameData
        {
            Config = d.Config,
            Levels = levels.Length > 0 ? levels : d.Levels,
            Waves = d.Waves,
            Units = d.Units,
            Projectiles = d.Projectiles,
            Difficulties = d.Difficulties,
            DifficultyData = d.DifficultyData,
            UpgradeBranches = d.UpgradeBranches,
            UpgradeIcons = d.UpgradeIcons,
            UpgradeTree = d.UpgradeTree,
            ExperienceBranch = d.ExperienceBranch,
            RewardCards = d.RewardCards,
            DailyQuestConfig = d.DailyQuestConfig,
            BattleExperience = d.BattleExperience,
        };
    }

    public static UnitConfig Unit(string name) => Data.FindUnit(name) ?? throw new InvalidOperationException(name);
}

/// <summary>
/// A small battle field built in code: the registry, the step order, a Gate at y −7 and the
/// configuration, with the real unit template. Units are spawned by hand.
/// </summary>
internal sealed class UnitWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly UnitManager Units;
    public readonly Gate Gate;
    public readonly DefenceManager Defence;

    public UnitWorld(int seed = 1, GameData? data = null)
    {
        Host = new HeadlessHost(seed, frameDelta: 1f / 30f);
        GameData.Install(data ?? ShippedData.Data);
        BattlePhysics.Declare();
        (Units, Gate, Defence) = Host.Build(() =>
        {
            new SceneObject("ConfigManager").AddComponent<ConfigManager>();
            new SceneObject("Steps").AddComponent<BattleSteps>();
            var combat = new SceneObject("Combat");
            var units = combat.AddComponent<UnitManager>();
            units.CombatArea = combat.Transform;
            units.UnitReference = BattleArtBuilder.UnitTemplate();
            var gateObject = new SceneObject("Gate");
            gateObject.Transform.Position = new Vector3(0, -7, 0);
            var gate = gateObject.AddComponent<Gate>();
            var defence = new SceneObject("Defence").AddComponent<DefenceManager>();
            defence.Gate = gate;
            return (units, gate, defence);
        });
        Host.Step();
    }

    public Unit Spawn(string kind, float x, float y) => Units.Spawn(ShippedData.Unit(kind), new Vector3(x, y, 0));

    public void Dispose()
    {
        GameData.Uninstall();
        Host.Dispose();
    }
}

/// <summary>The real Game scene, headless, on a chosen level and seed.</summary>
internal sealed class BattleRun : IDisposable
{
    public readonly HeadlessHost Host;

    public BattleRun(int level, int seed, GameData? data = null, float frameDelta = 1f / 30f, Action? before = null)
    {
        Host = new HeadlessHost(seed, frameDelta);
        GameData.Install(data ?? ShippedData.Data);
        PrefsHandler.SetCurrentLevel(level);
        // a returning player; a tutorial test clears the flags in its own set-up
        TutorialManager.SkipTutorial();
        before?.Invoke();
        SceneManager.Register(0, "Home", _ => { });
        SceneManager.Register(1, "Game", GameSceneBuilder.Build);
        Host.LoadScene("Game");
    }

    public GameManager Director => GameManager.Instance ?? throw new InvalidOperationException("no director");

    public Gate Gate => DefenceManager.Instance!.Gate;

    public UnitManager Units => UnitManager.Instance!;

    /// <summary>
    /// Plays the card offers as a player in a hurry: the opening offer takes the card that places
    /// <paramref name="opening"/> (or the first), every later offer its first card; then the
    /// deployer <paramref name="alsoPlace"/> is granted as a building card would.
    /// </summary>
    public void TakeOpening(string opening = "T1", string? alsoPlace = "D1")
    {
        var panel = _Core.Game.UI.SessionRewardCardOffers.Instance!;
        Host.StepUntil(() => panel.OffersShown, 600);
        var cards = panel.cards.Where(c => c.SceneObject.ActiveSelf).ToList();
        var pick = cards.FirstOrDefault(c => c.Reward != null && RewardOfferRules.PlacedBuildingId(c.Reward) == opening) ?? cards[0];
        pick.Select();
        Host.Step();
        if (alsoPlace == null) return;
        var config = ShippedData.Data.FindBuilding(alsoPlace)!;
        DefenceManager.Instance!.CreateBuilding(config);
    }

    /// <summary>Steps until <paramref name="until"/> holds, taking the first card of every offer that opens.</summary>
    public bool StepPicking(Func<bool> until, int maxFrames = 60 * 30 * 10)
    {
        var panel = _Core.Game.UI.SessionRewardCardOffers.Instance;
        var upgrades = _Core.Game.UI.BuildingUpgradeOffers.Instance;
        var wheel = _Core.Game.Reward.LuckyWheelManager.Instance;
        return Host.StepUntil(() =>
        {
            if (panel != null && panel.OffersShown) panel.cards.First(c => c.SceneObject.ActiveSelf).Select();
            if (upgrades != null && upgrades.OffersShown) upgrades.cards.First(c => c.SceneObject.ActiveSelf).Select();
            if (wheel != null && wheel.IsShowingResults && !wheel.IsClosed) wheel.Close();
            return until();
        }, maxFrames);
    }

    /// <summary>Steps until the battle ends; false if it had not within the frame budget.</summary>
    public bool RunToEnd(int maxFrames = 60 * 30 * 10) => Host.StepUntil(() => GameManager.Instance is { IsEnded: true }, maxFrames);

    public void Dispose()
    {
        GameData.Uninstall();
        Host.Dispose();
    }
}
