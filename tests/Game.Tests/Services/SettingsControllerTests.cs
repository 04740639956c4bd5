/*
 * Tests the settings popup and its "are you sure" panel through SettingsController, with real
 * buttons but silent audio, in-memory analytics and a recording link opener. Open builds the popup
 * by hand, opens it and returns it in a Popup, which also counts the animations asked for. Tests
 * then click buttons and compare the labels with the state behind them: sound tracks, haptics,
 * pause and analytics. The popup holds one pause while open, and that pause must be gone before a
 * battle is ended from it.
 */
using System.Numerics;
using _Core.General.Managers;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.Storage;
using Gatehold.Engine.UI;

namespace Game.Tests.Services;

public class SettingsControllerTests
{
    /// <summary>
    /// Keeps what a test needs to look at after the popup is built. The two counters rise each time
    /// the controller asks for its opening animation, which tells how often a panel was shown.
    /// Disposing it disposes the host.
    /// </summary>
    private sealed class Popup : IDisposable
    {
        public required HeadlessHost Host;
        public required SettingsController Settings;
        public required MemoryAnalyticsWriter Analytics;
        public required SilentAudioOutput Output;
        public int SettingsAnimations;
        public int SureAnimations;

        public void Dispose() => Host.Dispose();
    }

    private static Button ButtonUnder(SceneObject parent, string name) => new SceneObject(name, parent: parent.Transform).AddComponent<Button>();

