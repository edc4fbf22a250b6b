using System.Runtime.InteropServices;
using Dumbwaiter.Desktop.Rendering;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Typesetting;

/// <summary>One rasterised font size with a codepoint → advance table for layout.</summary>
internal sealed unsafe class LoadedFont : IDisposable
{
    private readonly Dictionary<int, float> _advances = new();
    private readonly bool _owned;
    private readonly Rectangle* _atlasRecs;
    private readonly Rectangle* _loadedRecs;
    private readonly GlyphInfo* _ownGlyphs;
    private readonly byte[]? _sheetAlpha;
    private readonly int _sheetWidth;
    private readonly Rectangle[]? _sheetRecs;
    private readonly float _fallbackAdvance;
    private bool _disposed;

    public unsafe LoadedFont(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo glyph = font.Glyphs[i];
            _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }

        _fallbackAdvance = _advances.TryGetValue('?', out float q) ? q : font.BaseSize * 0.5f;
    }

    private LoadedFont(Font font, Rectangle* atlasRecs, Rectangle* loadedRecs, GlyphInfo* ownGlyphs, byte[]? sheetAlpha, int sheetWidth, Rectangle[]? sheetRecs)
        : this(font, owned: false)
    {
        _atlasRecs = atlasRecs;
        _loadedRecs = loadedRecs;
        _ownGlyphs = ownGlyphs;
        _sheetAlpha = sheetAlpha;
        _sheetWidth = sheetWidth;
        _sheetRecs = sheetRecs;
        InAtlas = true;
    }

    /// <summary>Pixels of transparent space around each glyph in its sheet, as Raylib's own loading leaves.</summary>
    public const int Padding = 4;

    public Font Font { get; private set; }

    /// <summary>True when the glyphs live in the shared atlas rather than a texture of their own.</summary>
    public bool InAtlas { get; }

    /// <summary>
    /// Rasterises one pixel size on the CPU, on any thread: the glyphs and their sheet as white
    /// RGBA, ready for <see cref="FromSheet"/>. The same steps as Raylib's own font loading, without
    /// its round trip through a texture of its own.
    /// </summary>
    public static GlyphSheet Rasterise(byte* fileData, int dataSize, int pixelSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(fileData, dataSize, pixelSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs is null)
        {
            throw new InvalidOperationException("the font could not be rasterised at " + pixelSize + " px");
        }

        Rectangle* recs;
        Image sheet = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, Padding, 0);
        try
        {
            (byte[] rgba, byte[] alpha) = SheetPixels(&sheet);
            var font = new Font { BaseSize = pixelSize, GlyphCount = codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
            return new GlyphSheet(font, rgba, alpha, sheet.Width, sheet.Height);
        }
        finally
        {
            Raylib.UnloadImage(sheet);
        }
    }

    /// <summary>
    /// The sheet as RGBA and as coverage alone. Raylib's sheets are grey + alpha, read here pixel by
    /// pixel: its own conversion goes through a float per channel and took most of a size's time.
    /// </summary>
    internal static (byte[] Rgba, byte[] Alpha) SheetPixels(Image* sheet)
    {
        int pixels = sheet->Width * sheet->Height;
        var rgba = new byte[pixels * 4];
        var alpha = new byte[pixels];
        if (sheet->Format == PixelFormat.UncompressedGrayAlpha)
        {
            byte* source = (byte*)sheet->Data;
            fixed (byte* target = rgba)
            {
                for (int i = 0; i < pixels; i++)
                {
                    byte grey = source[2 * i];
                    byte a = source[(2 * i) + 1];
                    target[4 * i] = grey;
                    target[(4 * i) + 1] = grey;
                    target[(4 * i) + 2] = grey;
                    target[(4 * i) + 3] = a;
                    alpha[i] = a;
                }
            }

            return (rgba, alpha);
        }

        Raylib.ImageFormat(sheet, PixelFormat.UncompressedR8G8B8A8);
        new ReadOnlySpan<byte>(sheet->Data, rgba.Length).CopyTo(rgba);
        for (int i = 0; i < pixels; i++)
        {
            alpha[i] = rgba[(i * 4) + 3];
        }

        return (rgba, alpha);
    }

    /// <summary>
    /// Copies a rasterised sheet into the atlas and points the font there; a texture of its own
    /// when the atlas has no room.
    /// </summary>
    public static LoadedFont FromSheet(GlyphSheet sheet, TextureAtlas? atlas)
    {
        Font font = sheet.Font;
        if (atlas?.AddGlyphs(sheet.Rgba, sheet.Width, sheet.Height) is not { } region)
        {
            fixed (byte* data = sheet.Rgba)
            {
                var image = new Image { Data = data, Width = sheet.Width, Height = sheet.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                font.Texture = Raylib.LoadTextureFromImage(image);
            }

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new LoadedFont(font, owned: true);
        }

        var recs = (Rectangle*)NativeMemory.Alloc((nuint)font.GlyphCount, (nuint)sizeof(Rectangle));
        var sheetRecs = new Rectangle[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Rectangle r = font.Recs[i];
            sheetRecs[i] = r;
            recs[i] = new Rectangle(r.X + region.X, r.Y + region.Y, r.Width, r.Height);
        }

        Font moved = font;
        moved.Texture = atlas.Texture;
        moved.Recs = recs;
        return new LoadedFont(moved, recs, font.Recs, null, sheet.Alpha, sheet.Width, sheetRecs);
    }

    /// <summary>Frees the tables of a sheet that is not going to be used.</summary>
    public static void Release(GlyphSheet sheet)
    {
        Raylib.UnloadFontData(sheet.Font.Glyphs, sheet.Font.GlyphCount);
        Raylib.MemFree(sheet.Font.Recs);
    }

    /// <summary>The atlas texture was made after this font was packed into it.</summary>
    public void UseAtlasTexture(Texture2D texture)
    {
        if (InAtlas)
        {
            Font font = Font;
            font.Texture = texture;
            Font = font;
        }
    }

    /// <summary>
    /// The same glyphs grown by <paramref name="radius"/> pixels with soft round edges, placed so
    /// that drawing them at the text's position gives its outline in one pass instead of eight.
    /// </summary>
    public LoadedFont? BuildOutline(int radius, TextureAtlas atlas)
    {
        if (_sheetAlpha is null || _sheetRecs is null)
        {
            return null;
        }

        int pad = radius + 1;
        int gap = (Font.GlyphPadding * 2) + 2;
        const int SheetWidth = 1024;
        var places = new (int X, int Y)[_sheetRecs.Length];
        int x = gap, y = gap, rowHeight = 0;
        for (int i = 0; i < _sheetRecs.Length; i++)
        {
            int w = (int)_sheetRecs[i].Width + (2 * pad), h = (int)_sheetRecs[i].Height + (2 * pad);
            if (x + w + gap > SheetWidth)
            {
                x = gap;
                y += rowHeight + gap;
                rowHeight = 0;
            }

            places[i] = (x, y);
            x += w + gap;
            rowHeight = Math.Max(rowHeight, h);
        }

        int height = y + rowHeight + gap;
        var rgba = new byte[SheetWidth * height * 4];
        float[] kernel = Kernel(pad, radius);
        Parallel.For(0, _sheetRecs.Length, i => Dilate(_sheetRecs[i], places[i], pad, kernel, rgba, SheetWidth));

        if (atlas.AddGlyphs(rgba, SheetWidth, height) is not { } region)
        {
            return null;
        }

        int count = Font.GlyphCount;
        var recs = (Rectangle*)NativeMemory.Alloc((nuint)count, (nuint)sizeof(Rectangle));
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(GlyphInfo));
        for (int i = 0; i < count; i++)
        {
            Rectangle r = _sheetRecs[i];
            recs[i] = new Rectangle(region.X + places[i].X, region.Y + places[i].Y, r.Width + (2 * pad), r.Height + (2 * pad));
            GlyphInfo g = Font.Glyphs[i];
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX - pad, OffsetY = g.OffsetY - pad, AdvanceX = g.AdvanceX };
        }

        Font outline = Font;
        outline.Recs = recs;
        outline.Glyphs = glyphs;
        return new LoadedFont(outline, recs, null, glyphs, null, 0, null);
    }

    /// <summary>Advance of one codepoint at <paramref name="size"/> pixels, as Raylib places glyphs.</summary>
    public float Advance(int codepoint, float size) =>
        (_advances.TryGetValue(codepoint, out float a) ? a : _fallbackAdvance) * size / Font.BaseSize;

    /// <summary>How much each neighbour within the radius counts: 1 inside, fading over the last pixel.</summary>
    private static float[] Kernel(int pad, int radius)
    {
        int size = (2 * pad) + 1;
        var kernel = new float[size * size];
        for (int dy = -pad; dy <= pad; dy++)
        {
            for (int dx = -pad; dx <= pad; dx++)
            {
                kernel[((dy + pad) * size) + dx + pad] = Math.Clamp(radius + 0.5f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
            }
        }

        return kernel;
    }

    private void Dilate(Rectangle source, (int X, int Y) at, int pad, float[] kernel, byte[] rgba, int sheetWidth)
    {
        int sx = (int)source.X, sy = (int)source.Y, sw = (int)source.Width, sh = (int)source.Height;
        int size = (2 * pad) + 1;
        byte[] alpha = _sheetAlpha!;
        for (int oy = 0; oy < sh + (2 * pad); oy++)
        {
            for (int ox = 0; ox < sw + (2 * pad); ox++)
            {
                float best = 0f;
                int y0 = Math.Max(0, oy - (2 * pad)), y1 = Math.Min(sh - 1, oy);
                int x0 = Math.Max(0, ox - (2 * pad)), x1 = Math.Min(sw - 1, ox);
                for (int gy = y0; gy <= y1; gy++)
                {
                    int row = ((sy + gy) * _sheetWidth) + sx;
                    int krow = (gy - oy + (2 * pad)) * size;
                    for (int gx = x0; gx <= x1; gx++)
                    {
                        byte a = alpha[row + gx];
                        if (a != 0)
                        {
                            best = MathF.Max(best, a * kernel[krow + gx - ox + (2 * pad)]);
                        }
                    }
                }

                int d = (((at.Y + oy) * sheetWidth) + at.X + ox) * 4;
                rgba[d] = rgba[d + 1] = rgba[d + 2] = 255;
                rgba[d + 3] = (byte)best;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
        else if (_ownGlyphs is not null)
        {
            // An outline shares the atlas and owns only its tables.
            NativeMemory.Free(_ownGlyphs);
            NativeMemory.Free(_atlasRecs);
        }
        else if (InAtlas)
        {
            // The texture is the atlas; only the glyph tables are ours.
            Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            Raylib.MemFree(_loadedRecs);
            NativeMemory.Free(_atlasRecs);
        }
    }
}
