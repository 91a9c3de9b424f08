namespace ShadowMatch.Platform.Graphics;

/// <summary>
/// A rasterised picture: RGBA, 8 bits per channel, rows top to bottom, straight (unpremultiplied) alpha.
/// </summary>
public sealed class RasterImage
{
    public RasterImage(int width, int height, byte[] pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.LongLength != 4L * width * height)
        {
            throw new ArgumentException(
                $"a {width}x{height} image needs {4L * width * height} bytes, got {pixels.LongLength}", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA8, row-major, straight alpha; Width × Height × 4 bytes.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bytes held by the pixels (what the picture cache counts).</summary>
    public long ByteCount => Pixels.LongLength;

    public Rgba this[int x, int y]
    {
        get
        {
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            {
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} image");
            }

            int i = ((y * Width) + x) * 4;
            return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
    }
}
