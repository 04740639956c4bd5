/*
 * Walks the quest types and reward kinds of the enums, not the keys found in the data, so a
 * missing type or kind is reported instead of passed over. For each list it then checks the reward
 * amounts and every mission's targets, icon and text, collecting faults as it goes. DataLinker
 * does not touch quests, so null lists and missions are told here.
 */
using System.Text.RegularExpressions;

namespace _Core.Content;

/// <summary>The pass of quests.json: a mission list for every quest type, each paying both rewards.</summary>
internal static class QuestChecks
{
    public static void Quests(DataChecker c, LinkedData data)
    {
        var config = data.Get<QuestConfig>();
        foreach (var type in Enum.GetValues<QuestType>())
        {
            string path = "$.Quests." + type;
            if (!config.Quests.TryGetValue(type, out var list))
            {
                c.Fault("$.Quests", $"no missions for {type}; every quest type needs a list");
                continue;
            }
            if (list is null) { c.Fault(path, "must not be null"); continue; }

            foreach (var kind in Enum.GetValues<MissionReward.Type>())
            {
                if (!list.Reward.Rewards.TryGetValue(kind, out int amount))
                    c.Fault(path + ".Reward.rewards", $"no {kind} amount; a quest reward pays both");
                else
                    c.AtLeast($"{path}.Reward.rewards.{kind}", amount, 0);
            }

            if (list.Quests.Count == 0) c.Fault(path + ".quests", "the mission list is empty");
            for (int i = 0; i < list.Quests.Count; i++)
            {
                string mp = $"{path}.quests[{i}]";
                var mission = list.Quests[i];
                if (mission is null) { c.Fault(mp, "must not be null"); continue; }
                // The amount must be at least 1, while a target level of 0 is accepted.
                c.Above(mp + ".TargetAmount", mission.TargetAmount, 0);
                c.AtLeast(mp + ".TargetLevel", mission.TargetLevel, 0);
                c.Sprite(mp + ".Icon", mission.Icon);
                c.Text(mp + ".details", mission.DetailsTemplate);
                // Matches are compared whole and by case: in "{Amount} of {amount}" the second is
                // a fault, and so is an empty "{}".
                foreach (Match m in DataChecker.Placeholder().Matches(mission.DetailsTemplate))
                    if (m.Value is not ("{Amount}" or "{Level}"))
                        c.Fault(mp + ".details", $"the placeholder {m.Value} is neither {{Amount}} nor {{Level}}");
            }
        }
    }
}
