using System.Numerics;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Platform;
using Gatehold.Engine.UI;

namespace _Core.General.UI;

/// <summary>What one switch shows: its background, its icon and "ON" or "OFF".</summary>
public readonly record struct SwitchDisplay(bool On, Sprite? Button, Sprite? Icon, string Text);

/// <summary>
/// The settings popup of a scene: music, sound-effect and haptics switches, the privacy link
/// (home) and the return to the menu with a confirmation (battle). Game time stands still
/// while it is open: it holds one pause and gives it back when it closes. The switches keep no
/// state of their own; the sound manager and the haptics library do.
/// The drawing is a view's job: it shows <see cref="MusicDisplay"/>, <see cref="SfxDisplay"/>
/// and <see cref="HapticDisplay"/> and refreshes on <see cref="DisplayChanged"/>.
/// </summary>
public sealed class SettingsController : Component
{
    public const string OnText = "ON";
    public const string OffText = "OFF";
    public const float PopupVolume = 0.15f;

    public Button? exitButton;

    /// <summary>Restarts the popup's show animation (a tween animation component binds here).</summary>
    public Action? settingsAnimation;

    /// <summary>Restarts the confirmation panel's show animation.</summary>
    public Action? sureAnimation;

    public Button? privacyPolicyButton;
    public Button? returnToMenuButton;
    public Button? quitButton;
    public Button? continueButton;
    public Button? surePanelClose;
    public SceneObject? settingsPanel;
    public SceneObject? surePanel;
    public Button? setMusicButton;
    public Button? setSfxButton;
    public Button? setHapticButton;
    public bool inGameSettings;
    /// <summary>The privacy page's address; the scene sets it from the configuration.</summary>
    public string privacyPolicyUrl = "";
    public Sprite? onButtonSprite;
    public Sprite? offButtonSprite;
    public Sprite? soundActiveIcon;
    public Sprite? soundMutedIcon;
    public Sprite? hapticActiveIcon;
    public Sprite? hapticMutedIcon;

    /// <summary>
    /// Ends the battle as lost; the battle scene binds it to the director's end of the game.
    /// Runs after the popup has closed, so the end screen never opens under it.
    /// </summary>
    public Action? EndBattle;

    private Action? onReturnToMenu, onMusic, onSfx, onHaptic, onPrivacy, onExit, onQuit, onCancel;
    private readonly PauseHold pause = new();
    private UrlOpening? privacyOpening;

    public SwitchDisplay MusicDisplay { get; private set; }

    public SwitchDisplay SfxDisplay { get; private set; }

    public SwitchDisplay HapticDisplay { get; private set; }

    public GameEvent DisplayChanged { get; } = new();

    /// <summary>The privacy page could not be shown: the view tells the player so.</summary>
    public GameEvent PrivacyPolicyFailed { get; } = new();

    public bool IsOpen => SceneObject.ActiveSelf && pause.IsHeld;

    protected override void Start()
    {
        onReturnToMenu ??= ShowSurePanel;
        onMusic ??= ToggleMusic;
        onSfx ??= ToggleSfx;
        onHaptic ??= ToggleHaptic;
        onPrivacy ??= () => OpenPrivacyPolicy();
        onExit ??= CloseSettings;
        Bind(returnToMenuButton, onReturnToMenu);
        Bind(setMusicButton, onMusic);
        Bind(setSfxButton, onSfx);
        Bind(setHapticButton, onHaptic);
        Bind(privacyPolicyButton, onPrivacy);
        Bind(exitButton, onExit);
        CheckSound();
        CheckHaptic();
    }

    protected override void OnDisable()
    {
        pause.Release();
        // an answer that comes after the popup has closed is told to nobody
        privacyOpening = null;
    }

    protected override void Update()
    {
        // the desktop's opener may only say later that nothing could show the page
        if (privacyOpening == null || privacyOpening.IsPending) return;
        bool failed = privacyOpening.IsFailed;
        privacyOpening = null;
        if (failed) PrivacyPolicyFailed.Invoke();
    }

    protected override void OnDestroy() => pause.Release();

    public void ShowSettings()
    {
        if (privacyPolicyButton.IsAlive()) privacyPolicyButton.SceneObject.SetActive(!inGameSettings);
        if (returnToMenuButton.IsAlive()) returnToMenuButton.SceneObject.SetActive(inGameSettings);
        var sounds = SoundConfig.Instance;
        if (sounds != null)
            SoundManager.Play(sounds.PopupSound, new SoundOptions { Track = SoundTrack.UI, Volume = PopupVolume, Id = sounds.PopupSoundID });
        SceneObject.SetActive(true);
        settingsAnimation?.Invoke();
        pause.Take();
    }

    public void CloseSettings()
    {
        SceneObject.SetActive(false);
        pause.Release();
    }


