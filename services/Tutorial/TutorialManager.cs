using System.Collections;
using System.Numerics;
using _Core.General.Narration;
using Gatehold.Engine.Tweening;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVHand;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVUI;
using static Zorvik.ZVHelpers.Methods.CoroutineHelper;

namespace _Core.General.Managers;

/// <summary>
/// The onboarding chain: first play (battle), the upgrade tree, building upgrades and the Slot row
/// (home). Each tutorial stores its flag only at its last step, so one cut off by a scene change
/// plays again from its start. The manager owns what it takes: a lock-all and the slow motion are
/// given back when its scene goes or the battle ends, never left behind.
/// </summary>
public sealed partial class TutorialManager : Singleton<TutorialManager>
{
    public const string FirstPlayKey = "IsFirstPlayTutorialDone";
    public const string UpgradeKey = "IsUpgradeTutorialDone";
    public const string BuildingUpgradeKey = "IsBuildingUpgradeTutorialDone";
    public const string SlotCurrencyKey = "IsSlotCurrencyTutorialDone";

    /// <summary>The slow motion of the first in-battle upgrade hint.</summary>
    public const float HintSlowMotion = 0.25f;

    public ZVButton? homeSkipButton;
    public ZVButton? gameSkipButton;
    public ZVButton? skipSpeechButton;

    private string? _currentSpeechText;
    private Tween _currentSpeechTween;
    private bool lockTaken;
    private bool slowMotionTaken;

    public bool IsTutorialDone { get; private set; }

    public static bool IsFirstPlayTutorialDone
    {
        get => Gatehold.Engine.Storage.Prefs.GetInt(FirstPlayKey) != 0;
        private set => Gatehold.Engine.Storage.Prefs.SetInt(FirstPlayKey, value ? 1 : 0);
    }

    public static bool IsUpgradeTutorialDone
    {
        get => Gatehold.Engine.Storage.Prefs.GetInt(UpgradeKey) != 0;
        private set => Gatehold.Engine.Storage.Prefs.SetInt(UpgradeKey, value ? 1 : 0);
    }

    public static bool IsBuildingUpgradeTutorialDone
    {
        get => Gatehold.Engine.Storage.Prefs.GetInt(BuildingUpgradeKey) != 0;
        private set => Gatehold.Engine.Storage.Prefs.SetInt(BuildingUpgradeKey, value ? 1 : 0);
    }

    public static bool IsSlotCurrencyTutorialDone
    {
        get => Gatehold.Engine.Storage.Prefs.GetInt(SlotCurrencyKey) != 0;
        private set => Gatehold.Engine.Storage.Prefs.SetInt(SlotCurrencyKey, value ? 1 : 0);
    }

    public static void SkipTutorial()
    {
        IsFirstPlayTutorialDone = true;
        IsUpgradeTutorialDone = true;
        IsBuildingUpgradeTutorialDone = true;
        IsSlotCurrencyTutorialDone = true;
    }

    public static void ResetTutorial()
    {
        IsFirstPlayTutorialDone = false;
        IsUpgradeTutorialDone = false;
        IsBuildingUpgradeTutorialDone = false;
        IsSlotCurrencyTutorialDone = false;
    }

    /// <summary>
    /// The scene's tutorial manager, with its skip-line button on the narrator's canvas (bottom
    /// right, hidden between lines). One button serves as the scene's home or battle skip button.
    /// </summary>
    public static TutorialManager Create(Transform narratorCanvas)
    {
        var manager = new SceneObject("TutorialManager").AddComponent<TutorialManager>();
        var skip = _Core.General.UI.ButtonFactory.Build(narratorCanvas, "Skip", _Core.General.UI.ButtonStyle.Blue, Vector2.Zero, new Vector2(200, 90));
        var rect = (RectTransform)skip.Transform;
        rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 570), new Vector2(200, 90));
        // on the bubble's top corner, so it goes where the bubble goes
        if (narratorCanvas.SceneObject.GetComponent<Narrator>() is { speech: { } speech })
        {
            skip.Transform.SetParent(speech.Transform, keepWorld: false);
            rect.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, speech.IsHigh ? Speech.CornerBelow : Speech.CornerAbove), new Vector2(200, 90));
            speech.cornerButton = rect;
        }
        skip.ExemptFromLockAll = true;
        skip.SceneObject.SetActive(false);
        manager.homeSkipButton = skip;
        manager.gameSkipButton = skip;
        return manager;
    }

    protected override IEnumerator? StartRoutine() => Begin();

    private IEnumerator Begin()
    {
        yield return WaitUntil(() => WaitAgent.Instance is { IsDone: true });
        bool battle = SceneManager.BuildIndexOf(SceneManager.ActiveScene.Name) == ConfigManager.GameSceneIndex;
        skipSpeechButton = battle ? gameSkipButton : homeSkipButton;
        if (skipSpeechButton.IsAlive())
        {
            skipSpeechButton.OnClick.AddListener(SkipCurrentSpeech);
            skipSpeechButton.SceneObject.SetActive(false);
        }
        if (HomeFlow.WaitForPopups() is { } popups) yield return popups;
        yield return PlayTutorial();
    }

    public IEnumerator PlayTutorial()
    {
        yield return FirstPlayTutorial();
        yield return UpgradeTutorial();
        yield return BuildingUpgradeTutorial();
        yield return SlotCurrencyTutorial();
        IsTutorialDone = true;
    }

    public void SkipCurrentSpeech()
    {
        if (string.IsNullOrEmpty(_currentSpeechText)) return;
        _currentSpeechTween.Kill(complete: false);
        Narrator.Finish(_currentSpeechText, Speech.Emotion.Natural);
    }

    public IEnumerator SpeakWithSkip(string text, Speech.Emotion emotion, float waitTime)
    {
        _currentSpeechText = text;
        if (skipSpeechButton.IsAlive()) skipSpeechButton.SceneObject.SetActive(true);
        _currentSpeechTween = Narrator.Speak(text, emotion);
        var tween = _currentSpeechTween;
        yield return WaitWhile(() => tween.IsActive);
        if (waitTime > 0) yield return WaitForUnscaledSeconds(waitTime);
        _currentSpeechText = null;
        if (skipSpeechButton.IsAlive()) skipSpeechButton.SceneObject.SetActive(false);
    }

    private IEnumerator Say(string text, Speech.Emotion emotion = Speech.Emotion.Happy1) => SpeakWithSkip(text, emotion, 1f);

    private static IEnumerator Pause() => WaitForUnscaledSeconds(1f);

    // ---- what the manager takes, and gives back

    private void LockAll()
    {
        lockTaken = true;
        ZVButton.LockAll(true);
    }

    private void UnlockAll()
    {
        lockTaken = false;
        ZVButton.LockAll(false);
    }

    private void SetSlowMotion(bool slow)
    {
        slowMotionTaken = slow;
        Time.SlowMotion = slow ? HintSlowMotion : 1f;
    }

    /// <summary>Gives back a lock-all and slow motion that a tutorial cut short still holds.</summary>
    public void Release()
    {
        if (lockTaken) UnlockAll();
        if (slowMotionTaken) SetSlowMotion(false);
        ZVHand.Hide();
    }

    protected override void OnDisable()
    {
        Release();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Release();
        if (skipSpeechButton.IsAlive()) skipSpeechButton.OnClick.RemoveListener(SkipCurrentSpeech);
        base.OnDestroy();
    }

    private static bool InScene(int buildIndex) => SceneManager.BuildIndexOf(SceneManager.ActiveScene.Name) == buildIndex;
}
