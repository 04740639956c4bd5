namespace Gatehold.Engine;

public enum LoadSceneMode { Single }

/// <summary>A loaded scene: its name, build index and root objects in order.</summary>
public sealed class Scene
{
    private readonly SiblingList roots = new();
    private readonly RootList rootView;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        rootView = new RootList(roots);
    }

    /// <summary>The roots' objects, read through their transforms' list.</summary>
    private sealed class RootList(SiblingList roots) : IReadOnlyList<SceneObject>
    {
        public SceneObject this[int index] => roots[index].SceneObject;

        public int Count => roots.Count;

        public IEnumerator<SceneObject> GetEnumerator()
        {
            foreach (var t in roots) yield return t.SceneObject;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public string Name { get; }

    /// <summary>Index in the build list; -1 for the engine's own scenes.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => rootView;

    internal void AddRoot(SceneObject obj)
    {
        obj.MoveToScene(this);
        roots.Add(obj.Transform);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj.Transform);

    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj.Transform);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!roots.Remove(obj.Transform)) return;
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), obj.Transform);
    }

    /// <summary>Depth-first: the first object with this name, active or not.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (r.SceneObject.Name == name) return r.SceneObject;
            var t = r.FindDeep(name);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    public override string ToString() => Name;
}

/// <summary>Progress of a scene load requested with <see cref="SceneManager.LoadSceneAsync(string)"/>.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    internal int BuildIndex { get; }

    /// <summary>0 when asked, 0.9 while held back by <see cref="AllowActivation"/>, 1 when loaded.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false the load waits at 0.9 (a loading screen can finish its animation first).</summary>
    public bool AllowActivation { get; set; } = true;
}

/// <summary>
/// The build list and scene switching. Each scene is made by a C# builder. Loads happen at the
/// end of the frame; several requests in one frame load the last one, once.
/// </summary>
public static class SceneManager
{
    private sealed record Entry(string Name, Action<Scene> Builder);

    private static readonly List<Entry> buildList = new();
    private static Scene? active;
    private static Scene persistent = new("DontDestroyOnLoad", -1);
    private static Scene? building;
    private static SceneLoadOperation? pending;

    static SceneManager() => EngineStatics.Register(Reset);

    internal static void Reset()
    {
        // objects are dropped, not destroyed: a reset starts a new world
        active = null;
        building = null;
        pending = null;
        persistent = new Scene("DontDestroyOnLoad", -1);
        SceneLoaded.RemoveAllListeners();
        BetweenScenes = null;
    }

    /// <summary>
    /// Runs once a scene is torn down and before the next is built, when nothing of the old scene
    /// is held any more and the heap is at its smallest: the game's window collects the garbage
    /// here. Not at the first load, from the empty start.
    /// </summary>
    public static Action? BetweenScenes { get; set; }

    /// <summary>Fired after a scene was built and its objects woke.</summary>
    public static readonly GameEvent<Scene, LoadSceneMode> SceneLoaded = new();

    /// <summary>Adds or replaces a scene in the build list; the index is its position.</summary>
    public static int Register(int buildIndex, string name, Action<Scene> builder)
    {
        while (buildList.Count <= buildIndex) buildList.Add(new Entry("", _ => { }));
        buildList[buildIndex] = new Entry(name, builder);
        return buildIndex;
    }

    public static void ClearBuildList() => buildList.Clear();

    public static int SceneCountInBuildList => buildList.Count;

    public static int BuildIndexOf(string name)
    {
        for (int i = 0; i < buildList.Count; i++)
            if (buildList[i].Name == name) return i;
        return -1;
    }

    public static string NameOf(int buildIndex) =>
        buildIndex >= 0 && buildIndex < buildList.Count ? buildList[buildIndex].Name : "";

    /// <summary>The scene that new objects join; created empty on first use.</summary>
    public static Scene ActiveScene => active ??= new Scene("Untitled", -1);

    public static Scene PersistentScene => persistent;

    internal static Scene SceneForNewObjects => building ?? ActiveScene;

    public static bool IsLoadPending => pending != null;

    public static SceneLoadOperation LoadScene(string name) => LoadSceneAsync(name);

    public static SceneLoadOperation LoadScene(int buildIndex) => LoadSceneAsync(buildIndex);

    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        int index = BuildIndexOf(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
        return LoadSceneAsync(index);
    }

    public static SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildList.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        if (pending != null && pending.BuildIndex == buildIndex) return pending;
        if (pending != null) pending.IsDone = true; // superseded: its waiters go on
        pending = new SceneLoadOperation(buildIndex);
        return pending;
    }

    internal static void MoveToPersistent(SceneObject obj)
    {
        if (obj.Transform.Parent != null)
        {
            Log.Warning($"'{obj.Name}' must be a root to be kept across loads; detached.");
            obj.Transform.SetParent(null);
        }
        if (obj.Scene == persistent) return;
        obj.Scene.RemoveRoot(obj);
        persistent.AddRoot(obj);
    }

    /// <summary>Carries out a requested load; the frame loop calls it at the end of the frame.</summary>
    internal static bool ProcessPendingLoad()
    {
        var op = pending;
        if (op == null) return false;
        if (!op.AllowActivation)
        {
            op.Progress = 0.9f;
            return false;
        }
        pending = null;
        var entry = buildList[op.BuildIndex];
        BeforeSceneChange?.Invoke();

        bool built = active is { BuildIndex: >= 0 };
        if (active != null) TearDown(active);
        Lifecycle.FlushDestroyed();
        RenderWorld.DropDestroyed();
        int held = Time.ReleaseAllPauses();
        if (held > 0) Log.Info($"Scene '{entry.Name}': released {held} pause(s) the previous scene still held.");
        if (built) BetweenScenes?.Invoke();

        var scene = new Scene(entry.Name, op.BuildIndex);
        active = scene;
        building = scene;
        Lifecycle.BeginDeferred();
        try
        {
            entry.Builder(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{entry.Name}'");
        }
        finally
        {
            building = null;
            Lifecycle.EndDeferred();
        }
        op.Progress = 1f;
        op.IsDone = true;
        SceneLoaded.Invoke(scene, LoadSceneMode.Single);
        return true;
    }

    // a method of its own, so nothing of the scene is left in this frame's locals by BetweenScenes
    private static void TearDown(Scene old)
    {
        old.IsLoaded = false;
        for (int i = old.Roots.Count - 1; i >= 0; i--) Lifecycle.DestroyNow(old.Roots[i]);
    }

    /// <summary>Runs just before a scene is torn down (the store commits here).</summary>
    public static event Action? BeforeSceneChange;

    /// <summary>First active and enabled component of type T in the loaded scenes (persistent first).</summary>
    public static T? FindFirst<T>() where T : class
    {
        return FindIn<T>(persistent) ?? (active != null ? FindIn<T>(active) : null);
    }

    /// <summary>Every active component of type T in the loaded scenes.</summary>
    public static void FindAll<T>(List<T> results) where T : class
    {
        foreach (var r in persistent.Roots) r.GetComponentsInChildren(results);
        if (active != null) foreach (var r in active.Roots) r.GetComponentsInChildren(results);
    }

    private static T? FindIn<T>(Scene scene) where T : class
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = FindActive<T>(roots[i]);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FindActive<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchy) return null;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].Enabled && !components[i].IsDestroyed) return t;
        var tr = obj.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var found = FindActive<T>(tr.GetChild(i).SceneObject);
            if (found != null) return found;
        }
        return null;
    }
}
