using Gatehold.Engine;
using Zorvik.ZVHelpers.Base;
using Zorvik.ZVTouchManager;

namespace Zorvik.ZVJoystick;

/// <summary>
/// Drives the scene's joystick from the first touch of each frame: a touch that begins off the UI
/// shows it there, the finger moves the knob, and the joystick hides once no finger is down.
/// </summary>
public sealed class JoystickManager : Singleton<JoystickManager>
{
    public const string OverUIMessage = "Joystick over UI";

    private readonly List<Touch> _touches = new(2);
    private Touch? _firstTouch;
    private Camera? _camera;

    public Joystick? Joystick { get; set; }

    /// <summary>The whole joystick follows a finger that leaves its rim.</summary>
    public bool IsDynamicJoystick { get; set; }

    protected override void OnAwake() => _camera = Camera.Main;

    protected override void Update()
    {
        Touches.Read(_touches);
        _firstTouch = _touches.Count > 0 ? _touches[0] : null;
        var joystick = Joystick;
        if (!joystick.IsAlive() || !joystick.IsInitialized) return;

        if (_firstTouch is { } touch)
        {
            if (!_camera.IsAlive()) _camera = Camera.Main;
            if (_camera == null) return;
            var point = _camera.ScreenToWorld(touch.Position);
            if (touch.Phase == TouchPhase.Began)
            {
                if (Gatehold.Engine.UI.EventSystem.IsPointerOverUI)
                {
                    Log.Warning(OverUIMessage);
                    return;
                }
                if (!joystick.IsTouched) joystick.Show(point.X, point.Y);
            }
            joystick.MoveStick(point.X, point.Y);
        }
        else if (joystick.IsTouched) joystick.Hide();
    }
}
