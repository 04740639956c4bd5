using System.Globalization;
using _Core.Game.General;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;

namespace _Core.Game.UI;

/// <summary>The battle HUD's references: the wave counter and the coin counter.</summary>
public sealed class UIManager : Singleton<UIManager>
{
    public Label? WaveTMP;
    public Label? CoinText;

    private Action? updateWaveText;
    private Action<int>? showCoins;
    private readonly string[] coinTexts = new string[512];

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
        int count = director.WaveCount;
        int shown = System.Math.Clamp(director.CurrentWave + 1, 1, System.Math.Max(1, count));
        WaveTMP.Text = string.Format(CultureInfo.InvariantCulture, "Wave: {0} / {1}", shown, count);
    }

    private void ShowCoins(int coins)
    {
        if (CoinText == null) return;
        // kills change the counter many times a second: the common amounts are made once
        if (coins >= 0 && coins < coinTexts.Length) CoinText.Text = coinTexts[coins] ??= coins.ToString(CultureInfo.InvariantCulture);
        else CoinText.Text = coins.ToString(CultureInfo.InvariantCulture);
    }
}
