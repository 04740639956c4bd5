/*
 * Checks the plain settings, the difficulty curves and the clip names the game plays, adding
 * faults to the DataChecker instead of throwing, so one load can report several. DataPasses lists
 * the public methods as passes, and DataChecker.Run sets the fault's file before it calls each,
 * which is why the paths here start at $ and name no file. The private helpers each serve one of
 * these passes, and the linked data is only read.
 */
namespace _Core.Content;

/// <summary>The passes of config.json, difficulties.json and the clips the game plays by name.</summary>
internal static class ConfigChecks
{
    public static void Config(DataChecker c, LinkedData data)
    {
        var config = data.Get<GameConfig>();
        c.AtLeast("$.SoftCurrencyPerWave", config.SoftCurrencyPerWave, 0);
        c.AtLeast("$.TowerCurrencyPerWave", config.TowerCurrencyPerWave, 0);
        c.Sprite("$.ExperienceSprite", config.ExperienceSprite);
        c.Sprite("$.TowerCurrency", config.TowerCurrency);
        SizeRange(c, "$.DamageTakenIndicatorMinMaxSize", config.DamageTakenIndicatorMinMaxSize);
        SizeRange(c, "$.HealIndicatorMinMaxSize", config.HealIndicatorMinMaxSize);
        c.AtLeast("$.MissDamageIndicatorSize", config.MissDamageIndicatorSize, 1);
        NetworkTime(c, config);
        PrivacyPolicy(c, config);
    }

    // the page the home settings open
    private static void PrivacyPolicy(DataChecker c, GameConfig config)
    {
        // the same test the opener makes, so an address that loads is one that opens
        if (!Gatehold.Engine.Platform.Application.TryParseHttpsUrl(config.PrivacyPolicyUrl, out _))
            c.Fault("$.PrivacyPolicyUrl", $"the privacy page needs an absolute https address, found \"{config.PrivacyPolicyUrl}\"");
    }

    private static void SizeRange(DataChecker c, string path, System.Numerics.Vector2 range)
    {
        // X is the smallest size and Y the largest. Equal ends pass, so [12, 12] is accepted while
        // [0, 12] and [14, 12] are faults.
        if (range.X <= 0 || range.Y < range.X)
            c.Fault(path, $"a font size range needs 0 < min <= max, found [{DataChecker.Num(range.X)}, {DataChecker.Num(range.Y)}]");
    }

    // the time server asked at start-up
    private static void NetworkTime(DataChecker c, GameConfig config)
    {
        // The blank test comes first so that a blank name gets one message, not two. CheckHostName
        // judges only the form of the name; it looks nothing up on the network.
        if (string.IsNullOrWhiteSpace(config.NtpServer)) c.Fault("$.NtpServer", "a time server's host name is needed");
        else if (Uri.CheckHostName(config.NtpServer) == UriHostNameType.Unknown)
            c.Fault("$.NtpServer", $"\"{config.NtpServer}\" is not a host name or address");
        if (config.NtpPort is < 1 or > 65535) c.Fault("$.NtpPort", $"a port is 1 to 65535, found {config.NtpPort}");
        // The negated form also catches NaN, which a plain test for values outside the range would
        // let through.
        if (!(config.NtpTimeoutSeconds > 0 && config.NtpTimeoutSeconds <= 10))
            c.Fault("$.NtpTimeoutSeconds", $"must be above 0 and at most 10, found {DataChecker.Num(config.NtpTimeoutSeconds)}");
        if (config.NtpAttempts is < 1 or > 10) c.Fault("$.NtpAttempts", $"must be 1 to 10, found {config.NtpAttempts}");
        if (!(config.NtpRetrySeconds >= 0 && config.NtpRetrySeconds <= 60))
            c.Fault("$.NtpRetrySeconds", $"must be 0 to 60, found {DataChecker.Num(config.NtpRetrySeconds)}");
    }

    public static void Difficulties(DataChecker c, LinkedData data)
    {
        var list = data.Get<DifficultiesFile>().Difficulties;
        for (int i = 0; i < list.Count; i++)
        {
            string path = $"$.Difficulties[{i}]";
            var d = list[i];
            // The linker has already reported a null entry while indexing the names, so it is
            // skipped here without a second fault.
            if (d is null) continue;
            // Zero is accepted for this multiplier, while the factors below must be above 0.
            c.AtLeast(path + ".LoopMultiplier", d.LoopMultiplier, 0f);
            Factors(c, path + ".HealthMultipliers", d.HealthMultipliers);
            Factors(c, path + ".DamageMultipliers", d.DamageMultipliers);
        }
    }

    private static void Factors(DataChecker c, string path, List<float> list)
    {
        if (list.Count == 0)
        {
            c.Fault(path, "the list is empty; it needs a factor for at least one level");
            return;
        }
        // Each bad factor is told at its own index: [1, 0, 1.5] gives one fault, at [1]. The
        // negation makes NaN a fault as well.
        for (int i = 0; i < list.Count; i++)
            if (!(list[i] > 0)) c.Fault($"{path}[{i}]", $"a difficulty factor must be above 0, found {DataChecker.Num(list[i])}");
    }

    /// <summary>Every clip the game plays by name is one of sounds.json's; checked once the sounds are loaded.</summary>
    public static void PlayedSounds(DataChecker c, LinkedData data)
    {
        var sounds = c.Sounds;
        // With an empty library every clip in the table would be reported as missing, so the pass
        // ends here without a fault.
        if (sounds.Count == 0) return;
        foreach (var (field, clip) in SoundTable.Clips())
            if (!sounds.Contains(clip)) c.Fault("$.Sounds", $"no sound has the Id \"{clip}\", which the game plays as its {field}");
    }
}
