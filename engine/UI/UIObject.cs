namespace Gatehold.Engine.UI;

/// <summary>Makes UI objects: scene objects whose transform is a <see cref="RectTransform"/>.</summary>
public static class UIObject
{
    /// <summary>A new UI object, a 100 × 100 rect centred in its parent (local reparent: its values are kept).</summary>
    public static SceneObject Create(string name, Transform? parent = null) => new(name, new RectTransform(), parent);

    /// <summary>A new UI object with a component of type T added.</summary>
    public static T Create<T>(string name, Transform? parent = null) where T : Component, new() =>
        Create(name, parent).AddComponent<T>();

    /// <summary>A root screen-space canvas at the reference resolution.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = Create<Canvas>(name);
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>The object's rect transform (throws when it has a plain transform).</summary>
    public static RectTransform Rect(this SceneObject obj) =>
        obj.Transform as RectTransform ?? throw new InvalidOperationException($"'{obj.Name}' has no RectTransform.");

    public static RectTransform Rect(this Component c) => c.SceneObject.Rect();
}
