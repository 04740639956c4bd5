using System.Collections;
using System.Numerics;
using _Core.General.Narration;
using Gatehold.Engine.Tweening;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVHand;
using Zorvik.ZVUI;
using static Zorvik.ZVHelpers.Methods.CoroutineHelper;

namespace _Core.General.Managers;

public sealed partial class TutorialManager
{
    // gains counted from the tutorial's start: the cards cannot be locked, so a quick player may
    // pick before the narrator has asked, and that pick must still count
    private int gains, gainsUsed;
    private Action<string>? gainHandler;

    private void CountGains(bool on)
    {
        gainHandler ??= _ => gains++;
        if (on) BattleFlow.AddGainListener(gainHandler);
        else BattleFlow.RemoveGainListener(gainHandler);
    }

    private IEnumerator WaitForCardGain()
    {
        yield return WaitUntil(() => gains > gainsUsed || BattleFlow.IsOver);
        gainsUsed++;
    }

    private IEnumerator FirstPlayTutorial()
    {
        if (IsFirstPlayTutorialDone) yield break;
        if (!InScene(ConfigManager.GameSceneIndex))
        {
            SceneManager.LoadScene(ConfigManager.GameSceneIndex);
            // this manager ends with its scene; the battle's own manager plays the tutorial
            yield return WaitUntil(() => InScene(ConfigManager.GameSceneIndex));
            yield break;
        }

        CountGains(true);
        var clear = StartRoutine(KeepBubbleOffTheBattle());
        try
        {
            yield return FirstPlayInBattle();
        }
        finally
        {
            CountGains(false);
            StopRoutine(clear);
        }
    }

    /// <summary>The bubble keeps off what the lines are about: a card offer while one is up, the towers otherwise.</summary>
    private static IEnumerator KeepBubbleOffTheBattle()
    {
        while (true)
        {
            if (Narrator.Instance != null) Narrator.KeepClearOf(BattleFlow.AnyOfferShown ? BattleFlow.OfferScreenRect() : BattleFlow.DefenceScreenRect());
            yield return null;
        }
    }

    private IEnumerator FirstPlayInBattle()
    {
        LockAll();
        yield return Say("Welcome aboard, brave soul! Your epic adventure starts now!");
        yield return Pause();
        yield return Say("Time to pick your battle buddy – choose a tower that speaks to you!", Speech.Emotion.Happy2);

        UnlockAll();
        BattleFlow.SettingsButton?.Lock(true);
        yield return WaitForCardGain();
        if (BattleFlow.IsOver)
        {
            Release();
            yield break;
        }

        LockAll();
        yield return Say("Nice pick – that tower's now officially jealous!");
        yield return Pause();
        yield return Say("Time to show those AIs who's boss!");
        yield return Pause();
        yield return Say("Well, except me... I'm the sneaky AI in the corner!", Speech.Emotion.Sad);
        yield return Pause();

        Narrator.HideSpeech();
        // a battle won before the bar fills ends here; the lock goes with the battle's end
        yield return WaitUntil(() => BattleFlow.OffersShown || BattleFlow.IsOver);
        if (BattleFlow.IsOver)
        {
            Release();
            yield break;
        }
        yield return Say("Boom! You just leveled up. Nice work!");
        yield return Pause();
        yield return Say("Grab a reward – you deserve something cool!");

        UnlockAll();
        BattleFlow.SettingsButton?.Lock(true);
        yield return WaitForCardGain();
        if (BattleFlow.IsOver)
        {
            Release();
            yield break;
        }

        yield return Say("Sweet! You're on fire!");
        yield return Pause();
        yield return Say("Look at us – powering up like absolute bosses!", Speech.Emotion.Happy2);
        yield return Pause();
        Narrator.HideSpeech();

        while (true)
        {
            yield return WaitUntil(() => BattleFlow.FirstActiveUpgradeButton() != null || BattleFlow.IsOver);
            if (BattleFlow.IsOver)
            {
                Release();
                yield break;
            }
            LockAll();
            SetSlowMotion(true);
            yield return Say("Your chip stash is ready. Time to give that tower an upgrade!");
            yield return Pause();
            // the coins may have gone meanwhile (a card, a second purchase): wait for the button again
            var button = BattleFlow.FirstActiveUpgradeButton();
            if (button == null)
            {
                SetSlowMotion(false);
                UnlockAll();
                continue;
            }
            yield return PointAt(button, unscaled: true);
            break;
        }

        SetSlowMotion(false);
        yield return Say("Boom! Our defense just got a mega boost!", Speech.Emotion.Happy2);
        yield return Pause();
        yield return Say("Nice one – you're killing it!");
        yield return Pause();
        yield return Say("Basics mastered, now let the real mischief begin!");
        yield return Pause();
        Narrator.HideSpeech();
        UnlockAll();
        IsFirstPlayTutorialDone = true;
    }

