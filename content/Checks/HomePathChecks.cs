
namespace _Core.Content;

// The home.json pass: beside the home screen's data, run by the loader with the others.
internal sealed partial class DataChecker
{
    private void CheckHomePath(HomePathData home, IReadOnlyList<LevelData> levels)
    {
        file = DataLoader.HomeFile;
        AtLeast("$.QuestOpenLevel", home.QuestOpenLevel, 0);
        AtLeast("$.DailyStageOpenLevel", home.DailyStageOpenLevel, 0);
        Above("$.DailyStageHours", home.DailyStageHours, 0);
        if (home.DailyBonusLevel < 0 || home.DailyBonusLevel >= levels.Count)
            Fault("$.DailyBonusLevel", $"names level index {home.DailyBonusLevel}, but the levels run from 0 to {levels.Count - 1}");
        else
            home.DailyBonusLevelData = levels[home.DailyBonusLevel];
        foreach (var (tab, level) in home.TabUnlocks)
        {
            if (tab is HomeTab.Shop or HomeTab.Event)
                Fault($"$.TabUnlocks.{tab}", $"the {tab} tab is always locked; it takes no unlock level");
            else if (tab == HomeTab.Home)
                Fault("$.TabUnlocks.Home", "the Home tab is always open; it takes no unlock level");
            else
                AtLeast($"$.TabUnlocks.{tab}", level, 0);
        }
        // a step of 0 or less would never move along the levels, a zero height never along the column
        Above("$.LevelPerOrnament", home.LevelPerOrnament, 0f);
        Above("$.TileHeight", home.TileHeight, 0f);
        Above("$.TransitionHeight", home.TransitionHeight, 0f);

        if (home.Themes.Count == 0) Fault("$.Themes", "the theme table is empty; it needs at least one key above 0");
        int previous = 0, index = 0;
        foreach (var (key, data) in home.Themes)
        {
            string path = $"$.Themes[{index}]";
            if (key <= previous)
                Fault(path + ".Key", index == 0
                    ? $"the first key must be above 0, found {key}"
                    : $"keys must ascend: {key} follows {previous}");
            if (data is null) Fault(path + ".Value", "must not be null");
            else
            {
                Sprite(path + ".Value.Ornament", data.Ornament);
                Sprite(path + ".Value.OrnamentBG", data.OrnamentBG);
                Sprite(path + ".Value.OrnamentBGTransition", data.OrnamentBGTransition);
            }
            previous = System.Math.Max(previous, key);
            index++;
        }
    }
}
