using System.Collections;
using System.Globalization;
using System.Numerics;
using _Core.General.Managers;
using _Core.General.UI;
using _Core.Home.General;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.Home.LevelSelection;

/// <summary>
/// The level path: one place per level index up the screen, the card nearest the middle selected.
/// Only the cards (and lines) near the view exist; they take new levels as the path scrolls. The
/// stored current level follows the selected card, and Play is open only on a reached level.
/// Releasing a drag, tapping a card or the snap button snaps the path to a card.
/// </summary>
public sealed class LevelSelector : Component
{
    /// <summary>Cards kept on each side of the selected one.</summary>
    public const int Radius = 4;

    public ZVScrollRect? scrollRect;
    public RectTransform? ContentPanel { get; set; }
    public Template? sampleLevel;
    public Template? sampleLine;
    public float cardHeight = 300f;
    public float spacing = 120f;
    /// <summary>Height of the visible part of the path.</summary>
    public float viewHeight = 1200f;
    /// <summary>Height of the selected card's centre above the bottom of the view.</summary>
    public float centreLine = 600f;
    /// <summary>Heights above the bottom of the view where a card starts to fade and is gone (NaN: no fade).</summary>
    public float fadeFrom = float.NaN, fadeTo = float.NaN;
    public Label? selectedLevelName;
    public Image? leftOrnament, rightOrnament;
    public Transform? towerFeature;
    public Template? towerFeatureTemplate;
    public ZVButton? snapButton;
    public Image? snapButtonIcon;

    private Routine? _snapCoroutine;
    private Tween _snapTween;
    public int CurrentItemIndex { get; private set; } = -1;
    public float ScrollProgress { get; private set; } = -1f;
    private LevelPreview? _previousItem, _currentItem, _nextItem;
    public int LevelCount { get; private set; } = -1;
    private readonly List<LevelPreview> _levelPreviews = new();
    private readonly List<LevelLine> _lines = new();
    public bool Initialized { get; private set; }

    private string[] names = Array.Empty<string>();
    private string[] numbers = Array.Empty<string>();
    private int windowFirst = int.MinValue;
    private float lastY = float.NaN;
    private int idleFrames;

    /// <summary>Card pitch: card height plus the gap.</summary>
    public float Pitch => cardHeight + spacing;

    /// <summary>The cards that exist now, nearest the view.</summary>
    public IReadOnlyList<LevelPreview> Cards => _levelPreviews;

    public IReadOnlyList<LevelLine> Lines => _lines;

    public bool IsSnapping => _snapCoroutine is { IsRunning: true };

    /// <summary>The card made for level <paramref name="index"/>, when it is near the view.</summary>
    public LevelPreview? CardAt(int index)
    {
        for (int i = 0; i < _levelPreviews.Count; i++)
            if (_levelPreviews[i].Index == index) return _levelPreviews[i];
        return null;
    }

    public string NameOf(int index) => index >= 0 && index < names.Length ? names[index] : "";

    public IEnumerator Initialize()
    {
        if (Initialized) yield break;
        snapButton?.OnClick.AddListener(() => Snap(PrefsHandler.ReachedLevel));
        if (scrollRect.IsAlive())
        {
            scrollRect.OnEndDragEvent.AddListener(_ => Snap(-1));
            scrollRect.OnBeginDragEvent.AddListener(StopSnap);
        }
        yield return null;

        var levels = GameData.Require().Levels;
        int reached = PrefsHandler.ReachedLevel;
        LevelCount = (int)System.Math.Min(int.MaxValue - 1L, (long)reached + levels.Count);
        // the texts are made once, so scrolling allocates nothing
        names = new string[LevelCount];
        numbers = new string[LevelCount];
        for (int k = 0; k < LevelCount; k++)
        {
            numbers[k] = (k + 1L).ToString(CultureInfo.InvariantCulture);
            names[k] = numbers[k] + ". " + ConfigManager.GetLevel(k).DisplayName;
        }
        if ((ContentPanel != null))
            ContentPanel.SizeDelta = new Vector2(ContentPanel.SizeDelta.X, (LevelCount - 1) * Pitch + viewHeight);

        int cards = System.Math.Min(LevelCount, 2 * Radius + 1);
        for (int i = 0; i < cards - 1 && sampleLine != null; i++)
        {
            var line = sampleLine.Instantiate(ContentPanel).GetComponent<LevelLine>()!;
            line.Transform.SetSiblingIndex(0);
            _lines.Add(line);
        }
        for (int i = 0; i < cards && sampleLevel != null; i++)
            _levelPreviews.Add(sampleLevel.Instantiate(ContentPanel).GetComponent<LevelPreview>()!);

        int start = System.Math.Clamp(reached, 0, LevelCount - 1);
        SetContentY(-start * Pitch);
        BindWindow(start);
        yield return null;

        CurrentItemIndex = start;
        _currentItem = CardAt(start);
        _currentItem?.SelectProgress(0);
        _previousItem = start > 0 ? CardAt(start - 1) : null;
        _previousItem?.SelectProgress(-1);
        _nextItem = start < LevelCount - 1 ? CardAt(start + 1) : null;
        _nextItem?.SelectProgress(1);
        ShowSelected(start);
        RefreshLines();
        // the opening card is the level Play starts: a stored current level beyond the reached one
        // (a locked card left centred, or a hand-edited store) must not outlive the path's opening
        PrefsHandler.SetCurrentLevel(start);
        var play = UIManager.Instance?.PlayButton;
        if (play.IsAlive()) play.Interactable = reached >= start;
        yield return null;

        Snap(CurrentItemIndex);
        FadeCards(-start * Pitch);
        GenerateTowerFeature();
        Initialized = true;
    }

