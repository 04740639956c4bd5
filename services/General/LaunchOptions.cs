namespace _Core.General;

/// <summary>What the command line asked for, for the scenes that care.</summary>
public static class LaunchOptions
{
    /// <summary>The level given with --level, or null.</summary>
    public static int? Level { get; set; }

    /// <summary>The seed given with --seed, or null.</summary>
    public static int? Seed { get; set; }

    /// <summary>--bench was given.</summary>
    public static bool Bench { get; set; }

    /// <summary>The running game asks the time server at start-up; headless tests leave it off and touch no network.</summary>
    public static bool AskNetworkTime { get; set; }
}
