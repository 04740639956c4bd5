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

    /// <summary>The defence row on the reference screen: every slot with its building, labels and upgrade button; empty without a battle.</summary>
    public static Rect DefenceScreenRect()
    {
        var r = default(Rect);
        if (DefenceManager.Instance is not { } defence) return r;
        foreach (var slot in defence.slots)
            if (slot.IsAlive() && slot.UpgradeButton.IsAlive() && slot.UpgradeButton.Transform is RectTransform b && b.Canvas?.Transform is RectTransform slotUi)
                r = _Core.General.Narration.Speech.Union(r, slotUi.GetScreenRect());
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
