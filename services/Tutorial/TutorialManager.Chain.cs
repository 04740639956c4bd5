using System.Collections;
using _Core.General.Narration;
using Gatehold.Engine.Tweening;
using Gatehold.Engine;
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
        try
        {
            yield return FirstPlayInBattle();
        }
        finally
        {
            CountGains(false);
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
            button.Lock(false);
            var (w, h) = ImageSize(button);
            yield return ZVHand.AskToTap(button, Offset(w / 200f - 0.2f, 0.2f - h / 200f), 1f, unscaled: true);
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
        yield return Say("Awesome sauce!");
        yield return Pause();
        yield return Say("This is your upgrade playground – unleash your inner genius!");
        yield return Pause();
        yield return Say("Give that upgrade a tap – your defense is begging for it!");
        yield return Pause();
        if (node != null && tooltip != null)
        {
            yield return TapNode(node, tooltip);
            yield return Say("Look at that – upgrading has never been this fun!");
            yield return Pause();
            yield return Say("Now, let's supercharge your defense!");
            yield return Pause();
            yield return TapTooltip(tooltip);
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
        yield return Say("Sweet deal – now it's building upgrade time!");
        yield return Pause();
        yield return Say("This is where you pimp your building – go on, give it a whirl!");
        if (card != null)
        {
            card.Lock(false);
            var (w, h) = ImageSize(card);
            yield return ZVHand.AskToTap(card, Offset(w / 400f, h / -500f));
            card.Lock(true);
        }
        yield return Say("Watch as your building gets a stylish glow-up!");
        yield return Pause();
        yield return Say("Now, smash that upgrade button, baby!");
        yield return Pause();
        if (HomeFlow.BuildingPopupUpgradeButton() is { } upgrade)
        {
            upgrade.Lock(false);
            var (w, h) = ImageSize(upgrade);
            yield return ZVHand.AskToTap(upgrade, Offset(w / 400f, h / 500f));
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

        LockAll();
        yield return Say("Let's go and use that special currency!");
        yield return Pause();
        if (HomeFlow.FooterButton(HomeFlow.Tab.Upgrade) is { } footer && !HomeFlow.IsTabActive(HomeFlow.Tab.Upgrade))
            yield return TapFooter(footer);
        int slotsBefore = PrefsHandler.GetUpgrade(UpgradeType.Slot);
        // the row is bought with slot currency: opening it tops that up
        yield return OpenCurrentRow();

        var (node, tooltip) = HomeFlow.LatestNode(special: true);
        yield return Say("This is a special upgrade!");
        yield return Pause();
        if (node != null && tooltip != null)
        {
            yield return TapNode(node, tooltip);
            yield return Say("This will unlock a new slot!", Speech.Emotion.Natural);
            yield return Pause();
            yield return TapTooltip(tooltip);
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

    /// <summary>Points the upside-down hand at a footer tab until it is tapped; the tab is locked again after.</summary>
    private static IEnumerator TapFooter(ZVButton footer)
    {
        footer.Lock(false);
        ZVHand.SetRotation(180f);
        var (_, h) = ImageSize(footer);
        yield return ZVHand.AskToTap(footer, Offset(h / -500f, h / 100f - 0.5f));
        ZVHand.SetRotation(0f);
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

    private static IEnumerator TapNode(ZVButton node, ZVButton tooltip)
    {
        node.Lock(false);
        var (tw, _) = ImageSize(tooltip);
        yield return ZVHand.AskToTap(node, Offset(tw / 400f, tw / -500f));
    }

    private static IEnumerator TapTooltip(ZVButton tooltip)
    {
        tooltip.Lock(false);
        var (w, h) = ImageSize(tooltip);
        yield return ZVHand.AskToTap(tooltip, Offset(w / 200f, h / 400f));
    }
}
