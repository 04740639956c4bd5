using _Core.General.Managers;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Platform;
using Zorvik.ZVSessionRewards.UI;
using Zorvik.ZVUI;

namespace _Core.Game.UI;

/// <summary>
/// The battle's card panel, with the reroll by video (never on the first level). A reroll pays
/// only for this panel's own request while the panel is up.
/// </summary>
public sealed class SessionRewardCardOffers : ZVSessionRewardCardOffers<SessionRewardCardOffers>
{
    public ZVButton? rewardedVideoButton;

    /// <summary>The cards rise under a player still tapping the field (a level-up comes on its own).</summary>
    public PressGuard? pressGuard;

    /// <summary>What a paid reroll does (the director's reroll).</summary>
    public Action? ReRoll { get; set; }

    public RewardedVideoRequest Video { get; } = new(PublisherSdk.PlacementReroll);

    private Action<string>? onReward;
    private Action? onRerollClick;

    protected override void OnAwake()
    {
        base.OnAwake();
        if (rewardedVideoButton.IsAlive())
        {
            rewardedVideoButton.SceneObject.SetActive(PrefsHandler.CurrentLevel >= 1);
            onRerollClick ??= () => { if (OffersShown) Video.Request(); };
            rewardedVideoButton.OnClick.AddListener(onRerollClick);
        }
    }

    protected override void OnShow(bool show)
    {
        if (!pressGuard.IsAlive()) return;
        if (show) pressGuard.Arm();
        else pressGuard.Disarm();
    }

    protected override void OnEnable()
    {
        onReward ??= OnReward;
        PublisherSdk.RewardedVideoRewarded.AddListener(onReward);
    }

    protected override void OnDisable()
    {
        if (onReward != null) PublisherSdk.RewardedVideoRewarded.RemoveListener(onReward);
        Video.Cancel();
    }

    private void OnReward(string placement)
    {
        if (!Video.TryConsume(placement)) return;
        if (!OffersShown) return; // the offer ended while the video played
        if (ReRoll == null) Log.Warning("SessionRewardCardOffers: nothing to reroll with.");
        else ReRoll();
        AnalyticsManager.CustomEvent("RV_RewardCollected", PublisherSdk.PlacementReroll);
    }
}
