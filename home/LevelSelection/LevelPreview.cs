using System.Numerics;
using _Core.General.Managers;
using _Core.General.UI;
using _Core.Home.General;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.Home.LevelSelection;

/// <summary>
/// One card of the level path. The path keeps only the cards near the view and hands them new
/// levels as it scrolls, so a card is filled by <see cref="Set"/> again and again.
/// </summary>
public sealed class LevelPreview : Component, IPointerClickHandler
{
    public const string ClearedText = "<color=#00BF53>Cleared</color>";
    public const float UnselectedScale = 0.8f;

    public RectTransform? Node { get; set; }
    public Vector2 leftPosition = new(-200, 0);
    public Vector2 rightPosition = new(200, 0);
    public Image? image;
    public Label? lockedText;
    /// <summary>The plate under the state label, shown with it.</summary>
    public SceneObject? lockedPlate;
    public Image? lockedImage;
    public Sprite? reachedSprite;
    public Sprite? lockedSprite;
    public string lockedLabel = "Locked";
    public SceneObject? topRight;
    /// <summary>The picture of the building that unlocks at this level.</summary>
    public Image? topRightImage;
    public Label? numberText;
    public string levelName = "";
    public Sprite? ornamentImage;
    /// <summary>Fades the card out as it rises under the level banner.</summary>
    public CanvasGroup? fadeGroup;

    private int _index = -1;
    private bool _isLocked;
    private Vector2 _selectedPosition;
    public LevelLine? _startLine, _endLine;

    public RectTransform RectTransform => this.Rect();

    public int Index => _index;

    public bool IsLocked => _isLocked;

    /// <summary>The node's last place, so the lines are redrawn only when a node moved.</summary>
    public int NodeVersion { get; private set; }

    private float progress = float.NaN;

    public void Set(LevelData level, int index, string name, bool towerUnlocks, string? numberName)
    {
        _index = index;
        int reached = PrefsHandler.ReachedLevel;
        _isLocked = reached < index;
        levelName = name;
        ornamentImage = UIKit.Sprite(level.Style.OrnamentImage);
        if (image.IsAlive())
        {
            image.Sprite = UIKit.Sprite(level.Style.HomeImage);
            if (image.Sprite != null) image.SetNativeSize();
            image.Color = image.Color.WithAlpha(_isLocked ? 0.95f : 1f);
        }
        if (numberText.IsAlive() && numberName != null) numberText.Text = numberName;
        if (index < reached)
        {
            ShowText(true);
            if (lockedText.IsAlive()) lockedText.Text = ClearedText;
            Show(lockedImage, true);
            if (lockedImage.IsAlive()) lockedImage.Sprite = reachedSprite;
        }
        else if (index == reached)
        {
            ShowText(false);
            Show(lockedImage, false);
        }
        else
        {
            ShowText(true);
            if (lockedText.IsAlive()) lockedText.Text = lockedLabel;
            Show(lockedImage, true);
            if (lockedImage.IsAlive()) lockedImage.Sprite = lockedSprite;
        }
        if (topRight.IsAlive()) topRight.SetActive(towerUnlocks);
        _selectedPosition = (index & 1) == 0 ? leftPosition : rightPosition;
        progress = float.NaN;
        SelectProgress(1f);
    }

    private static void Show(Graphic? g, bool shown)
    {
        if (g.IsAlive()) g.SceneObject.SetActive(shown);
    }

    private void ShowText(bool shown)
    {
        Show(lockedText, shown);
        if (lockedPlate.IsAlive()) lockedPlate.SetActive(shown);
    }

    /// <summary>Places the node between the selected look (0, centred, full size) and the unselected one (1).</summary>
    public void SelectProgress(float f)
    {
        float t = System.Math.Clamp(f, 0f, 1f);
        if (t == progress) return;
        progress = t;
        if (!(Node != null)) return;
        Node.AnchoredPosition = t * _selectedPosition;
        float s = 1f + t * (UnselectedScale - 1f);
        Node.LocalScale = new Vector3(s, s, s);
        NodeVersion++;
    }

    /// <summary>Sets the card's see-through amount; a card faded away takes no taps.</summary>
    public void SetFade(float alpha)
    {
        if (!fadeGroup.IsAlive() || fadeGroup.Alpha == alpha) return;
        fadeGroup.Alpha = alpha;
        fadeGroup.BlocksRaycasts = alpha > 0.1f;
    }

    public void SetStartLine(LevelLine line) => _startLine = line;

    public void SetEndLine(LevelLine line) => _endLine = line;

    public void OnPointerClick(PointerEventData e)
    {
        var selector = UIManager.Instance?.LevelSelector;
        if (selector.IsAlive() && _index >= 0) selector.Snap(_index);
    }
}
