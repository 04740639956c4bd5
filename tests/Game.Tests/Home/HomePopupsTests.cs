using _Core.Game.Combat.Defence;
using _Core.General.Managers;
using _Core.Home.Popup;
using _Core.Home.UpgradeSystem;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Game.Tests.Home;

/// <summary>The slot chest and the new-feature popup as the home start-up runs them.</summary>
public sealed class HomePopupsTests : IDisposable
{
    private readonly HomeHarness home = new();
    private HomePopups.Parts popups = null!;

    public void Dispose() => home.Dispose();

    private void Open(IReadOnlyList<FooterFeature>? footer = null)
    {
        home.Load((_, _) =>
        {
            popups = HomePopups.Build();
            if (footer != null) popups.NewFeature.FooterFeatures = footer;
        });
    }

    private bool ChestShown => popups.Chest.canvasGroup!.Alpha > 0 && popups.Chest.chestArea!.SceneObject.ActiveInHierarchy;

    [Theory]
    // reached, upgrade level, slot 3 opened, slot 4 opened, stored version, Slot count before → chest, Slot count after
    [InlineData(1, 0, false, false, 0, 0, 3, 0)]   // first win on a new save: the slot 3 chest
    [InlineData(1, 0, true, false, 1, 1, 0, 1)]    // slot 3 taken, not yet at level 2
    [InlineData(2, 0, true, false, 1, 1, 4, 1)]    // the slot 4 chest
    [InlineData(2, 0, false, false, 1, 0, 3, 0)]   // both due: slot 3 first, slot 4 on the next visit
    [InlineData(0, 0, false, false, 0, 0, 0, 0)]   // no win yet
    [InlineData(5, 7, false, false, 0, 0, 4, 1)]   // legacy save at row 7: slot 3 migrated, slot 4's chest
    [InlineData(5, 7, false, false, 0, 2, 4, 2)]   // migration never lowers the Slot count
    [InlineData(5, 12, false, false, 0, 0, 0, 2)]  // legacy save at row 12: both migrated, no chest
    [InlineData(5, 12, false, false, 1, 0, 3, 0)]  // a current save with the same counters is not migrated
    public void The_chest_decision_and_the_migration_of_legacy_saves(int reached, int upgradeLevel, bool slot3, bool slot4,
        int version, int slotsBefore, int chest, int slotsAfter)
    {
        PrefsHandler.SetReachedLevel(reached);
        PrefsHandler.SetUpgradeLevel(upgradeLevel);
        PrefsHandler.SetSlotOpened(3, slot3);
        PrefsHandler.SetSlotOpened(4, slot4);
        PrefsHandler.Version = version;
        PrefsHandler.SetUpgrade(UpgradeType.Slot, slotsBefore);
        Open();
        Assert.Equal(chest, popups.Chest.ChestSlot);
        Assert.Equal(chest == 0, popups.Chest.IsDone);
        Assert.Equal(chest != 0, ChestShown);
        Assert.Equal(slotsAfter, PrefsHandler.GetUpgrade(UpgradeType.Slot));
        Assert.Equal(0, PrefsHandler.SlotCurrency); // migrated slots come with no currency
        Assert.Equal(ChestPopup.SaveVersion, PrefsHandler.Version); // every save carries the version afterwards
        Assert.Equal(upgradeLevel, PrefsHandler.GetUpgradeLevel());
    }

    [Fact]
    public void Tapping_the_chest_grants_one_slot_currency_once_and_a_second_tap_closes_it()
    {
        PrefsHandler.SetReachedLevel(1);
        PrefsHandler.LastCheckedFeatureLevel = 1;
        Open();
        var chest = popups.Chest;
        Assert.Equal("Tap to Open", chest.continueText!.Text);
        home.Host.StepSeconds(1f); // the drop
        home.Host.ClickUI(chest.gainSlotCurrency!.SceneObject);
        Assert.Equal(1, PrefsHandler.SlotCurrency);
        Assert.True(PrefsHandler.IsSlotOpened(3));
        Assert.Equal("Tap to Continue", chest.continueText.Text);
        Assert.True(chest.animator!.IsInState("Open"));
        Assert.False(chest.IsDone);

        home.Host.ClickUI(chest.gainSlotCurrency.SceneObject);
        Assert.True(chest.IsDone);
        Assert.Equal(1, PrefsHandler.SlotCurrency);
        Assert.False(chest.canvasGroup!.BlocksRaycasts);

        // the next visit with the same progress shows no chest
        Open();
        Assert.Equal(0, popups.Chest.ChestSlot);
        Assert.True(popups.Chest.IsDone);
    }

    [Fact]
    public void The_new_feature_popup_waits_for_the_chest_then_shows_towers_before_tabs_one_at_a_time()
    {
        var buildings = home.Data.BuildingList;
        int level = buildings.First(b => b.UnlocksAt > 0).UnlocksAt;
        var towers = buildings.Where(b => b.UnlocksAt == level).ToArray();
        PrefsHandler.SetReachedLevel(level);
        PrefsHandler.SetSlotOpened(3, level < 1);
        Open(new[] { new FooterFeature("Building", level, null), new FooterFeature("Upgrade", level + 5, null) });
        var popup = popups.NewFeature;
        Assert.False(popups.Chest.IsDone); // the chest is up first
        Assert.False(popup.IsShown);
        Assert.Equal(0, PrefsHandler.LastCheckedFeatureLevel);

        home.Host.StepSeconds(1f);
        home.Host.ClickUI(popups.Chest.gainSlotCurrency!.SceneObject);
        home.Host.ClickUI(popups.Chest.gainSlotCurrency.SceneObject);
        home.Host.Step(2);
        Assert.Equal(level, PrefsHandler.LastCheckedFeatureLevel); // stored before anything shows

        var seen = new List<(string Headline, string Title)>();
        for (int i = 0; i < towers.Length + 1; i++)
        {
            Assert.True(home.Host.StepUntil(() => popup.IsShown && !popup.IsAnimating, 120));
            Assert.False(popup.IsDone);
            seen.Add((popup.title!.Text, popup.Current!.Title));
            home.Host.ClickUI(popup.CloseButton!.SceneObject);
        }
        Assert.True(home.Host.StepUntil(() => popup.IsDone, 120));
        var expected = towers.Select(t => ("New Tower Unlocked!", t.DisplayName)).Append(("New Feature Unlocked!", "Building"));
        Assert.Equal(expected, seen);
        // the log names the popup's kind, not the headline it shows
        Assert.Equal(towers.Length + 1, home.Host.Log.Messages.Count(m => m == "Popup New Feature opens."));
        Assert.DoesNotContain(home.Host.Log.Messages, m => m.Contains("Unlocked!", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reached_level_already_examined_shows_nothing_and_is_done_at_once()
    {
        PrefsHandler.SetReachedLevel(3);
        PrefsHandler.SetSlotOpened(3, true);
        PrefsHandler.SetSlotOpened(4, true);
        PrefsHandler.LastCheckedFeatureLevel = 3;
        Open();
        Assert.True(popups.Chest.IsDone);
        Assert.True(popups.NewFeature.IsDone);
        Assert.False(popups.NewFeature.IsShown);
    }
}
