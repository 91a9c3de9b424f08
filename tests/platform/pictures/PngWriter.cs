using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ShadowMatch.Tests.Platform.Pictures;

/// <summary>
/// Writes PNG files byte by byte, in the forms a camera or an editor might leave: grey, palette, 16 bits a channel,
/// with or without alpha, and headers that claim what no picture should (a 50,000 × 50,000 bomb).
/// </summary>
internal static class PngWriter
{
    public enum Colour : byte
    {
        Grey = 0,
        Rgb = 2,
        Palette = 3,
        GreyAlpha = 4,
        Rgba = 6,
    }

    /// <summary>
    /// A PNG of straight-alpha RGBA pixels in the colour type and bit depth given (palette: up to 256 colours, each
    /// colour's first alpha kept; grey: the green channel).
    /// </summary>
    public static byte[] Write(byte[] rgba, int width, int height, Colour colour, int bitDepth = 8)
    {
        var palette = new List<uint>();
        var index = new Dictionary<uint, int>();
        int channels = colour switch { Colour.Grey => 1, Colour.Rgb => 3, Colour.Palette => 1, Colour.GreyAlpha => 2, _ => 4 };
        int bytesPerSample = bitDepth / 8;
        int stride = 1 + (width * channels * bytesPerSample);
        var raw = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int o = y * stride;
            raw[o++] = 0; // no filter
            for (int x = 0; x < width; x++)
            {
                int p = ((y * width) + x) * 4;
                byte r = rgba[p], g = rgba[p + 1], b = rgba[p + 2], a = rgba[p + 3];
                if (colour == Colour.Palette)
                {
                    uint key = (uint)((r << 24) | (g << 16) | (b << 8) | a);
                    if (!index.TryGetValue(key, out int i))
                    {
                        i = Math.Min(255, palette.Count);
                        if (palette.Count < 256)
                        {
                            index[key] = i;
                            palette.Add(key);
                        }
                    }
                    raw[o++] = (byte)i;
                    continue;
                }
                byte[] samples = colour switch
                {
                    Colour.Grey => [g],
                    Colour.GreyAlpha => [g, a],
                    Colour.Rgb => [r, g, b],
                    _ => [r, g, b, a],
                };
                foreach (byte s in samples)
                {
                    raw[o++] = s;
                    if (bytesPerSample == 2)
                    {
                        raw[o++] = s; // 16 bits: the same value in both bytes (v × 257)
                    }
                }
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", Header(width, height, (byte)bitDepth, (byte)colour));
        if (colour == Colour.Palette)
        {
            Chunk(png, "PLTE", [.. palette.SelectMany(c => new[] { (byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8) })]);
            Chunk(png, "tRNS", [.. palette.Select(c => (byte)c)]);
        }
        Chunk(png, "IDAT", Compress(raw));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A PNG that says it is <paramref name="width"/> × <paramref name="height"/> and holds one small compressed run of zeros.</summary>
    public static byte[] Bomb(int width, int height)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", Header(width, height, 8, (byte)Colour.Rgba));
        Chunk(png, "IDAT", Compress(new byte[64 * 1024]));
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static byte[] Header(int width, int height, byte bitDepth, byte colour)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = bitDepth;
        header[9] = colour;
        return header;
    }

    private static byte[] Compress(byte[] raw)
    {
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(raw);
        }
        return packed.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
