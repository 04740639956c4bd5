using System.Numerics;
using Gatehold.Engine.Hosting;

namespace Gatehold.Engine.UI;

/// <summary>Test helpers: press UI elements by object or by name, through the real event system.</summary>
public static class HostUIExtensions
{
    /// <summary>Clicks at the screen centre of the object's rect (down one frame, up the next).</summary>
    public static void ClickUI(this HeadlessHost host, SceneObject obj) => host.Click(ScreenCenter(obj));

    /// <summary>Clicks the first object with this name in the persistent or active scene.</summary>
    public static void ClickUI(this HeadlessHost host, string name) => host.ClickUI(FindUI(name));

    /// <summary>The screen centre of a UI object's rect, where a click lands on it.</summary>
    public static Vector2 ScreenCenter(SceneObject obj) =>
        obj.Transform is RectTransform rt ? rt.GetScreenCenter() : throw new InvalidOperationException($"'{obj.Name}' is not a UI object.");

    public static SceneObject FindUI(string name) =>
        SceneManager.PersistentScene.Find(name) ?? SceneManager.ActiveScene.Find(name)
        ?? throw new InvalidOperationException($"No object named '{name}'.");
}
