using Gatehold.Engine;
using Zorvik.ZVSessionRewards;
using Zorvik.ZVUI;

namespace _Core.General.Managers;

/// <summary>What the first-play tutorial reads and presses in a battle; the battle scene implements it.</summary>
public interface IBattleScreen
{
    ZVButton? SettingsButton { get; }

    /// <summary>A card offer panel is up (the bar filled).</summary>
    bool OffersShown { get; }

    /// <summary>A reward card offer or a building's upgrade offer is up.</summary>
    bool AnyOfferShown { get; }

    /// <summary>The battle has ended, or there is none.</summary>
    bool IsOver { get; }

    /// <summary>The towers on the reference screen: every slot holding a building, with its labels and upgrade button; empty without one.</summary>
    Rect DefenceScreenRect();

    /// <summary>The card offers on the reference screen while one shows: its title and the cards up; empty otherwise.</summary>
    Rect OfferScreenRect();

    /// <summary>The first slot whose upgrade button shows (enough coins), or null.</summary>
    ZVButton? FirstActiveUpgradeButton();
}

/// <summary>What the first-play tutorial reads and presses in a battle; null or false when no battle runs.</summary>
public static class BattleFlow
{
    private static readonly Dictionary<Action<string>, Action<ZVSessionRewardSO>> wrapped = new();

    /// <summary>Set by the battle scene when it is built; its answers say "no battle" while none runs.</summary>
    public static IBattleScreen? Screen { get; set; }

    public static ZVButton? SettingsButton => Screen?.SettingsButton;

    /// <inheritdoc cref="IBattleScreen.OffersShown"/>
    public static bool OffersShown => Screen is { OffersShown: true };

    /// <inheritdoc cref="IBattleScreen.AnyOfferShown"/>
    public static bool AnyOfferShown => Screen is { AnyOfferShown: true };

    /// <inheritdoc cref="IBattleScreen.IsOver"/>
    public static bool IsOver => Screen is not { } screen || screen.IsOver;

    /// <inheritdoc cref="IBattleScreen.DefenceScreenRect"/>
    public static Rect DefenceScreenRect() => Screen?.DefenceScreenRect() ?? default;

    /// <inheritdoc cref="IBattleScreen.OfferScreenRect"/>
    public static Rect OfferScreenRect() => Screen?.OfferScreenRect() ?? default;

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

    /// <inheritdoc cref="IBattleScreen.FirstActiveUpgradeButton"/>
    public static ZVButton? FirstActiveUpgradeButton() => Screen?.FirstActiveUpgradeButton();
}
