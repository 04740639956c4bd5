using System.Globalization;
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.Home.UpgradeSystem;

/// <summary>The ribbon across both columns that holds the rows above it back until a player level.</summary>
public sealed class LockedRow : Component
{
    public const string LockedPrefix = "Unlocks at Player Lv. ";
    public const string UnlockedPrefix = "Unlocked at Player Lv. ";

    public Label? lockedText;
    public Label? lockedLevel;
    public Image? blockerImage;
    public Image? blockerRibbon;
    public Sprite? unlockedSprite;
    public SceneObject? unlockedLine;
    public SceneObject[] disableObjects = Array.Empty<SceneObject>();
    private RectTransform? target;
    private float targetY;
    private bool hasTargetY;

    public int Level { get; set; }

    /// <summary>The first row it holds back.</summary>
    public int Row { get; set; }

    public bool IsUnlocked { get; private set; }

    public bool IsBlockerShown => blockerImage != null && blockerImage.SceneObject.ActiveSelf;

    public void SetLevel(int level)
    {
        Level = level;
        if (lockedLevel != null) lockedLevel.Text = level.ToString(CultureInfo.CurrentCulture);
        ShowText();
    }

    public void Unlock()
    {
        IsUnlocked = true;
        // an opened ribbon that still promised the level would read as if it were still shut
        ShowText();
        for (int i = 0; i < disableObjects.Length; i++) disableObjects[i].SetActive(false);
        if (blockerRibbon != null && unlockedSprite != null) blockerRibbon.Sprite = unlockedSprite;
        ShowBlockerImage(false);
        unlockedLine?.SetActive(true);
    }

    private void ShowText()
    {
        if (lockedText != null)
            lockedText.Text = (IsUnlocked ? UnlockedPrefix : LockedPrefix) + Level.ToString(CultureInfo.CurrentCulture);
    }

    public void ShowBlockerImage(bool show) => blockerImage?.SceneObject.SetActive(show);

    /// <summary>Follows a transform's height; the tree places its locks by row, so it mostly follows a fixed height.</summary>
    public void SetTarget(RectTransform? transform) => target = transform;

    /// <summary>The height (in the content's space) the row stands at.</summary>
    public void SetTargetY(float y)
    {
        targetY = y;
        hasTargetY = true;
        Rearrange();
    }

    public void Rearrange()
    {
        var rect = this.Rect();
        if (target != null && target.SceneObject.IsAlive())
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, target.Position.Y, p.Z);
        }
        else if (hasTargetY)
        {
            var p = rect.AnchoredPosition;
            if (p.Y != targetY) rect.AnchoredPosition = new Vector2(p.X, targetY);
        }
    }

    protected override void OnEnable()
    {
        if (target != null || hasTargetY) Invoke(Rearrange, 0f);
    }
}

/// <summary>A column's progress line: the fill grows from the bottom to the current row.</summary>
public sealed class UpgradeLine : Component
{
    public Image? background;
    public Image? foreground;
    private RectTransform? rect;

    public float Progress { get; private set; }

    protected override void Awake() => rect = this.Rect();

    /// <summary>Places the line's foot at (x, y) of its column and gives it its height.</summary>
    public void Setup(float x, float y, float height)
    {
        rect ??= this.Rect();
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, System.Math.Max(0f, height));
    }

    public void UpdateProgress(float progress)
    {
        // a NaN from an empty span reads as nothing filled rather than poisoning the layout
        if (!float.IsFinite(progress)) progress = 0f;
        Progress = System.Math.Clamp(progress, 0f, 1f);
        if (foreground == null || background == null) return;
        var fill = foreground.Rect();
        float height = background.Rect().Rect.Height;
        fill.OffsetMax = new Vector2(fill.OffsetMax.X, -(1f - Progress) * height);
    }

    public void UpdateProgress(float current, float min, float max) =>
        UpdateProgress(max - min == 0f ? 1f : (current - min) / (max - min));
}