    private void SetContentY(float y)
    {
        if (!(ContentPanel != null)) return;
        ContentPanel.AnchoredPosition = new Vector2(ContentPanel.AnchoredPosition.X, y);
    }

    /// <summary>Hands the cards the levels around <paramref name="centre"/>; a card keeps its level while it stays near.</summary>
    private void BindWindow(int centre)
    {
        int count = _levelPreviews.Count;
        if (count == 0) return;
        int first = System.Math.Clamp(centre - Radius, 0, System.Math.Max(0, LevelCount - count));
        if (first == windowFirst) return;
        windowFirst = first;
        int last = first + count - 1;
        // cards whose level left the window take the levels that entered it
        for (int i = 0; i < count; i++)
        {
            var card = _levelPreviews[i];
            if (card.Index >= first && card.Index <= last) continue;
            int free = FindUnboundIndex(first, last);
            if (free < 0) break;
            Bind(card, free);
        }
        // the lines join each bound card to the next one up
        for (int i = 0; i < _lines.Count; i++)
        {
            var a = CardAt(first + i);
            var b = CardAt(first + i + 1);
            if (a == null || b == null) continue;
            var line = _lines[i];
            if (ReferenceEquals(line.StartPreview, a)) continue;
            line.Setup(a, b);
            a.SetStartLine(line);
            b.SetEndLine(line);
        }
    }

    private int FindUnboundIndex(int first, int last)
    {
        for (int k = first; k <= last; k++)
            if (CardAt(k) == null) return k;
        return -1;
    }

    private void Bind(LevelPreview card, int index)
    {
        card.RectTransform.AnchoredPosition = new Vector2(0, centreLine + index * Pitch);
        var unlock = TowerUnlocksAt(index);
        card.Set(ConfigManager.GetLevel(index), index, names[index], unlock != null, numbers[index]);
        if (card.topRightImage.IsAlive()) card.topRightImage.Sprite = unlock == null ? null : UIKit.Sprite(unlock.Sprite);
        card.SceneObject.SetActive(true);
        if (ReferenceEquals(card, _currentItem) && index != CurrentItemIndex) _currentItem = null;
        if (ReferenceEquals(card, _previousItem) && index != CurrentItemIndex - 1) _previousItem = null;
        if (ReferenceEquals(card, _nextItem) && index != CurrentItemIndex + 1) _nextItem = null;
    }

    /// <summary>The first building kind that unlocks at level <paramref name="index"/>, or null.</summary>
    private static BuildingConfig? TowerUnlocksAt(int index)
    {
        var list = GameData.Require().BuildingList;
        for (int i = 0; i < list.Count; i++)
            if (list[i].UnlocksAt == index) return list[i];
        return null;
    }

    private void RefreshLines()
    {
        for (int i = 0; i < _lines.Count; i++) _lines[i].Refresh();
    }

    protected override void LateUpdate()
    {
        if (!Initialized && LevelCount < 0) return;
        float y = (ContentPanel != null) ? ContentPanel.AnchoredPosition.Y : 0f;
        bool moved = y != lastY;
        lastY = y;
        bool moving = scrollRect.IsAlive() && scrollRect.Velocity.Length() >= 0.1f;
        if (!IsSnapping && !moving && !moved)
        {
            // a wheel scroll ends with no drag release: snap once the path has come to rest
            if (Initialized && !scrollRect!.IsDragging && ++idleFrames == 8 && MathF.Abs(ScrollProgress - MathF.Round(ScrollProgress)) > 0.001f)
                Snap(-1);
            return;
        }
        idleFrames = 0;

        ScrollProgress = -y / Pitch;
        int level = (int)MathF.Round(ScrollProgress, MidpointRounding.ToEven);
        float d = level - ScrollProgress;
        BindWindow(System.Math.Clamp(level, 0, System.Math.Max(0, LevelCount - 1)));

        if (level == CurrentItemIndex)
        {
            _currentItem ??= CardAt(level);
            _previousItem ??= level > 0 ? CardAt(level - 1) : null;
            _nextItem ??= level < LevelCount - 1 ? CardAt(level + 1) : null;
            _previousItem?.SelectProgress(d - 1);
            _currentItem?.SelectProgress(d);
            _nextItem?.SelectProgress(d + 1);
        }
        else if (level >= 0 && level < LevelCount)
        {
            int reached = PrefsHandler.ReachedLevel;
            var play = UIManager.Instance?.PlayButton;
            if (play.IsAlive()) play.Interactable = reached >= level;
            PrefsHandler.SetCurrentLevel(level);
            _currentItem = CardAt(level);
            _currentItem?.SelectProgress(d);
            _previousItem = level > 0 ? CardAt(level - 1) : null;
            _previousItem?.SelectProgress(d - 1);
            _nextItem = level < LevelCount - 1 ? CardAt(level + 1) : null;
            _nextItem?.SelectProgress(d + 1);
            ShowSelected(level);
            CurrentItemIndex = level;
            if (snapButton.IsAlive())
            {
                snapButton.SceneObject.SetActive(level != reached);
                var icon = snapButtonIcon.IsAlive() ? snapButtonIcon.Transform : snapButton.Transform;
                icon.LocalAngle = CurrentItemIndex > reached ? 0f : 180f;
            }
            GenerateTowerFeature();
        }
        RefreshLines();
        FadeCards(y);
    }

