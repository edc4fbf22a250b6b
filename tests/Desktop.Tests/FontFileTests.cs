/*
 * Checks that damaged font files are recognised and passed over, using small files built byte by
 * byte. Font turns a kind's name into bytes, mostly by giving Tables a changed copy of the Sound
 * table list. One test hands those bytes straight to FontFile.Problem; the other writes them to a
 * temporary folder with Write and lets FontLibrary choose among them. The tables hold only zeros,
 * so these fonts have the right outer shape but nothing to draw.
 */
using System.Buffers.Binary;
using System.Text;
using Desktop.Tests.Harness;
using Dumbwaiter.Desktop.Typesetting;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Desktop.Tests;

/// <summary>Font files are checked before the native rasteriser sees them; a bad one is skipped for the next.</summary>
[Collection(EngineCollection.Name)]
public sealed class FontFileTests : IDisposable
{
    /// <summary>
    /// The random name gives each test its own folder, which the constructor creates and Dispose
    /// deletes with its contents.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-fonts-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public FontFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("sound", null)]
    [InlineData("sound OpenType", null)]
    [InlineData("sound collection", null)]
    [InlineData("empty", "the file is empty")]
    [InlineData("text", "not a TrueType or OpenType font")]
    [InlineData("header only", "the font is cut short (its table directory")]
    [InlineData("cut in half", "the font is cut short (table glyf runs past the end)")]
    [InlineData("no tables", "the font's table directory is damaged")]
    [InlineData("no cmap", "the font has no cmap table")]
    [InlineData("short head", "the font's head table is damaged")]
    [InlineData("no outlines", "the font has no glyph outlines")]
    [InlineData("collection cut short", "the font collection is cut short")]
    public void OnlyAFontWithItsTablesInsideTheFileIsHandedOn(string kind, string? expected)
    {
        string? problem = FontFile.Problem(Font(kind));
        if (expected is null)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.NotNull(problem);
            // Only the start is compared, as some messages go on with details: the header only row
            // stops in the middle of a bracket.
            Assert.StartsWith(expected, problem, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ABadFontIsSkippedWithOneWarningAndTheNextIsUsed()
    {
        string empty = Write("empty.ttf", "empty"), text = Write("notes.ttf", "text"), cut = Write("cut.ttf", "cut in half");
        string good = Write("good.ttf", "sound");

        // Candidates are tried in order. The missing file comes first and draws no warning, so
        // four failed candidates leave three warnings.
        using var fonts = new FontLibrary([Path.Combine(_folder, "missing.ttf"), empty, text, cut, good]);

        Assert.Equal(good, fonts.FontPath);
        string[] warnings = Debug.Captured.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        Assert.Equal(
            [
                "Font: skipping " + empty + ": the file is empty",
                "Font: skipping " + text + ": not a TrueType or OpenType font",
                "Font: skipping " + cut + ": the font is cut short (table glyf runs past the end)",
            ],
            warnings);
    }

    private string Write(string name, string kind)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, Font(kind));
        return path;
    }

    // A font's outer shape: sfnt header, table directory, then each table's bytes.
    private static byte[] Font(string kind)
    {
        switch (kind)
        {
            case "empty":
                return [];
            case "text":
                return Encoding.ASCII.GetBytes("These are notes, not a font at all.\n");
            case "header only":
                // The seven-table directory needs 12 + 7 × 16 = 124 bytes, so 20 bytes end inside
                // its first entry.
                return Font("sound")[..20];
            case "cut in half":
                byte[] whole = Font("sound");
                // The whole font is 124 + 172 = 296 bytes and glyf is its last 40. Taking 30 away
                // leaves 10 of them, so glyf is the one table that runs past the end.
                return whole[..(whole.Length - 30)];
            case "collection cut short":
                byte[] cut = new byte[16];
                Encoding.ASCII.GetBytes("ttcf").CopyTo(cut, 0);
                BinaryPrimitives.WriteUInt32BigEndian(cut.AsSpan(8), 1);
                // The one font is said to start at byte 4000 of a 16-byte file.
                BinaryPrimitives.WriteUInt32BigEndian(cut.AsSpan(12), 4000);
                return cut;
            case "sound collection":
                // The font starts at byte 16 to leave room for the collection header written next:
                // tag, version, font count and one font offset, four bytes each.
                byte[] collection = Tables(0x00010000, Sound, at: 16);
                Encoding.ASCII.GetBytes("ttcf").CopyTo(collection, 0);
                BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(4), 0x00010000);
                BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(8), 1);
                BinaryPrimitives.WriteUInt32BigEndian(collection.AsSpan(12), 16);
                return collection;
            case "sound OpenType":
                // OpenType outlines live in one CFF table in place of glyf and loca. The space in
                // its name fills the tag to four bytes.
                return Tables(0x4F54544F, [("CFF ", 40), .. Sound.Where(t => t.Tag is not ("glyf" or "loca"))]);
            case "no tables":
                return Tables(0x00010000, []);
            case "no cmap":
                return Tables(0x00010000, Sound.Where(t => t.Tag != "cmap").ToArray());
            case "short head":
                // The directory entry says 20 as well, so the table lies inside the file and only
                // its length, 20 in place of 54, gives it away.
                return Tables(0x00010000, Sound.Select(t => t.Tag == "head" ? ("head", 20) : t).ToArray());
            case "no outlines":
                return Tables(0x00010000, Sound.Where(t => t.Tag != "glyf").ToArray());
            default:
                return Tables(0x00010000, Sound);
        }
    }

    /// <summary>
    /// Keep glyf last: the cut in half case relies on the missing bytes being its own.
    /// </summary>
    private static readonly (string Tag, int Length)[] Sound =
        [("cmap", 20), ("head", 54), ("hhea", 36), ("hmtx", 8), ("loca", 8), ("maxp", 6), ("glyf", 40)];

    // Table offsets count from the file's start; a collection's font starts at <paramref name="at"/>.
    private static byte[] Tables(uint version, (string Tag, int Length)[] tables, int at = 0)
    {
        // Twelve bytes of header, then sixteen for each table.
        int directory = 12 + (16 * tables.Length);
        byte[] font = new byte[at + directory + tables.Sum(t => t.Length)];
        Span<byte> f = font.AsSpan(at);
        BinaryPrimitives.WriteUInt32BigEndian(f, version);
        BinaryPrimitives.WriteUInt16BigEndian(f[4..], (ushort)tables.Length);
        // Counted from the start of the file, not of the font: with seven tables the first lies at
        // 124, or at 140 in the collection.
        int offset = at + directory;
        for (int i = 0; i < tables.Length; i++)
        {
            // An entry is tag, checksum, offset and length, four bytes each. The checksum is left
            // at zero.
            Span<byte> entry = f.Slice(12 + (16 * i), 16);
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(entry);
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)tables[i].Length);
            // Tables follow one another without padding, so the last one ends exactly at the end
            // of the array.
            offset += tables[i].Length;
        }

        return font;
    }
}
