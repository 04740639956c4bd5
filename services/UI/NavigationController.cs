using _Core.General.Managers;
using Gatehold.Engine;

namespace _Core.General.UI;

/// <summary>
/// The currency bar at the top of a scene. The battle's bar shows its coins, the home bar the soft
/// currency; both show the tower and slot currency. The counters follow the stored balances
/// through the progress events for as long as the bar lives.
/// </summary>
public sealed class NavigationController : Component
{
    /// <summary>True for the battle's bar.</summary>
    public bool isGameScene;

    public Currency? inGameCurrency;
    public Currency? softCurrency;
    public Currency? towerCurrency;
    public Currency? specialCurrency;

    /// <summary>The battle's coins (the director binds its own count here); 0 while unbound.</summary>
    public Func<int>? InGameCoins;

    private Action<int>? onSoft, onSlot, onTower;
    private int softInFlight, towerInFlight;

    /// <summary>
    /// Soft currency already stored but still flying to the counter: the counter shows the stored
    /// balance minus this, so it grows as the icons land.
    /// </summary>
    public int SoftInFlight
    {
        get => softInFlight;
        set
        {
            softInFlight = System.Math.Max(0, value);
            Show(softCurrency, PrefsHandler.SoftCurrency);
        }
    }

    /// <summary>Tower currency already stored but still flying (see <see cref="SoftInFlight"/>).</summary>
    public int TowerInFlight
    {
        get => towerInFlight;
        set
        {
            towerInFlight = System.Math.Max(0, value);
            Show(towerCurrency, PrefsHandler.TowerCurrency);
        }
    }

    protected override void Awake()
    {
        CheckCurrencyCounts();
        UpdateAllCurrency();
        onSoft = amount => Show(softCurrency, amount);
        onSlot = amount => Show(specialCurrency, amount);
        onTower = amount => Show(towerCurrency, amount);
        PrefsHandler.OnSoftCurrencyChanged.AddListener(onSoft);
        PrefsHandler.OnSlotCurrencyChanged.AddListener(onSlot);
        PrefsHandler.OnTowerCurrencyChanged.AddListener(onTower);
    }

    protected override void OnDestroy()
    {
        if (onSoft != null) PrefsHandler.OnSoftCurrencyChanged.RemoveListener(onSoft);
        if (onSlot != null) PrefsHandler.OnSlotCurrencyChanged.RemoveListener(onSlot);
        if (onTower != null) PrefsHandler.OnTowerCurrencyChanged.RemoveListener(onTower);
    }

    /// <summary>The coin counter is shown exactly in the battle, the soft counter exactly at home.</summary>
    public void CheckCurrencyCounts()
    {
        SetShown(inGameCurrency, isGameScene);
        SetShown(softCurrency, !isGameScene);
    }

    public void ShowTowerCurrency(bool show)
    {
        UpdateAllCurrency();
        SetShown(towerCurrency, show);
    }

    public void ShowSpecialCurrency(bool show)
    {
        UpdateAllCurrency();
        SetShown(specialCurrency, show);
    }

    /// <summary>The battle's coin count changed.</summary>
    public void UpdateInGameCurrency(int coins) => Show(inGameCurrency, coins);

    private void UpdateAllCurrency()
    {
        if (isGameScene) Show(inGameCurrency, InGameCoins?.Invoke() ?? 0);
        Show(softCurrency, PrefsHandler.SoftCurrency);
        Show(towerCurrency, PrefsHandler.TowerCurrency);
        Show(specialCurrency, PrefsHandler.SlotCurrency);
    }

    private void Show(Currency? counter, int amount)
    {
        if (!counter.IsAlive()) return;
        int held = ReferenceEquals(counter, softCurrency) ? softInFlight : ReferenceEquals(counter, towerCurrency) ? towerInFlight : 0;
        counter.UpdateCurrency(System.Math.Max(0, amount - held));
    }

    private static void SetShown(Currency? counter, bool shown)
    {
        if (counter.IsAlive()) counter.SceneObject.SetActive(shown);
    }
}
