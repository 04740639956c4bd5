using System.Collections;
using System.Numerics;
using _Core.General.Narration;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVSessionRewards;
using Zorvik.ZVUI;

namespace _Core.Game.Reward;

/// <summary>
/// The once-a-battle wheel: its slots are filled with cards that could be offered now, three
/// random slots are marked, a highlight runs round twice and a third time stopping on the marked
/// ones, and a tap on the dark background grants what was won. It holds a pause while open; the
/// roll runs on real time.
/// </summary>
public sealed class LuckyWheelManager : Singleton<LuckyWheelManager>, _Core.Game.General.ILuckyWheel
{
    public const string FirstTimeLine = "You are lucky!\nSometimes you get\na chance to get extra rewards!";

    public LuckyWheelController? luckyWheelController;
    public SceneObject? gainedRewardParent;
    public Func<Transform, LuckyWheelReward>? rewardTemplate;
    public ZVButton? blackBackground;
    public SceneObject? luckyWheel;
    public ZVSessionRewardSO[] gainedRewards = Array.Empty<ZVSessionRewardSO>();

    /// <summary>Which cards may fill a slot (the director's offer filter); every card when unset.</summary>
    public Func<ZVSessionRewardSO, bool>? Filter { get; set; }

    /// <summary>The wheel's hint under the results ("Tap to collect").</summary>
    public Label? hintText;

    /// <summary>The hint's whole object, its shadow included; shown with the results.</summary>
    public SceneObject? hint;

    private Action? close;
    private readonly PauseHold pause = new();
    private bool opened, closed, spokeLine;

    public bool IsOpen => opened && !closed;

    /// <summary>The results are up and a tap collects them.</summary>
    public bool IsShowingResults { get; private set; }

    public bool IsClosed => closed;

    /// <summary>The wave routine's call: the first-time line, the wheel, the marks.</summary>
    public void Open(bool firstTime)
    {
        if (opened) return;
        if (firstTime)
        {
            Narrator.Speak(FirstTimeLine, Speech.Emotion.Natural);
            spokeLine = true;
        }
        ShowLuckyWheel();
        SelectThreeReward();
    }

    public void ShowLuckyWheel()
    {
        if (opened) return;
        opened = true;
        // the director may have had the narrator introduce the wheel: that line goes with it
        var narrator = Narrator.Instance;
        spokeLine |= narrator != null && narrator.speech.IsAlive() && narrator.speech.SceneObject.ActiveSelf;
        pause.Take();
        if (luckyWheel.IsAlive()) luckyWheel.SetActive(true);
        if (gainedRewardParent.IsAlive()) gainedRewardParent.SetActive(false);
        ShowHint(false);
        if (blackBackground.IsAlive())
        {
            blackBackground.Interactable = false;
            blackBackground.SceneObject.SetActive(true);
            close ??= Close;
            blackBackground.OnClick.RemoveListener(close);
            blackBackground.OnClick.AddListener(close);
        }
        luckyWheelController?.Show();
    }

    public void SelectThreeReward() => luckyWheelController?.SelectReward(3);

    public void AddReward(ZVSessionRewardSO? card)
    {
        if (card == null)
        {
            Log.Warning("Reward is null");
            return;
        }
        var grown = new ZVSessionRewardSO[gainedRewards.Length + 1];
        gainedRewards.CopyTo(grown, 0);
        grown[^1] = card;
        gainedRewards = grown;
    }

    public void ShowFinalRewards()
    {
        CreateReward();
        if (gainedRewardParent.IsAlive()) gainedRewardParent.SetActive(true);
        if (luckyWheelController.IsAlive()) luckyWheelController.SceneObject.SetActive(false);
        ShowHint(true);
        if (blackBackground.IsAlive()) blackBackground.Interactable = true;
        IsShowingResults = true;
    }

    private void ShowHint(bool show)
    {
        // the label alone sits inside the hint's own object: switching only the label left the hint hidden
        var target = hint.IsAlive() ? hint : hintText.IsAlive() ? hintText.SceneObject : null;
        target?.SetActive(show);
    }

    public void CreateReward()
    {
        if (gainedRewards.Length == 0)
        {
            Log.Warning("No rewards to create");
            return;
        }
        if (rewardTemplate == null || !gainedRewardParent.IsAlive()) return;
        for (int i = 0; i < gainedRewards.Length; i++)
        {
            var reward = rewardTemplate(gainedRewardParent.Transform);
            if (!reward.IsAlive())
            {
                Log.Warning(i == 0 ? "Reward component is null" : "New reward component is null");
                return;
            }
            reward.SetReward(gainedRewards[i]);
        }
    }

