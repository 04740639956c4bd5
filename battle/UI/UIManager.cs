using System.Globalization;
using _Core.Game.Combat;
using _Core.General.UI;
using Zorvik.ZVUI;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;

namespace _Core.Game.General;

/// <summary>The battle HUD's references: the wave counter, the coin counter and the battle's screens.</summary>
public sealed class UIManager : Singleton<UIManager>
{
    public Label? WaveTMP;
    public Label? CoinText;

    public NavigationController? Navigation { get; set; }
    public UI.EndGameController? EndGame { get; set; }
    public SceneObject? Loading { get; set; }
    public UI.RewardGainText? RewardGainText { get; set; }
    public ZVButton? SettingsButton { get; set; }
    public SettingsController? SettingsController { get; set; }

    private int shownWave = int.MinValue, shownCount = int.MinValue;

    private Action? updateWaveText;
    private Action<int>? showCoins;

    protected override void Start()
    {
        var director = GameManager.Instance;
        if (director == null) return;
        director.OnWaveEnd.AddListener(updateWaveText ??= UpdateWaveText);
        director.OnCoinsChanged.AddListener(showCoins ??= ShowCoins);
        UpdateWaveText();
        ShowCoins(director.InGameCoins);
    }

    protected override void OnDestroy()
    {
        var director = GameManager.Instance;
        if (director != null)
        {
            if (updateWaveText != null) director.OnWaveEnd.RemoveListener(updateWaveText);
            if (showCoins != null) director.OnCoinsChanged.RemoveListener(showCoins);
        }
        base.OnDestroy();
    }

    /// <summary>"Wave: {0} / {1}": the wave being played, 1 to the wave count.</summary>
    public void UpdateWaveText()
    {
        var director = GameManager.Instance;
        if (WaveTMP == null || director?.CurrentLevel == null) return;
        int count = System.Math.Max(0, director.WaveCount);
        // with no waves there is no wave 1 to clamp to
        int shown = count == 0 ? 0 : System.Math.Clamp(director.CurrentWave + 1, 1, count);
        if (shown == shownWave && count == shownCount) return;
        shownWave = shown;
        shownCount = count;
        // "Wave: n / count" into the label's buffer: a wave's end builds no string
        Span<char> text = stackalloc char[40];
        "Wave: ".CopyTo(text);
        int n = 6;
        shown.TryFormat(text[n..], out int a, default, CultureInfo.InvariantCulture);
        n += a;
        " / ".CopyTo(text[n..]);
        n += 3;
        count.TryFormat(text[n..], out int b, default, CultureInfo.InvariantCulture);
        WaveTMP.SetText(text[..(n + b)]);
    }

    private void ShowCoins(int coins)
    {
        if (CoinText == null) return;
        // kills change the counter many times a second: written into the label's buffer, no new string
        CoinText.SetNumber(coins);
    }
}
