namespace Gatehold.Engine;

/// <summary>
/// One pause held by one owner, a modal screen say: taking it twice holds one pause, giving it
/// back when not held does nothing, so an owner may release on every way out (close, disable,
/// destroy) without counting.
/// </summary>
public sealed class PauseHold
{
    public bool IsHeld { get; private set; }

    public void Take()
    {
        if (IsHeld) return;
        Time.PushPause();
        IsHeld = true;
    }

    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Time.PopPause();
    }
}
