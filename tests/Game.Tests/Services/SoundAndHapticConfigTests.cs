/*
 * Checks the sound, haptic and card-sound settings against the shipped sounds.json. GameSounds
 * loads that library once and hands it to SoundManager with a fresh silent output. The sound tests
 * create a HeadlessHost, then call Install, then build a SoundConfig directly or through a scene,
 * and read the result from SoundManager.Plays. The haptic theory needs no library and reads
 * Haptics.Calls, while the card test edits the rewards data and examines the load failure.
 */
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;

namespace Game.Tests.Services;

/// <summary>The real sounds.json, synthesized once for the test run.</summary>
public static class GameSounds
{
    /// <summary>
    /// Lazy runs the loader once even if test classes ask for it in parallel, and rethrows the same
    /// exception to later callers if loading failed. The path starts at the test binaries' folder,
    /// so the working directory does not matter.
    /// </summary>
    private static readonly Lazy<SoundLibrary> library = new(() =>
        SoundLibrary.LoadFile(Path.Combine(AppContext.BaseDirectory, "data", SoundLibrary.FileName)));

    public static SoundLibrary Library => library.Value;

    public static SilentAudioOutput Install()
    {
        var output = new SilentAudioOutput();
        SoundManager.Initialize(Library, output);
        return output;
    }
}

public class SoundAndHapticConfigTests
{
    [Fact]
    public void Every_clip_the_game_names_is_in_the_sound_data()
    {
        using var host = new HeadlessHost();
        GameSounds.Install();
        var config = new SceneObject("SoundConfig").AddComponent<SoundConfig>();
        // Clips yields pairs of field name and clip id, so a failure names the field to correct as
        // well as the missing clip.
        foreach (var (field, clip) in config.Clips())
            Assert.True(GameSounds.Library.Contains(clip), $"{field} names '{clip}'");
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);

        // the ids are distinct, so stopping one sound never stops another
        var ids = new[]
        {
            config.PopupSoundID, config.ButtonSoundID, config.ItemCollectSoundID, config.UpgradeButtonSoundID, config.GameThemeID,
            config.StartGameSoundID, config.WinSoundID, config.LoseSoundID, config.RewardShowSoundID, config.UpgradeBuildingSoundID,
            config.LaserShootID, config.LaserTowerID, config.VanguardMeleeID, config.turretGunID, config.kamikazeBoomID,
        };
        // Distinct drops repeats: two sounds sharing an id would give 14 against 15. The list is
        // kept by hand, so a new id is covered only once it is added above.
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    [Fact]
    public void The_theme_starts_once_loops_on_the_music_track_and_outlives_scene_loads()
    {
        using var host = new HeadlessHost();
        GameSounds.Install();
        // Both scenes build a SoundConfig of their own, so loading Game creates a second one while
        // the first is still alive.
        SceneManager.Register(0, "Home", _ => new SceneObject("SoundConfig").AddComponent<SoundConfig>());
        SceneManager.Register(1, "Game", _ => new SceneObject("SoundConfig").AddComponent<SoundConfig>());
        host.LoadScene("Home");
        host.Step();
        var config = SoundConfig.Instance!;

        var theme = SoundManager.Plays.ToList().Single();
        Assert.Equal(config.GameTheme, theme.ClipId);
        Assert.Equal(SoundTrack.Music, theme.Options.Track);
        Assert.True(theme.Options.Loop && theme.Options.Persistent);
        Assert.Equal(0.075f, theme.Options.Volume);
        Assert.Equal(config.GameThemeID, theme.Options.Id);

        host.LoadScene("Game");
        host.Step();
        Assert.Same(config, SoundConfig.Instance);
        Assert.Equal(1, SoundManager.Plays.Count); // the scene's copy never started it again
        Assert.True(SoundManager.IsPlaying(config.GameThemeID));

        config.PlayById(config.WinSound, config.WinSoundID);
        // The theme was played earlier, so the newest entry at the end of Plays is the win sound.
        var win = SoundManager.Plays.Last!.Value;
        Assert.Equal((config.WinSound, SoundTrack.Sfx, 0.15f, config.WinSoundID, 1f), (win.ClipId, win.Options.Track, win.Options.Volume, win.Options.Id, win.Options.Pitch));
    }

    public static TheoryData<Action<HapticConfig>, float, float> Patterns => new()
    {
        { h => h.ButtonHaptic(), 0.05f, 0.05f },
        { h => h.CollectHaptic(), 0.2f, 0.15f },
        { h => h.HitHaptic(), 0.1f, 0.1f },
        { h => h.DeathHaptic(), 0.2f, 0.3f },
        { h => h.ImpactHaptic(), 0.01f, 0.01f },
        { h => h.SpawnHaptic(), 0.2f, 0.01f },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Each_haptic_is_one_emphasis_pulse(Action<HapticConfig> play, float amplitude, float frequency)
    {
        using var host = new HeadlessHost();
        var haptics = new SceneObject("HapticConfig").AddComponent<HapticConfig>();
        play(haptics);
        var call = Assert.Single(Haptics.Calls.ToList());
        // A null Preset shows that the pulse was described by its own amplitude and frequency.
        Assert.Equal((null, amplitude, frequency, true), (call.Preset, call.Amplitude, call.Frequency, call.Played));
    }
}

public class CardSoundDataTests
{
    [Fact]
    public void A_card_naming_a_sound_that_sounds_json_lacks_is_refused_at_load()
    {
        using var host = new HeadlessHost();
        GameSounds.Install();
        using var data = new Game.Tests.Data.DataFixture();
        data.Edit(DataLoader.RewardsFile, n =>
        {
            n["Cards"]![0]!["SelectSFX"] = "card_select"; // a real clip passes
            n["Cards"]![2]!["SelectSFX"] = "card_sellect";
            return "";
        });
        var e = data.LoadFails();
        Assert.Contains("$.Cards[2].SelectSFX", e.Message);
        Assert.Contains("no sound has the Id \"card_sellect\" in data/sounds.json", e.Message);
        // Card 0 names a real clip, so its absence from the message proves that the check looks
        // names up and does not simply refuse any SelectSFX.
        Assert.DoesNotContain("$.Cards[0].SelectSFX", e.Message);
    }
}
