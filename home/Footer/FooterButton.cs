/*
 * Holds a tab's lock and selection state and mirrors both onto the objects it was given, passing
 * over those that are not alive. Lock ends by deselecting the tab, so whoever changes a lock must
 * select the tab again afterwards if it is to be shown.
 */
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVUI;

namespace _Core.Home.Footer;

/// <summary>One tab of the footer: its button, its screen, its selected and locked looks and its dot.</summary>
public sealed class FooterButton : Component
{
    public ZVButton? Button;
    public Image? NotificationIcon;
    public SceneObject? Screen;
    public SceneObject? SelectedStatus;
    public SceneObject? UnselectedStatus;
    public Image? SelectedIcon;
    public Image? UnselectedIcon;
    public Image? LockedIcon;
    public Label? ButtonText;

    /// <summary>Reached level that unlocks the tab; −1 for none.</summary>
    public int UnlocksAt = -1;

    public bool IsLocked { get; private set; }

    public bool IsActive { get; private set; }

    public void SetActive(bool show)
    {
        // A locked tab asked to show still ends with IsActive false and the unselected look.
        IsActive = show && !IsLocked;
        if (!IsLocked && Screen.IsAlive()) Screen.SetActive(show);
        if (SelectedStatus.IsAlive()) SelectedStatus.SetActive(IsActive);
        if (UnselectedStatus.IsAlive()) UnselectedStatus.SetActive(!IsActive);
    }

    public void Lock(bool isLocked)
    {
        // Stored before SetActive runs below, because that method reads it.
        IsLocked = isLocked;
        if (UnselectedIcon.IsAlive()) UnselectedIcon.Color = UnselectedIcon.Color.WithAlpha(isLocked ? 0.2f : 1f);
        if (LockedIcon.IsAlive()) LockedIcon.SceneObject.SetActive(isLocked);
        SetActive(false);
    }

    public void Notify(bool show)
    {
        if (NotificationIcon.IsAlive()) NotificationIcon.SceneObject.SetActive(show);
    }

    /// <summary>
    /// Read from the icon itself, so no separate flag can drift from what is shown.
    /// </summary>
    public bool IsNotifying => NotificationIcon.IsAlive() && NotificationIcon.SceneObject.ActiveSelf;
}
