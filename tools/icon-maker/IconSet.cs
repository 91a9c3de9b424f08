using ShadowMatch.Platform.Graphics;
using SkiaSharp;

namespace ShadowMatch.Tools.IconMaker;

/// <summary>One SVG drawn as square PNG pictures at the sizes desktops ask for.</summary>
internal static class IconSet
{
    /// <summary>The freedesktop hicolor sizes; the Windows and macOS files take theirs from these and 1024.</summary>
    public static readonly int[] DesktopSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes of the Windows icon file (256 is the largest it holds).</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The PNG of <paramref name="svgPath"/> drawn <paramref name="size"/> pixels square.</summary>
    public static byte[] Png(string svgPath, int size)
    {
        var image = SvgRasterizer.Rasterize(svgPath, size, size);
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(image.Pixels, 0, bitmap.GetPixels(), image.Pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
