using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gatehold.Backend;

/// <summary>
/// Uploads a picture whose mipmaps were made beforehand. Raylib's own upload hands the levels
/// over one by one with the driver left to guess how many follow: Mesa's software GL then makes
/// room for the first level alone, moves it into a whole chain when the second arrives and
/// keeps the first copy until the texture is first drawn (16 MB more for the sprite atlas, at
/// the moment start-up's memory peaks). Saying how many levels come, before the first, lets it
/// make room once. The GL calls are Raylib's own loaded entry points; a Raylib that does not
/// export them gets Raylib's upload.
/// </summary>
internal static unsafe class TextureUpload
{
    public enum Layout
    {
        /// <summary>Four bytes a texel.</summary>
        Rgba,

        /// <summary>Two bytes a texel, sampled as (r, g, 0, 1).</summary>
        RedGreen,

        /// <summary>Two bytes a texel, gray and alpha, sampled as (gray, gray, gray, alpha) like Raylib's own.</summary>
        GrayAlpha,
    }

    private const int Texture2D = 0x0DE1, UnpackAlignment = 0x0CF5, MaxLevel = 0x813D, SwizzleRgba = 0x8E46;
    private const int Rgba8 = 0x8058, RgbaFormat = 0x1908, Rg8 = 0x822B, RgFormat = 0x8227, UnsignedByte = 0x1401;
    private const int Red = 0x1903, Green = 0x1904;

    private sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint, void> BindTexture;
        public delegate* unmanaged<int, int, void> PixelStorei;
        public delegate* unmanaged<int, int, int, void> TexParameteri;
        public delegate* unmanaged<int, int, int*, void> TexParameteriv;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
    }

    private static Gl? gl;
    private static bool looked;

    // read once the window is open: the pointers are filled when Raylib loads GL
    private static Gl? Entries()
    {
        if (looked) return gl;
        looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)) return null;
        nint Entry(string name) => NativeLibrary.TryGetExport(library, "glad_" + name, out nint slot) ? *(nint*)slot : 0;
        nint gen = Entry("glGenTextures"), bind = Entry("glBindTexture"), store = Entry("glPixelStorei"),
            parameter = Entry("glTexParameteri"), parameters = Entry("glTexParameteriv"), image = Entry("glTexImage2D");
        if (gen == 0 || bind == 0 || store == 0 || parameter == 0 || parameters == 0 || image == 0) return null;
        gl = new Gl
        {
            GenTextures = (delegate* unmanaged<int, uint*, void>)gen,
            BindTexture = (delegate* unmanaged<int, uint, void>)bind,
            PixelStorei = (delegate* unmanaged<int, int, void>)store,
            TexParameteri = (delegate* unmanaged<int, int, int, void>)parameter,
            TexParameteriv = (delegate* unmanaged<int, int, int*, void>)parameters,
            TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image,
        };
        return gl;
    }

    /// <summary>The chain (the picture, then each half size down to 1×1) as one texture; id 0 when it could not be made.</summary>
    public static Texture2D Chain(byte* pixels, int width, int height, int levels, Layout layout)
    {
        var entries = Entries();
        if (entries == null) return ByRaylib(pixels, width, height, levels, layout);
        int texel = layout == Layout.Rgba ? 4 : 2;
        int internalFormat = layout == Layout.Rgba ? Rgba8 : Rg8, format = layout == Layout.Rgba ? RgbaFormat : RgFormat;
        uint id;
        entries.GenTextures(1, &id);
        if (id == 0) return default;
        entries.BindTexture(Texture2D, id);
        entries.PixelStorei(UnpackAlignment, 1);
        entries.TexParameteri(Texture2D, MaxLevel, levels - 1);
        if (layout == Layout.GrayAlpha)
        {
            int* swizzle = stackalloc int[] { Red, Red, Red, Green };
            entries.TexParameteriv(Texture2D, SwizzleRgba, swizzle);
        }
        byte* level = pixels;
        for (int w = width, h = height, i = 0; i < levels; i++, w = System.Math.Max(1, w / 2), h = System.Math.Max(1, h / 2))
        {
            entries.TexImage2D(Texture2D, i, internalFormat, w, h, 0, format, UnsignedByte, level);
            level += (long)w * h * texel;
        }
        entries.BindTexture(Texture2D, 0);
        // Raylib only reads the format back to size the texture's pixels: two bytes a texel is gray and alpha to it
        var kept = layout == Layout.Rgba ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayAlpha;
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = kept };
    }

    private static Texture2D ByRaylib(byte* pixels, int width, int height, int levels, Layout layout)
    {
        if (layout != Layout.RedGreen)
        {
            var format = layout == Layout.Rgba ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedGrayAlpha;
            return Raylib.LoadTextureFromImage(new Image { Data = pixels, Width = width, Height = height, Mipmaps = levels, Format = format });
        }
        // Raylib's two-byte textures are gray and alpha: spread the pair out to (r, g, 0, 255)
        long texels = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = System.Math.Max(1, w / 2), h = System.Math.Max(1, h / 2)) texels += (long)w * h;
        var wide = new byte[texels * 4];
        for (long t = 0; t < texels; t++)
        {
            wide[t * 4] = pixels[t * 2];
            wide[t * 4 + 1] = pixels[t * 2 + 1];
            wide[t * 4 + 3] = 255;
        }
        fixed (byte* p = wide)
            return Raylib.LoadTextureFromImage(new Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 });
    }
}
