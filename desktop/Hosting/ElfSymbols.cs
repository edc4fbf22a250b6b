/*
 * Opens the library as a plain file and walks it in one pass: file header, section headers, then
 * each symbol table with the string table it links to. Names are compared as ASCII bytes in place,
 * so no string is built per symbol. The values returned are relative to the load address, so a
 * caller needs the run-time address of one known function to place the others. A file of another
 * format gives an empty result, while a range outside the file throws InvalidDataException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// Reads function offsets from the full symbol table of a 64-bit little-endian ELF shared
/// library, the local ones included (those a loader never exports).
/// </summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int SymbolSize = 24;
    private const int SectionHeaderSize = 64;
    private const int FunctionType = 2;

    /// <summary>The offsets of the named functions; a name that is not there is left out.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        (string Name, byte[] Bytes)[] wanted = names.Select(n => (n, Encoding.ASCII.GetBytes(n))).ToArray();
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // A file shorter than these 64 bytes throws in Read rather than returning an empty result.
        byte[] header = Read(file, 0, 64);
        bool elf64Little = header[0] == 0x7F && header[1] == (byte)'E' && header[2] == (byte)'L' && header[3] == (byte)'F' && header[4] == 2 && header[5] == 1;
        if (!elf64Little)
        {
            return found;
        }

        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        // The loop below steps by a fixed 64 bytes, so any other entry size would misread every
        // header after the first.
        if (BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3A)) != SectionHeaderSize || sectionCount == 0)
        {
            return found;
        }

        byte[] sections = Read(file, sectionsAt, sectionCount * SectionHeaderSize);
        for (int s = 0; s < sectionCount; s++)
        {
            ReadOnlySpan<byte> section = sections.AsSpan(s * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable)
            {
                continue;
            }

            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (link >= sectionCount)
            {
                continue;
            }

            // A symbol holds only an offset into its names; the table's link field is the index of
            // the section with the text.
            ReadOnlySpan<byte> strings = sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize);
            byte[] symbols = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(section[32..])));
            byte[] text = Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[32..])));
            for (int offset = 0; offset + SymbolSize <= symbols.Length; offset += SymbolSize)
            {
                ReadOnlySpan<byte> symbol = symbols.AsSpan(offset, SymbolSize);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                // The low four bits are the type and the high four the binding, so 0x02 (local)
                // and 0x12 (global) both pass. A zero value is an import with no code here.
                if ((symbol[4] & 0xF) != FunctionType || value == 0 || nameAt >= text.Length)
                {
                    continue;
                }

                ReadOnlySpan<byte> rest = text.AsSpan(nameAt);
                foreach ((string name, byte[] bytes) in wanted)
                {
                    // The zero byte must follow directly, or a longer name with the same beginning
                    // would match; the length test keeps that index in range.
                    if (rest.Length > bytes.Length && rest[bytes.Length] == 0 && rest.StartsWith(bytes))
                    {
                        // If a name occurs twice, the later symbol wins.
                        found[name] = value;
                    }
                }
            }
        }

        return found;
    }

    private static byte[] Read(FileStream file, long at, int length)
    {
        if (at < 0 || length < 0 || at + length > file.Length)
        {
            throw new InvalidDataException("ELF section outside the file");
        }

        byte[] buffer = new byte[length];
        file.Position = at;
        file.ReadExactly(buffer);
        return buffer;
    }
}
