using System.Globalization;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVUI;

namespace _Core.Game.General;

/// <summary>The battle HUD's references, and the wave counter kept current.</summary>
public sealed partial class UIManager : Singleton<UIManager>
{
    public NavigationController? Navigation { get; set; }
    public UI.EndGameController? EndGame { get; set; }
    public Label? WaveTMP { get; set; }
    public SceneObject? Loading { get; set; }
    public UI.RewardGainText? RewardGainText { get; set; }
    public ZVButton? SettingsButton { get; set; }
    public SettingsController? SettingsController { get; set; }

    /// <summary>The director's wave counter (waves done) and the level's wave count.</summary>
    public Func<int>? CurrentWave { get; set; }
    public Func<int>? WaveCount { get; set; }

    private int shownWave = int.MinValue, shownCount = int.MinValue;

    public void UpdateWaveText()
    {
        int count = System.Math.Max(0, WaveCount?.Invoke() ?? 0);
        // with no waves there is no wave 1 to clamp to
        int wave = count == 0 ? 0 : System.Math.Clamp((CurrentWave?.Invoke() ?? 0) + 1, 1, count);
        if (!WaveTMP.IsAlive() || (wave == shownWave && count == shownCount)) return;
        shownWave = wave;
        shownCount = count;
        WaveTMP!.Text = string.Format(CultureInfo.InvariantCulture, "Wave: {0} / {1}", wave, count);
    }
}
