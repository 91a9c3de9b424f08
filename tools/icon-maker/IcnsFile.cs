using System.Buffers.Binary;
using System.Text;

namespace ShadowMatch.Tools.IconMaker;

/// <summary>
/// A macOS icon file (.icns) whose pictures are PNGs: "icns" and the file length, then per picture its four-letter
/// type and length (both counting the 8-byte entry header) and the PNG. All numbers big-endian.
/// </summary>
internal static class IcnsFile
{
    /// <summary>The entry types by pixel size and what they are for ("@2x" entries hold the doubled picture).</summary>
    public static readonly (string Type, int Pixels)[] Entries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <param name="pngOfSize">The PNG for a pixel size (each size is asked for once).</param>
    public static byte[] Write(Func<int, byte[]> pngOfSize)
    {
        var pngs = Entries.Select(e => e.Pixels).Distinct().ToDictionary(size => size, pngOfSize);
        using var file = new MemoryStream();
        file.Write("icns"u8);
        file.Write(new byte[4]); // the length, written last
        Span<byte> header = stackalloc byte[8];
        foreach (var (type, pixels) in Entries)
        {
            var png = pngs[pixels];
            Encoding.ASCII.GetBytes(type, header);
            BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)(png.Length + 8));
            file.Write(header);
            file.Write(png);
        }
        var bytes = file.ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)bytes.Length);
        return bytes;
    }
}
