
namespace _Core.Content;

/// <summary>Load-time checks of waves.json and levels.json, linking the names they use.</summary>
internal static class LevelDataChecks
{
    public static Dictionary<string, Wave> CheckWaves(DataChecker c, WavesFile data, Dictionary<string, DifficultyData> difficulties, Dictionary<string, UnitConfig> units)
    {
        c.File = DataLoader.WavesFile;
        c.NotEmpty("$.Waves", data.Waves.Count, "wave");
        var byName = new Dictionary<string, Wave>(StringComparer.Ordinal);
        for (int i = 0; i < data.Waves.Count; i++)
        {
            string path = $"$.Waves[{i}]";
            var w = data.Waves[i];
            if (w is null) { c.Fault(path, "must not be null"); continue; }
            c.AddName(byName, path, w.Name, w, "wave");
            w.Difficulty = c.Resolve(path + ".difficulty", w.DifficultyName, difficulties, "difficulty")!;
            c.Pause(path + ".SubWaveInterval", w.SubWaveInterval);
            c.Pause(path + ".WaveDelay", w.WaveDelay);
            if (w.SubWaves.Count == 0) c.Fault(path + ".SubWaves", "a wave needs at least one sub-wave");
            for (int s = 0; s < w.SubWaves.Count; s++)
            {
                string sp = $"{path}.SubWaves[{s}]";
                var sub = w.SubWaves[s];
                if (sub is null) { c.Fault(sp, "must not be null"); continue; }
                c.Pause(sp + ".GroupInterval", sub.GroupInterval);
                c.Pause(sp + ".SubWaveDelay", sub.SubWaveDelay);
                if (sub.Units.Count == 0) c.Fault(sp + ".units", "a sub-wave needs at least one unit group");
                for (int g = 0; g < sub.Units.Count; g++)
                {
                    string gp = $"{sp}.units[{g}]";
                    var group = sub.Units[g];
                    if (group is null) { c.Fault(gp, "must not be null"); continue; }
                    var unit = c.Resolve(gp + ".Unit", group.UnitName, units, "unit kind");
                    if (unit != null)
                    {
                        group.Unit = unit;
                        if (unit.FactionType != UnitConfig.Faction.Enemy)
                            c.Fault(gp + ".Unit", $"\"{unit.Name}\" is an {unit.FactionType} unit kind; waves spawn enemies");
                    }
                    c.AtLeast(gp + ".Count", group.Count, 0);
                    c.Pause(gp + ".SpawnInterval", group.SpawnInterval);
                    c.Pause(gp + ".GroupDelay", group.GroupDelay);
                }
            }
        }
        return byName;
    }

    public static void CheckLevels(DataChecker c, LevelsFile data, Dictionary<string, Wave> waves)
    {
        c.File = DataLoader.LevelsFile;
        if (data.Levels.Count == 0) c.Fault("$.Levels", "the level list is empty; the game needs at least one level");
        for (int i = 0; i < data.Levels.Count; i++)
        {
            string path = $"$.Levels[{i}]";
            var level = data.Levels[i];
            if (level is null) { c.Fault(path, "must not be null"); continue; }
            c.Text(path + ".DisplayName", level.DisplayName);
            c.Sprite(path + ".Style.HomeImage", level.Style.HomeImage);
            c.Sprite(path + ".Style.OrnamentImage", level.Style.OrnamentImage);
            c.Pause(path + ".WaveInterval", level.WaveInterval);
            level.Waves = new List<Wave>(level.WaveNames.Count);
            if (level.WaveNames.Count == 0) c.Fault(path + ".Waves", "a level needs at least one wave");
            for (int w = 0; w < level.WaveNames.Count; w++)
            {
                var wave = c.Resolve($"{path}.Waves[{w}]", level.WaveNames[w], waves, "wave");
                if (wave != null) level.Waves.Add(wave);
            }
            for (int t = 0; t < level.Templates.Count; t++)
            {
                string tp = $"{path}.Templates[{t}]";
                string name = level.Templates[t];
                c.Text(tp, name);
                if (!string.IsNullOrWhiteSpace(name) && !LevelScenery.Has(name))
                    c.Fault(tp, $"no scene object named \"{name}\"; the battle has {string.Join(", ", LevelScenery.Names.Select(n => "\"" + n + "\""))}");
            }
        }
    }
}
