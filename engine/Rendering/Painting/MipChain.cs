namespace Gatehold.Engine.Painting;

/// <summary>
/// A picture and its mipmaps down to 1×1, one after another (the picture first, then each half
/// size, a side that is odd or 1 rounding down but never below 1), as a texture upload takes
/// them. Each texel is the plain average of the ones below it, as a GPU's mipmap generation makes
/// them. Plain work on plain bytes, so it runs on any thread.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> × <paramref name="height"/> picture has, itself included.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = System.Math.Max(1, width / 2);
            height = System.Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    public static byte[] Build(byte[] pixels, int width, int height, int channels, out int levels)
    {
        levels = Levels(width, height);
        int total = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = System.Math.Max(1, w / 2), h = System.Math.Max(1, h / 2))
            total += w * h * channels;
        var chain = new byte[total];
        Buffer.BlockCopy(pixels, 0, chain, 0, width * height * channels);
        int source = 0;
        for (int w = width, h = height, i = 1; i < levels; i++)
        {
            int hw = System.Math.Max(1, w / 2), hh = System.Math.Max(1, h / 2), target = source + w * h * channels;
            int from = source, sw = w, sh = h;
            Parallel.For(0, hh, y => Halve(chain, from, sw, sh, target, hw, y, channels));
            source = target;
            w = hw;
            h = hh;
        }
        return chain;
    }

    private static void Halve(byte[] chain, int source, int w, int h, int target, int hw, int y, int channels)
    {
        int y0 = System.Math.Min(2 * y, h - 1), y1 = System.Math.Min(2 * y + 1, h - 1);
        int row0 = source + y0 * w * channels, row1 = source + y1 * w * channels, to = target + y * hw * channels;
        for (int x = 0; x < hw; x++)
        {
            int x0 = System.Math.Min(2 * x, w - 1) * channels, x1 = System.Math.Min(2 * x + 1, w - 1) * channels;
            for (int c = 0; c < channels; c++)
                chain[to + x * channels + c] = (byte)((chain[row0 + x0 + c] + chain[row0 + x1 + c] + chain[row1 + x0 + c] + chain[row1 + x1 + c] + 2) >> 2);
        }
    }
}
