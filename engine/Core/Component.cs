using System.Collections;
using System.Reflection;

namespace Gatehold.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in order: Awake (when the object
/// first becomes active), OnEnable, Start (before the first Update), Update, LateUpdate,
/// OnDisable and OnDestroy. FixedUpdate runs on each fixed step.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool destroyCalled;
    internal int routineCount;
    // delayed calls waiting for this component
    internal int delayedCount;
    internal int updateSlot = -1;
    internal int lateSlot = -1;
    internal int fixedSlot = -1;
    internal readonly ComponentTypeInfo typeInfo;

    protected Component() => typeInfo = ComponentTypeInfo.Get(GetType());

    private SceneObject sceneObject = null!;
    // kept beside the object it belongs to: a painter or a system reads it for thousands of
    // components a frame, and going through the scene object costs a second cache miss each
    private Transform transform = null!;

    public SceneObject SceneObject
    {
        get => sceneObject;
        internal set
        {
            sceneObject = value;
            transform = value.Transform;
        }
    }

    public Transform Transform => transform;

    public override string Name
    {
        get => SceneObject?.Name ?? GetType().Name;
        set => SceneObject.Name = value;
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed || SceneObject == null || !SceneObject.ActiveInHierarchy) return;
            if (value) Lifecycle.Activate(this);
            else Lifecycle.Deactivate(this);
        }
    }

    public bool IsActiveAndEnabled => enableCalled && !IsDestroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }

    /// <summary>A component whose start spans frames returns its routine here; it runs after <see cref="Start"/>.</summary>
    protected internal virtual IEnumerator? StartRoutine() => null;

    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Scheduler.Start(this, routine);

    /// <summary>As <see cref="StartRoutine(IEnumerator)"/> on the handle of the last call (<paramref name="reuse"/>), so no new handle is made.</summary>
    public Routine StartRoutine(IEnumerator routine, Routine? reuse) => Scheduler.Start(this, routine, reuse);

    /// <summary>
    /// Calls <paramref name="then"/> once <paramref name="until"/> is done, as a routine yielding it
    /// would, without allocating: pass the handle from the last call as <paramref name="reuse"/>.
    /// </summary>
    public Routine StartWait(IWaitable until, Action then, Routine? reuse = null) => Scheduler.StartWait(this, until, then, reuse);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Scheduler.StopAllOf(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time; cancelled with this component.</summary>
    public DelayedCall Invoke(Action action, float seconds) => Scheduler.Invoke(this, action, seconds, unscaled: false);

    public DelayedCall InvokeUnscaled(Action action, float seconds) => Scheduler.Invoke(this, action, seconds, unscaled: true);

    public void CancelInvokes() => Scheduler.CancelInvokesOf(this);

    /// <summary>Removes this component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        Lifecycle.QueueDestroy(component);
    }
}

/// <summary>Which per-frame methods a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> cache = new();

    public bool HasUpdate, HasLateUpdate, HasFixedUpdate;

    public static ComponentTypeInfo Get(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var info)) return info;
            info = new ComponentTypeInfo
            {
                HasUpdate = Overrides(type, nameof(Component.Update)),
                HasLateUpdate = Overrides(type, nameof(Component.LateUpdate)),
                HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
            };
            cache[type] = info;
            return info;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
