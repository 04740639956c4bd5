using _Core.General.Managers;
using _Core.General.Narration;
using _Core.General.UI;
using Gatehold.Engine;
using Zorvik.ZVHand;
using Zorvik.ZVHelpers;

namespace _Core.General;

/// <summary>
/// What every scene holds besides its own content: the loading screen, the persistent managers
/// (the configuration, the start-up wait, sounds, haptics; copies made by later scenes remove
/// themselves), the narrator, the tutorial hand, and a notice when this run's progress cannot be
/// saved. Scene builders call <see cref="Build"/> once.
/// </summary>
public static class SceneServices
{
    public sealed record Parts(LoadingPanel Loading, WaitAgent WaitAgent, SoundConfig Sounds, HapticConfig Haptics, Narrator Narrator, ZVHand Hand);

    public static Parts Build()
    {
        // the panel first, so the start-up wait finds it when it wakes
        var loading = LoadingPanel.Create();
        new SceneObject("ConfigManager").AddComponent<ConfigManager>();
        var sounds = new SceneObject("SoundConfig").AddComponent<SoundConfig>();
        var haptics = new SceneObject("HapticConfig").AddComponent<HapticConfig>();
        var wait = new SceneObject("WaitAgent").AddComponent<WaitAgent>();
        var narrator = Narrator.Create();
        var hand = ZVHand.Create();
        TutorialManager.Create(narrator.Transform);
        AddNetworkTime();
        ProgressNotice.CreateIfNeeded();
        return new Parts(loading, wait, sounds, haptics, narrator, hand);
    }

    /// <summary>
    /// Fails the build of <paramref name="scene"/>, naming it and the manager, when a manager its
    /// code reads without asking is missing: a wiring fault shows at once, not as a silent 0 later.
    /// </summary>
    public static void Require<T>(Scene scene) where T : class
    {
        if (SceneManager.FindFirst<T>() == null)
            throw new InvalidOperationException($"The {scene.Name} scene was built without a {typeof(T).Name}, which its code needs: add it in the scene's builder.");
    }

    /// <summary>
    /// The time client, set from config.json; it asks once per run (the first scene's copy stays,
    /// later ones remove themselves). The daily stage and the daily quests read their time from it.
    /// </summary>
    private static void AddNetworkTime()
    {
        if (!LaunchOptions.AskNetworkTime || GameData.Current is not { } data) return;
        var config = data.Config;
        var ntp = new SceneObject("NTPManager").AddComponent<NTPManager>();
        ntp.ntpServer = config.NtpServer;
        ntp.port = config.NtpPort;
        ntp.requestTimeout = config.NtpTimeoutSeconds;
        ntp.attempts = config.NtpAttempts;
        ntp.retrySeconds = config.NtpRetrySeconds;
    }
}
