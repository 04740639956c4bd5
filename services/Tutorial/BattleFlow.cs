using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.Game.UI;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVSessionRewards;
using Zorvik.ZVUI;

namespace _Core.General.Managers;

/// <summary>What the first-play tutorial reads and presses in a battle; null or false when no battle runs.</summary>
internal static class BattleFlow
{
    private static readonly Dictionary<Action<string>, Action<ZVSessionRewardSO>> wrapped = new();

    public static ZVButton? SettingsButton => UIManager.Instance?.SettingsButton;

    /// <summary>A card offer panel is up (the bar filled).</summary>
    public static bool OffersShown => SessionRewardCardOffers.Instance is { OffersShown: true };

    /// <summary>A reward card offer or a building's upgrade offer is up.</summary>
    public static bool AnyOfferShown => OffersShown || BuildingUpgradeOffers.Instance is { OffersShown: true };

    /// <summary>The battle has ended, or there is none.</summary>
    public static bool IsOver => GameManager.Instance is not { } game || game.IsEnded;

    public static void AddGainListener(Action<string> listener)
    {
        if (ZVSessionRewardManager.Instance is not { } manager) return;
        if (!wrapped.TryGetValue(listener, out var handler)) wrapped[listener] = handler = card => listener(card.Name);
        manager.OnAnyRewardGain.AddListener(handler);
    }

    public static void RemoveGainListener(Action<string> listener)
    {
        if (wrapped.Remove(listener, out var handler) && ZVSessionRewardManager.Instance is { } manager)
            manager.OnAnyRewardGain.RemoveListener(handler);
    }

    /// <summary>The towers on the reference screen: every slot holding a building, with its labels and upgrade button; empty without one.</summary>
    public static Rect DefenceScreenRect()
    {
        var r = default(Rect);
        if (DefenceManager.Instance is not { } defence) return r;
        foreach (var slot in defence.slots)
            if (slot.IsAlive() && slot.Building != null && slot.UpgradeButton.IsAlive() && slot.UpgradeButton.Transform is RectTransform b && b.Canvas?.Transform is RectTransform slotUi)
                r = _Core.General.Narration.Speech.Union(r, slotUi.GetScreenRect());
        return r;
    }

    /// <summary>The card offers on the reference screen while one shows: its title and the cards up; empty otherwise.</summary>
    public static Rect OfferScreenRect()
    {
        var r = default(Rect);
        if (SessionRewardCardOffers.Instance is { OffersShown: true } offers) r = OfferRect(r, offers.cards);
        if (BuildingUpgradeOffers.Instance is { OffersShown: true } upgrades) r = OfferRect(r, upgrades.cards);
        return r;
    }

    private static Rect OfferRect(Rect r, Zorvik.ZVSessionRewards.UI.ZVSessionRewardCard[] cards)
    {
        foreach (var card in cards)
        {
            if (!card.IsAlive() || !card.SceneObject.ActiveInHierarchy || card.Transform is not RectTransform rt) continue;
            r = _Core.General.Narration.Speech.Union(r, rt.GetScreenRect());
            if (rt.Canvas?.Transform.Find("Title") is RectTransform title) r = _Core.General.Narration.Speech.Union(r, title.GetScreenRect());
        }
        return r;
    }

    /// <summary>The first slot whose upgrade button shows (enough coins), or null.</summary>
    public static ZVButton? FirstActiveUpgradeButton()
    {
        if (DefenceManager.Instance is not { } defence) return null;
        foreach (var slot in defence.slots)
            if (slot.IsAlive() && slot.UpgradeButton.IsAlive() && slot.UpgradeButton.SceneObject.ActiveInHierarchy) return slot.UpgradeButton;
        return null;
    }

}
