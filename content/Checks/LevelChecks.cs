
/*
 * Checks the values in waves and levels after DataLinker has turned their names into references.
 * Names that find nothing are reported by the linker, so these passes look at what it leaves
 * alone: pauses, counts, empty lists, null entries it skipped, the faction of linked units, and
 * scene object names. Both methods collect faults and go on to the next entry.
 */
namespace _Core.Content;

/// <summary>Load-time checks of waves.json and levels.json, linking the names they use.</summary>
internal static class LevelChecks
{
    public static void Waves(DataChecker c, LinkedData linked)
    {
        var data = linked.Get<WavesFile>();
        for (int i = 0; i < data.Waves.Count; i++)
        {
            string path = $"$.Waves[{i}]";
            var w = data.Waves[i];
            // A null wave was already reported when the linker indexed the waves by name.
            if (w is null) continue;
            c.Pause(path + ".SubWaveInterval", w.SubWaveInterval);
            c.Pause(path + ".WaveDelay", w.WaveDelay);
            if (w.SubWaves.Count == 0) c.Fault(path + ".SubWaves", "a wave needs at least one sub-wave");
            for (int s = 0; s < w.SubWaves.Count; s++)
            {
                string sp = $"{path}.SubWaves[{s}]";
                var sub = w.SubWaves[s];
                // The linker passes over null sub-waves and null unit groups without a word, so
                // both are reported in this loop.
                if (sub is null) { c.Fault(sp, "must not be null"); continue; }
                c.Pause(sp + ".GroupInterval", sub.GroupInterval);
                c.Pause(sp + ".SubWaveDelay", sub.SubWaveDelay);
                if (sub.Units.Count == 0) c.Fault(sp + ".units", "a sub-wave needs at least one unit group");
                for (int g = 0; g < sub.Units.Count; g++)
                {
                    string gp = $"{sp}.units[{g}]";
                    var group = sub.Units[g];
                    if (group is null) { c.Fault(gp, "must not be null"); continue; }
                    // linked, or told as a name that finds nothing
                    if (group.Unit is { } unit && unit.FactionType != UnitConfig.Faction.Enemy)
                        c.Fault(gp + ".Unit", $"\"{unit.Name}\" is an {unit.FactionType} unit kind; waves spawn enemies");
                    // Zero is accepted; only a negative count is a fault.
                    c.AtLeast(gp + ".Count", group.Count, 0);
                    c.Pause(gp + ".SpawnInterval", group.SpawnInterval);
                    c.Pause(gp + ".GroupDelay", group.GroupDelay);
                }
            }
        }
    }

    public static void Levels(DataChecker c, LinkedData linked)
    {
        var data = linked.Get<LevelsFile>();
        // The linker does not index levels by name, so an empty list or a null level is told only
        // in this pass. HomePathChecks relies on this and skips its index check when there are no
        // levels.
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
            // Counts the names as written, not the linked Waves. The linker drops names it cannot
            // find, so a level whose only wave name is misspelt would otherwise get a second,
            // misleading fault.
            if (level.WaveNames.Count == 0) c.Fault(path + ".Waves", "a level needs at least one wave");
            for (int t = 0; t < level.Templates.Count; t++)
            {
                string tp = $"{path}.Templates[{t}]";
                string name = level.Templates[t];
                // Text reports a blank name, and the scenery test below skips blanks, so each
                // template gets at most one fault.
                c.Text(tp, name);
                if (!string.IsNullOrWhiteSpace(name) && !LevelScenery.Has(name))
                    c.Fault(tp, $"no scene object named \"{name}\"; the battle has {string.Join(", ", LevelScenery.Names.Select(n => "\"" + n + "\""))}");
            }
        }
    }
}
