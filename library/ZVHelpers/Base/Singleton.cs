using Gatehold.Engine;

namespace Zorvik.ZVHelpers.Base;

/// <summary>
/// Gives a scene one live manager of type T, reached through <see cref="Instance"/>. A persistent
/// manager (<see cref="DontDestroy"/>) survives loads and removes later copies; a scene-bound one
/// is replaced by the newest copy. It never creates an instance, only adopts scene objects.
/// </summary>
public abstract class Singleton<T> : Gatehold.Engine.Component where T : Gatehold.Engine.Component
{
    private static T? instance;
    private Action<Scene, LoadSceneMode>? sceneLoadedHandler;

    // a search that found none is not repeated until a scene loads: a copy that wakes later sets
    // itself in Awake, so a scene without this manager is not walked whole on every call
    private static Scene? missingIn;

    static Singleton() => EngineStatics.Register(() =>
    {
        instance = null;
        missingIn = null;
    });

    /// <summary>The adopted instance, looked up among active objects when empty; null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            var scene = SceneManager.ActiveScene;
            if (missingIn != null && ReferenceEquals(missingIn, scene)) return null;
            instance = SceneManager.FindFirst<T>();
            if (instance == null) missingIn = scene;
            return instance;
        }
    }

    /// <summary>
    /// The instance a scene cannot do without: a missing one is a fault of the scene's wiring,
    /// told with the manager's name, never read as a silent default.
    /// </summary>
    public static T Require() => Instance
        ?? throw new InvalidOperationException($"The scene \"{SceneManager.ActiveScene.Name}\" has no {typeof(T).Name}: its scene builder must add one.");

    /// <summary>True for managers that live across scene loads.</summary>
    public virtual bool DontDestroy => false;

    protected override void Awake()
    {
        if (this is not T self) return;

        if (instance.IsAlive() && !ReferenceEquals(instance, self))
        {
            if (DontDestroy)
            {
                SceneObject.Destroy(SceneObject);
                return;
            }
            SceneObject.Destroy(instance.SceneObject);
            instance = self;
            OnAwake();
            return;
        }

        instance = self;
        OnAwake();
        if (!DontDestroy) return;

        sceneLoadedHandler = OnSceneChange;
        SceneManager.SceneLoaded.AddListener(sceneLoadedHandler);
        if (Transform.Parent != null) Transform.SetParent(null);
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    /// <summary>Runs once, when this object has become the instance.</summary>
    protected virtual void OnAwake()
    {
    }

    /// <summary>Runs after each scene load, for a persistent instance.</summary>
    protected virtual void OnSceneChange()
    {
    }

    /// <summary>The scene-loaded handler; it only forwards to <see cref="OnSceneChange()"/>.</summary>
    public void OnSceneChange(Scene scene, LoadSceneMode mode) => OnSceneChange();

    protected override void OnDestroy()
    {
        if (sceneLoadedHandler != null)
        {
            SceneManager.SceneLoaded.RemoveListener(sceneLoadedHandler);
            sceneLoadedHandler = null;
        }
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
