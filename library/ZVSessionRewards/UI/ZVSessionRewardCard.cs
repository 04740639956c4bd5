using System.Globalization;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace Zorvik.ZVSessionRewards.UI;

/// <summary>
/// One reward card on screen: icon, title, filled description, price. A press gains the card
/// through the scene's reward manager, once: the panel that offers it closes every card at the
/// first choice, so a second press in the same frame changes nothing.
/// </summary>
public class ZVSessionRewardCard : Component
{
    public GameEvent OnSelected { get; } = new();

    public Image? icon;
    public Label? title;
    public Label? details;
    public Label? cost;
    public ZVButton? button;

    private Action? clickHandler;
    private ZVButton? hooked;

    public ZVSessionRewardSO? Reward { get; private set; }

    /// <summary>Whether a press chooses the card now; the offering panel opens and closes it. A card outside a panel is always open.</summary>
    public bool AcceptsChoice { get; set; } = true;

    protected override void Awake()
    {
        clickHandler = Select;
        if (button.IsAlive())
        {
            button.OnClick.AddListener(clickHandler);
            hooked = button;
        }
    }

    protected override void OnDestroy()
    {
        if (hooked.IsAlive() && clickHandler != null) hooked.OnClick.RemoveListener(clickHandler);
    }

    public virtual void SetReward(ZVSessionRewardSO reward)
    {
        Reward = reward;
        if (icon.IsAlive()) icon.Sprite = Sprites.TryGet(reward.Image, out var s) ? s : null;
        if (title.IsAlive()) title.Text = reward.DisplayName;
        // filled in a buffer and written into the labels' own: a card shown makes no string
        if (details.IsAlive()) details.SetRichText(reward.DetailsText());
        if (cost.IsAlive())
        {
            if (reward.Cost <= 0) cost.Text = "Free";
            else cost.SetNumber(reward.Cost);
        }
    }

    /// <summary>
    /// The press: gains the card, then pays its price (only for a gain that went through), plays the
    /// haptic and the card's sound, counts the choice and raises <see cref="OnSelected"/>.
    /// </summary>
    public virtual void Select()
    {
        var reward = Reward;
        if (!AcceptsChoice || reward == null) return;
        if (!CanAfford()) return;
        // closed before the gain: a handler that reaches back here, or a second press, finds it shut
        AcceptsChoice = false;

        bool gained = false;
        var manager = ZVSessionRewardManager.Instance;
        if (manager == null)
        {
            Log.Error("There is no Instance of ZVSessionRewardManager; the card was not gained.");
        }
        else
        {
            try
            {
                manager.GainSessionReward(reward);
                gained = true;
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Gaining the card \"{reward.Name}\"");
            }
        }
        if (gained && !PayCost()) Log.Warning($"The card \"{reward.Name}\" was gained but its price could not be paid.");

        Haptics.PlayEmphasis(0.45f, 0.25f);
        if (!string.IsNullOrEmpty(reward.SelectSFX))
            SoundManager.Play(reward.SelectSFX, new SoundOptions { Volume = reward.SelectSFXVolume, Track = SoundTrack.UI, Id = reward.SelectSFXID });
        CountChoice(reward.Name);
        OnSelect();
    }

    // put together in a buffer: a choice makes no string
    private static void CountChoice(string name)
    {
        const string Prefix = "RewardCardSelected:";
        Span<char> text = stackalloc char[128];
        if (Prefix.Length + name.Length > text.Length)
        {
            Analytics.DesignEvent(Prefix + name);
            return;
        }
        Prefix.CopyTo(text);
        name.CopyTo(text[Prefix.Length..]);
        Analytics.DesignEvent(text[..(Prefix.Length + name.Length)]);
    }

    public virtual bool CanAfford() => true;

    public virtual bool PayCost() => true;

    /// <summary>Raises <see cref="OnSelected"/>: for views whose own choice does not go through the base one.</summary>
    public void OnSelect() => OnSelected.Invoke();
}
