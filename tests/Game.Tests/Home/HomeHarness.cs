using System.Numerics;
using _Core.General.Managers;
using _Core.General.UI;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Painting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using Zorvik.ZVObjectPooler;

namespace Game.Tests.Home;

/// <summary>
/// A headless stand-in for the home scene around one of its tabs: the real data and sprite names, a
/// canvas, the pooler (initialised once the tab is built, as the home start-up does) and the tab's
/// area between the currency bar and the footer.
/// </summary>
internal sealed class HomeHarness : IDisposable
{
    public const string SceneName = "Home Test";

    public readonly HeadlessHost Host = new();
    public readonly MemoryAnalyticsWriter Analytics = new();
    public GameData Data { get; private set; }
    private Action<RectTransform, ObjectPooler>? build;
    private bool lateTab;

    public HomeHarness(Func<GameData, GameData>? edit = null)
    {
        var sheet = SpriteSheetLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "data", "sprites.json"));
        foreach (var d in sheet.Sprites) Sprites.Register(new Sprite(d.Name, d.Width, d.Height, d.PixelsPerUnit, d.Pivot, d.Border));
        Palette.Set(sheet.Palette);
        var data = DataLoader.Load(DataLoader.DefaultDirectory, checkSprites: false);
        Data = edit?.Invoke(data) ?? data;
        GameData.Install(Data);
        Gatehold.Engine.Platform.Analytics.Writer = Analytics;
        PublisherSdk.ReportReady();
        SceneManager.Register(7, SceneName, Build);
    }

    /// <summary>Replaces the installed data, keeping the store and everything else.</summary>
    public void UseData(Func<GameData, GameData> edit)
    {
        Data = edit(Data);
        GameData.Install(Data);
    }

    public ObjectPooler? Pooler { get; private set; }

    public RectTransform? Area { get; private set; }

    /// <summary>Loads the scene with the tab <paramref name="make"/> builds, then steps until it settles.</summary>
    /// <param name="lateTab">as the home scene builds it: the tab first, hidden, and the pooler after it.</param>
    public void Load(Action<RectTransform, ObjectPooler> make, int frames = 3, bool lateTab = false)
    {
        build = make;
        this.lateTab = lateTab;
        Host.LoadScene(SceneName);
        Host.Step(frames);
    }

    private void Build(Scene scene)
    {
        new SceneObject("SoundConfig").AddComponent<SoundConfig>();
        new SceneObject("HapticConfig").AddComponent<HapticConfig>();
        var canvas = UIObject.CreateCanvas("Home Canvas");
        if (!lateTab) Pooler = new SceneObject("ObjectPooler").AddComponent<ObjectPooler>();
        Area = UIKit.Stretch(canvas.Transform, "Tab Area");
        Area.OffsetMax = new Vector2(0, -200);
        Area.OffsetMin = new Vector2(0, 230);
        if (lateTab) Area.SceneObject.SetActive(false);
        build!(Area, Pooler!);
        Pooler ??= new SceneObject("ObjectPooler").AddComponent<ObjectPooler>();
        CurrencyBarFactory.Build(canvas.Transform, false);
        Pooler.Initialize();
    }

    public List<string> DesignEvents() => Analytics.DesignEvents();

    public void Dispose()
    {
        GameData.Uninstall();
        Sprites.Clear();
        Palette.Set(new Dictionary<string, Color>());
        Gatehold.Engine.Platform.Analytics.Writer = null;
        Host.Dispose();
    }
}
