/*
 * Start aligns the rect once; after a container moves, Align has to be called again, since nothing
 * here follows them.
 */
using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Zorvik.ZVHelpers.Component.UI;

/// <summary>Puts its rect half-way up between two containers (its x stays).</summary>
public class LocateBetween : Gatehold.Engine.Component
{
    public const string MissingMessage = "One or more containers are not assigned.";

    public RectTransform? UpperContainer;
    public RectTransform? LowerContainer;

    private RectTransform? _rectTransform;

    protected override void Start()
    {
        _rectTransform = Transform as RectTransform;
        Align();
    }

    public void Align()
    {
        // Align is public and may run before Start, so it fetches the rect itself.
        _rectTransform ??= Transform as RectTransform;
        if (UpperContainer == null || LowerContainer == null || !UpperContainer.SceneObject.IsAlive() || !LowerContainer.SceneObject.IsAlive())
        {
            Log.Warning(MissingMessage);
            return;
        }
        if (_rectTransform == null) return;
        var p = _rectTransform.AnchoredPosition;
        // The anchored values are averaged as they are, with no conversion between parents or
        // anchors: 300 and -100 give 100.
        float y = (UpperContainer.AnchoredPosition.Y + LowerContainer.AnchoredPosition.Y) / 2f;
        _rectTransform.AnchoredPosition = new Vector2(p.X, y);
    }
}
