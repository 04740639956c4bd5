using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.Animation;
using Zorvik.ZVScreenManager;

namespace Zorvik.ZVJoystick;

/// <summary>
/// An on-screen stick: it shows where the controlling finger went down, its knob follows the
/// finger within the travel, and it reports the deflection (−1..1 per axis) while moving and
/// once more as it hides. The travel is sized from the visible world.
/// </summary>
public sealed class Joystick : Component
{
    private const float Epsilon = 0.00001f;

    public readonly GameEvent OnJoystickShow = new();

    /// <summary>(in the dead zone, curved deflection) after each move.</summary>
    public readonly GameEvent<bool, Vector2> OnJoystickMove = new();

    /// <summary>(in the dead zone, curved deflection) of the last move, as the stick hides.</summary>
    public readonly GameEvent<bool, Vector2> OnJoystickHide = new();

    public Vector2Int referenceScreen = new(1080, 1920);

    /// <summary>The knob's travel in reference pixels.</summary>
    public float referenceRadius = 150f;

    /// <summary>A fraction of the travel.</summary>
    public float deadZone = 0.2f;

    /// <summary>Scales the deflection by its length; none leaves it as it is.</summary>
    public AnimationCurve? valueCurve;

    /// <summary>The moving knob.</summary>
    public Transform? head;

    /// <summary>The base, drawn at the dead zone's size.</summary>
    public Transform? center;

    public float multiplier = 1f;

    private float _radius;
    private ScreenManager? screen;
    private Action<float, float>? onWorldSize;

    public bool IsLocked { get; private set; }
    public bool IsTouched { get; private set; }
    public bool IsInitialized { get; private set; }

    /// <summary>The travel in world units.</summary>
    public float Radius => _radius;

    public Vector2 Value
    {
        get
        {
            if (!SceneObject.ActiveInHierarchy || !(_radius > 0) || head == null || center == null) return Vector2.Zero;
            var d = head.Position - center.Position;
            return new Vector2(d.X, d.Y) / _radius;
        }
    }

    public Vector2 CurvedValue
    {
        get
        {
            var v = Value;
            return multiplier * v * (valueCurve?.Evaluate(v.Length()) ?? 1f);
        }
    }

    public bool IsDeadZone => deadZone >= Value.Length();

    protected override void Start()
    {
        screen = ScreenManager.Instance;
        if (screen != null)
        {
            var world = ScreenManager.WorldSize;
            CalculateRadius(world.X, world.Y);
            onWorldSize = CalculateRadius;
            screen.OnScreenWorldSizeChange.AddListener(onWorldSize);
        }
        else
        {
            Log.Warning(ScreenManager.NoInstanceMessage);
            var world = Camera.Main?.WorldSize ?? new Vector2(Gatehold.Engine.Screen.Width, Gatehold.Engine.Screen.Height) / 100f;
            CalculateRadius(world.X, world.Y);
        }
        SceneObject.SetActive(false);
        IsInitialized = true;
    }

    protected override void OnDestroy()
    {
        if (onWorldSize != null && screen.IsAlive()) screen.OnScreenWorldSizeChange.RemoveListener(onWorldSize);
        onWorldSize = null;
    }

    /// <summary>The travel for a world of this size; the base takes the dead zone's diameter.</summary>
    public void CalculateRadius(float worldWidth, float worldHeight)
    {
        _radius = referenceRadius * System.Math.Min(worldWidth, worldHeight) / System.Math.Min(referenceScreen.X, referenceScreen.Y);
        if (center != null)
        {
            float s = 2f * _radius * deadZone;
            center.LocalScale = new Vector3(s, s, s);
        }
    }

    public void Show(float x, float y)
    {
        IsTouched = true;
        if (IsLocked) return;
        SceneObject.SetActive(true);
        OnJoystickShow.Invoke();
        Transform.Position = new Vector3(x, y, 0);
    }

    public void MoveStick(float x, float y)
    {
        if (IsLocked || !SceneObject.ActiveInHierarchy || head == null) return;
        var finger = new Vector3(x, y, 0);
        head.Position = finger;
        var at = Transform.Position;
        var d = new Vector2(x - at.X, y - at.Y);
        float a = d.Length();
        if (a > _radius)
        {
            var n = a <= Epsilon ? Vector2.Zero : d / a;
            if (JoystickManager.Instance is { IsDynamicJoystick: true })
            {
                // the whole stick follows the finger, the knob on its rim
                Transform.Position = finger - new Vector3(n * _radius, 0);
                head.Position = finger;
            }
            else head.LocalPosition = new Vector3(n * _radius, 0);
        }
        OnJoystickMove.Invoke(IsDeadZone, CurvedValue);
    }

    public void Hide()
    {
        IsTouched = false;
        if (IsLocked || !SceneObject.ActiveInHierarchy) return;
        OnJoystickHide.Invoke(IsDeadZone, CurvedValue);
        SceneObject.SetActive(false);
    }

    public void Lock()
    {
        IsLocked = true;
        if (IsInitialized) SceneObject.SetActive(false);
    }

    public void Unlock()
    {
        IsLocked = false;
        if (IsTouched) SceneObject.SetActive(true);
    }
}
