using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Base;

namespace Zorvik.ZVTouchManager;

/// <summary>
/// Turns each frame's touches into begin, move and end events with the finger id, the screen
/// position and whether that finger is over the UI. Still and cancelled touches raise nothing.
/// </summary>
public sealed class ZVTouchManager : Singleton<ZVTouchManager>
{
    private readonly List<Touch> touches = new(2);

    public event Action<int, Vector2, bool>? OnTouchBegin;
    public event Action<int, Vector2, bool>? OnTouchMove;
    public event Action<int, Vector2, bool>? OnTouchEnd;

    protected override void Update()
    {
        Touches.Read(touches);
        bool overUI = EventSystem.IsPointerOverUI;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var handler = t.Phase switch
            {
                TouchPhase.Began => OnTouchBegin,
                TouchPhase.Moved => OnTouchMove,
                TouchPhase.Ended => OnTouchEnd,
                _ => null,
            };
            handler?.Invoke(t.FingerId, t.Position, overUI);
        }
    }
}
