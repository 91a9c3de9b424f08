using System.Buffers.Binary;
using Microsoft.Win32.SafeHandles;

namespace ShadowMatch.Platform.Backends.Raylib;

/// <summary>
/// Function symbols of a 64-bit little-endian ELF file (a Linux shared library on x86-64 or arm64), read from its
/// symbol tables: the full table (.symtab, which an unstripped library keeps, local functions included) and the
/// exported one (.dynsym). Values are the addresses the file gives, before the library's load bias is added. Only
/// the headers, the symbol tables and their names are read, not the whole file.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableType = 2; // SHT_SYMTAB
    private const uint ExportTableType = 11; // SHT_DYNSYM
    private const int FunctionType = 2; // STT_FUNC
    private const int HeaderSize = 64;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const ulong MostRead = 64UL * 1024 * 1024; // no table of a real library comes near this

    /// <summary>
    /// The values of the named functions, in the order of <paramref name="names"/>; null when the file cannot be read,
    /// is no 64-bit little-endian ELF file, or lacks any of them.
    /// </summary>
    public static ulong[]? Find(string path, params ReadOnlySpan<string> names)
    {
        try
        {
            using var file = File.OpenHandle(path);
            return Find(file, names);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static ulong[]? Find(SafeFileHandle file, ReadOnlySpan<string> names)
    {
        long length = RandomAccess.GetLength(file);
        var header = Read(file, length, 0, HeaderSize);
        if (header is null || header[0] != 0x7F || header[1] != 'E' || header[2] != 'L' || header[3] != 'F'
            || header[4] != 2 || header[5] != 1) // ELFCLASS64, ELFDATA2LSB
        {
            return null;
        }
        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        if (entrySize < SectionHeaderSize || Read(file, length, sectionsAt, (ulong)entrySize * (ulong)count) is not { } sections)
        {
            return null;
        }

        var values = new ulong[names.Length];
        var found = new bool[names.Length];
        int left = names.Length;
        for (int i = 0; i < count && left > 0; i++)
        {
            var section = sections.AsSpan(i * entrySize, SectionHeaderSize);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(section[4..]);
            uint link = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (type is not (SymbolTableType or ExportTableType) || link >= count)
            {
                continue;
            }
            var strings = sections.AsSpan((int)link * entrySize, SectionHeaderSize); // the table's names
            if (Read(file, length, section) is { } symbols && Read(file, length, strings) is { } text)
            {
                left -= Match(symbols, text, names, values, found);
            }
        }
        return left == 0 ? values : null;
    }

    /// <summary>Looks the names up in one symbol table; returns how many it found that were not found before.</summary>
    private static int Match(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, ReadOnlySpan<string> names, ulong[] values, bool[] found)
    {
        int matched = 0;
        for (int s = 0; s + SymbolSize <= symbols.Length; s += SymbolSize)
        {
            var symbol = symbols.Slice(s, SymbolSize);
            uint nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            ushort sectionIndex = BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]);
            if ((symbol[4] & 0xF) != FunctionType || sectionIndex == 0 || nameAt >= strings.Length)
            {
                continue; // not a function, or one the file only calls
            }
            var rest = strings[(int)nameAt..];
            int end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            for (int n = 0; n < names.Length; n++)
            {
                if (!found[n] && IsName(name, names[n]))
                {
                    found[n] = true;
                    values[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    matched++;
                }
            }
        }
        return matched;
    }

    private static bool IsName(ReadOnlySpan<byte> ascii, string name)
    {
        if (ascii.Length != name.Length)
        {
            return false;
        }
        for (int i = 0; i < ascii.Length; i++)
        {
            if (ascii[i] != name[i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The bytes a section header points at (its sh_offset and sh_size).</summary>
    private static byte[]? Read(SafeFileHandle file, long length, ReadOnlySpan<byte> section) =>
        Read(file, length, BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));

    /// <summary>Bytes of the file, or null when they are not all inside it.</summary>
    private static byte[]? Read(SafeFileHandle file, long length, ulong at, ulong size)
    {
        if (at > (ulong)length || size > (ulong)length - at || size > MostRead)
        {
            return null;
        }
        var bytes = new byte[size];
        int done = 0;
        while (done < bytes.Length)
        {
            int n = RandomAccess.Read(file, bytes.AsSpan(done), (long)at + done);
            if (n <= 0)
            {
                return null;
            }
            done += n;
        }
        return bytes;
    }
}
