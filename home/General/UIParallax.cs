using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.Home.General;

/// <summary>
/// Moves layers by a weighted share of a reference's vertical movement: weight 1 moves with it, 0
/// stays still. A layer with a repeat height wraps round it, so a short pattern stands for an
/// endless field.
/// </summary>
public sealed class UIParallax : Component
{
    public sealed class Layer
    {
        public required RectTransform Rect;
        public float Weight;
        /// <summary>Height after which the layer's pattern repeats; 0 for none.</summary>
        public float RepeatHeight;
    }

    public RectTransform? parallaxReference;
    public readonly List<Layer> parallaxDictionary = new();
    private float _previousPositionY;

    public float GetParallaxWeight(int index) => parallaxDictionary[index].Weight;

    public RectTransform GetContainer(int index) => parallaxDictionary[index].Rect;

    protected override void Start()
    {
        if (parallaxReference != null) _previousPositionY = parallaxReference.AnchoredPosition.Y;
    }

    protected override void LateUpdate()
    {
        if (parallaxReference == null) return;
        float y = parallaxReference.AnchoredPosition.Y;
        float dy = y - _previousPositionY;
        _previousPositionY = y;
        if (dy == 0f) return;
        for (int i = 0; i < parallaxDictionary.Count; i++)
        {
            var layer = parallaxDictionary[i];
            var p = layer.Rect.AnchoredPosition;
            float ny = p.Y + dy * layer.Weight;
            if (layer.RepeatHeight > 0f)
            {
                ny %= layer.RepeatHeight;
                if (ny > 0f) ny -= layer.RepeatHeight;
            }
            layer.Rect.AnchoredPosition = new Vector2(p.X, ny);
        }
    }
}
