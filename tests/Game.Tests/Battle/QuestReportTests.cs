/*
 * Plays whole battles through BattleRun and compares the daily quest progress kept by PrefsHandler
 * with what the director counted. Each test chooses the drawn quests in the run's before callback,
 * plays the battle to its end and then reads the progress. One test covers a won battle, the other
 * a lost one.
 */
using _Core.Game.General;
using _Core.General.Managers;
using _Core.General.Quests;

namespace Game.Tests.Battle;

/// <summary>The battle reports its kills, coins, waves and wins to the daily quests.</summary>
public sealed class QuestReportTests
{
    // Kill list: 0 = defeat enemies, 2 = earn coins; Dig list: 0 = clear waves, 1 = win battles.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    public void A_won_battle_counts_what_it_did_for_the_quests_drawn(int killQuest, int digQuest)
    {
        using var run = new BattleRun(level: 0, seed: 3, before: () =>
        {
            PrefsHandler.SetDailyQuestID(QuestType.Kill, killQuest);
            PrefsHandler.SetDailyQuestID(QuestType.Dig, digQuest);
        });
        long earned = 0;
        int last = 0;
        // Only rises are added, so spending lowers last but not earned: a purse going 0, 30, 10,
        // 25 gives 30 + 15 = 45.
        run.Director.OnCoinsChanged.AddListener(coins => { if (coins > last) earned += coins - last; last = coins; });
        run.TakeOpening(alsoPlace: null);
        Assert.True(run.StepPicking(() => run.Director.IsEnded), "the battle did not end");
        Assert.True(run.Director.IsWin);

        int kill = PrefsHandler.GetDailyQuestProgress(QuestType.Kill);
        int dig = PrefsHandler.GetDailyQuestProgress(QuestType.Dig);
        if (killQuest == 0) Assert.Equal(run.Director.EnemiesKilled, kill);
        else Assert.Equal(earned, kill);
        // Without this, a battle in which nothing was counted would pass as 0 equal to 0.
        Assert.True(kill > 0);
        Assert.Equal(digQuest == 0 ? run.Director.WaveCount : 1, dig);
    }

    [Fact]
    public void A_lost_battle_counts_no_win_and_a_kill_after_the_end_counts_nothing()
    {
        using var run = new BattleRun(level: 0, seed: 3, data: ShippedData.WithoutBuildings(), before: () =>
        {
            PrefsHandler.SetDailyQuestID(QuestType.Kill, 0);
            PrefsHandler.SetDailyQuestID(QuestType.Dig, 1);
        });
        Assert.True(run.RunToEnd(), "the battle did not end");
        Assert.False(run.Director.IsWin);
        Assert.Equal(0, PrefsHandler.GetDailyQuestProgress(QuestType.Dig));

        int kills = PrefsHandler.GetDailyQuestProgress(QuestType.Kill);
        Assert.Equal(run.Director.EnemiesKilled, kills);
        // With no enemy left standing, enemy is null and the damage call is skipped.
        var enemy = run.Units.ActiveEnemies.FirstOrDefault();
        enemy?.TakeDamage(1e9f, null);
        Assert.Equal(kills, PrefsHandler.GetDailyQuestProgress(QuestType.Kill));
    }
}
