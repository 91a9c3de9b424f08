using System.Buffers.Binary;
using System.Reflection.PortableExecutable;
using System.Text;

namespace ShadowMatch.Tests.Release;

/// <summary>
/// The texts of a Windows program's version resource (what Explorer shows under Details: "FileDescription",
/// "ProductName", "FileVersion", ...), read from the PE file itself, so that it works on any system.
/// </summary>
public static class WindowsVersionInfo
{
    private const int VersionType = 16; // RT_VERSION

    public static Dictionary<string, string> Read(string program)
    {
        using var pe = new PEReader(File.OpenRead(program));
        var directory = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        var resources = pe.GetSectionData(directory.RelativeVirtualAddress).GetContent().ToArray();
        // type, then name, then language: the first entry of each level below the version type
        int at = Entry(resources, 0, VersionType);
        at = Entry(resources, at, null);
        at = Entry(resources, at, null);
        int rva = (int)BinaryPrimitives.ReadUInt32LittleEndian(resources.AsSpan(at));
        int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(resources.AsSpan(at + 4));
        var block = pe.GetSectionData(rva).GetContent(0, size).ToArray();

        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var root = Node.Parse(block, 0);
        if (root.Key != "VS_VERSION_INFO")
        {
            throw new InvalidDataException($"{program}: the version resource starts with {root.Key}");
        }
        foreach (var table in root.Children.Where(c => c.Key == "StringFileInfo").SelectMany(c => c.Children))
        {
            foreach (var text in table.Children)
            {
                texts[text.Key] = text.Text;
            }
        }
        return texts;
    }

    /// <summary>The offset (in the resource section) that the entry with <paramref name="id"/> (or the first entry) of the directory at <paramref name="at"/> leads to.</summary>
    private static int Entry(byte[] resources, int at, int? id)
    {
        var span = resources.AsSpan(at);
        int named = BinaryPrimitives.ReadUInt16LittleEndian(span[12..]), numbered = BinaryPrimitives.ReadUInt16LittleEndian(span[14..]);
        for (int i = 0; i < named + numbered; i++)
        {
            uint name = BinaryPrimitives.ReadUInt32LittleEndian(span[(16 + (8 * i))..]);
            uint target = BinaryPrimitives.ReadUInt32LittleEndian(span[(20 + (8 * i))..]);
            if (id is null || (i >= named && name == id))
            {
                return (int)(target & 0x7fffffff);
            }
        }
        throw new InvalidDataException($"no resource {id}");
    }

    /// <summary>One block of the version resource: a length, a value length, a type, a key, a value, children.</summary>
    private sealed record Node(string Key, string Text, List<Node> Children, int Length)
    {
        public static Node Parse(byte[] data, int at)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
            int valueLength = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 2));
            bool isText = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at + 4)) == 1;
            int p = at + 6;
            var key = new StringBuilder();
            for (char c; (c = (char)BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(p))) != '\0'; p += 2)
            {
                key.Append(c);
            }
            p = Align(p + 2);
            int valueBytes = isText ? valueLength * 2 : valueLength;
            string text = isText ? Encoding.Unicode.GetString(data, p, Math.Min(valueBytes, at + length - p)).TrimEnd('\0') : "";
            p = Align(p + valueBytes);
            var children = new List<Node>();
            while (p < at + length)
            {
                var child = Parse(data, p);
                children.Add(child);
                p = Align(p + child.Length);
            }
            return new Node(key.ToString(), text, children, length);
        }

        private static int Align(int p) => (p + 3) & ~3;
    }
}
