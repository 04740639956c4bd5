namespace _Core.General.Quests;

/// <summary>
/// What the game reports to the daily quests, and which mission target each report counts for.
/// The mission vocabulary is the quests' own; these are the game events that stand for it.
/// </summary>
public static class QuestEvents
{
    /// <summary>An enemy died in battle.</summary>
    public static void EnemyKilled() => QuestManager.TrackQuestProgress(MissionData.Target.KillEnemies, 1);

    /// <summary>Coins earned in battle.</summary>
    public static void CoinsEarned(int coins) => QuestManager.TrackQuestProgress(MissionData.Target.CollectStageCoins, coins);

    /// <summary>A wave was cleared.</summary>
    public static void WaveCleared() => QuestManager.TrackQuestProgress(MissionData.Target.DigTiles, 1);

    /// <summary>A battle was won.</summary>
    public static void LevelWon() => QuestManager.TrackQuestProgress(MissionData.Target.CollectBottomCoins, 1);

    /// <summary>An upgrade was bought on the home screen (a tree row or a building level).</summary>
    public static void UpgradeBought() => QuestManager.TrackQuestProgress(MissionData.Target.MergePickaxes, 1);

    /// <summary>A building reached a home upgrade level (shown from 1).</summary>
    public static void BuildingLevelReached(int shownLevel) =>
        QuestManager.TrackQuestProgress(MissionData.Target.ReachPickaxeLevel, 1, shownLevel);
}
