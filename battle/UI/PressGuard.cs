using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.Game.UI;

/// <summary>
/// A screen that opens on its own (the Gate's fall, the revive running out, a level-up's cards)
/// opens under a pointer that was aimed at what stood there before: for a moment after it opens it
/// takes no press, so a late tap meant for the last screen cannot start a video or pick a card
/// unseen on this one.
/// </summary>
public sealed class PressGuard : Component
{
    /// <summary>The group over the screen's buttons.</summary>
    public CanvasGroup? group;

    /// <summary>Real seconds the screen ignores presses once it opens (about its pop-in).</summary>
    public float seconds = 0.5f;

    private float left;

    public bool IsGuarding => left > 0f;

    /// <summary>The screen opens now.</summary>
    public void Arm()
    {
        left = seconds;
        if (group.IsAlive()) group.Interactable = left <= 0f;
    }

    /// <summary>The screen closed: nothing is left to hold back, and its group stays as the screen left it.</summary>
    public void Disarm() => left = 0f;

    protected override void Update()
    {
        if (left <= 0f) return;
        // real time: the screen opens with the game paused behind it
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f && group.IsAlive()) group.Interactable = true;
    }
}