    /// <summary>The tap on the background: grants the won cards once, and closes.</summary>
    public void Close()
    {
        if (!IsShowingResults || closed) return;
        closed = true;
        if (blackBackground.IsAlive())
        {
            blackBackground.Interactable = false;
            if (close != null) blackBackground.OnClick.RemoveListener(close);
        }
        pause.Release();
        var manager = ZVSessionRewardManager.Instance;
        foreach (var card in gainedRewards)
        {
            if (manager == null) break;
            // one card's fault must not cost the player the others
            try { manager.GainSessionReward(card); }
            catch (Exception e) { Log.Exception(e, $"Lucky wheel: gaining \"{card.Name}\""); }
        }
        if (spokeLine) Narrator.HideSpeech();
        if (luckyWheel.IsAlive()) luckyWheel.SetActive(false);
    }

    protected override void OnDisable() => pause.Release();

    protected override void OnDestroy()
    {
        pause.Release();
        base.OnDestroy();
    }
}

/// <summary>The ring of slots.</summary>
public sealed class LuckyWheelController : Component
{
    public LuckyWheelElement[] luckyWheelElements = Array.Empty<LuckyWheelElement>();

    /// <summary>Real seconds the roll has taken so far (for the screen's timeline).</summary>
    public bool IsRolling => rolling is { IsRunning: true };

    private Routine? rolling;
    private readonly List<ZVSessionRewardSO> picked = new();

    public void Show() => SceneObject.SetActive(true);

    protected override void OnEnable() => SetAllRewards();

    public void SetAllRewards()
    {
        picked.Clear();
        var manager = ZVSessionRewardManager.Instance;
        var filter = LuckyWheelManager.Instance?.Filter;
        foreach (var slot in luckyWheelElements)
        {
            ZVSessionRewardSO? card = null;
            if (manager != null)
                card = manager.PickRewards(1, c => !picked.Contains(c) && (filter == null || filter(c)))[0];
            if (card is { IsSingleTime: true }) picked.Add(card);
            slot.SetSessionReward(card);
        }
    }

    public void SelectReward(int count)
    {
        if (luckyWheelElements.Length == 0) return;
        for (int i = 0; i < count; i++)
        {
            int a = Rng.Range(0, luckyWheelElements.Length);
            var slot = luckyWheelElements[a];
            if (slot.sessionReward != null)
            {
                Log.Info("Selected Reward: " + slot.sessionReward.DisplayName);
                slot.isSelected = true;
            }
            else
            {
                Log.Warning("Selected reward is null");
            }
        }
        if (IsActiveAndEnabled) rolling = StartRoutine(RollAndSelect());
    }

    private IEnumerator RollAndSelect()
    {
        yield return Roll(2);
        foreach (var slot in luckyWheelElements)
        {
            yield return slot.Roll();
            if (slot.isSelected && slot.sessionReward != null)
            {
                Log.Info("Rolling and selecting reward: " + slot.sessionReward.DisplayName);
                slot.SelectThis();
            }
        }
        LuckyWheelManager.Instance?.ShowFinalRewards();
    }

    public IEnumerator Roll(int count)
    {
        for (int pass = 0; pass < count; pass++)
            foreach (var slot in luckyWheelElements)
                yield return slot.Roll();
    }
}

/// <summary>One slot of the wheel.</summary>
public sealed class LuckyWheelElement : Component
{
    public ZVSessionRewardSO? sessionReward;
    public Image? rewardImage;
    public Image? rewardBackground;
    public string rollBackground = "wheel_slot_roll";
    public string selectedBackground = "wheel_slot_won";
    public bool isSelected;

    public void SetSessionReward(ZVSessionRewardSO? card)
    {
        sessionReward = card;
        if (!rewardImage.IsAlive())
        {
            Log.Warning("Reward Image is not assigned");
            return;
        }
        var sprite = card != null && Sprites.TryGet(card.Image, out var s) ? s : null;
        rewardImage.Sprite = sprite;
        // an empty slot shows its bare background rather than a blank square
        rewardImage.Enabled = card != null;
    }

    public void SelectThis()
    {
        if (rewardBackground.IsAlive()) rewardBackground.Sprite = Sprites.TryGet(selectedBackground, out var s) ? s : null;
        LuckyWheelManager.Instance?.AddReward(sessionReward);
    }

    public IEnumerator Roll()
    {
        var back = rewardBackground;
        if (!back.IsAlive())
        {
            yield return CoroutineHelper.WaitFor100MilliSecondsRealtime;
            Log.Warning("Reward Background is not assigned");
            yield break;
        }
        var remembered = back.Sprite;
        if (Sprites.TryGet(rollBackground, out var roll)) back.Sprite = roll;
        Tween.KillAll(back.Transform);
        back.Transform.DoScale(1.05f, 0.15f).SetEase(Ease.OutBack).SetUnscaled().SetLink(SceneObject)
            .OnComplete(() => back.Transform.DoScale(1f, 0.15f).SetEase(Ease.OutBack).SetUnscaled().SetLink(SceneObject));
        yield return CoroutineHelper.WaitFor100MilliSecondsRealtime;
        back.Sprite = remembered;
    }
}
