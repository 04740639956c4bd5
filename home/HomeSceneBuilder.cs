using System.Numerics;
using _Core.General;
using _Core.General.Managers;
using _Core.General.Quests;
using _Core.General.UI;
using _Core.Home.Footer;
using _Core.Home.General;
using _Core.Home.LevelSelection;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVUI;

namespace _Core.Home;

/// <summary>
/// Builds the Home scene: the level path with its themed column, the currency and experience bars,
/// the footer's five tabs, the daily stage and the quest list, wired through the home UIManager.
/// </summary>
public static partial class HomeSceneBuilder
{
    public const float FooterHeight = 210f;
    public const float HudHeight = 330f;
    public const float CardHeight = 330f;
    public const float CardSpacing = 110f;
    /// <summary>Height of the selected card's centre above the bottom of the home screen.</summary>
    public const float CentreLine = 600f;
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Build(Scene scene)
    {
        SceneArt.MainCamera("sky", new Color(0.54f, 0.82f, 0.96f));
        var parts = SceneServices.Build();
        HomeFlow.Screen = HomeTutorialScreen.Instance;
        Quest.Payer = QuestRewardPayer.Instance;
        if (ConfigManager.Instance == null) new SceneObject("ConfigManager").AddComponent<ConfigManager>();
        var settings = SettingsPopup.Create(inBattle: false);
        var data = GameData.Require();
        var home = data.HomePath;

        var canvas = UIObject.CreateCanvas("Home Canvas");
        var root = canvas.Rect();

        var xp = new SceneObject("XPManager").AddComponent<XPManager>();
        xp.ExperienceTree = data.ExperienceBranch;

        // the tabs' screens first (drawn first, behind the bars and the footer)
        var homeScreen = UIKit.Stretch(root, "Home Screen");
        homeScreen.OffsetMin = new Vector2(0, FooterHeight - 30);
        var upgradeScreen = TabScreen(root, "Upgrade Screen");
        var buildingScreen = TabScreen(root, "Building Screen");

        var ui = UIObject.Create<UIManager>("UIManager", homeScreen);
        ui.Rect().Set(Center, Center, Center, new Vector2(0, 40), new Vector2(10, 10));
        ui.questOpenLevel = home.QuestOpenLevel;
        ui.dailyStageOpenLevel = home.DailyStageOpenLevel;
        ui.SettingsController = settings.Controller;
        ui.SettingsButton = settings.SettingsButton;
        // the gear sits beside the experience bar, leaving the top row to the currency pills
        if (settings.SettingsButton != null) settings.SettingsButton.Rect().AnchoredPosition = new Vector2(-84, -222);
        ui.Loading = parts.Loading.Loading;

        float viewHeight = 1920f - (FooterHeight - 30);
        var path = BuildPath(homeScreen, home, viewHeight, ui);
        ui.LevelSelector = path;

        BuildHud(root, ui);
        ui.FooterController = BuildFooter(root, home, homeScreen.SceneObject, upgradeScreen.SceneObject, buildingScreen.SceneObject);
        HomeTabs.BuildUpgrade(upgradeScreen, xp);
        HomeTabs.BuildBuilding(buildingScreen);

        BuildQuests(root, ui);
        var iconLayer = UIKit.Stretch(root, "Flying Icons");
        ui.IconLayer = iconLayer;
        BuildIconPool();

        HomeTabs.BuildHomePopups(root, ui);

        // what the home screen's code reads without asking whether it is there
        SceneServices.Require<ConfigManager>(scene);
        SceneServices.Require<SoundConfig>(scene);
        SceneServices.Require<HapticConfig>(scene);
        SceneServices.Require<XPManager>(scene);
        SceneServices.Require<UIManager>(scene);
        SceneServices.Require<QuestManager>(scene);
    }

    private static RectTransform TabScreen(RectTransform root, string name)
    {
        var screen = UIKit.Stretch(root, name);
        screen.OffsetMin = new Vector2(0, FooterHeight - 30);
        // under the bars too: they are drawn over it
        var back = UIKit.Image(UIKit.Stretch(screen, "Backdrop"), UIKit.WhiteSprite);
        back.Color = UIKit.Named("night", new Color(0.14f, 0.17f, 0.27f)).WithAlpha(0.92f);
        back.Type = ImageType.Simple;
        screen.SceneObject.SetActive(false);
        return screen;
    }

    private static void BuildIconPool()
    {
        var template = new Template("Flying Icon", () =>
        {
            var rootObj = UIObject.Create("Flying Icon");
            rootObj.Rect().SetSize(new Vector2(110, 110));
            var image = rootObj.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            rootObj.AddComponent<SpriteTarget>().Configure(image, 0.6f);
            return rootObj;
        });
        var pooler = new SceneObject("ObjectPooler").AddComponent<ObjectPooler>();
        var list = new ObjectPoolsSO();
        list.pools.Add(Pool.Of<SpriteTarget>(template, 9));
        pooler.PoolsCollection.Add(list);
    }
}