    /// <summary>Cards rising towards the banner fade out, so none shows half under it.</summary>
    private void FadeCards(float contentY)
    {
        if (!(fadeTo > fadeFrom)) return;
        for (int i = 0; i < _levelPreviews.Count; i++)
        {
            var card = _levelPreviews[i];
            float height = centreLine + card.Index * Pitch + contentY;
            card.SetFade(System.Math.Clamp((fadeTo - height) / (fadeTo - fadeFrom), 0f, 1f));
        }
    }

    private void ShowSelected(int index)
    {
        if (selectedLevelName.IsAlive()) selectedLevelName.Text = names[index];
        var card = CardAt(index);
        if (leftOrnament.IsAlive()) leftOrnament.Sprite = card?.ornamentImage;
        if (rightOrnament.IsAlive()) rightOrnament.Sprite = leftOrnament.IsAlive() ? leftOrnament.Sprite : card?.ornamentImage;
    }

    /// <summary>Snaps to <paramref name="targetItem"/> (−1: the selected card); a running snap stops first.</summary>
    public void Snap(int targetItem)
    {
        StopRunningSnap();
        if (!SceneObject.ActiveInHierarchy) return;
        _snapCoroutine = StartRoutine(SnapAnimation(targetItem));
    }

    public void StopSnap(PointerEventData e)
    {
        StopRunningSnap();
        if (snapButton.IsAlive()) snapButton.Interactable = true;
    }

    private void StopRunningSnap()
    {
        _snapCoroutine?.Stop();
        _snapCoroutine = null;
        if (_snapTween.IsActive) _snapTween.Kill(false);
        _snapTween = default;
    }

    /// <summary>The snap's length: up to five cards away by the card count, farther in 2 s.</summary>
    public static float SnapDuration(int target, int current) =>
        System.Math.Abs(target - current) <= 5 ? System.Math.Abs(target - current + 1) * 0.33f : 2f;

    public IEnumerator SnapAnimation(int targetItem)
    {
        while (scrollRect.IsAlive() && scrollRect.Velocity.Length() >= 200f) yield return null;
        if (scrollRect.IsAlive()) scrollRect.Velocity = Vector2.Zero;
        if (snapButton.IsAlive()) snapButton.Interactable = false;
        int target = targetItem < 0 ? CurrentItemIndex : targetItem;
        target = System.Math.Clamp(target, 0, System.Math.Max(0, LevelCount - 1));
        float duration = SnapDuration(target, CurrentItemIndex);
        var mine = default(Tween);
        if ((ContentPanel != null))
        {
            if (duration <= 0f) SetContentY(-target * Pitch);
            else
            {
                mine = ContentPanel.DoAnchorPosY(-target * Pitch, duration).SetEase(Ease.OutCubic).SetLink(SceneObject);
                _snapTween = mine;
                yield return mine;
            }
        }
        if (snapButton.IsAlive()) snapButton.Interactable = true;
        // only this snap's own handles: a newer snap has already put its own in place
        if (_snapTween == mine) _snapTween = default;
        _snapCoroutine = null;
    }

    public void GenerateTowerFeature()
    {
        if (!(towerFeature != null && towerFeature.SceneObject.IsAlive())) return;
        for (int i = towerFeature.ChildCount - 1; i >= 1; i--) SceneObject.Destroy(towerFeature.GetChild(i).SceneObject);
        bool any = false;
        var list = GameData.Require().BuildingList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].UnlocksAt != CurrentItemIndex || towerFeatureTemplate == null) continue;
            var copy = towerFeatureTemplate.Instantiate(towerFeature);
            if (copy.Transform.ChildCount > 0 && copy.Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } img)
                img.Sprite = UIKit.Sprite(list[i].Sprite);
            any = true;
        }
        towerFeature.SceneObject.SetActive(any);
    }

    public void LockAt(int i)
    {
        if (scrollRect.IsAlive()) scrollRect.Enabled = false;
        CurrentItemIndex = i;
        Snap(i);
    }

    public void Lock(bool isLocked)
    {
        if (scrollRect.IsAlive()) scrollRect.Enabled = !isLocked;
    }
}
