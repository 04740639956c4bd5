using System.Numerics;
using _Core.Game.Combat;
using _Core.Game.Combat.Defence;
using _Core.Game.Effects;
using _Core.Game.General;
using _Core.Game.Level;
using _Core.Game.Reward;
using _Core.Game.UI;
using _Core.General;
using _Core.General.Managers;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using Zorvik.ZVEffects.ValueIndicator;
using Zorvik.ZVObjectPooler;
using static _Core.General.SceneArt;

namespace _Core.Game;

/// <summary>What the defence row's builder gets to attach the slots and their buildings to.</summary>
public sealed record GameSceneParts(DefenceManager Defence, Transform DefenceRoot, Transform Hud, ObjectPoolsSO Pools, Gate Gate);

/// <summary>
/// Builds the Game scene: the field, the spawn area and the bottom marker, the Gate with its bar
/// and heal button, the HUD, the pools and the battle's managers. The defence row (slots, their
/// bars and upgrade buttons, the buildings' pools) is attached by <see cref="BuildDefenceRow"/>.
/// </summary>
public static partial class GameSceneBuilder
{
    public const float FieldBottom = -9.6f;
    public const float GateY = -7.0f;
    public const float SlotRowY = -5.6f;
    // enemies appear below the line where allies turn back to the Gate (half the view less 1.74),
    // so no enemy ever stands where an ally cannot reach it
    public static readonly Vector2 SpawnCentre = new(0f, 6.9f);
    public static readonly Vector2 SpawnSize = new(9f, 1.0f);

    private const int HudOrder = 10;

    public static void Build(Scene scene)
    {
        BattlePhysics.Declare();
        MainCamera("grass", new Color(0.49f, 0.79f, 0.35f));
        Ground();

        var director = new SceneObject("GameManager");
        var manager = director.AddComponent<GameManager>();
        director.AddComponent<BattleSteps>();
        new SceneObject("SessionRewardHandler").AddComponent<SessionRewardHandler>();

        var combat = new SceneObject("Combat");
        var units = combat.AddComponent<UnitManager>();
        units.CombatArea = combat.Transform;
        units.UnitReference = BattleArtBuilder.UnitTemplate();

        var spawn = new SceneObject("SpawnArea").AddComponent<SpawnArea>();
        spawn.Transform.Position = new Vector3(SpawnCentre, 0f);
        spawn.area = SpawnSize;
        var bottom = new SceneObject("Bottom");
        bottom.Transform.Position = new Vector3(0f, FieldBottom, 0f);

        manager.enemySpawnArea = spawn;
        manager.bottom = bottom.Transform;
        manager.combat = combat.Transform;

        var pools = Pools();
        // shots' flights and hit flashes come in bursts of a hundred and more
        Gatehold.Engine.Tweening.Tweens.Reserve(256, 32);
        // every dash waits on a routine of its unit's: room for many at once
        Scheduler.Reserve(256);
        _Core.General.Managers.PrefsHandler.PrepareBattleKeys();

        var hudCanvas = UIObject.CreateCanvas("HUD", HudOrder);
        var hud = hudCanvas.SceneObject.AddComponent<UIManager>();
        TopBar(hudCanvas.RectTransform, hud);

        var defenceObject = new SceneObject("Defence");
        var defence = defenceObject.AddComponent<DefenceManager>();
        var gate = BuildGate(hudCanvas.RectTransform);
        defence.Gate = gate;

        BuildDefenceRow(new GameSceneParts(defence, defenceObject.Transform, hudCanvas.Transform, pools, gate));
        BattleRewardsSetup.Build(GameData.Current ?? new GameData(), manager, hud, hudCanvas.RectTransform);

        SceneServices.Build();
        BattleFlow.Screen = BattleTutorialScreen.Instance;
        var settings = SettingsPopup.Create(inBattle: true);
        // leaving from the settings is a defeat: the end screen pays what was earned and goes home
        settings.Controller.EndBattle = static () => GameManager.Instance?.EndGame(false);
        // the first-play tutorial keeps the gear shut while it asks for a card
        hud.SettingsButton = settings.SettingsButton;

        // what the battle's code reads without asking whether it is there
        SceneServices.Require<ConfigManager>(scene);
        SceneServices.Require<SoundConfig>(scene);
        SceneServices.Require<HapticConfig>(scene);
        SceneServices.Require<GameManager>(scene);
        SceneServices.Require<SessionRewardHandler>(scene);
        SceneServices.Require<Zorvik.ZVSessionRewards.ZVSessionRewardManager>(scene);
        SceneServices.Require<UnitManager>(scene);
        SceneServices.Require<DefenceManager>(scene);
    }

    /// <summary>Attaches the slot row and its pools; filled in by the defence row's part.</summary>
    static partial void BuildDefenceRow(GameSceneParts parts);

