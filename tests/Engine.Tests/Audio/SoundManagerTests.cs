/*
 * Drives the static SoundManager with two small synthesized clips and reads the result from a
 * SilentAudioOutput, which reports the volume and pause state each voice was given. Setup comes
 * first in each test: it makes a headless host, then initializes the manager with the clips and
 * the output. Tests that need time to pass step the host, and those about settings go through the
 * Prefs store. The caller disposes of the host that Setup returns.
 */
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Storage;

namespace Engine.Tests.Audio;

/// <summary>
/// SoundManager, Prefs and SceneManager are used through static members, so two of these tests at
/// once would disturb each other. They rely on the assembly setting that turns parallel runs off.
/// </summary>
public class SoundManagerTests
{
    // one short clip (0.1 s) and one longer (1 s) are enough to see the mixer's rules
    private static readonly Lazy<SoundLibrary> small = new(() => SoundLibrary.Load("""
        {"Sounds": [
          {"Id": "blip", "Voices": [{"Wave": "Square", "Duration": 0.1, "Frequency": 880}]},
          {"Id": "tune", "Voices": [{"Wave": "Triangle", "Duration": 1, "Frequency": 220}]}
        ]}
        """, "test.json"));

    /// <summary>
    /// The host takes the store before Initialize runs, so settings saved in that store are the
    /// ones the manager starts with.
    /// </summary>
    private static (HeadlessHost Host, SilentAudioOutput Output) Setup(IKeyValueStore? store = null)
    {
        var host = new HeadlessHost(store: store);
        var output = new SilentAudioOutput();
        SoundManager.Initialize(small.Value, output);
        SoundManager.OutputGain = 1f; // read the mix in plain numbers
        return (host, output);
    }

    /// <summary>Each case sets one track's mute or volume and lists the volume each track's voice then gets.</summary>
    [Theory]
    [InlineData(SoundTrack.Music, true, 1f, 0f, 0.5f, 0.5f)]
    [InlineData(SoundTrack.Sfx, true, 1f, 0.5f, 0f, 0.5f)]
    [InlineData(SoundTrack.UI, true, 1f, 0.5f, 0.5f, 0f)]
    [InlineData(SoundTrack.Master, true, 1f, 0f, 0f, 0f)]
    [InlineData(SoundTrack.Music, false, 0.5f, 0.25f, 0.5f, 0.5f)]
    [InlineData(SoundTrack.Master, false, 0.5f, 0.25f, 0.25f, 0.25f)]
    public void Mute_and_volume_work_per_track_and_master_covers_all(SoundTrack track, bool mute, float volume, float music, float sfx, float ui)
    {
        var (host, output) = Setup();
        using var _ = host;
        // Play returns the handle of the new voice, which is what the output is asked about. The
        // three voices differ only in track, and each starts from a play volume of 0.5.
        int m = SoundManager.Play("tune", new SoundOptions { Track = SoundTrack.Music, Volume = 0.5f, Loop = true });
        int s = SoundManager.Play("tune", new SoundOptions { Track = SoundTrack.Sfx, Volume = 0.5f });
        int u = SoundManager.Play("tune", new SoundOptions { Track = SoundTrack.UI, Volume = 0.5f });

        if (mute) SoundManager.Mute(track);
        // The voice volume is play volume * track volume * Master volume, or 0 if the track or
        // Master is muted. Music at 0.5 gives 0.5 * 0.5 = 0.25 for music and leaves the others at
        // 0.5; Master at 0.5 gives 0.25 for all three.
        SoundManager.SetVolume(track, volume);

        Assert.Equal(music, output.VolumeOf(m), 0.0001f);
        Assert.Equal(sfx, output.VolumeOf(s), 0.0001f);
        Assert.Equal(ui, output.VolumeOf(u), 0.0001f);

        // a new play on the track follows the setting at once
        int late = SoundManager.Play("tune", new SoundOptions { Track = track == SoundTrack.Master ? SoundTrack.Sfx : track, Volume = 0.5f });
        // For a Master case the late voice was played on Sfx, so the default arm expects the Sfx
        // volume. This is the fourth voice of "tune"; a fifth would end the oldest, m, which is
        // still needed below.
        float expectedLate = track switch { SoundTrack.Music => music, SoundTrack.UI => ui, _ => sfx };
        Assert.Equal(expectedLate, output.VolumeOf(late), 0.0001f);

        SoundManager.Unmute(track);
        SoundManager.SetVolume(track, 1f);
        // The voice comes back at its own play volume, so muting silenced it without ending it or
        // losing that volume.
        Assert.Equal(0.5f, output.VolumeOf(m), 0.0001f);
    }

