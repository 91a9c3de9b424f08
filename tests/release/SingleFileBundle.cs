using System.Text;

namespace ShadowMatch.Tests.Release;

/// <summary>
/// The files a .NET single-file program carries inside itself, by their path: where each starts in the program
/// and how long it is. Read from the bundle's own header, which the program finds through the offset stored just
/// before the bundle marker in the host.
/// </summary>
public static class SingleFileBundle
{
    // the marker the .NET host looks for: the SHA-256 of ".net core bundle"
    private static readonly byte[] s_marker =
    [
        0x8b, 0x12, 0x02, 0xb9, 0x6a, 0x61, 0x20, 0x38, 0x72, 0x7b, 0x93, 0x02, 0x14, 0xd7, 0xa0, 0x32,
        0x13, 0xf5, 0xb9, 0xe6, 0xef, 0xae, 0x33, 0x18, 0xee, 0x3b, 0x2d, 0xce, 0x24, 0xb3, 0x6a, 0xae,
    ];

    /// <summary>The bundled files of <paramref name="program"/>; empty when it is not a single-file program.</summary>
    public static Dictionary<string, (long Offset, long Size)> Files(string program)
    {
        var bytes = File.ReadAllBytes(program);
        int marker = bytes.AsSpan().IndexOf(s_marker);
        var files = new Dictionary<string, (long, long)>(StringComparer.Ordinal);
        long header = marker < 8 ? 0 : BitConverter.ToInt64(bytes, marker - 8);
        if (header <= 0)
        {
            return files;
        }
        using var reader = new BinaryReader(new MemoryStream(bytes) { Position = header }, Encoding.UTF8);
        uint major = reader.ReadUInt32();
        reader.ReadUInt32(); // minor version
        int count = reader.ReadInt32();
        reader.ReadString(); // the bundle's id
        if (major >= 2)
        {
            reader.ReadBytes(8 * 4 + 8); // where deps.json and runtimeconfig.json lie, and flags
        }
        for (int i = 0; i < count; i++)
        {
            long offset = reader.ReadInt64(), size = reader.ReadInt64();
            if (major >= 6)
            {
                long compressed = reader.ReadInt64();
                if (compressed != 0)
                {
                    size = compressed;
                }
            }
            reader.ReadByte(); // the kind of file
            files[reader.ReadString()] = (offset, size);
        }
        return files;
    }
}