    private IEnumerator UpgradeTutorial()
    {
        if (IsUpgradeTutorialDone) yield break;
        yield return WaitUntil(() => InScene(ConfigManager.HomeSceneIndex));
        // the tutorial teaches a soft-currency purchase; a save whose current row is another kind skips it
        if (!HomeFlow.CurrentRowIsSoftCurrency())
        {
            IsUpgradeTutorialDone = true;
            yield break;
        }
        // a tab still locked (a first battle lost) opens only at a later home start: play then, and
        // hold nothing meanwhile, or the locked tab would be the only thing left to tap
        if (HomeFlow.IsTabLocked(HomeFlow.Tab.Upgrade)) yield break;

        LockAll();
        yield return Say("We gave it our all, but why settle for good when you can be awesome?");
        yield return Pause();
        yield return Say("Time to pump up your defense and show off those skills!");
        yield return Pause();
        yield return Say("Smash that upgrade button like it's your favorite snack!");
        yield return Pause();

        if (HomeFlow.FooterButton(HomeFlow.Tab.Upgrade) is { } footer) yield return TapFooter(footer);
        yield return OpenCurrentRow();
        var (node, tooltip) = HomeFlow.LatestNode(special: false);
        if (node != null) yield return Focus(node);
        yield return Say("Awesome sauce!");
        yield return Pause();
        yield return Say("This is your upgrade playground – unleash your inner genius!");
        yield return Pause();
        yield return Say("Give that upgrade a tap – your defense is begging for it!");
        yield return Pause();
        if (node != null && tooltip != null)
        {
            yield return PointAt(node);
            yield return Focus(tooltip);
            yield return Say("Look at that – upgrading has never been this fun!");
            yield return Pause();
            yield return Say("Now, let's supercharge your defense!");
            yield return Pause();
            yield return PointAt(tooltip);
        }

        UnlockAll();
        HomeFlow.PlayButton?.Lock(true);
        HomeFlow.LockDragArea(false);
        yield return Say("Boom! You just leveled up your defense game!");
        yield return Pause();
        yield return Say("Now you're ready to tackle any challenge with style!");
        yield return Pause();
        Narrator.HideSpeech();
        IsUpgradeTutorialDone = true;
        HomeFlow.PlayButton?.Lock(false);
    }

    private IEnumerator BuildingUpgradeTutorial()
    {
        if (IsBuildingUpgradeTutorialDone) yield break;
        if (!InScene(ConfigManager.HomeSceneIndex)) yield break;
        var footer = HomeFlow.FooterButton(HomeFlow.Tab.Building);
        if (footer == null || HomeFlow.IsTabLocked(HomeFlow.Tab.Building)) yield break;

        LockAll();
        HomeFlow.BuildingCardsFromBottom(true);
        yield return Say("Fantastic! Building upgrades are unlocked – time for a makeover!");
        yield return Pause();
        yield return Say("Let's give your first building a snazzy upgrade!");
        yield return Pause();
        yield return Say("Hit the building button – your empire awaits!");
        yield return Pause();

        yield return TapFooter(footer);

        var card = HomeFlow.TopUpBuildingCard(1);
        if (card != null) yield return Focus(card);
        yield return Say("Sweet deal – now it's building upgrade time!");
        yield return Pause();
        yield return Say("This is where you pimp your building – go on, give it a whirl!");
        if (card != null)
        {
            yield return PointAt(card);
            card.Lock(true);
        }
        var upgrade = HomeFlow.BuildingPopupUpgradeButton();
        if (upgrade != null) yield return Focus(upgrade);
        yield return Say("Watch as your building gets a stylish glow-up!");
        yield return Pause();
        yield return Say("Now, smash that upgrade button, baby!");
        yield return Pause();
        if (upgrade != null)
        {
            yield return PointAt(upgrade);
            upgrade.Lock(true);
        }
        yield return Say("Boom, nailed it!");
        yield return Pause();
        yield return Say("Your building's now as fierce as you are. Onward!");
        yield return Pause();
        Narrator.HideSpeech();
        UnlockAll();
        IsBuildingUpgradeTutorialDone = true;
        HomeFlow.BuildingCardsFromBottom(false);
    }

