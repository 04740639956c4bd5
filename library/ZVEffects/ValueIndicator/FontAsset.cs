using Gatehold.Engine;

namespace Zorvik.ZVEffects.ValueIndicator;

/// <summary>
/// A text face as the world text renderer draws it: weight and outline. The game ships one
/// typeface, so a "font" here is the look of the letters, not a file.
/// </summary>
public sealed record FontAsset(string Name, bool Bold, float Outline, Color OutlineColor)
{
    /// <summary>The face a label shows now.</summary>
    public static FontAsset Of(TextRenderer label) => new("", label.Bold, label.Outline, label.OutlineColor);

    public void ApplyTo(TextRenderer label)
    {
        label.Bold = Bold;
        label.Outline = Outline;
        label.OutlineColor = OutlineColor;
    }
}
