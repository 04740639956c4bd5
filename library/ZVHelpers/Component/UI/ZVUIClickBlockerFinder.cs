using System.Text;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Zorvik.ZVHelpers.Component.UI;

/// <summary>A debugging aid: press space to log every UI element under the mouse, front-most first.</summary>
public class ZVUIClickBlockerFinder : Gatehold.Engine.Component
{
    public const string NothingMessage = "No UI elements under mouse.";
    public const string HeaderMessage = "UI elements under mouse:\n";

    private readonly List<Graphic> hits = new();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) Report();
    }

    /// <summary>Logs what the event system hits at the mouse.</summary>
    public void Report()
    {
        hits.Clear();
        EventSystem.RaycastAll(Input.PointerPosition, hits);
        if (hits.Count == 0)
        {
            Log.Info(NothingMessage);
            return;
        }
        var text = new StringBuilder(HeaderMessage);
        foreach (var g in hits)
        {
            // a root has no parent to name: shown as "(root)"
            var parent = g.Transform.Parent;
            text.Append(parent != null ? parent.SceneObject.Name : "(root)").Append('/').Append(g.SceneObject.Name).Append('\n');
        }
        hits.Clear();
        Log.Info(text.ToString());
    }
}
