using Gatehold.Engine;
using Gatehold.Engine.UI;
using Zorvik.ZVHelpers.Extensions;

namespace Zorvik.ZVHelpers.Component.UI;

/// <summary>
/// A horizontal bar whose fill is a nine-sliced child image: the fill's right inset shrinks as the
/// value grows, and at 0 only the fill sprite's two borders show.
/// </summary>
public class Filler : Gatehold.Engine.Component
{
    public Image? image;
    public Image? fillerImage;

    private float _minWidth;
    private float _width;

    protected override void Awake() => SetUp();

    /// <summary>The editor's check: picks the object's own image and its first child image when unset, then sets up.</summary>
    public void OnValidate()
    {
        if (!image.IsAlive()) image = GetComponent<Image>();
        if (!fillerImage.IsAlive()) fillerImage = FirstChildImage();
        SetUp();
    }

    private void SetUp()
    {
        if (image.IsAlive()) _width = image.RectTransform.Rect.Width;
        var sprite = fillerImage.IsAlive() ? fillerImage.Sprite : null;
        if (sprite != null) _minWidth = sprite.Border.X + sprite.Border.Z;
        Set(0f);
    }

    public void Set(float value)
    {
        if (!fillerImage.IsAlive()) return;
        float v = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 0f;
        fillerImage.RectTransform.SetRight((1f - v) * (_width - _minWidth));
    }

    public void Empty() => Set(0f);

    public void Full() => Set(1f);

    public void RandomValue() => Set(Rng.Range(0f, 1f));

    private Image? FirstChildImage()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).SceneObject.GetComponentInChildren<Image>(includeInactive: true);
            if (found != null) return found;
        }
        return null;
    }
}
