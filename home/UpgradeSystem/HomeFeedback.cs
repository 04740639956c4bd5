using _Core.General.Managers;
using Gatehold.Engine.Audio;

namespace _Core.Home.UpgradeSystem;

/// <summary>The home screen's popup and purchase feedback: a clip on the UI track at volume 0.15, the button haptic.</summary>
internal static class HomeFeedback
{
    public const float Volume = 0.15f;

    public static void PopupSound()
    {
        var sounds = SoundConfig.Instance;
        if (sounds != null) Play(sounds.PopupSound, sounds.PopupSoundID);
    }

    public static void UpgradeSound()
    {
        var sounds = SoundConfig.Instance;
        if (sounds != null) Play(sounds.UpgradeButtonSound, sounds.UpgradeButtonSoundID);
    }

    public static void ButtonHaptic() => HapticConfig.Instance?.ButtonHaptic();

    private static void Play(string clip, int id) =>
        SoundManager.Play(clip, new SoundOptions { Track = SoundTrack.UI, Volume = Volume, Id = id });
}
