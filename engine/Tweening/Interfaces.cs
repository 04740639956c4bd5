using System.Numerics;

namespace Gatehold.Engine.Tweening;

/// <summary>Something with a colour a tween can drive (renderers, UI graphics).</summary>
public interface IColored
{
    Color Color { get; set; }
}

/// <summary>Something with a single alpha a tween can fade (a canvas group).</summary>
public interface IFadable
{
    float Alpha { get; set; }
}

/// <summary>Something showing a text a typewriter tween can write (a label).</summary>
public interface ITextTarget
{
    string Text { get; set; }
}

/// <summary>A UI element's position relative to its anchors (the rect transform).</summary>
public interface IAnchoredPosition
{
    Vector2 AnchoredPosition { get; set; }
}

/// <summary>Tween and Sequence handles; the fluent settings in <see cref="TweenSettings"/> take either.</summary>
public interface ITweenHandle
{
    Tween AsTween { get; }
}

public enum LoopType : byte
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
    /// <summary>Each loop goes on from where the last ended, by the same change (sequences treat it as Restart).</summary>
    Incremental,
}

/// <summary>What a tween linked to a scene object does when that object goes away.</summary>
public enum LinkBehaviour : byte
{
    /// <summary>Killed when the object is destroyed.</summary>
    KillOnDestroy,
    /// <summary>Killed when the object is destroyed or becomes inactive in the hierarchy.</summary>
    KillOnDisable,
    /// <summary>Killed when destroyed; stands still while the object is inactive and goes on when it is active again.</summary>
    PauseOnDisable,
}