    private static void Ground()
    {
        const float tile = 1.28f;
        for (int row = -8; row <= 8; row++)
        {
            for (int col = -5; col <= 5; col++)
            {
                bool path = col >= -1 && col <= 1;
                Piece("Ground", path ? "tile_path" : "tile_ground", new Vector2(col * tile, row * tile), 1f, -1000);
            }
        }
        Piece("Tree", "tree", new Vector2(-4.7f, 5.9f), 0.9f, 300);
        Piece("Tree", "tree", new Vector2(4.7f, 3.2f), 0.9f, 320);
        Piece("Tree", "tree", new Vector2(-4.8f, -1.2f), 0.8f, 330);
        Piece("Bush", "bush", new Vector2(-4.6f, 2.0f), 0.7f, 340);
        Piece("Bush", "bush", new Vector2(4.7f, -2.6f), 0.8f, 340);
        Piece("Bush", "bush", new Vector2(4.5f, 6.9f), 0.7f, 340);
    }

    private static ObjectPoolsSO Pools()
    {
        var pooler = new SceneObject("ObjectPooler").AddComponent<ObjectPooler>();
        var list = new ObjectPoolsSO();
        // sized for the busiest battle (a full row, hundreds of enemies): a pool that grows mid-battle
        // makes a whole object tree in the frame it runs dry
        list.pools.Add(Pool.Of<ATKMeleeEffect>(BattleArtBuilder.MeleeEffectTemplate(), 288));
        list.pools.Add(Pool.Of<ATKRangedEffect>(BattleArtBuilder.RangedEffectTemplate(), 128));
        list.pools.Add(Pool.Of<SpawnEffect>(BattleArtBuilder.SpawnEffectTemplate(), 8));
        list.pools.Add(Pool.Of<UnitDieEffect>(BattleArtBuilder.DieEffectTemplate(), 160));
        list.pools.Add(Pool.Of<UnitExplosionEffect>(BattleArtBuilder.ExplosionEffectTemplate(), 32));
        list.pools.Add(Pool.Of<ValueIndicator>(ValueIndicator.CreateTemplate(sortingOrder: 2000), 1024));
        pooler.PoolsCollection.Add(list);
        return list;
    }

    // ---- the Gate

    private static Gate BuildGate(RectTransform hud)
    {
        // the Gate's point is its battlement, where enemies strike; the picture hangs below it
        var gateObject = new SceneObject("Gate");
        gateObject.Transform.Position = new Vector3(0f, GateY, 0f);
        var gate = gateObject.AddComponent<Gate>();
        var wall = Piece("Art", "gate", new Vector2(0f, GateY - 2.05f), 1.45f, 500);
        wall.Transform.SetParent(gateObject.Transform);
        gate.spriteRenderer = wall;
        gate.healEffect = BattleArtBuilder.HealEffectTemplate();

        var band = UIKit.Rect(hud, "Gate Bar", new Vector2(0.5f, 0f), new Vector2(0, 92), new Vector2(760, 74));
        UIKit.Image(band, "panel_dark");
        var icon = UIKit.Rect(band, "Icon", new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(96, 96));
        UIKit.Image(icon, "icon_gate_hp");
        var back = UIKit.Rect(band, "Back", new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(600, 40));
        var bar = UIKit.PillBar(back, null, UIKit.Named("red", Color.Red), new Vector2(4, 4), new Vector2(-4, -4));
        var labelRect = UIKit.Stretch(back, "Value");
        bar.ValueLabel = UIKit.ShadowedLabel(labelRect, "0", 34);
        bar.LabelFormat = ProgressLabelFormat.None;
        gate.healthBar = bar;

        var heal = ButtonFactory.Build(hud, "Heal", ButtonStyle.Green, new Vector2(0, 0), new Vector2(260, 100));
        var healRect = heal.Rect();
        healRect.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-160, 205), new Vector2(260, 100));
        // a video pays for it: the play mark says so before the tap
        var play = UIKit.Rect(healRect, "Video", new Vector2(0f, 0.5f), new Vector2(50, 4), new Vector2(56, 56));
        UIKit.Image(play, "icon_play").RaycastTarget = false;
        // the text and its shadow share the label's rect: move that one
        if (heal.buttonText?.Transform.Parent is RectTransform text)
            text.OffsetMin = new Vector2(text.OffsetMin.X + 56, text.OffsetMin.Y);
        var video = heal.SceneObject.AddComponent<RewardedVideoButton>();
        video.Placement = Gate.HealPlacement;
        heal.SceneObject.SetActive(false);
        gate.healButton = video;
        return gate;
    }

    // ---- the HUD

    private static void TopBar(RectTransform hud, UIManager ui)
    {
        var bar = UIKit.Rect(hud, "Top Bar", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(1040, 120));
        var wave = UIKit.Rect(bar, "Wave", new Vector2(0.5f, 0.5f), new Vector2(-40, 0), new Vector2(420, 96));
        UIKit.Image(wave, "panel_dark");
        ui.WaveTMP = UIKit.ShadowedLabel(UIKit.Stretch(wave, "Text", 10), "Wave: 1 / 1", 44);

        var coins = UIKit.Rect(bar, "Coins", new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(270, 88));
        UIKit.Image(coins, "panel_dark");
        var coinIcon = UIKit.Rect(coins, "Icon", new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(92, 92));
        UIKit.Image(coinIcon, "coin");
        var text = UIKit.Rect(coins, "Amount", new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(160, 70));
        ui.CoinText = UIKit.ShadowedLabel(text, "0", 46);
    }
}
