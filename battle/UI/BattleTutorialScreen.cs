/*
 * Turns the live battle into plain answers for the tutorial: flags, screen rectangles and buttons.
 * It holds no state of its own; each call reads the current singletons again, so an answer is only
 * good for the moment it was asked. The rectangle methods start from default(Rect) and widen it
 * per match, so that value coming back means nothing was found.
 */
using _Core.Game.Combat.Defence;
using _Core.Game.General;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.Game.UI;

/// <summary>The battle as the first-play tutorial sees it; every answer looks the battle up, so none runs means none found.</summary>
public sealed class BattleTutorialScreen : IBattleScreen
{
    public static BattleTutorialScreen Instance { get; } = new();

    private BattleTutorialScreen()
    {
    }

    public ZVButton? SettingsButton => UIManager.Instance?.SettingsButton;

    public bool OffersShown => SessionRewardCardOffers.Instance is { OffersShown: true };

    public bool AnyOfferShown => OffersShown || BuildingUpgradeOffers.Instance is { OffersShown: true };

    /// <summary>
    /// A missing GameManager counts as over, so false means a game exists and has not ended.
    /// </summary>
    public bool IsOver => GameManager.Instance is not { } game || game.IsEnded;

    public Rect DefenceScreenRect()
    {
        var r = default(Rect);
        if (DefenceManager.Instance is not { } defence) return r;
        // Measures the canvas that holds the upgrade button, not the building; the button itself
        // may be hidden. Empty slots add nothing.
        foreach (var slot in defence.slots)
            if (slot.IsAlive() && slot.Building != null && slot.UpgradeButton.IsAlive() && slot.UpgradeButton.Transform is RectTransform b && b.Canvas?.Transform is RectTransform slotUi)
                r = _Core.General.Narration.Speech.Union(r, slotUi.GetScreenRect());
        return r;
    }

    public Rect OfferScreenRect()
    {
        var r = default(Rect);
        if (SessionRewardCardOffers.Instance is { OffersShown: true } offers) r = OfferRect(r, offers.cards);
        // Takes the first panel's result as its start, so with both panels open the rectangle
        // spans both.
        if (BuildingUpgradeOffers.Instance is { OffersShown: true } upgrades) r = OfferRect(r, upgrades.cards);
        return r;
    }

    private static Rect OfferRect(Rect r, Zorvik.ZVSessionRewards.UI.ZVSessionRewardCard[] cards)
    {
        foreach (var card in cards)
        {
            // Inactive cards are skipped, or their rectangles would stretch the result.
            if (!card.IsAlive() || !card.SceneObject.ActiveInHierarchy || card.Transform is not RectTransform rt) continue;
            r = _Core.General.Narration.Speech.Union(r, rt.GetScreenRect());
            // The title is found by name under the card's canvas; renaming it silently drops it
            // from the area.
            if (rt.Canvas?.Transform.Find("Title") is RectTransform title) r = _Core.General.Narration.Speech.Union(r, title.GetScreenRect());
        }
        return r;
    }

    /// <summary>
    /// The first match in slot order wins; unlike DefenceScreenRect, the button must be active.
    /// </summary>
    public ZVButton? FirstActiveUpgradeButton()
    {
        if (DefenceManager.Instance is not { } defence) return null;
        foreach (var slot in defence.slots)
            if (slot.IsAlive() && slot.UpgradeButton.IsAlive() && slot.UpgradeButton.SceneObject.ActiveInHierarchy) return slot.UpgradeButton;
        return null;
    }
}
