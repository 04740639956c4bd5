using System.Collections;
using System.Numerics;
using _Core.General.Managers;
using Gatehold.Engine;
using Gatehold.Engine.Tweening;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Methods;
using Zorvik.ZVUI;

namespace _Core.Home.Popup;

/// <summary>Runs the new-feature popup's start-up step from an object that stays on while the popup is hidden.</summary>
public sealed class NewFeatureStartup : Component
{
    public NewFeaturePopup? popup;

    protected override IEnumerator? StartRoutine() => popup?.StartUp();
}

/// <summary>A footer tab as the new-feature popup sees it: its name, the reached level that unlocks it, its selected icon.</summary>
public sealed record FooterFeature(string Title, int UnlocksAt, Sprite? Icon);

/// <summary>
/// After the chest: shows, one at a time, every tower and footer tab that unlocks at the reached
/// level not examined yet, towers first.
/// </summary>
public sealed class NewFeaturePopup : ZVPopup
{
    public sealed class NewFeature
    {
        public enum Type
        {
            Small = 0,
            Big = 1,
        }

        public NewFeature(Type featureType, Sprite? image, string label, string title, string description)
        {
            FeatureType = featureType;
            Image = image;
            Label = label;
            Title = title;
            Description = description;
        }

        public Type FeatureType { get; }
        public Sprite? Image { get; }
        public string Label { get; }
        public string Title { get; }
        public string Description { get; }
    }

    public Label? title;
    public RectTransform? bigTransform;
    public RectTransform? smallTransform;
    public Label? bigTitle;
    public Label? smallTitle;
    public Label? description;
    public Image? bigImage;
    public Image? smallImage;

    /// <summary>The panel's height for a tower and for a footer feature, which has no description under its title.</summary>
    public float bigPanelHeight, smallPanelHeight;
    private readonly Queue<NewFeature> _newFeatures = new();
    private readonly Func<bool> isDone;
    private Action? showNext;

    public NewFeaturePopup() => isDone = () => IsDone;

    public bool IsDone { get; set; }

    /// <summary>The chest the popup waits for (the home UIManager's).</summary>
    public ChestPopup? Chest { get; set; }

    /// <summary>The footer's tabs in the footer's order; filled by the home screen.</summary>
    public IReadOnlyList<FooterFeature> FooterFeatures { get; set; } = Array.Empty<FooterFeature>();

    /// <summary>The building kinds; the configuration's list unless set.</summary>
    public IReadOnlyList<BuildingConfig>? Buildings { get; set; }

    public IEnumerator WaitForDone => CoroutineHelper.WaitUntil(isDone);

    public bool HasNewFeature => _newFeatures.Count > 0;

    /// <summary>The features still waiting their turn.</summary>
    public IReadOnlyCollection<NewFeature> Queued => _newFeatures;

    public NewFeature? Current { get; private set; }

    /// <summary>
    /// The start-up step: after the chest, the queued features one by one. A hidden popup's object
    /// is switched off, so the home screen runs this from an object that is always on
    /// (<see cref="NewFeatureStartup"/>).
    /// </summary>
    public IEnumerator StartUp()
    {
        if (Chest != null) yield return Chest.WaitForDone;
        showNext ??= () =>
        {
            if (_newFeatures.Count > 0) ShowNewFeature(_newFeatures.Dequeue());
            else IsDone = true;
        };
        OnHideDone.AddListener(showNext);
        if (CheckNewFeature()) ShowNewFeature(_newFeatures.Dequeue());
        else IsDone = true;
    }

    /// <summary>Queues what unlocks at a reached level not examined yet; the level counts as examined at once.</summary>
    public bool CheckNewFeature()
    {
        int reached = PrefsHandler.ReachedLevel;
        if (PrefsHandler.LastCheckedFeatureLevel == reached) return false;
        PrefsHandler.LastCheckedFeatureLevel = reached;
        CheckNewBuilding(reached);
        CheckFooterButton(reached);
        return HasNewFeature;
    }

    public void CheckNewBuilding(int level)
    {
        var list = Buildings ?? GameData.Require().BuildingList;
        for (int i = 0; i < list.Count; i++)
        {
            var config = list[i];
            if (config.UnlocksAt != level) continue;
            Sprites.TryGet(config.Sprite, out var sprite);
            _newFeatures.Enqueue(new NewFeature(NewFeature.Type.Big, sprite, "Tower", config.DisplayName, config.Description));
        }
    }

    public void CheckFooterButton(int level)
    {
        for (int i = 0; i < FooterFeatures.Count; i++)
        {
            var tab = FooterFeatures[i];
            if (tab.UnlocksAt == level) _newFeatures.Enqueue(new NewFeature(NewFeature.Type.Small, tab.Icon, "Feature", tab.Title, ""));
        }
    }

    public void ShowNewFeature(NewFeature feature)
    {
        Current = feature;
        if (title != null) title.Text = "New " + feature.Label + " Unlocked!";
        bool big = feature.FeatureType == NewFeature.Type.Big;
        if (big)
        {
            if (bigImage != null) bigImage.Sprite = feature.Image;
            if (bigTitle != null) bigTitle.Text = feature.Title;
            if (description != null) description.Text = feature.Description;
        }
        else
        {
            if (smallImage != null) smallImage.Sprite = feature.Image;
            if (smallTitle != null) smallTitle.Text = feature.Title;
        }
        bigTransform?.SceneObject.SetActive(big);
        smallTransform?.SceneObject.SetActive(!big);
        float height = big ? bigPanelHeight : smallPanelHeight;
        if (PopupTransform != null && height > 0f) PopupTransform.SizeDelta = new Vector2(PopupTransform.SizeDelta.X, height);
        UpgradeSystem.HomeFeedback.PopupSound();
        Show();
    }

    protected override Tween ShowAnimation()
    {
        var group = CanvasGroup;
        var panel = PopupTransform;
        var seq = Tween.Sequence();
        if (group != null)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = true;
            seq.Append(group.DoFade(1f, 0.4f).SetEase(Ease.Linear));
        }
        if (panel != null)
        {
            panel.LocalScale = new Vector3(1f, 0f, 0f);
            seq.Join(panel.DoScale(Vector3.One, 0.4f).SetDelay(0.25f).SetEase(Ease.OutExpo));
        }
        seq.OnComplete(() =>
        {
            if (group.IsAlive()) group.Interactable = true;
        });
        return seq;
    }

    protected override Tween HideAnimation()
    {
        var group = CanvasGroup;
        var panel = PopupTransform;
        if (group != null) group.Interactable = false;
        var seq = Tween.Sequence();
        if (panel != null) seq.Append(panel.DoScale(new Vector3(1f, 0f, 0f), 0.33f).SetEase(Ease.OutExpo));
        if (group != null) seq.Join(group.DoFade(0f, 0.4f).SetDelay(0.25f).SetEase(Ease.Linear));
        seq.OnComplete(() =>
        {
            if (group.IsAlive()) group.BlocksRaycasts = false;
        });
        return seq;
    }
}
