/*
 * Compares LoadedFont.SheetPixels with Raylib's own conversion of the same grey and alpha image.
 * The input is either a synthetic ramp of values or a sheet packed from the game's font, and both
 * the RGBA bytes and the separate alpha bytes must match exactly.
 */
using System.Runtime.InteropServices;
using Dumbwaiter.Desktop.Typesetting;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>A rasterised sheet reads the same pixels as Raylib's own conversion would give.</summary>
public sealed unsafe class GlyphSheetTests
{
    [Theory]
    [InlineData(false, 11)]
    [InlineData(true, 11)]
    [InlineData(true, 64)]
    public void TheSheetHoldsTheSamePixelsAsRaylibsOwnConversion(bool realGlyphs, int pixelSize)
    {
        Image sheet = realGlyphs ? Glyphs(pixelSize) : Ramp(pixelSize);
        // ImageFormat converts in place, so the reference is made from a copy and the sheet keeps
        // its two-byte format.
        Image copy = Raylib.ImageCopy(sheet);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayAlpha, sheet.Format);

            (byte[] rgba, byte[] alpha) = LoadedFont.SheetPixels(&sheet);

            Raylib.ImageFormat(&copy, PixelFormat.UncompressedR8G8B8A8);
            byte[] expected = new ReadOnlySpan<byte>(copy.Data, copy.Width * copy.Height * 4).ToArray();
            Assert.Equal(expected, rgba);
            // Alpha is the last of each four bytes, at indexes 3, 7, 11 and so on.
            Assert.Equal(expected.Where((_, i) => i % 4 == 3).ToArray(), alpha);
            Assert.Contains(alpha, a => a is > 0 and < 255);
        }
        finally
        {
            Raylib.UnloadImage(copy);
            Raylib.UnloadImage(sheet);
        }
    }

    // Every grey and alpha value once, in Raylib's grey + alpha layout.
    private static Image Ramp(int width)
    {
        // Rounds up so that all 65,536 pairs fit: at width 11 this gives 5,958 rows and 65,538
        // pixels, the last two starting over from the first pair.
        int height = (256 * 256) / width + 1;
        // Taken from Raylib's allocator because UnloadImage releases it there.
        var data = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int i = 0; i < width * height; i++)
        {
            data[2 * i] = (byte)(i % 256);
            data[(2 * i) + 1] = (byte)(i / 256 % 256);
        }

        return new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    // The sheet Raylib packs for the game's font at one size.
    private static Image Glyphs(int pixelSize)
    {
        byte[] file = File.ReadAllBytes(FontLibrary.DefaultCandidates.First(File.Exists));
        int[] codepoints = FontLibrary.Codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* bytes = file)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(bytes, file.Length, pixelSize, points, codepoints.Length, FontType.Default);
        }

        Rectangle* recs;
        Image sheet = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, LoadedFont.Padding, 0);
        // The sheet has its own pixels by now, so the glyph bitmaps and rectangles can go; the
        // caller unloads the sheet.
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        Raylib.MemFree(recs);
        return sheet;
    }
}
