/*
 * Drives the settings popup by clicking its buttons through the headless host, then checks what is
 * on screen, the pause state, the stored settings and the calls that leave the popup. The
 * constructor registers sprites, sounds and services. A test then calls Build to create the popup
 * and Open to press its gear, and waits out animations with StepSeconds. Sprites, installed game
 * data and the palette are shared static state, so they are cleared again after use.
 */
using System.Numerics;
using _Core.General.Managers;
using _Core.General.UI;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Hosting;
using Gatehold.Engine.Painting;
using Gatehold.Engine.Platform;
using Gatehold.Engine.Storage;
using Gatehold.Engine.UI;
using Game.Tests.Services;

namespace Game.Tests.UI;

/// <summary>The settings popup as the scenes build it, pressed through the event system, with the real sprite sheet's names.</summary>
public sealed class SettingsPopupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own host.
    /// The field initializer runs before the constructor body, which needs the host to add scene
    /// objects.
    /// </summary>
    private readonly HeadlessHost host = new();

    public SettingsPopupTests()
    {
        var sheet = SpriteSheetLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "data", "sprites.json"));
        // Only names, sizes, pivots and borders are registered. That is enough for the tests to
        // tell button and icon states apart by sprite name.
        foreach (var d in sheet.Sprites) Sprites.Register(new Sprite(d.Name, d.Width, d.Height, d.PixelsPerUnit, d.Pivot, d.Border));
        GameSounds.Install();
        Analytics.Writer = new MemoryAnalyticsWriter();
        PublisherSdk.ReportReady();
        new SceneObject("SoundConfig").AddComponent<SoundConfig>();
    }

    public void Dispose()
    {
        Sprites.Clear();
        host.Dispose();
        // the installed data is no engine static: left behind, it would change the scenes of whichever class runs next
        _Core.Content.GameData.Uninstall();
    }

    /// <summary>
    /// Anything the popup reads while being built, such as mute flags or game data, has to be set
    /// before this call. The one step lets the new objects run a frame before the first click.
    /// </summary>
    private SettingsPopup Build(bool inBattle)
    {
        var p = SettingsPopup.Create(inBattle);
        host.Step();
        return p;
    }

    /// <summary>Presses the gear and lets the show animation finish.</summary>
    private void Open(SettingsPopup p)
    {
        host.ClickUI(p.SettingsButton!.SceneObject);
        // Game time stands still while the popup is open, so this wait works only because the
        // animation does not depend on it.
        host.StepSeconds(0.6f);
    }

    /// <summary>
    /// The popup stays active while its hide animation runs, so this turns false only some time
    /// after the close button is pressed. Step the host before expecting false.
    /// </summary>
    private bool IsOpen(SettingsPopup p) => p.SceneObject.ActiveInHierarchy;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_gear_opens_it_over_a_paused_game_and_the_close_button_closes_it(bool inBattle)
    {
        var p = Build(inBattle);
        Assert.False(IsOpen(p));
        Open(p);
        Assert.True(IsOpen(p));
        Assert.True(Time.IsPaused);
        Assert.Equal(1f, p.Popup.CanvasGroup!.Alpha); // the show ran on real time though the game is paused
        Assert.Equal(!inBattle, p.Controller.privacyPolicyButton!.SceneObject.ActiveSelf);
        Assert.Equal(inBattle, p.Controller.returnToMenuButton!.SceneObject.ActiveSelf);
        Assert.Equal("ON", p.musicActiveText!.Text);

        host.ClickUI(p.Popup.CloseButton!.SceneObject);
        Assert.True(IsOpen(p)); // hiding
        host.StepSeconds(0.6f);
        Assert.False(IsOpen(p));
        Assert.False(Time.IsPaused);

        Open(p);
        Assert.True(IsOpen(p));
        // the dim covers the gear too: a tap there hides the popup rather than opening it again
        host.ClickUI(p.SettingsButton!.SceneObject);
        // The same wait as after the close button: hiding has to finish before both the activity
        // and the pause are released.
        host.StepSeconds(0.6f);
        Assert.False(IsOpen(p));
        Assert.False(Time.IsPaused);
    }

    /// <summary>
    /// Sfx stands for two sound tracks, since its button also mutes the UI track.
    /// </summary>
    public enum Switch { Music, Sfx, Haptic }

    [Theory]
    [InlineData(Switch.Music)]
    [InlineData(Switch.Sfx)]
    [InlineData(Switch.Haptic)]
    public void Each_switch_changes_its_row_and_the_stored_setting(Switch which)
    {
        var p = Build(inBattle: false);
        Open(p);
        var c = p.Controller;
        // Picks the button, icon, label and expected sprite names once, so the steps below are the
        // same for all three rows. Music and Sfx share icon names; the discard arm is Haptic.
        var (button, icon, text, onIcon, offIcon) = which switch
        {
            Switch.Music => (c.setMusicButton!, p.musicIcon!, p.musicActiveText!, "icon_sound_on", "icon_sound_off"),
            Switch.Sfx => (c.setSfxButton!, p.sfxIcon!, p.sfxActiveText!, "icon_sound_on", "icon_sound_off"),
            _ => (c.setHapticButton!, p.hapticIcon!, p.hapticActiveText!, "icon_haptic_on", "icon_haptic_off"),
        };
        var back = (Image)button.TargetGraphic!;
        Assert.Equal(("ON", "button_green", onIcon), (text.Text, back.Sprite!.Name, icon.Sprite!.Name));

        host.ClickUI(button.SceneObject);
        // Read straight after the click with no step, so the row has to redraw inside the click
        // handler itself.
        Assert.Equal(("OFF", "button_grey", offIcon), (text.Text, back.Sprite!.Name, icon.Sprite!.Name));
        host.Step(); // the frame's settings are committed at its end
        if (which == Switch.Haptic)
        {
            Assert.False(Haptics.Enabled);
            // The default passed is the opposite of the expected value: a key that was never
            // written would read 1 and fail.
            Assert.Equal(0, Prefs.GetInt(Haptics.EnabledKey, 1));
        }
        else
        {
            var track = which == Switch.Music ? SoundTrack.Music : SoundTrack.Sfx;
            Assert.True(SoundManager.IsMuted(track));
            // The stored senses are opposite: switching off writes 0 for haptics but 1 for a muted
            // track. The default 0 again makes a missing key fail.
            Assert.Equal(1, Prefs.GetInt(SoundManager.MutedKey(track), 0));
            if (which == Switch.Sfx) Assert.Equal(1, Prefs.GetInt(SoundManager.MutedKey(SoundTrack.UI), 0));
            // the other sound switch is untouched
            var other = which == Switch.Music ? p.sfxActiveText! : p.musicActiveText!;
            Assert.Equal("ON", other.Text);
        }

        // The second press must bring back label, background and icon together, which shows that
        // the button toggles.
        host.ClickUI(button.SceneObject);
        Assert.Equal(("ON", "button_green", onIcon), (text.Text, back.Sprite!.Name, icon.Sprite!.Name));
    }

    [Fact]
    public void A_new_popup_shows_the_settings_as_stored()
    {
        // Both are changed before Build, so the popup has to take its first state from the
        // settings. Sfx is left alone and must still read ON.
        SoundManager.Mute(SoundTrack.Music);
        Haptics.Enabled = false;
        var p = Build(inBattle: false);
        Open(p);
        Assert.Equal(("OFF", "ON", "OFF"), (p.musicActiveText!.Text, p.sfxActiveText!.Text, p.hapticActiveText!.Text));
        Assert.Equal("icon_haptic_off", p.hapticIcon!.Sprite!.Name);
    }

    [Fact]
    public void In_battle_the_main_menu_asks_first_and_quitting_closes_before_the_battle_ends()
    {
        var p = Build(inBattle: true);
        int ended = 0;
        // Both start as true, the failing value, so the assertions pass only if the callback ran
        // and saw the popup closed and the game running.
        bool openWhenEnded = true, pausedWhenEnded = true;
        p.Controller.EndBattle = () =>
        {
            ended++;
            openWhenEnded = IsOpen(p);
            pausedWhenEnded = Time.IsPaused;
        };
        var c = p.Controller;
        Open(p);

        host.ClickUI(c.returnToMenuButton!.SceneObject);
        Assert.True(c.surePanel!.ActiveSelf);
        // The settings panel is hidden by scaling it to zero, not by deactivating it, so its
        // visibility has to be read from LocalScale.
        Assert.Equal(Vector3.Zero, c.settingsPanel!.Transform.LocalScale);
        host.StepSeconds(0.4f);
        host.ClickUI(c.continueButton!.SceneObject);
        Assert.False(c.surePanel.ActiveSelf);
        Assert.Equal(Vector3.One, c.settingsPanel.Transform.LocalScale);
        Assert.True(IsOpen(p));
        // Going back with the continue button must not have ended the battle.
        Assert.Equal(0, ended);

        host.StepSeconds(0.4f);
        host.ClickUI(c.returnToMenuButton!.SceneObject);
        host.StepSeconds(0.4f);
        host.ClickUI(c.quitButton!.SceneObject);
        // No frame passes between the click and these checks, so quitting closes the popup and
        // ends the battle within the click, without waiting for a hide animation.
        Assert.Equal(1, ended);
        Assert.False(openWhenEnded);
        Assert.False(pausedWhenEnded);

        // the next opening starts on the settings, with its show animation
        host.ClickUI(p.SettingsButton!.SceneObject);
        Assert.True(IsOpen(p));
        Assert.False(c.surePanel.ActiveSelf);
        // An alpha below 1 right after the click shows that the animation starts over and does not
        // keep the full alpha of the last opening.
        Assert.True(p.Popup.CanvasGroup!.Alpha < 1f);
        host.StepSeconds(0.6f);
        Assert.Equal(1f, p.Popup.CanvasGroup.Alpha);
        Assert.Equal(Vector3.One, c.settingsPanel.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_text_printed_straight_on_the_parchment_is_readable(bool inBattle)
    {
        var sheet = SpriteSheetLoader.LoadFile(Path.Combine(AppContext.BaseDirectory, "data", "sprites.json"));
        // The constructor leaves the palette alone, so this test sets it before Build and empties
        // it in the finally block, even when an assertion fails.
        Palette.Set(sheet.Palette);
        try
        {
            var p = Build(inBattle);
            // the popup's and the rows' paper runs from cream at the top to parchment at the bottom: the darker end decides
            var paper = UIKit.Named("parchment", Color.White);
            var labels = new List<Label>();
            p.SceneObject.GetComponentsInChildren(labels, includeInactive: true);
            int checkedLabels = 0;
            foreach (var label in labels)
            {
                Image? under = null;
                // Climbs from the label itself through its parents and stops at the nearest Image,
                // which is the surface the text is drawn on.
                for (var t = label.Transform; t != null && under == null; t = t.Parent)
                    under = t.SceneObject.GetComponent<Image>();
                // a panel tinted another colour (the red notice strip) is not paper
                if (under?.Sprite?.Name is not (UIKit.PopupSprite or UIKit.PanelSprite) || under.Color != Color.White) continue;
                checkedLabels++;
                double ratio = Contrast(label.Color, paper);
                // 4.5:1 is the WCAG AA minimum for text of normal size.
                Assert.True(ratio >= 4.5, $"'{label.Text}' has a contrast of {ratio:0.0}:1 on the parchment");
            }
            // Guards against an empty pass: if the sprite names changed, the loop would skip all
            // labels and prove nothing.
            Assert.True(checkedLabels >= 5, $"only {checkedLabels} labels on the parchment");
        }
        finally
        {
            Palette.Set(new Dictionary<string, Color>());
        }
    }

    /// <summary>The contrast ratio of two colours, 1 (none) to 21 (black on white).</summary>
    private static double Contrast(Color a, Color b)
    {
        // Undoes the sRGB curve, because luminance has to be summed from linear light. A channel
        // of 0.5 becomes about 0.214.
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments does not matter. Mid grey
        // (0.5) on white gives 1.05 / 0.264, about 4.0, which would fail the 4.5 limit.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_privacy_button_opens_the_configured_address_and_says_nothing_when_it_opens()
    {
        // Installed before Build so that the popup can pick up the configured address; Dispose
        // uninstalls it.
        GameData.Install(Game.Tests.Battle.ShippedData.Data);
        var opener = new RecordingUrlOpener();
        Application.UrlOpener = opener;
        var p = Build(inBattle: false);
        Open(p);
        host.ClickUI(p.Controller.privacyPolicyButton!.SceneObject);
        host.Step();
        // Comparing whole sequences also proves that one click opens the address exactly once.
        Assert.Equal(new[] { Game.Tests.Battle.ShippedData.Data.Config.PrivacyPolicyUrl }, opener.Opened);
        Assert.False(p.IsNoticeShown);
    }

    [Theory]
    [InlineData(false)] // no opener program to start
    [InlineData(true)] // it started, then gave up
    public void A_privacy_page_that_cannot_be_opened_is_told_in_the_window_with_its_address(bool late)
    {
        var opening = new UrlOpening();
        // The opener answers either with a request that is still pending, which the test settles
        // later, or with one already refused.
        var opener = new RecordingUrlOpener { Answer = () => late ? opening : UrlOpening.Refused() };
        Application.UrlOpener = opener;
        var p = Build(inBattle: false);
        p.Controller.privacyPolicyUrl = "https://example.com/privacy";
        Open(p);
        host.ClickUI(p.Controller.privacyPolicyButton!.SceneObject);
        host.Step();
        Assert.Equal(!late, p.IsNoticeShown);
        if (late)
        {
            // A pending request must stay silent however long it takes; only the failure settled
            // below may raise the notice.
            host.StepSeconds(1f);
            Assert.False(p.IsNoticeShown);
            opening.Settle(false);
            host.Step();
            Assert.True(p.IsNoticeShown);
        }
        var labels = new List<Label>();
        p.SceneObject.GetComponentsInChildren(labels);
        var texts = labels.Select(l => l.Text).ToArray();
        Assert.Contains("The privacy page could not be opened.", texts);
        Assert.Contains("https://example.com/privacy", texts);
        Assert.True(IsOpen(p)); // the popup stays for another try

        // Half a second more than the notice lasts, so it must have gone by itself.
        host.StepSeconds(SettingsPopup.NoticeSeconds + 0.5f);
        Assert.False(p.IsNoticeShown);
    }

    [Fact]
    public void An_answer_that_comes_after_the_popup_closed_is_not_told()
    {
        var opening = new UrlOpening();
        Application.UrlOpener = new RecordingUrlOpener { Answer = () => opening };
        var p = Build(inBattle: false);
        p.Controller.privacyPolicyUrl = "https://example.com/privacy";
        Open(p);
        host.ClickUI(p.Controller.privacyPolicyButton!.SceneObject);
        // Closed while the request is still unanswered, as nothing has settled it yet.
        host.ClickUI(p.Popup.CloseButton!.SceneObject);
        host.StepSeconds(0.6f);
        Assert.False(IsOpen(p));
        // The failure arrives while the popup is hidden. Reopening and stepping gives a late
        // notice its chance to appear, and it must not.
        opening.Settle(false);
        Open(p);
        host.Step();
        Assert.False(p.IsNoticeShown);
    }
}
