using Gatehold.Engine;
using Gatehold.Engine.UI;

namespace Zorvik.ZVHelpers.Extensions;

public static class ImageExtensions
{
    /// <summary>Keeps the colour's red, green and blue and sets its alpha.</summary>
    public static void SetAlpha(this Image self, float a)
    {
        var c = self.Color;
        self.Color = new Color(c.R, c.G, c.B, a);
    }
}
