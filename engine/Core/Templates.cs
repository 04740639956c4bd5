namespace Gatehold.Engine;

/// <summary>
/// A named factory that builds an object tree — the stand-in for an editor-made prefab.
/// Copies wake only after the whole tree is built and wired.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null)
    {
        Lifecycle.BeginDeferred();
        SceneObject root;
        try
        {
            root = build();
            if (parent != null) root.Transform.SetParent(parent, keepWorld: false);
        }
        finally
        {
            Lifecycle.EndDeferred();
        }
        return root;
    }

    /// <summary>Copies the template and returns the root's component of type T.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class
    {
        var root = Instantiate(parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name} on its root.");
    }

    public override string ToString() => Name;
}

/// <summary>Helpers for building objects in code without waking them half-wired.</summary>
public static class Build
{
    /// <summary>Runs <paramref name="build"/> with Awake and OnEnable held until it returns.</summary>
    public static T Deferred<T>(Func<T> build)
    {
        Lifecycle.BeginDeferred();
        try
        {
            return build();
        }
        finally
        {
            Lifecycle.EndDeferred();
        }
    }
}
