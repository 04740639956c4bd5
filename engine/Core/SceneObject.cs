/*
 * Keeps one node of a scene tree: its components, its own active flag and a cached flag for
 * whether it is active together with its ancestors. SetActive changes the own flag,
 * HierarchyActivityMayHaveChanged compares old and new effective state, and the Propagate methods
 * carry a change to components and children. For destruction, MarkDestroyedTree makes a whole tree
 * read as dead and stops its routines, while FinishDestroy runs the callbacks and unlinks the top
 * node. Parent and child links live in Transform, so tree walks go through it.
 */
namespace Gatehold.Engine;

/// <summary>
/// A node of a scene: a name, an active flag, a transform, a layer and components.
/// New objects join the scene being built, or the active scene.
/// </summary>
public class SceneObject : EngineObject
{
    // tweens whose target or link belongs to this object (kept by the tweens themselves)
    internal List<Tweening.TweenCore>? tweens;

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached effective state. It can stay true after IsDestroyed is set, which is how
    /// RunDestroyCallbacks knows that components still need their disable; the public property
    /// reads false by then.
    /// </summary>
    private bool activeInHierarchy;
    private string name;

    public SceneObject(string name = "Object", Transform? transform = null, Transform? parent = null)
    {
        this.name = name;
        Transform = transform ?? new Transform();
        Transform.SceneObject = this;
        Scene = SceneManager.SceneForNewObjects;
        Scene.AddRoot(this);
        // The node starts as an active root. It has no components yet, so setting the flag
        // directly skips no activation.
        activeInHierarchy = true;
        if (parent != null) Transform.SetParent(parent, keepWorld: false);
    }

    public override string Name
    {
        get => name;
        set => name = value;
    }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    /// <summary>Physics and ray-cast layer, 0..31.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Attaches a component made elsewhere (for types without a parameterless constructor).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    /// <summary>
    /// Owner and list entry are set before activation, so code run by Lifecycle.Activate can
    /// already reach the object and its components. On an inactive object, activation waits for
    /// PropagateActivate.
    /// </summary>
    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        c.SceneObject = this;
        components.Add(c);
        if (ActiveInHierarchy) Lifecycle.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole tree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>
    /// Searches depth first, own components before children. Unless includeInactive is set, an
    /// inactive node ends the search of its entire branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool was = ActiveInHierarchy;
        activeSelf = value;
        HierarchyActivityMayHaveChanged(was);
        Transform.OnActiveSelfChanged();
    }

    /// <summary>
    /// The caller passes the effective state from before its change. Example: SetActive(true) under
    /// an inactive parent gives now = false and wasActive = false, so nothing is enabled; the
    /// parent's later PropagateActivate finds activeSelf set and activates the node.
    /// </summary>
    internal void HierarchyActivityMayHaveChanged(bool wasActive)
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy;
        bool now = activeSelf && parentActive && !IsDestroyed;
        if (now == wasActive)
        {
            activeInHierarchy = now;
            return;
        }
        if (now) PropagateActivate();
        else PropagateDeactivate();
    }

    private void PropagateActivate()
    {
        activeInHierarchy = true;
        // components may deactivate the object from their own enable
        for (int i = 0; i < components.Count && activeInHierarchy; i++) Lifecycle.Activate(components[i]);
        var t = Transform;
        for (int i = 0; i < t.ChildCount && activeInHierarchy; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.activeSelf && !child.IsDestroyed) child.PropagateActivate();
        }
    }

    /// <summary>
    /// Leaves activeSelf alone, so a later activation restores the same pattern of active children.
    /// A child already inactive is skipped, as its components were deactivated before.
    /// </summary>
    private void PropagateDeactivate()
    {
        activeInHierarchy = false;
        for (int i = 0; i < components.Count; i++) Lifecycle.Deactivate(components[i]);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.activeInHierarchy) child.PropagateDeactivate();
        }
    }

    /// <summary>Destroys the object and its children at the end of the frame; it reads as dead at once.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => SceneManager.MoveToPersistent(obj);

    /// <summary>
    /// Stopping a routine disposes its iterators, so their finally blocks run here and already see
    /// this object as destroyed.
    /// </summary>
    internal void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (var c in components)
        {
            c.IsDestroyed = true;
            Scheduler.StopAllOf(c);
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.MarkDestroyedTree();
    }

    /// <summary>Runs disable and destroy on the whole tree, children first, and unlinks it.</summary>
    internal void FinishDestroy()
    {
        var t = Transform;
        // With children B and C under A, and D under B, the callbacks run in the order C, D, B, A.
        // Only A is unlinked; the links below it stay.
        for (int i = t.ChildCount - 1; i >= 0; i--) t.GetChild(i).SceneObject.FinishDestroyChild();
        RunDestroyCallbacks();
        if (t.Parent != null)
        {
            t.Parent.DetachChildForDestroy(t);
            t.ClearParentForDestroy();
        }
        else Scene.RemoveRoot(this);
    }

    private void FinishDestroyChild()
    {
        var t = Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--) t.GetChild(i).SceneObject.FinishDestroyChild();
        RunDestroyCallbacks();
    }

    /// <summary>
    /// Disable runs only if the node was still active, but destroy runs either way.
    /// </summary>
    private void RunDestroyCallbacks()
    {
        bool wasActive = activeInHierarchy;
        activeInHierarchy = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (wasActive) Lifecycle.Deactivate(c);
            Lifecycle.RunDestroy(c);
        }
    }

    /// <summary>
    /// The component stays in the list until its disable and destroy have run.
    /// </summary>
    internal void RemoveComponentNow(Component c)
    {
        if (activeInHierarchy) Lifecycle.Deactivate(c);
        Lifecycle.RunDestroy(c);
        components.Remove(c);
    }

    /// <summary>
    /// Updates Scene references down the tree but no scene's root list. A node already in the
    /// target scene ends the walk there, so its children are taken to be in it too.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        if (Scene == scene) return;
        Scene = scene;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.MoveToScene(scene);
    }
}
