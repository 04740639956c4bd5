using System.Collections;
using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Base.UI.PopUp;

/// <summary>
/// A yes/no popup: <see cref="Ask"/> shows it and ends once it is answered or cancelled, leaving
/// the answer in the caller's box. A cancel always answers no, even after an answer.
/// </summary>
public class BaseAskPopUp : Gatehold.Engine.Component
{
    private bool _result;

    public bool Answered { get; private set; }

    public bool Canceled { get; private set; }

    public IEnumerator Ask(BoolRef answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Answered = false;
        Canceled = false;
        SceneObject.SetActive(true);
        OnShow();
        while (!Answered && !Canceled) yield return null;
        // the answer lands first: switching the popup off may end a routine it owns
        answer.value = !Canceled && _result;
        if (this.IsAlive()) SceneObject.SetActive(false);
        OnHide();
    }

    public void Answer(bool result)
    {
        _result = result;
        Answered = true;
    }

    public void Cancel() => Canceled = true;

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }
}
