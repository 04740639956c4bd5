using Gatehold.Engine.UI;

namespace Gatehold.Engine.Platform;

/// <summary>
/// The SDK's rewarded-video button: a tap asks for a video of its placement. The game does not
/// call it back; it listens to <see cref="PublisherSdk.RewardedVideoRewarded"/> and tests the
/// placement name. Its click listener is added again each time it is enabled.
/// </summary>
public sealed class RewardedVideoButton : Component
{
    private Action? listener;
    private Button? hooked;

    /// <summary>The button it listens to; its own object's button when left empty.</summary>
    public Button? Button { get; set; }

    public string Placement { get; set; } = "";

    protected internal override void OnEnable()
    {
        Button ??= GetComponent<Button>();
        if (Button == null)
        {
            Log.Warning($"RewardedVideoButton on '{Name}' has no button.");
            return;
        }
        listener ??= () => Request();
        Button.OnClick.RemoveListener(listener);
        Button.OnClick.AddListener(listener);
        hooked = Button;
    }

    protected internal override void OnDisable()
    {
        if (hooked != null && listener != null) hooked.OnClick.RemoveListener(listener);
        hooked = null;
    }

    /// <summary>What a tap does.</summary>
    public bool Request() => PublisherSdk.ShowRewardedVideo(Placement);
}
