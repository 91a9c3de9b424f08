namespace ShadowMatch.Tests.Platform.Pictures;

/// <summary>Writes a GIF of frames drawn in a 4-colour table, its picture data coded with a clear code before every pixel (valid, if wasteful).</summary>
internal static class GifWriter
{
    /// <param name="table">Four colours.</param>
    /// <param name="frames">Each frame's colour numbers (0 to 3), row-major, width × height each.</param>
    public static byte[] Frames(int width, int height, (byte R, byte G, byte B)[] table, params byte[][] frames)
    {
        using var gif = new MemoryStream();
        gif.Write("GIF89a"u8);
        Short(gif, width);
        Short(gif, height);
        gif.Write([0xF1, 0, 0]); // a global table of 4 colours
        foreach (var (r, g, b) in table)
        {
            gif.Write([r, g, b]);
        }
        if (frames.Length > 1)
        {
            gif.Write([0x21, 0xFF, 0x0B]);
            gif.Write("NETSCAPE2.0"u8);
            gif.Write([0x03, 0x01, 0x00, 0x00, 0x00]); // loop for ever
        }
        for (int f = 0; f < frames.Length; f++)
        {
            gif.Write([0x21, 0xF9, 0x04, 0x00, 10, 0, 0, 0]); // 0.1 s a frame
            gif.WriteByte(0x2C);
            Short(gif, 0);
            Short(gif, 0);
            Short(gif, width);
            Short(gif, height);
            gif.WriteByte(0);
            gif.WriteByte(2); // codes start at 3 bits: 0-3 colours, 4 clear, 5 end
            var bits = new List<bool>();
            void Code(int c)
            {
                for (int k = 0; k < 3; k++)
                {
                    bits.Add(((c >> k) & 1) != 0);
                }
            }
            for (int p = 0; p < width * height; p++)
            {
                Code(4);
                Code(frames[f][p] & 3);
            }
            Code(5);
            var data = new byte[(bits.Count + 7) / 8];
            for (int i = 0; i < bits.Count; i++)
            {
                if (bits[i])
                {
                    data[i / 8] |= (byte)(1 << (i % 8));
                }
            }
            for (int o = 0; o < data.Length; o += 255)
            {
                int n = Math.Min(255, data.Length - o);
                gif.WriteByte((byte)n);
                gif.Write(data, o, n);
            }
            gif.WriteByte(0);
        }
        gif.WriteByte(0x3B);
        return gif.ToArray();
    }

    private static void Short(Stream s, int v)
    {
        s.WriteByte((byte)v);
        s.WriteByte((byte)(v >> 8));
    }
}