    [Fact]
    public void Pausing_the_music_track_holds_only_music()
    {
        var (host, output) = Setup();
        using var _ = host;
        int theme = SoundManager.Play("tune", new SoundOptions { Track = SoundTrack.Music, Loop = true });
        int shot = SoundManager.Play("tune", new SoundOptions { Track = SoundTrack.Sfx });

        SoundManager.PauseTrack(SoundTrack.Music);
        Assert.True(output.IsPausedVoice(theme));
        Assert.False(output.IsPausedVoice(shot));
        // Started while the music is held, to show that a pause on one track does not catch new
        // voices on another.
        int click = SoundManager.Play("blip", new SoundOptions { Track = SoundTrack.UI });
        Assert.False(output.IsPausedVoice(click));

        SoundManager.PlayTrack(SoundTrack.Music);
        Assert.False(output.IsPausedVoice(theme));

        SoundManager.PauseTrack(SoundTrack.Master); // Master holds everything
        Assert.True(output.IsPausedVoice(theme) && output.IsPausedVoice(shot));
        // One call on Master releases what the call on Master held; the tracks need no calls of
        // their own.
        SoundManager.PlayTrack(SoundTrack.Master);
        Assert.False(output.IsPausedVoice(shot));
    }

    [Fact]
    public void Settings_are_stored_under_the_managers_own_keys_and_read_back()
    {
        // The same store object goes to both hosts, as saved progress would carry over from one
        // run to the next.
        var store = new MemoryKeyValueStore();
        var (host, _) = Setup(store);
        using (host)
        {
            SoundManager.Mute(SoundTrack.Music);
            SoundManager.SetVolume(SoundTrack.Sfx, 0.25f);
            SoundManager.Mute(SoundTrack.UI);
            SoundManager.SaveSettings();
            // A mute is stored as the integer 1 and a volume as a float, each under a key made
            // from its track.
            Assert.Equal(1, Prefs.GetInt(SoundManager.MutedKey(SoundTrack.Music)));
            Assert.Equal(0.25f, Prefs.GetFloat(SoundManager.VolumeKey(SoundTrack.Sfx)));
            SoundManager.Unmute(SoundTrack.UI); // not saved
        }
        // Initializing again must replace the state in memory with the stored one. UI was unmuted
        // after SaveSettings, so it has to come back muted.
        var (next, _) = Setup(store);
        using (next)
        {
            Assert.True(SoundManager.IsMuted(SoundTrack.Music));
            Assert.True(SoundManager.IsMuted(SoundTrack.UI));
            Assert.False(SoundManager.IsMuted(SoundTrack.Sfx));
            Assert.Equal(0.25f, SoundManager.GetVolume(SoundTrack.Sfx));
            // Master was left untouched in the first run, so this is the default of full volume.
            Assert.Equal(1f, SoundManager.GetVolume(SoundTrack.Master));
            Assert.False(SoundManager.IsTrackPaused(SoundTrack.Music)); // a pause is not a setting
        }
    }

    [Fact]
    public void Settings_are_read_again_from_a_store_opened_after_the_sounds_were_loaded()
    {
        // the app's order: sounds load with the data, progress.db opens afterwards
        var saved = new MemoryKeyValueStore();
        saved.SetInt(SoundManager.MutedKey(SoundTrack.Sfx), 1);
        saved.SetFloat(SoundManager.VolumeKey(SoundTrack.Music), 0.4f);
        // Set up without the saved store, so the manager first runs on defaults and the later
        // switch has something to change.
        var (host, output) = Setup();
        using var _h = host;
        int voice = SoundManager.Play("tune", new SoundOptions { Track = SoundTrack.Sfx, Volume = 0.5f, Loop = true });
        Assert.False(SoundManager.IsMuted(SoundTrack.Sfx));

        // Assigning the store is the only step: the manager has to take up its values with no call
        // to reload them, and to apply them to the voice already playing.
        Prefs.Store = saved;
        Assert.True(SoundManager.IsMuted(SoundTrack.Sfx));
        Assert.Equal(0.4f, SoundManager.GetVolume(SoundTrack.Music));
        Assert.Equal(0f, output.VolumeOf(voice));

        // and saving writes what the player had, not the defaults
        SoundManager.SaveSettings();
        Assert.Equal(1, saved.GetInt(SoundManager.MutedKey(SoundTrack.Sfx)));
        Assert.Equal(0.4f, saved.GetFloat(SoundManager.VolumeKey(SoundTrack.Music)));
    }

