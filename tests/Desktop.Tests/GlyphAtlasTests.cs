/*
 * Places short texts through a font library into a texture atlas, then checks the rectangles,
 * counts and pixels that result. The test framework builds a new instance for each test, so host,
 * atlas and library start empty every time. A test gets a font for a size, calls Place with
 * codepoints, then looks a character up by its index in the library's codepoint list. Pixels are
 * read from the atlas with TexelBeforeCommit.
 */
using Desktop.Tests.Harness;
using Dumbwaiter.Desktop.Rendering;
using Dumbwaiter.Desktop.Typesetting;
using Dumbwaiter.Engine.Hosting;

namespace Desktop.Tests;

/// <summary>Glyphs go into the shared atlas as texts show them, not a whole sheet per font size.</summary>
[Collection(EngineCollection.Name)]
public sealed unsafe class GlyphAtlasTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TextureAtlas _atlas = new();
    private readonly FontLibrary _fonts;

    public GlyphAtlasTests() => _fonts = new FontLibrary(FontLibrary.DefaultCandidates) { Atlas = _atlas };

    public void Dispose()
    {
        // The library goes before the atlas it places into, and the host, created first, goes
        // last.
        _fonts.Dispose();
        _atlas.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void ATextTakesRoomOnlyForItsOwnCharacters()
    {
        Assert.NotNull(_fonts.FontPath);
        LoadedFont font = _fonts.Get(40);
        int[] text = Codepoints("40 coins, 40 coins");

        _fonts.Place(font, text);
        // Read between the two calls, so the second Place of the same text must add no rows.
        int rows = _atlas.Used.Glyphs;
        _fonts.Place(font, text);

        Assert.True(font.InAtlas);
        // The text has 18 characters but only eight distinct ones apart from the space, and each
        // counts once.
        Assert.Equal("40coins,".Length, font.PlacedCount);
        Assert.Equal(rows, _atlas.Used.Glyphs);

        // One shelf no taller than the size; the whole sheet of this size took 512 rows of 1024.
        Assert.InRange(rows, 20, 44);
        Assert.True(Font(font).Recs[Index('c')].Width > 0);
        Assert.Equal(0, Font(font).Recs[Index('z')].Width);
    }

    [Fact]
    public void AnOutlineIsPlacedGrownAroundItsGlyphs()
    {
        LoadedFont font = _fonts.Get(30);
        LoadedFont outline = _fonts.GetOutline(font, 30, 3)!;
        int[] text = Codepoints("Shop");

        _fonts.Place(font, text);
        _fonts.Place(outline, text);

        Assert.Equal(4, outline.PlacedCount);
        Raylib_cs.Rectangle glyph = Font(font).Recs[Index('S')], grown = Font(outline).Recs[Index('S')];
        // The outline adds 4 on each side, so 8 in width and height, and the offset moves back by
        // 4 to keep it centred on the glyph.
        Assert.Equal(glyph.Width + 8, grown.Width);
        Assert.Equal(glyph.Height + 8, grown.Height);
        Assert.Equal(Font(font).Glyphs[Index('S')].OffsetX - 4, Font(outline).Glyphs[Index('S')].OffsetX);
    }

    [Fact]
    public void WhenTheGlyphRowsRunOutTheyAreHandedBackAndTheTextStillGetsAllItsGlyphs()
    {
        int[] everything = FontLibrary.Codepoints.ToArray();
        int generation = _fonts.GlyphGeneration;
        LoadedFont? last = null;
        // Tries 40, 60, 80, 100 and 120 until a placement changes the generation; the check inside
        // stops the loop at 140.
        for (int size = 40; _fonts.GlyphGeneration == generation; size += 20)
        {
            Assert.True(size <= 120, "the glyph rows never ran out");
            last = _fonts.Get(size);
            _fonts.Place(last, everything);
        }

        Assert.Equal(everything.Count(c => c != ' '), last!.PlacedCount);
        // Size 40 went in on the first pass, so zero shows that handing back the rows also cleared
        // sizes placed earlier.
        Assert.Equal(0, _fonts.Get(40).PlacedCount);
        Assert.True(_atlas.Used.Glyphs <= TextureAtlas.GlyphRows + 64);
    }

    [Fact]
    public void AGlyphPlacedWhereAnotherWasLeavesNothingOfItAroundIt()
    {
        // A resize hands the glyph rows back; glyphs of the new size land on the old ones.
        LoadedFont big = _fonts.Get(60);
        _fonts.Place(big, Codepoints("W"));
        _fonts.ForgetGlyphs();
        LoadedFont small = _fonts.Get(20);
        _fonts.Place(small, Codepoints("."));

        Raylib_cs.Rectangle dot = Font(small).Recs[Index('.')];
        int pad = TextureAtlas.GlyphPadding;
        // Without a larger old glyph, the border around the dot would have nothing stale to find
        // and the test would prove nothing.
        Assert.True(Font(big).Recs[Index('W')].Width > dot.Width + (2 * pad), "the old glyph was not larger than the new one");
        var stale = new List<(int X, int Y)>();
        for (int y = (int)dot.Y - pad; y < dot.Y + dot.Height + pad; y++)
        {
            for (int x = (int)dot.X - pad; x < dot.X + dot.Width + pad; x++)
            {
                bool inside = x >= dot.X && x < dot.X + dot.Width && y >= dot.Y && y < dot.Y + dot.Height;
                // The dot's own rectangle is skipped; only the padding around it must be zero.
                if (!inside && _atlas.TexelBeforeCommit(x, y) != 0)
                {
                    stale.Add((x, y));
                }
            }
        }

        Assert.Empty(stale);
    }

    [Fact]
    public void AGlyphIsRasterisedAsItGoesInTheSameAsRaylibDrawsIt()
    {
        LoadedFont font = _fonts.Get(48);

        // A size keeps no pixels for the glyphs no text has shown.
        for (int i = 0; i < Font(font).GlyphCount; i++)
        {
            Assert.True(Font(font).Glyphs[i].Image.Data is null, "glyph " + i + " kept its bitmap");
        }

        _fonts.Place(font, Codepoints("Ag"));
        byte[] placed = Coverage(Font(font).Recs[Index('A')]);
        _fonts.ForgetGlyphs();
        // The A now follows three other glyphs and must still come out with the same pixels.
        _fonts.Place(font, Codepoints("xyzA"));
        byte[] again = Coverage(Font(font).Recs[Index('A')]);

        byte[] file = File.ReadAllBytes(_fonts.FontPath!);
        int codepoint = 'A';
        Raylib_cs.GlyphInfo* drawn;
        fixed (byte* data = file)
        {
            drawn = Raylib_cs.Raylib.LoadFontData(data, file.Length, 48, &codepoint, 1, Raylib_cs.FontType.Default);
        }

        try
        {
            var expected = new ReadOnlySpan<byte>(drawn->Image.Data, drawn->Image.Width * drawn->Image.Height).ToArray();
            // A blank bitmap would make the comparisons below meaningless, so at least one pixel
            // must be fully covered.
            Assert.Contains(expected, a => a == 255);
            Assert.Equal(expected, placed);
            Assert.Equal(expected, again);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(drawn, 1);
        }
    }

    private byte[] Coverage(Raylib_cs.Rectangle glyph)
    {
        var alpha = new byte[(int)glyph.Width * (int)glyph.Height];
        for (int y = 0; y < (int)glyph.Height; y++)
        {
            for (int x = 0; x < (int)glyph.Width; x++)
            {
                // Coverage is the texel's top byte, stored row by row: at width 10, x 3 and y 2 go
                // to index 23.
                alpha[(y * (int)glyph.Width) + x] = (byte)(_atlas.TexelBeforeCommit((int)glyph.X + x, (int)glyph.Y + y) >> 24);
            }
        }

        return alpha;
    }

    private static int[] Codepoints(string text) => text.EnumerateRunes().Select(r => r.Value).ToArray();

    /// <summary>
    /// Gives -1 for a codepoint not in the list, which must not reach the unchecked Recs and Glyphs
    /// pointers.
    /// </summary>
    private static int Index(int codepoint) => FontLibrary.Codepoints.ToList().IndexOf(codepoint);

    private static Raylib_cs.Font Font(LoadedFont font) => font.Font;
}
