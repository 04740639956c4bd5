
/*
 * Checks the home screen's settings by themselves and against the level list of levels.json,
 * reporting each fault and carrying on. DataLinker runs first and sets DailyBonusLevelData only
 * when the index lies within the levels; it says nothing about an index outside them, so that
 * fault is told here.
 */
namespace _Core.Content;

/// <summary>The pass of home.json: the home screen's opening levels, its daily stage and its level path's themes.</summary>
internal static class HomePathChecks
{
    public static void Home(DataChecker c, LinkedData linked)
    {
        var home = linked.Get<HomePathData>();
        var levels = linked.Get<LevelsFile>().Levels;
        c.AtLeast("$.QuestOpenLevel", home.QuestOpenLevel, 0);
        c.AtLeast("$.DailyStageOpenLevel", home.DailyStageOpenLevel, 0);
        c.Above("$.DailyStageHours", home.DailyStageHours, 0);
        // with no levels at all, levels.json says so itself
        if (levels.Count > 0 && (home.DailyBonusLevel < 0 || home.DailyBonusLevel >= levels.Count))
            c.Fault("$.DailyBonusLevel", $"names level index {home.DailyBonusLevel}, but the levels run from 0 to {levels.Count - 1}");
        // Only the tabs present in the table are looked at, so a tab left out is no fault. For
        // Shop, Event and Home the entry itself is the fault, whatever its level.
        foreach (var (tab, level) in home.TabUnlocks)
        {
            if (tab is HomeTab.Shop or HomeTab.Event)
                c.Fault($"$.TabUnlocks.{tab}", $"the {tab} tab is always locked; it takes no unlock level");
            else if (tab == HomeTab.Home)
                c.Fault("$.TabUnlocks.Home", "the Home tab is always open; it takes no unlock level");
            else
                c.AtLeast($"$.TabUnlocks.{tab}", level, 0);
        }
        // a step of 0 or less would never move along the levels, a zero height never along the column
        c.Above("$.LevelPerOrnament", home.LevelPerOrnament, 0f);
        c.Above("$.TileHeight", home.TileHeight, 0f);
        c.Above("$.TransitionHeight", home.TransitionHeight, 0f);

        if (home.Themes.Count == 0) c.Fault("$.Themes", "the theme table is empty; it needs at least one key above 0");
        // Starting previous at 0 lets one comparison cover both rules: the first key must be above
        // 0, and each later key above those before it.
        int previous = 0, index = 0;
        foreach (var (key, data) in home.Themes)
        {
            string path = $"$.Themes[{index}]";
            if (key <= previous)
                c.Fault(path + ".Key", index == 0
                    ? $"the first key must be above 0, found {key}"
                    : $"keys must ascend: {key} follows {previous}");
            if (data is null) c.Fault(path + ".Value", "must not be null");
            else
            {
                c.Sprite(path + ".Value.Ornament", data.Ornament);
                c.Sprite(path + ".Value.OrnamentBG", data.OrnamentBG);
                c.Sprite(path + ".Value.OrnamentBGTransition", data.OrnamentBGTransition);
            }
            // Keeps the highest key so far, not the last one. With keys 5, 3, 4 both 3 and 4 are
            // reported, since 4 is still below 5.
            previous = System.Math.Max(previous, key);
            index++;
        }
    }
}
