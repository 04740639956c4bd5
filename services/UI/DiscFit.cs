using System.Numerics;
using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace _Core.General.UI;

/// <summary>
/// Keeps a picture inside the round disc behind it, whatever its shape: sized by its longer side
/// alone, a wide house stood out past the disc's sides where a tall tower fitted. It resizes the
/// picture's rect whenever the image is given another sprite.
/// </summary>
public sealed class DiscFit : Component
{
    /// <summary>The disc sprites' circle (radius 48 in their 112 box), less its dark rim line.</summary>
    public const float DiscRadiusShare = 45f / 112f;

    /// <summary>
    /// How far the painted buildings reach towards their box's corners: roofs and walls taper, so
    /// their farthest point lies at about this share of the half diagonal.
    /// </summary>
    public const float PaintedReach = 0.87f;

    public Image? image;

    /// <summary>The circle's radius and the most the picture's longer side may take, in the parent's units.</summary>
    public float radius, maxSize;

    private Sprite? fitted;
    private bool done;

    /// <summary>Fits <paramref name="picture"/> into a disc <paramref name="discSize"/> across, its longer side at most <paramref name="maxSize"/>.</summary>
    public static DiscFit Add(Image picture, float discSize, float maxSize)
    {
        var fit = picture.SceneObject.AddComponent<DiscFit>();
        fit.image = picture;
        fit.radius = discSize * DiscRadiusShare;
        fit.maxSize = maxSize;
        fit.Fit();
        return fit;
    }

    /// <summary>The square side that keeps a <paramref name="width"/> × <paramref name="height"/> picture, drawn with its aspect kept, inside the circle.</summary>
    public static float SideFor(float width, float height, float radius, float maxSize)
    {
        if (!(width > 0 && height > 0)) return maxSize;
        float longer = MathF.Max(width, height);
        float halfDiagonal = MathF.Sqrt(width * width + height * height) / 2f;
        return MathF.Min(maxSize, radius * longer / (PaintedReach * halfDiagonal));
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate()
    {
        if (image != null && !ReferenceEquals(image.Sprite, fitted)) Fit();
    }

    public void Fit()
    {
        if (image == null) return;
        var sprite = image.Sprite;
        if (done && ReferenceEquals(sprite, fitted)) return;
        fitted = sprite;
        done = true;
        float side = sprite == null ? maxSize : SideFor(sprite.Width, sprite.Height, radius, maxSize);
        var rect = image.Rect();
        rect.SizeDelta = new Vector2(side, side);
    }
}
