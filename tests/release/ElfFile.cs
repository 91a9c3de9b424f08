/*
 * Reads an ELF file through the offsets in its own headers, with the whole file in memory. `Read`
 * checks the identification bytes, takes the interpreter from the program headers, then walks the
 * section headers for the needed libraries and symbol versions. Names are not stored in those
 * sections: they hold offsets into a string table that the section links to, which `Text`
 * resolves. The number helpers read little-endian values, which is why other byte orders are
 * refused first. An offset outside the file makes the span slicing throw.
 */
using System.Buffers.Binary;
using System.Text;

namespace ShadowMatch.Tests.Release;

/// <summary>
/// What a 64-bit little-endian ELF file (a program or shared library) says about where it runs: its machine, its
/// program interpreter, the libraries it needs (DT_NEEDED) and the symbol versions it needs of each (.gnu.version_r).
/// Read from the headers themselves, so the tests need no binutils.
/// </summary>
public sealed record ElfFile(string Path, int Machine, string? Interpreter, IReadOnlyList<string> Needed, IReadOnlyList<(string Library, string Version)> NeededVersions)
{
    public const int X86_64 = 62, AArch64 = 183;

    /// <summary>
    /// The first is a program header type, the other two are section types. The two kinds are
    /// numbered separately, so a value must be compared only with its own kind of header.
    /// </summary>
    private const uint ProgramInterpreter = 3, DynamicSection = 6, VersionNeeds = 0x6ffffffe;

    /// <summary>True when the file starts with the ELF magic.</summary>
    public static bool IsElf(string path)
    {
        // A file shorter than four bytes gives false, not an exception. Class and byte order are
        // not looked at, so a 32-bit ELF file passes here and is refused by `Read`.
        Span<byte> magic = stackalloc byte[4];
        using var file = File.OpenRead(path);
        return file.Read(magic) == 4 && magic.SequenceEqual("\u007fELF"u8);
    }

    public static ElfFile Read(string path)
    {
        var data = File.ReadAllBytes(path).AsSpan();
        // The header of a 64-bit file is 64 bytes long, so this length covers the fixed offsets
        // read below, the last of which ends at 62. Byte 4 is the class, 2 for 64-bit, and byte 5
        // the byte order, 1 for little-endian.
        if (data.Length < 64 || !data[..4].SequenceEqual("\u007fELF"u8) || data[4] != 2 || data[5] != 1)
        {
            throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
        }
        int machine = U16(data, 18);
        long programHeaders = (long)U64(data, 32), sectionHeaders = (long)U64(data, 40);
        // The entry sizes come from the file and serve as the stride through each table.
        int programHeaderSize = U16(data, 54), programHeaderCount = U16(data, 56), sectionHeaderSize = U16(data, 58), sectionHeaderCount = U16(data, 60);

        string? interpreter = null;
        for (int i = 0; i < programHeaderCount; i++)
        {
            var header = data[(int)(programHeaders + (i * programHeaderSize))..];
            if (U32(header, 0) == ProgramInterpreter)
            {
                // Offset 8 holds the position in the file and 32 the size there; `Text` drops the
                // closing zero byte. Without such a header, as in most shared libraries, the
                // interpreter stays null.
                interpreter = Text(data.Slice((int)U64(header, 8), (int)U64(header, 32)), 0);
            }
        }

        var needed = new List<string>();
        var versions = new List<(string, string)>();
        for (int i = 0; i < sectionHeaderCount; i++)
        {
            var section = data[(int)(sectionHeaders + (i * sectionHeaderSize))..];
            uint type = U32(section, 4);
            if (type is not (DynamicSection or VersionNeeds))
            {
                continue;
            }
            var contents = data.Slice((int)U64(section, 24), (int)U64(section, 32));
            // The field at 40 is the index of the section with this one's strings. With headers of
            // 64 bytes, index 5 lies 320 bytes into the section table.
            var linked = data[(int)(sectionHeaders + (U32(section, 40) * sectionHeaderSize))..];
            var strings = data.Slice((int)U64(linked, 24), (int)U64(linked, 32));
            if (type == DynamicSection)
            {
                // Entries are 16 bytes, an 8-byte tag and an 8-byte value. Tag 0 ends the list
                // even where the section has room for more.
                for (int at = 0; at + 16 <= contents.Length; at += 16)
                {
                    long tag = (long)U64(contents, at);
                    if (tag == 0)
                    {
                        break;
                    }
                    if (tag == 1) // DT_NEEDED
                    {
                        // The value is an offset into the string table, not an index.
                        needed.Add(Text(strings, (int)U64(contents, at + 8)));
                    }
                }
            }
            else
            {
                // Elf64_Verneed entries, each with its Vernaux list
                for (int at = 0; ;)
                {
                    var need = contents[at..];
                    string library = Text(strings, (int)U32(need, 4));
                    // Distances in these records count from the record that holds them, not from
                    // the start of the section. An entry at 0 whose field at 8 says 16 has its
                    // first version at 16; if that one's field at 12 says 16, the next is at 32.
                    // The walk ends at the count or at a distance of zero, whichever comes first.
                    for (int aux = at + (int)U32(need, 8), n = 0; n < U16(need, 2); n++)
                    {
                        // One pair for each version, so a library needed in three versions appears
                        // three times.
                        versions.Add((library, Text(strings, (int)U32(contents, aux + 8))));
                        if (U32(contents, aux + 12) == 0)
                        {
                            break;
                        }
                        aux += (int)U32(contents, aux + 12);
                    }
                    if (U32(need, 12) == 0)
                    {
                        break;
                    }
                    // Also a distance, from this library's entry to the next; zero, checked above,
                    // marks the last one.
                    at += (int)U32(need, 12);
                }
            }
        }
        return new ElfFile(path, machine, interpreter, needed, versions);
    }

    private static ushort U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16LittleEndian(data[at..]);

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32LittleEndian(data[at..]);

    private static ulong U64(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt64LittleEndian(data[at..]);

    private static string Text(ReadOnlySpan<byte> strings, int at)
    {
        var rest = strings[at..];
        // Strings end at a zero byte; where none follows, the rest of the span is taken.
        int end = rest.IndexOf((byte)0);
        return Encoding.UTF8.GetString(end < 0 ? rest : rest[..end]);
    }
}
