using _Core.Game;
using _Core.Game.General;
using _Core.Game.UI;
using _Core.General.Managers;
using _Core.Home;
using _Core.Home.Popup;
using _Core.Home.UpgradeSystem;
using _Core.Home.UpgradeSystem.Buildings;
using Gatehold.Engine;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Xunit.Abstractions;
using Game.Tests.Support;

namespace Game.Tests.Home;

/// <summary>
/// A first-time player's campaign, headless and seeded: the first card of every offer, in-battle
/// upgrades whenever the coins cover them, and at home the tree's current row and the building
/// levels whenever the balances cover them; a lost level is played again.
/// </summary>
public sealed class CampaignTests : IDisposable
{
    // a coarse step keeps a twenty-battle campaign within seconds; projectiles sweep their long steps
    private const float Step = 1f / 5f;
    private const int Tries = 4;
    // the scripted player has been through the tutorials (the first would take over the first battle)
    private readonly WholeGame game = new(seed: 11, frameDelta: Step, sdkDelay: 0.05f);
    private readonly ITestOutputHelper output;

    public CampaignTests(ITestOutputHelper output) => this.output = output;

    private HeadlessHost host => game.Host;

    public void Dispose() => game.Dispose();

    /// <summary>Home: the gains arrive, the chest is tapped open, then the player spends.</summary>
    private void VisitHome(bool spend)
    {
        // the chest's tap: its slot key (the popup itself is pictured elsewhere)
        int due = ChestPopup.DueChest();
        if (due != 0)
        {
            PrefsHandler.SetSlotOpened(due, true);
            PrefsHandler.GainSlotCurrency(1);
        }
        PrefsHandler.Version = ChestPopup.SaveVersion;
        PrefsHandler.LastCheckedFeatureLevel = PrefsHandler.ReachedLevel;
        host.LoadScene("Home");
        host.Step(5);
        Assert.Equal(0, PrefsHandler.LastCollectedCurrency);
        if (!spend) return;

        var tree = GameData.Current!.UpgradeTree;
        var buildings = GameData.Current!.BuildingList;
        bool bought = true;
        while (bought)
        {
            bought = false;
            if (UpgradeTreeRules.CanBuyCurrentRow(tree))
            {
                var row = tree[PrefsHandler.GetUpgradeLevel()]!;
                bool paid = row.Type == UpgradeType.Slot ? PrefsHandler.TrySpendSlotCurrency(row.Cost) : PrefsHandler.TrySpendSoftCurrency(row.Cost);
                Assert.True(paid);
                PrefsHandler.Upgrade(row.Type);
                PrefsHandler.SetUpgradeLevel(PrefsHandler.GetUpgradeLevel() + 1);
                bought = true;
            }
            for (int i = 0; i < buildings.Count; i++)
                if (buildings[i].UnlocksAt <= PrefsHandler.ReachedLevel && BuildingProgress.TryBuy(buildings[i])) bought = true;
        }
    }

    /// <summary>One battle of the stored reached level; true when won.</summary>
    private bool PlayBattle()
    {
        PrefsHandler.SetCurrentLevel(PrefsHandler.ReachedLevel);
        host.LoadScene("Game");
        host.Step();
        var offers = SessionRewardCardOffers.Instance!;
        var upgrades = BuildingUpgradeOffers.Instance;
        var wheel = _Core.Game.Reward.LuckyWheelManager.Instance;
        var defence = _Core.Game.Combat.Defence.DefenceManager.Instance!;
        bool ended = host.StepUntil(() =>
        {
            if (offers.OffersShown) offers.cards.First(c => c.SceneObject.ActiveSelf).Select();
            if (upgrades != null && upgrades.OffersShown) upgrades.cards.First(c => c.SceneObject.ActiveSelf).Select();
            if (wheel != null && wheel.IsShowingResults && !wheel.IsClosed) wheel.Close();
            if (!Time.IsPaused)
                foreach (var slot in defence.slots)
                    if (slot.Building != null) slot.Building.TryUpgrade();
            return GameManager.Instance!.IsEnded;
        }, (int)(60 * 12 / Step));
        Assert.True(ended, $"level {PrefsHandler.CurrentLevel + 1} did not end");
        return GameManager.Instance!.IsWin == true;
    }

    /// <summary>Plays up to <paramref name="maxBattles"/>; the highest reached level index.</summary>
    private int Campaign(int maxBattles, int goal, bool spend)
    {
        var log = new List<string>();
        for (int battle = 0; battle < maxBattles && PrefsHandler.ReachedLevel < goal; battle++)
        {
            VisitHome(spend);
            int level = PrefsHandler.ReachedLevel + 1;
            bool won = PlayBattle();
            log.Add($"{level}{(won ? "W" : "L")}(w{GameManager.Instance!.CurrentWave}/{GameManager.Instance.WaveCount})");
        }
        VisitHome(spend);
        output.WriteLine(string.Join(" ", log));
        output.WriteLine($"reached {PrefsHandler.ReachedLevel + 1}, tree row {PrefsHandler.GetUpgradeLevel()}, player level {PrefsHandler.PlayerLevel + 1}, soft {PrefsHandler.SoftCurrency}, tower {PrefsHandler.TowerCurrency}");
        return PrefsHandler.ReachedLevel;
    }

    [Fact]
    public void A_first_time_player_who_plays_and_upgrades_reaches_level_ten_and_wins_it()
    {
        int reached = Campaign(maxBattles: 50, goal: 10, spend: true);
        Assert.True(reached >= 10, $"reached only level {reached + 1}");
    }

    [Fact]
    public void Without_home_upgrades_a_player_who_got_to_level_ten_does_not_win_it()
    {
        // nothing bought at home: only the reached level carries over from the earlier battles
        PrefsHandler.SetReachedLevel(9);
        var log = new List<string>();
        for (int i = 0; i < Tries; i++)
        {
            VisitHome(spend: false);
            bool won = PlayBattle();
            log.Add($"{(won ? "W" : "L")}(w{GameManager.Instance!.CurrentWave}/{GameManager.Instance.WaveCount})");
            output.WriteLine(string.Join(" ", log));
            Assert.False(won, "level ten won with no home upgrades");
        }
    }
}
