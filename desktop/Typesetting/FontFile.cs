using System.Buffers.Binary;

namespace Dumbwaiter.Desktop.Typesetting;

/// <summary>
/// Checks a font file's header and table directory before the native rasteriser reads it: that
/// code trusts every offset it finds and crashes the process on an empty, cut-short or foreign
/// file. A file that passes has the tables text needs, each lying inside the file.
/// </summary>
internal static class FontFile
{
    private const uint TrueType = 0x00010000;
    private const uint AppleTrueType = 0x74727565; // "true"
    private const uint OpenTypeCff = 0x4F54544F; // "OTTO"
    private const uint Collection = 0x74746366; // "ttcf"
    private const int MaxTables = 256;

    // Table, and the fewest bytes the rasteriser reads from it.
    private static readonly (string Tag, int MinLength)[] s_required =
    [
        ("cmap", 4),
        ("head", 54),
        ("hhea", 36),
        ("hmtx", 4),
        ("maxp", 6),
    ];

    /// <summary>Null when <paramref name="path"/> looks like a font the rasteriser can read, else why not.</summary>
    public static string? Problem(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be read (" + e.Message + ")";
        }

        return Problem(data);
    }

    /// <summary>Null when <paramref name="data"/> looks like a readable TrueType or OpenType font, else why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0)
        {
            return "the file is empty";
        }

        if (data.Length < 12)
        {
            return "the file is too short for a font";
        }

        int offset = 0;
        if (BinaryPrimitives.ReadUInt32BigEndian(data) == Collection)
        {
            // A collection: the rasteriser takes its first font.
            if (data.Length < 16 || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) == 0)
            {
                return "the font collection is cut short";
            }

            uint first = BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
            if (first > (uint)(data.Length - 12))
            {
                return "the font collection is cut short";
            }

            offset = (int)first;
        }

        ReadOnlySpan<byte> font = data[offset..];
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (TrueType or AppleTrueType or OpenTypeCff))
        {
            return "not a TrueType or OpenType font";
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (tables == 0 || tables > MaxTables)
        {
            return "the font's table directory is damaged (" + tables + " tables)";
        }

        if (12 + (tables * 16) > font.Length)
        {
            return "the font is cut short (its table directory runs past the end)";
        }

        bool glyf = false, loca = false, cff = false;
        Span<bool> found = stackalloc bool[s_required.Length];
        for (int t = 0; t < tables; t++)
        {
            ReadOnlySpan<byte> entry = font.Slice(12 + (t * 16), 16);
            string tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            ulong at = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            ulong length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);

            // Offsets count from the start of the file, in a collection too.
            if (at + length > (ulong)data.Length)
            {
                return "the font is cut short (table " + tag.TrimEnd() + " runs past the end)";
            }

            for (int r = 0; r < s_required.Length; r++)
            {
                if (tag == s_required[r].Tag)
                {
                    if (length < (ulong)s_required[r].MinLength)
                    {
                        return "the font's " + tag + " table is damaged";
                    }

                    found[r] = true;
                }
            }

            glyf |= tag == "glyf";
            loca |= tag == "loca";
            cff |= tag == "CFF ";
        }

        for (int r = 0; r < s_required.Length; r++)
        {
            if (!found[r])
            {
                return "the font has no " + s_required[r].Tag + " table";
            }
        }

        return (glyf && loca) || cff ? null : "the font has no glyph outlines";
    }
}