    /// <summary>
    /// The order matters. Analytics and the SDK are ready before anything can report, and
    /// beforeStart runs before the popup exists, so the mutes and haptics it sets are what the
    /// controller finds when it starts. Passing the same store to two calls lets the second see the
    /// settings of the first.
    /// </summary>
    private static Popup Open(bool inGame, Action? beforeStart = null, IKeyValueStore? store = null)
    {
        var host = new HeadlessHost(store: store);
        var output = GameSounds.Install();
        var writer = new MemoryAnalyticsWriter();
        Analytics.Writer = writer;
        PublisherSdk.ReportReady();
        beforeStart?.Invoke();
        new SceneObject("SoundConfig").AddComponent<SoundConfig>();

        var popup = host.Build(() =>
        {
            var root = new SceneObject("Settings");
            var s = root.AddComponent<SettingsController>();
            s.inGameSettings = inGame;
            s.settingsPanel = new SceneObject("Panel", parent: root.Transform);
            s.surePanel = new SceneObject("SurePanel", parent: root.Transform);
            s.surePanel.SetActive(false);
            s.exitButton = ButtonUnder(s.settingsPanel, "Exit");
            s.privacyPolicyButton = ButtonUnder(s.settingsPanel, "Privacy");
            s.returnToMenuButton = ButtonUnder(s.settingsPanel, "ReturnToMenu");
            s.setMusicButton = ButtonUnder(s.settingsPanel, "Music");
            s.setSfxButton = ButtonUnder(s.settingsPanel, "Sfx");
            s.setHapticButton = ButtonUnder(s.settingsPanel, "Haptic");
            s.quitButton = ButtonUnder(s.surePanel, "Quit");
            s.continueButton = ButtonUnder(s.surePanel, "Continue");
            s.surePanelClose = ButtonUnder(s.surePanel, "Close");
            // Built inactive; ShowSettings below activates it, so opening goes through the
            // controller's own path.
            root.SetActive(false);
            return new Popup { Host = host, Settings = s, Analytics = writer, Output = output };
        });
        // The hooks need the finished popup for their counters, and they must be set before
        // ShowSettings so that the first opening counts as 1.
        popup.Settings.settingsAnimation = () => popup.SettingsAnimations++;
        popup.Settings.sureAnimation = () => popup.SureAnimations++;
        popup.Settings.ShowSettings();
        host.Step(); // it starts
        return popup;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_stops_game_time_and_shows_the_scenes_own_buttons(bool inGame)
    {
        using var p = Open(inGame);
        var s = p.Settings;
        Assert.True(s.IsOpen);
        Assert.True(Time.IsPaused);
        Assert.Equal(!inGame, s.privacyPolicyButton!.SceneObject.ActiveSelf);
        Assert.Equal(inGame, s.returnToMenuButton!.SceneObject.ActiveSelf);
        Assert.Equal(1, p.SettingsAnimations);
        // Single fails if the popup sound was played twice as well as if it was not played, so
        // opening must sound exactly once.
        var sound = SoundManager.Plays.ToList().Single(x => x.ClipId == SoundConfig.Instance!.PopupSound);
        Assert.Equal((SoundTrack.UI, 0.15f, SoundConfig.Instance!.PopupSoundID), (sound.Options.Track, sound.Options.Volume, sound.Options.Id));

        // If the second opening pushed another pause, the single exit click below would leave game
        // time stopped.
        s.ShowSettings(); // opening twice holds one pause
        s.exitButton!.Click();
        Assert.False(s.SceneObject.ActiveSelf);
        Assert.False(Time.IsPaused);
    }

    [Fact]
    public void Closing_gives_back_only_its_own_pause()
    {
        using var p = Open(inGame: true);
        // Two pauses are held now, one by the popup and one by the test. Closing may release just
        // its own, so time stays stopped until the test pops the other.
        Time.PushPause(); // another modal opened over it
        p.Settings.CloseSettings();
        Assert.True(Time.IsPaused);
        Time.PopPause();
        Assert.False(Time.IsPaused);
        Assert.Equal(1f, Time.EffectiveScale);
    }

    public enum Press { Music, Sfx, Haptic }

    /// <summary>
    /// Stored state before the popup starts, the switch pressed, then the analytics event and
    /// what the three switches show and what the tracks are.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true, Press.Music, "MusicToggled:True", "OFF", "ON", "ON")]
    [InlineData(true, false, false, true, Press.Music, "MusicToggled:False", "ON", "ON", "ON")]
    [InlineData(false, false, false, true, Press.Sfx, "SfxToggled:True", "ON", "OFF", "ON")]
    [InlineData(false, true, true, true, Press.Sfx, "SfxToggled:False", "ON", "ON", "ON")]
    [InlineData(false, false, true, true, Press.Sfx, "SfxToggled:False", "ON", "ON", "ON")] // UI muted alone: shows OFF, one press turns both on
    [InlineData(false, false, false, true, Press.Haptic, "HapticToggled:False", "ON", "ON", "OFF")]
    [InlineData(false, false, false, false, Press.Haptic, "HapticToggled:True", "ON", "ON", "ON")]
    public void Each_switch_flips_its_setting_reports_it_and_shows_it(
        bool musicMuted, bool sfxMuted, bool uiMuted, bool hapticsOn, Press press, string analytics, string music, string sfx, string haptic)
    {
        using var p = Open(inGame: false, beforeStart: () =>
        {
            SoundManager.SetMute(SoundTrack.Music, musicMuted);
            SoundManager.SetMute(SoundTrack.Sfx, sfxMuted);
            SoundManager.SetMute(SoundTrack.UI, uiMuted);
            Haptics.Enabled = hapticsOn;
        });
        var s = p.Settings;
        // True for the one row with UI muted and effects not. The switch stands for both tracks,
        // so on start the controller mutes effects too and shows OFF; the press then turns both
        // on.
        if (uiMuted && !sfxMuted)
        {
            Assert.Equal("OFF", s.SfxDisplay.Text);
            Assert.True(SoundManager.IsMuted(SoundTrack.Sfx)); // the start made them agree
        }

        (press switch { Press.Music => s.setMusicButton, Press.Sfx => s.setSfxButton, _ => s.setHapticButton })!.Click();

        // The flag has opposite senses: for music and effects True means now muted, for haptics
        // True means now enabled. So music going off reports MusicToggled:True, while haptics
        // going off reports HapticToggled:False. Comparing the whole list also proves that
        // starting the popup reported nothing.
        Assert.Equal(new[] { analytics }, p.Analytics.DesignEvents());
        Assert.Equal((music, sfx, haptic), (s.MusicDisplay.Text, s.SfxDisplay.Text, s.HapticDisplay.Text));
        Assert.Equal(music == "OFF", SoundManager.IsMuted(SoundTrack.Music));
        Assert.Equal(sfx == "OFF", SoundManager.IsMuted(SoundTrack.Sfx));
        Assert.Equal(sfx == "OFF", SoundManager.IsMuted(SoundTrack.UI));
        Assert.Equal(haptic == "ON", Haptics.Enabled);
        Assert.False(SoundManager.IsMuted(SoundTrack.Master));
    }

    [Fact]
    public void Music_off_holds_the_music_only_and_the_choice_outlives_the_run()
    {
        // Handed to both popups below, so it plays the part of saved settings that outlast one run
        // of the game.
        var store = new MemoryKeyValueStore();
        using (var p = Open(inGame: true, store: store))
        {
            // The voice number of the running theme, kept so that the output can be asked about
            // this one sound after the switch is pressed.
            int theme = SoundManager.Plays.ToList().Single(x => x.ClipId == SoundConfig.Instance!.GameTheme).Voice;
            p.Settings.setMusicButton!.Click();

            Assert.True(SoundManager.IsTrackPaused(SoundTrack.Music));
            Assert.False(SoundManager.IsTrackPaused(SoundTrack.Master));
            Assert.True(p.Output.IsPausedVoice(theme));
            // Started after music was turned off, to show that effects still play: its voice is
            // not held and has volume, while the theme is both held and silent.
            int shot = SoundManager.Play(SoundConfig.Instance!.turretGun, 0.05f);
            Assert.False(p.Output.IsPausedVoice(shot));
            Assert.True(p.Output.VolumeOf(shot) > 0);
            Assert.Equal(0f, p.Output.VolumeOf(theme));
        }
        // The first host is disposed by now, so the OFF shown here comes from the store. Effects
        // still show ON, so the choice for music did not spill over.
        using (var next = Open(inGame: false, store: store))
        {
            Assert.True(SoundManager.IsMuted(SoundTrack.Music));
            Assert.Equal("OFF", next.Settings.MusicDisplay.Text);
            Assert.Equal("ON", next.Settings.SfxDisplay.Text);
        }
    }

    [Fact]
    public void Return_to_menu_asks_first_and_closes_the_popup_before_the_battle_ends()
    {
        using var p = Open(inGame: true);
        var s = p.Settings;
        var seen = new List<(bool PopupOpen, bool Paused)>();
        // Records the state at the moment the battle is ended. The pair (false, false) expected
        // below means that the popup was closed and its pause released before this call.
        s.EndBattle = () => seen.Add((s.SceneObject.ActiveSelf, Time.IsPaused));

        s.returnToMenuButton!.Click();
        Assert.True(s.surePanel!.ActiveSelf);
        // The settings panel is hidden by scaling it to zero, not by deactivating it, so the scale
        // has to be put back to one on cancel.
        Assert.Equal(Vector3.Zero, s.settingsPanel!.Transform.LocalScale);
        Assert.Equal(1, p.SureAnimations);

        s.continueButton!.Click();
        Assert.False(s.surePanel.ActiveSelf);
        Assert.Equal(Vector3.One, s.settingsPanel.Transform.LocalScale);
        Assert.Equal(2, p.SettingsAnimations);

        // opened three times, one cancel still cancels once
        s.returnToMenuButton.Click();
        s.returnToMenuButton.Click();
        s.returnToMenuButton.Click();
        s.surePanelClose!.Click();
        Assert.Equal(3, p.SettingsAnimations);
        Assert.Empty(seen);

        s.returnToMenuButton.Click();
        s.quitButton!.Click();
        Assert.Equal(new[] { (false, false) }, seen);
        Assert.False(s.surePanel.ActiveSelf);
    }

    /// <summary>
    /// One well-formed https address passes. Plain http, an address without a scheme, and https
    /// text followed by a quote, spaces and more are each refused.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/gatehold/privacy", true)]
    [InlineData("http://example.com/privacy", false)]
    [InlineData("example.com/privacy", false)]
    [InlineData("https://example.com/privacy\" ; rm -rf ~", false)]
    public void The_privacy_link_opens_only_an_absolute_https_address(string url, bool opens)
    {
        using var p = Open(inGame: false);
        var opener = new RecordingUrlOpener();
        Application.UrlOpener = opener;
        // Changed after the popup has started, so this works only because the address is read at
        // the click.
        p.Settings.privacyPolicyUrl = url;
        p.Settings.privacyPolicyButton!.Click();
        // A refused address must leave the opener's list empty, and an accepted one must reach it
        // once and unchanged.
        Assert.Equal(opens ? new[] { url } : Array.Empty<string>(), opener.Opened);
    }
}