    [Fact]
    public void Voices_end_with_their_clip_and_stop_by_id()
    {
        var (host, _) = Setup();
        using var _h = host;
        // Id is the caller's label and may cover several voices. IsPlaying(7) stays true until the
        // last of them has ended.
        SoundManager.Play("blip", new SoundOptions { Id = 7 });
        SoundManager.Play("blip", new SoundOptions { Id = 7, Pitch = 0.5f }); // half speed: twice as long
        SoundManager.Play("tune", new SoundOptions { Id = 9, Loop = true });
        Assert.True(SoundManager.IsPlaying(7));

        // At 0.15 s the 0.1 s blip is over, while the half-speed one lasts 0.2 s; with the looping
        // tune that leaves two voices. At 0.25 s only the tune is left.
        host.StepSeconds(0.15f);
        Assert.True(SoundManager.IsPlaying(7));
        Assert.Equal(2, SoundManager.ActiveVoiceCount);
        host.StepSeconds(0.1f);
        Assert.False(SoundManager.IsPlaying(7));
        Assert.Equal(1, SoundManager.ActiveVoiceCount);

        // Three seconds are three times the length of the tune, so a voice that did not loop would
        // have ended.
        host.StepSeconds(3);
        Assert.True(SoundManager.IsPlaying(9)); // a loop goes on
        SoundManager.Stop(9);
        Assert.False(SoundManager.IsPlaying(9));
        Assert.Equal(0, SoundManager.ActiveVoiceCount);
    }

    [Fact]
    public void A_busy_clip_gives_up_its_oldest_voice()
    {
        var (host, _) = Setup();
        using var _h = host;
        // Four voices of one clip may sound together. The handles are kept in order of play, so
        // first[0] is the oldest.
        var first = Enumerable.Range(0, 4).Select(_ => SoundManager.Play("tune", 1f)).ToList();
        int fifth = SoundManager.Play("tune", 1f);
        Assert.Equal(4, SoundManager.ActiveVoiceCount);
        // IsVoicePlaying takes the handle from Play, unlike IsPlaying, which takes the caller's
        // Id.
        Assert.False(SoundManager.IsVoicePlaying(first[0]));
        Assert.True(SoundManager.IsVoicePlaying(first[1]));
        Assert.True(SoundManager.IsVoicePlaying(fifth));
    }

    [Fact]
    public void A_scene_change_stops_the_scenes_sounds_but_not_persistent_ones()
    {
        var (host, _) = Setup();
        using var _h = host;
        // The scenes build nothing; they only have to be registered so that LoadScene accepts
        // their names.
        SceneManager.Register(0, "Home", _ => { });
        SceneManager.Register(1, "Game", _ => { });
        host.LoadScene("Home");
        SoundManager.Play("tune", new SoundOptions { Track = SoundTrack.Music, Loop = true, Id = 5, Persistent = true });
        // Persistent is left at its default, which ties the voice to the scene in which it was
        // started.
        SoundManager.Play("tune", new SoundOptions { Loop = true, Id = 6 });
        host.LoadScene("Game");
        Assert.True(SoundManager.IsPlaying(5));
        Assert.False(SoundManager.IsPlaying(6));
    }

    [Fact]
    public void An_unknown_clip_plays_nothing_and_warns_once()
    {
        var (host, _) = Setup();
        using var _h = host;
        // A result of 0 means that no voice was started, so real voices need other handles.
        Assert.Equal(0, SoundManager.Play("nope"));
        Assert.Equal(0, SoundManager.Play("nope"));
        Assert.Single(host.Log.Messages, m => m.Contains("no clip 'nope'", StringComparison.Ordinal));
        Assert.Equal(2, SoundManager.Plays.Count); // still recorded, as not played
        Assert.Equal(0, SoundManager.Plays.Last!.Value.Voice);
    }

    [Fact]
    public void The_output_gain_lifts_small_play_volumes_but_never_past_full()
    {
        var (host, output) = Setup();
        using var _h = host;
        // Setup put the gain at 1, so the real default has to be set again for this test.
        SoundManager.OutputGain = SoundManager.DefaultOutputGain;
        int quiet = SoundManager.Play("tune", 0.05f);
        int loud = SoundManager.Play("tune", 0.9f);
        Assert.Equal(0.05f * SoundManager.DefaultOutputGain, output.VolumeOf(quiet), 0.0001f);
        // The product is capped at 1. The two asserts together hold only for a default gain from
        // about 1.11, where 0.9 reaches full volume, up to 20, where 0.05 would be capped as well.
        Assert.Equal(1f, output.VolumeOf(loud));
    }
}