    public void ShowSurePanel()
    {
        if (surePanel.IsAlive()) surePanel.SetActive(true);
        sureAnimation?.Invoke();
        if (settingsPanel.IsAlive()) settingsPanel.Transform.LocalScale = Vector3.Zero;
        onQuit ??= ReturnToMenu;
        onCancel ??= CancelSure;
        if (quitButton.IsAlive()) quitButton.OnClick.RemoveAllListeners();
        Bind(quitButton, onQuit);
        // bound once however often the panel opens, so one tap cancels once
        Bind(continueButton, onCancel);
        Bind(surePanelClose, onCancel);
    }

    private void CancelSure()
    {
        if (surePanel.IsAlive()) surePanel.Transform.LocalScale = Vector3.One;
        settingsAnimation?.Invoke();
        if (settingsPanel.IsAlive()) settingsPanel.Transform.LocalScale = Vector3.One;
        if (surePanel.IsAlive()) surePanel.SetActive(false);
    }

    /// <summary>Confirmed: the popup closes first, then the battle ends as lost.</summary>
    public void ReturnToMenu()
    {
        if (surePanel.IsAlive())
        {
            surePanel.Transform.LocalScale = Vector3.One;
            surePanel.SetActive(false);
        }
        if (settingsPanel.IsAlive()) settingsPanel.Transform.LocalScale = Vector3.One;
        CloseSettings();
        if (EndBattle == null) Log.Warning("SettingsController: no battle to end.");
        else EndBattle();
    }

    public void ToggleMusic()
    {
        if (SoundManager.IsMuted(SoundTrack.Music)) SoundManager.Unmute(SoundTrack.Music);
        else SoundManager.Mute(SoundTrack.Music);
        AnalyticsManager.CustomEvent("MusicToggled", SoundManager.IsMuted(SoundTrack.Music).ToString());
        CheckSound();
    }

    public void ToggleSfx()
    {
        if (SoundManager.IsMuted(SoundTrack.Sfx) || SoundManager.IsMuted(SoundTrack.UI))
        {
            SoundManager.Unmute(SoundTrack.Sfx);
            SoundManager.Unmute(SoundTrack.UI);
        }
        else
        {
            SoundManager.Mute(SoundTrack.Sfx);
            SoundManager.Mute(SoundTrack.UI);
        }
        AnalyticsManager.CustomEvent("SfxToggled", SoundManager.IsMuted(SoundTrack.Sfx).ToString());
        CheckSound();
    }

    public void ToggleHaptic()
    {
        Haptics.Enabled = !Haptics.Enabled;
        AnalyticsManager.CustomEvent("HapticToggled", Haptics.Enabled.ToString());
        CheckHaptic();
    }

    /// <summary>Makes the sound manager and the display agree, then stores the sound settings.</summary>
    public void CheckSound()
    {
        // music off holds the Music track only; effects and the interface keep playing
        if (SoundManager.IsMuted(SoundTrack.Music))
        {
            SoundManager.Mute(SoundTrack.Music);
            SoundManager.SetVolume(SoundTrack.Music, 0f);
            SoundManager.PauseTrack(SoundTrack.Music);
            MusicDisplay = new SwitchDisplay(false, offButtonSprite, soundMutedIcon, OffText);
        }
        else
        {
            SoundManager.Unmute(SoundTrack.Music);
            SoundManager.SetVolume(SoundTrack.Music, 1f);
            SoundManager.PlayTrack(SoundTrack.Music);
            MusicDisplay = new SwitchDisplay(true, onButtonSprite, soundActiveIcon, OnText);
        }

        if (SoundManager.IsMuted(SoundTrack.Sfx) || SoundManager.IsMuted(SoundTrack.UI))
        {
            SoundManager.Mute(SoundTrack.Sfx);
            SoundManager.SetVolume(SoundTrack.Sfx, 0f);
            SoundManager.Mute(SoundTrack.UI);
            SoundManager.SetVolume(SoundTrack.UI, 0f);
            SfxDisplay = new SwitchDisplay(false, offButtonSprite, soundMutedIcon, OffText);
        }
        else
        {
            SoundManager.Unmute(SoundTrack.Sfx);
            SoundManager.SetVolume(SoundTrack.Sfx, 1f);
            SoundManager.Unmute(SoundTrack.UI);
            SoundManager.SetVolume(SoundTrack.UI, 1f);
            SfxDisplay = new SwitchDisplay(true, onButtonSprite, soundActiveIcon, OnText);
        }

        SoundManager.SaveSettings();
        DisplayChanged.Invoke();
    }

    public void CheckHaptic()
    {
        HapticDisplay = Haptics.Enabled
            ? new SwitchDisplay(true, onButtonSprite, hapticActiveIcon, OnText)
            : new SwitchDisplay(false, offButtonSprite, hapticMutedIcon, OffText);
        DisplayChanged.Invoke();
    }

    /// <summary>
    /// Opens the privacy page; only an absolute https address is ever handed on. A failure, at
    /// once or once the opener has given up, raises <see cref="PrivacyPolicyFailed"/> in a later frame.
    /// </summary>
    public UrlOpening OpenPrivacyPolicy() => privacyOpening = Application.OpenUrl(privacyPolicyUrl);

    private static void Bind(Button? button, Action action)
    {
        if (!button.IsAlive()) return;
        button.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
    }
}
