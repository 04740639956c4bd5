using System.Collections;
using System.Numerics;
using _Core.General.Managers;
using _Core.General.Quests;
using _Core.General.UI;
using _Core.Home.Footer;
using _Core.Home.LevelSelection;
using Gatehold.Engine;
using Gatehold.Engine.Audio;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Extensions;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVObjectPooler;
using Zorvik.ZVUI;

namespace _Core.Home.General;

/// <summary>
/// The home scene's registry of screen parts and the owner of its start-up: buttons, the level
/// list, what the last battle earned, the footer dots and the quest badge. Gains are stored the
/// moment they are taken over; the flying icons that follow are only their picture.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public ZVButton? PlayButton { get; set; }
    public ZVButton? SettingsButton { get; set; }
    public ZVButton? QuestsButton { get; set; }
    public FooterController? FooterController { get; set; }
    public SettingsController? SettingsController { get; set; }
    public NavigationController? NavigationController { get; set; }
    public DailyStageController? DailyStageController { get; set; }
    /// <summary>Set by the popups' builder (the new-feature popup).</summary>
    public Component? NewFeaturePopup { get; set; }
    public ExperienceController? ExperienceController { get; set; }
    public int questOpenLevel = 1;
    public int dailyStageOpenLevel = 1;
    public SceneObject? Loading { get; set; }
    public LevelSelector? LevelSelector { get; set; }
    /// <summary>Set by the popups' builder (the slot-chest popup).</summary>
    public Component? ChestPopup { get; set; }

    /// <summary>The parent the flying icons fly over (the home canvas).</summary>
    public Transform? IconLayer { get; set; }

    public const float CollectVolume = 0.15f;
    public const float IconScale = 0.6f;

    /// <summary>The start-up has run to its end (gains stored, footer checked, quest badge set).</summary>
    public bool IsStartupDone { get; private set; }

    /// <summary>A routine that ends when the start-up has: the popups and tutorials may wait on it.</summary>
    public IEnumerator WaitForStartup()
    {
        while (!IsStartupDone && this.IsAlive()) yield return null;
    }

    private enum GainKind { Soft, Tower, Experience }

    /// <summary>Gain icons launched or about to launch that have not landed yet.</summary>
    public int IconsInFlight { get; private set; }

    /// <summary>
    /// Ends once the start-up has credited the gains and their icons have landed, or after
    /// <paramref name="maxSeconds"/> of real time: a popup that dims the screen waits on it so the
    /// player sees the gains arrive, and a stuck flight never strands it.
    /// </summary>
    public IEnumerator WaitForGainsLanded(float maxSeconds)
    {
        float until = Time.UnscaledTime + maxSeconds;
        while ((!IsStartupDone || IconsInFlight > 0) && this.IsAlive() && Time.UnscaledTime < until)
            yield return null;
    }

    protected override IEnumerator? StartRoutine()
    {
        ObjectPooler.Instance?.Initialize();
        // the settings popup wires its own gear (a second listener would open it twice)
        PlayButton?.OnClick.AddListener(Play);

        if (LevelSelector.IsAlive()) yield return LevelSelector.Initialize();

        int reached = PrefsHandler.ReachedLevel;
        if (QuestsButton.IsAlive()) QuestsButton.SceneObject.SetActive(reached >= questOpenLevel);
        if (DailyStageController.IsAlive() && DailyStageController.playButton.IsAlive())
            DailyStageController.playButton.SceneObject.SetActive(reached >= dailyStageOpenLevel);

        // the whole of each pending amount is credited and its key cleared in this one frame's
        // commit; a restart, an early Play or a kill can neither credit twice nor lose a share
        int soft = PrefsHandler.LastCollectedCurrency;
        int tower = PrefsHandler.LastCollectedTowerCurrency;
        int experience = PrefsHandler.CollectedExperience;
        var softFlight = GainSoftCurrency(soft);
        PrefsHandler.SetLastCollectedCurrency(0);
        var towerFlight = GainTowerCurrency(tower);
        PrefsHandler.SetLastCollectedTowerCurrency(0);
        var experienceFlight = GainExperience(experience);
        PrefsHandler.SetCollectedExperience(0);
        StartRoutine(CoroutineHelper.After(softFlight, CheckFooter));
        StartRoutine(CoroutineHelper.After(towerFlight, CheckFooter));
        StartRoutine(experienceFlight);

        CheckFooter();

        while (!QuestManager.Instance.IsAlive()) yield return null;
        QuestManager.Instance.CheckNotification();
        IsStartupDone = true;
    }

    private void CheckFooter()
    {
        if (!FooterController.IsAlive()) return;
        FooterController.CheckUpgradeNotification();
        FooterController.CheckBuildingNotification();
    }

    /// <summary>Starts the stored current level; a level beyond the reached one is refused.</summary>
    public void Play()
    {
        if (PrefsHandler.CurrentLevel > PrefsHandler.ReachedLevel)
        {
            Log.Warning($"Play refused: level {PrefsHandler.CurrentLevel + 1} is not reached yet.");
            return;
        }
        SceneManager.LoadScene("Game");
    }

    /// <summary>Credits <paramref name="currency"/> soft currency now; the routine flies its icons.</summary>
    public IEnumerator GainSoftCurrency(int currency)
    {
        if (currency <= 0) return Nothing();
        PrefsHandler.GainSoftCurrency(currency);
        if (NavigationController.IsAlive()) NavigationController.SoftInFlight += currency;
        IconsInFlight += Shares(currency).Count;
        return Fly(GainKind.Soft, currency);
    }

    /// <summary>Credits <paramref name="currency"/> tower currency now; the routine flies its icons.</summary>
    public IEnumerator GainTowerCurrency(int currency)
    {
        if (currency <= 0) return Nothing();
        PrefsHandler.GainTowerCurrency(currency);
        if (NavigationController.IsAlive()) NavigationController.TowerInFlight += currency;
        IconsInFlight += Shares(currency).Count;
        return Fly(GainKind.Tower, currency);
    }

    /// <summary>Credits <paramref name="experience"/> now, with its level-ups; the routine flies its icons.</summary>
    public IEnumerator GainExperience(int experience)
    {
        if (experience <= 0) return Nothing();
        PrefsHandler.GainExperience(experience);
        XPManager.Instance?.CheckLevelUp();
        IconsInFlight += Shares(experience).Count;
        return Fly(GainKind.Experience, experience);
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }

    /// <summary>The shares each icon carries: min(A, 3) icons, the last one taking the remainder.</summary>
    public static (int Count, int Share, int LastShare) Shares(int amount)
    {
        int n = System.Math.Min(amount, 3);
        int share = (int)MathF.Round(amount / (float)n, MidpointRounding.ToEven);
        return (n, share, amount - share * (n - 1));
    }

    private IEnumerator Fly(GainKind kind, int amount)
    {
        yield return null;
        var (n, share, lastShare) = Shares(amount);
        var (sprite, target) = Resolve(kind);
        var origin = Transform.Position;
        var state = new FlightState { Remaining = n };
        for (int i = 0; i < n; i++)
        {
            Launch(kind, sprite, target, origin, i + 1 == n ? lastShare : share, state);
            yield return CoroutineHelper.WaitFor50MilliSeconds;
        }
        // experience ends once launched; the currencies wait for their last icon
        if (kind == GainKind.Experience) yield break;
        while (state.Remaining > 0 && this.IsAlive()) yield return null;
    }

    private sealed class FlightState
    {
        public int Remaining;
    }

    private (Sprite? Sprite, Transform? Target) Resolve(GainKind kind)
    {
        switch (kind)
        {
            case GainKind.Soft:
                var icon = NavigationController?.softCurrency?.Icon;
                return (icon.IsAlive() ? icon.Sprite : null, icon.IsAlive() ? icon.Transform : null);
            case GainKind.Tower:
                Transform? home = null;
                if (FooterController.IsAlive() && FooterController.FooterButtons.TryGetValue(HomeTab.Home, out var b) && b.IsAlive())
                    home = b.Transform;
                return (ConfigManager.TowerCurrency, home);
            default:
                var text = ExperienceController?.ExperienceText;
                return (ConfigManager.ExperienceSprite, text.IsAlive() ? text.Transform : null);
        }
    }

    private void Launch(GainKind kind, Sprite? sprite, Transform? target, Vector3 origin, int credit, FlightState state)
    {
        var icon = ObjectPooler.Get<SpriteTarget>(IconLayer);
        if (icon == null)
        {
            Landed(kind, credit, state);
            return;
        }
        icon.SetSprite(sprite);
        icon.SetTarget(target);
        icon.Transform.Position = origin;
        icon.Transform.LocalScale = Vector3.Zero;
        icon.Transform.DoScale(IconScale, 0.3f).SetUnscaled().SetLink(icon.SceneObject);
        var burst = RandomInsideUnitCircle() * 140f;
        icon.Transform.DoMove(origin + new Vector3(burst, 0), 0.3f).SetUnscaled().SetLink(icon.SceneObject).OnComplete(() =>
        {
            icon.GoToTarget(() => Landed(kind, credit, state));
            icon.Transform.LocalScale = new Vector3(IconScale, IconScale, 1);
            icon.Transform.DoScale(1f, icon.Duration).SetEase(Ease.OutSine).SetUnscaled().SetLink(icon.SceneObject);
        });
    }

    private static Vector2 RandomInsideUnitCircle()
    {
        float angle = Rng.Range(0f, MathF.PI * 2f);
        float radius = MathF.Sqrt(Rng.Value);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    /// <summary>An icon arrived: the counter catches up with what is already stored.</summary>
    private void Landed(GainKind kind, int credit, FlightState state)
    {
        state.Remaining--;
        if (IconsInFlight > 0) IconsInFlight--;
        if (NavigationController.IsAlive())
        {
            if (kind == GainKind.Soft) NavigationController.SoftInFlight -= credit;
            else if (kind == GainKind.Tower) NavigationController.TowerInFlight -= credit;
        }
        var sounds = SoundConfig.Instance;
        if (sounds != null)
            SoundManager.Play(sounds.ItemCollectSound, new SoundOptions { Track = SoundTrack.Sfx, Volume = CollectVolume, Id = sounds.ItemCollectSoundID });
        HapticConfig.Instance?.CollectHaptic();
    }
}