    private IEnumerator SlotCurrencyTutorial()
    {
        if (IsSlotCurrencyTutorialDone || PrefsHandler.SlotCurrency <= 0) yield break;
        yield return WaitUntil(() => InScene(ConfigManager.HomeSceneIndex));
        if (!HomeFlow.UpgradeTreeExists || !HomeFlow.HasSlotRowAhead())
        {
            IsSlotCurrencyTutorialDone = true;
            yield break;
        }
        int slotRow = HomeFlow.NextSlotRow();
        yield return WaitUntil(() => HomeFlow.UpgradeLevel == slotRow);
        if (HomeFlow.IsTabLocked(HomeFlow.Tab.Upgrade)) yield break;

        LockAll();
        yield return Say("Let's go and use that special currency!");
        yield return Pause();
        if (HomeFlow.FooterButton(HomeFlow.Tab.Upgrade) is { } footer && !HomeFlow.IsTabActive(HomeFlow.Tab.Upgrade))
            yield return TapFooter(footer);
        int slotsBefore = PrefsHandler.GetUpgrade(UpgradeType.Slot);
        // the row is bought with slot currency: opening it tops that up
        yield return OpenCurrentRow();

        var (node, tooltip) = HomeFlow.LatestNode(special: true);
        if (node != null) yield return Focus(node);
        yield return Say("This is a special upgrade!");
        yield return Pause();
        if (node != null && tooltip != null)
        {
            yield return PointAt(node);
            yield return Focus(tooltip);
            yield return Say("This will unlock a new slot!", Speech.Emotion.Natural);
            yield return Pause();
            yield return PointAt(tooltip);
        }

        UnlockAll();
        HomeFlow.PlayButton?.Lock(true);
        HomeFlow.LockDragArea(false);
        if (PrefsHandler.GetUpgrade(UpgradeType.Slot) > slotsBefore)
        {
            yield return Say("You have three slots now!", Speech.Emotion.Happy2);
            yield return Pause();
        }
        Narrator.HideSpeech();
        IsSlotCurrencyTutorialDone = true;
        HomeFlow.PlayButton?.Lock(false);
    }

    // ---- the home tutorials' shared steps

    /// <summary>Points the hand at a footer tab until it is tapped; the tab is locked again after.</summary>
    private static IEnumerator TapFooter(ZVButton footer)
    {
        yield return PointAt(footer);
        footer.Lock(true);
    }

    /// <summary>Waits for the tree, makes its current row affordable and snaps to it with the drag locked.</summary>
    private static IEnumerator OpenCurrentRow()
    {
        yield return WaitUntil(HomeFlow.UpgradeTreeReady);
        int row = HomeFlow.UpgradeLevel;
        HomeFlow.TopUpCurrentRow();
        yield return null;
        HomeFlow.SnapTree(row);
        HomeFlow.LockDragArea(true);
        yield return WaitForSeconds(0.5f);
    }

    // ---- pointing: the fingertip inside the target, the bubble out of its way and of the hand's

    /// <summary>Where on its target the fingertip goes (0 to 1 across and up): the upright hand hangs below it, the turned one above.</summary>
    private static readonly Vector2 UprightPoint = new(0.65f, 0.3f), TurnedPoint = new(0.5f, 0.55f);

    private const float SettleSeconds = 1.5f;
    private const int SettleFrames = 5;

    /// <summary>A target whose middle is this low (the footer, the tree's lowest row) is pointed at from above, the hand upside down, so the hand hangs neither off the screen nor over the footer.</summary>
    private const float TurnBelow = 420f;

    private static Rect ScreenRectOf(Component c) => c.Transform is RectTransform rt ? rt.GetScreenRect() : default;

    /// <summary>
    /// Lets the target come to rest (a popup scaling in, a row snapping; 1.5 seconds at most), puts
    /// the hand where it will point, and moves the bubble off both.
    /// </summary>
    private static IEnumerator Focus(ZVButton target)
    {
        // shown and unmoved for a few frames: a popup opening may hold still, hidden or at no size, before it grows
        var last = ScreenRectOf(target);
        int still = 0;
        for (float t = 0f; t < SettleSeconds && still < SettleFrames; t += Time.UnscaledDeltaTime)
        {
            yield return null;
            if (!target.IsAlive()) yield break;
            var now = ScreenRectOf(target);
            still = now == last && target.SceneObject.ActiveInHierarchy && !now.IsEmpty ? still + 1 : 0;
            last = now;
        }
        bool turned = last.Center.Y < TurnBelow;
        ZVHand.SetRotation(turned ? 180f : 0f);
        var at = ZVHand.WorldPointIn(target.Transform, turned ? TurnedPoint : UprightPoint);
        ZVHand.SetPosition(at.X, at.Y);
        Narrator.KeepClearOf(Speech.Union(last, ZVHand.PictureScreenRect));
    }

    /// <summary>Unlocks the target and points at it until it is tapped, the bubble out of the way; the hand stands upright after.</summary>
    private static IEnumerator PointAt(ZVButton target, bool unscaled = false)
    {
        yield return Focus(target);
        if (!target.IsAlive()) yield break;
        // unlocked only as the hand starts listening, so no tap can slip by unseen
        target.Lock(false);
        bool turned = ScreenRectOf(target).Center.Y < TurnBelow;
        yield return ZVHand.AskToTapAt(target, turned ? TurnedPoint : UprightPoint, 1f, unscaled);
        ZVHand.SetRotation(0f);
    }
}
