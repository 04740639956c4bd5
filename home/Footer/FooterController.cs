using _Core.General.Managers;
using _Core.Home.General;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.SerializationHelpers;

namespace _Core.Home.Footer;

/// <summary>
/// The home screen's tab bar: each tab shows its screen and hides the others; Shop and Event stay
/// locked, the others may wait for a reached level. The Upgrade and Building tabs carry a dot that
/// tells whether something there can be bought; the dots follow every balance change.
/// </summary>
public sealed class FooterController : Component
{
    public sealed class FooterButtonDictionary : SerializedDictionary<HomeTab, FooterButton>
    {
    }

    public const float ClickVolume = 0.15f;

    public FooterButtonDictionary FooterButtons { get; } = new();

    private SoundOptions clickOptions;
    private readonly Action<int> onBalance;
    private bool started;

    public FooterController()
    {
        onBalance = _ => CheckButtonsNotification();
    }

    protected override void Start()
    {
        var sounds = SoundConfig.Instance;
        clickOptions = new SoundOptions { Track = SoundTrack.UI, Volume = ClickVolume, Id = sounds?.ButtonSoundID ?? 0 };
        foreach (var (type, button) in FooterButtons)
        {
            if (type is HomeTab.Shop or HomeTab.Event)
            {
                button.Lock(true);
                continue;
            }
            if (button.ButtonText.IsAlive()) button.ButtonText.Text = type.ToString();
            var clicked = button;
            button.Button?.OnClick.AddListener(() => OnTab(clicked));
            CheckFooterLocked(button);
        }
        if (FooterButtons.TryGetValue(HomeTab.Home, out var home)) home.SetActive(true);
        RearrangeFooterButtons();
        PrefsHandler.OnSoftCurrencyChanged.AddListener(onBalance);
        PrefsHandler.OnSlotCurrencyChanged.AddListener(onBalance);
        PrefsHandler.OnTowerCurrencyChanged.AddListener(onBalance);
        started = true;
    }

    protected override void OnDestroy()
    {
        if (!started) return;
        PrefsHandler.OnSoftCurrencyChanged.RemoveListener(onBalance);
        PrefsHandler.OnSlotCurrencyChanged.RemoveListener(onBalance);
        PrefsHandler.OnTowerCurrencyChanged.RemoveListener(onBalance);
    }

    public void CheckFooterLocked(FooterButton button)
    {
        if (button.UnlocksAt != -1) button.Lock(PrefsHandler.ReachedLevel < button.UnlocksAt);
    }

    public void RearrangeFooterButtons()
    {
        if (Transform is RectTransform) LayoutRebuilder.ForceRebuildLayoutImmediate(this.Rect());
    }

    /// <summary>The tab handler: a locked tab ignores the click (and plays nothing).</summary>
    public void OnTab(FooterButton clicked)
    {
        if (clicked.IsLocked) return;
        foreach (var (_, button) in FooterButtons) button.SetActive(ReferenceEquals(button, clicked));
        var nav = UIManager.Instance?.NavigationController;
        if (nav.IsAlive())
        {
            nav.ShowTowerCurrency(IsTab(clicked, HomeTab.Building));
            nav.ShowSpecialCurrency(IsTab(clicked, HomeTab.Upgrade));
        }
        RearrangeFooterButtons();
        CheckButtonsNotification();
        var sounds = SoundConfig.Instance;
        if (sounds != null) SoundManager.Play(sounds.ButtonSound, clickOptions);
    }

    private bool IsTab(FooterButton clicked, HomeTab type) =>
        FooterButtons.TryGetValue(type, out var b) && ReferenceEquals(b.Button, clicked.Button);

    public void CheckButtonsNotification()
    {
        CheckUpgradeNotification();
        CheckBuildingNotification();
    }

    public void CheckUpgradeNotification()
    {
        if (!HomeTabs.UpgradeTabPresent) return;
        if (!FooterButtons.TryGetValue(HomeTab.Upgrade, out var button)) return;
        var data = GameData.Current;
        if (data == null) return;
        // the same test as the tree's own buy button: a row behind a lock not yet reached lights no dot
        button.Notify(_Core.Home.UpgradeSystem.UpgradeTreeRules.CanBuyCurrentRow(data.UpgradeTree));
    }

    public void CheckBuildingNotification()
    {
        if (!FooterButtons.TryGetValue(HomeTab.Building, out var button) || button.IsLocked) return;
        var data = GameData.Current;
        if (data == null) return;
        int reached = PrefsHandler.ReachedLevel;
        bool any = false;
        var list = data.BuildingList;
        for (int i = 0; i < list.Count && !any; i++)
        {
            if (list[i].UnlocksAt > reached) continue;
            any = CanBuyBuildingLevel(list[i]);
        }
        button.Notify(any);
    }

    /// <summary>
    /// The tree row's price test, shared with the tree's buy button: a Slot row is paid in slot
    /// currency, every other row in soft currency; a cost of 0 or less is always affordable and a
    /// capped table (no row) never is.
    /// </summary>
    public static bool CanBuyTreeRow(UpgradeTree.UpgradeData? row)
    {
        if (row == null) return false;
        int balance = row.Type == UpgradeType.Slot ? PrefsHandler.SlotCurrency : PrefsHandler.SoftCurrency;
        return row.Cost <= 0 || balance >= row.Cost;
    }

    /// <summary>Whether both balances buy the building's next level; a capped table never does.</summary>
    public static bool CanBuyBuildingLevel(BuildingConfig building)
    {
        int level = PrefsHandler.GetBuildingUpgradeLevel(building.ID);
        if (level == int.MaxValue) return false;
        var next = building.Upgrades[level + 1];
        return next != null && PrefsHandler.TowerCurrency >= next.Cost && PrefsHandler.SoftCurrency >= next.CoinCost;
    }
}
