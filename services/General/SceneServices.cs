using _Core.General.Managers;
using _Core.General.Narration;
using _Core.General.UI;
using Gatehold.Engine;
using Zorvik.ZVHand;

namespace _Core.General;

/// <summary>
/// What every scene holds besides its own content: the loading screen, the persistent managers
/// (the configuration, the start-up wait, sounds, haptics; copies made by later scenes remove themselves), the
/// narrator and the tutorial hand. Scene builders call <see cref="Build"/> once.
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
        return new Parts(loading, wait, sounds, haptics, narrator, hand);
    }
}
