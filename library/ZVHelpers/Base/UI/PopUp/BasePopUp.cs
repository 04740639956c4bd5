using System.Collections;
using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Base.UI.PopUp;

/// <summary>A plain popup: switched on to show, off to hide, and a routine that waits until it is gone.</summary>
public class BasePopUp : Gatehold.Engine.Component
{
    /// <summary>Switches the popup on, runs <see cref="OnShow"/> and ends one frame later.</summary>
    public virtual IEnumerator Show()
    {
        SceneObject.SetActive(true);
        OnShow();
        yield return null;
    }

    public virtual void Hide()
    {
        if (this.IsAlive()) SceneObject.SetActive(false);
    }

    /// <summary>Ends in the first frame the popup is not active in the hierarchy (at once if it already is not).</summary>
    public virtual IEnumerator Wait()
    {
        while (this.IsAlive() && SceneObject.ActiveInHierarchy) yield return null;
    }

    protected virtual void OnShow()
    {
    }
}
