using Gatehold.Engine;
using Gatehold.Engine.Animation;

namespace Zorvik.ZVHelpers.Component;

/// <summary>A flip-book of sprites and, optionally, the animator trigger to set when it wraps.</summary>
public sealed class SpriteAnimation
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();

    /// <summary>An animator trigger set when the animation wraps; empty for none.</summary>
    public string TriggerOnEnd = "";

    public int Length => sprites.Length;

    public Sprite? this[int i]
    {
        get => sprites[i];
        set => sprites[i] = value;
    }
}

/// <summary>
/// Steps a sprite renderer through flip-books, driven by clip events of an animator. An animation
/// with no frames is left alone: every step does nothing on it.
/// </summary>
public class SpriteAnimator : Gatehold.Engine.Component
{
    public Animator? animator;
    public SpriteRenderer? spriteRenderer;
    public SpriteAnimation[] animations = Array.Empty<SpriteAnimation>();

    private int _selectedAnimation;
    private int _index;

    public int SelectedAnimation => _selectedAnimation;

    public int Index => _index;

    /// <summary>Replaces the animations and selects frame 0 of the first; the shown sprite stays.</summary>
    public void SetAnimations(SpriteAnimation[] newAnimations)
    {
        animations = newAnimations ?? Array.Empty<SpriteAnimation>();
        _selectedAnimation = 0;
        _index = 0;
    }

    public void SelectAnimation(int index)
    {
        if (index < 0 || index >= animations.Length)
        {
            Log.Warning($"SpriteAnimator on '{Name}': no animation {index} (it has {animations.Length}).");
            return;
        }
        _selectedAnimation = index;
        FirstSprite();
    }

    /// <summary>
    /// The next frame. On wrapping to 0 with a trigger, the trigger is set and the last frame stays
    /// shown; without one nothing changes, so the step after shows frame 1.
    /// </summary>
    public void NextSprite()
    {
        var a = Selected();
        if (a == null) return;
        _index = (_index + 1) % a.Length;
        if (_index != 0)
        {
            Show(a, _index);
            return;
        }
        if (!string.IsNullOrEmpty(a.TriggerOnEnd))
        {
            if (animator.IsAlive()) animator.SetTrigger(a.TriggerOnEnd);
            Show(a, a.Length - 1);
        }
    }

    public void PreviousSprite()
    {
        var a = Selected();
        if (a == null) return;
        _index = (_index <= 0 ? a.Length : System.Math.Min(_index, a.Length)) - 1;
        Show(a, _index);
    }

    public void FirstSprite()
    {
        var a = Selected();
        if (a == null) return;
        _index = 0;
        Show(a, 0);
    }

    public void LastSprite()
    {
        var a = Selected();
        if (a == null) return;
        _index = a.Length - 1;
        Show(a, _index);
    }

    private SpriteAnimation? Selected()
    {
        if (_selectedAnimation < 0 || _selectedAnimation >= animations.Length) return null;
        var a = animations[_selectedAnimation];
        return a == null || a.Length == 0 ? null : a;
    }

    private void Show(SpriteAnimation a, int frame)
    {
        if (spriteRenderer.IsAlive()) spriteRenderer.Sprite = a[frame];
    }
}
