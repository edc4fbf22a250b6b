using System.Runtime.InteropServices;
using Dumbwaiter.Desktop.Rendering;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Typesetting;

/// <summary>
/// One rasterised font size with a codepoint → advance table for layout. In the shared atlas a
/// glyph takes room only once a text that shows it is laid out: a size knows the metrics of some
/// three hundred characters, of which its texts use a few dozen, and rasterises a glyph's pixels
/// only when it goes in (kept all run, the bitmaps of every size came to 3 MB).
/// </summary>
internal sealed unsafe class LoadedFont : IDisposable
{
    private static byte[] s_pixels = new byte[64 * 64 * 4];

    private readonly Dictionary<int, float> _advances = new();
    private readonly Dictionary<int, int> _indexOf = new();
    private readonly bool _owned;
    private readonly Rectangle* _atlasRecs;
    private readonly GlyphInfo* _ownGlyphs;
    private readonly bool[]? _placed;
    private readonly LoadedFont? _grownFrom;
    private readonly int _radius;
    private readonly (int Dx, int Dy, float Weight)[] _taps = [];
    private readonly List<int> _missing = new();
    private readonly float _fallbackAdvance;
    private readonly byte* _fileData;
    private readonly int _fileSize;
    private bool _disposed;

    public unsafe LoadedFont(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo glyph = font.Glyphs[i];
            float width = font.Recs is not null && font.Recs[i].Width > 0 ? font.Recs[i].Width : glyph.Image.Width;
            _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : width;
            _indexOf.TryAdd(glyph.Value, i);
        }

        _fallbackAdvance = _advances.TryGetValue('?', out float q) ? q : font.BaseSize * 0.5f;
    }

    private LoadedFont(Font font, Rectangle* atlasRecs, GlyphInfo* ownGlyphs, LoadedFont? grownFrom, int radius, byte* fileData = null, int fileSize = 0)
        : this(font, owned: false)
    {
        _fileData = fileData;
        _fileSize = fileSize;
        _atlasRecs = atlasRecs;
        _ownGlyphs = ownGlyphs;
        _grownFrom = grownFrom;
        _radius = radius;
        _taps = grownFrom is null ? [] : Taps(radius);
        _placed = new bool[font.GlyphCount];
        InAtlas = true;
    }

    public Font Font { get; private set; }

    /// <summary>True when the glyphs live in the shared atlas rather than a texture of their own.</summary>
    public bool InAtlas { get; }

    /// <summary>Glyphs of this size in the atlas so far.</summary>
    public int PlacedCount { get; private set; }

    /// <summary>Pixels of transparent space around each glyph in its sheet, as Raylib's own loading leaves.</summary>
    public const int Padding = 4;

    /// <summary>
    /// Rasterises one pixel size on the CPU, on any thread: the glyphs and their sheet as white
    /// RGBA, ready for <see cref="FromSheet"/>. The same steps as Raylib's own font loading, without
    /// its round trip through a texture of its own.
    /// </summary>
    public static GlyphSheet Rasterise(byte* fileData, int dataSize, int pixelSize, int[] codepoints)
    {
        GlyphInfo* glyphs = LoadGlyphs(fileData, dataSize, pixelSize, codepoints);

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
    /// Measures one pixel size on the CPU, on any thread: the glyph tables alone, for a font whose
    /// glyphs are rasterised into the atlas one by one (<see cref="InAtlasOnDemand"/>). The bitmaps
    /// are let go: each keeps its size, its pixels are made again when the glyph goes in.
    /// </summary>
    public static GlyphSheet RasteriseGlyphs(byte* fileData, int dataSize, int pixelSize, int[] codepoints)
    {
        GlyphInfo* glyphs = LoadGlyphs(fileData, dataSize, pixelSize, codepoints);
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.MemFree(glyphs[i].Image.Data);
            glyphs[i].Image.Data = null;
        }

        var font = new Font { BaseSize = pixelSize, GlyphCount = codepoints.Length, GlyphPadding = TextureAtlas.GlyphPadding, Glyphs = glyphs };
        return new GlyphSheet(font, [], [], 0, 0);
    }

    private static GlyphInfo* LoadGlyphs(byte* fileData, int dataSize, int pixelSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(fileData, dataSize, pixelSize, points, codepoints.Length, FontType.Default);
        }

        return glyphs is null ? throw new InvalidOperationException("the font could not be rasterised at " + pixelSize + " px") : glyphs;
    }

    /// <summary>A texture of its own for a rasterised sheet (no atlas to share).</summary>
    public static LoadedFont FromSheet(GlyphSheet sheet)
    {
        Font font = sheet.Font;
        fixed (byte* data = sheet.Rgba)
        {
            var image = new Image { Data = data, Width = sheet.Width, Height = sheet.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            font.Texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, owned: true);
    }

    /// <summary>
    /// A font drawn from the shared atlas, its glyphs rasterised from <paramref name="fileData"/>
    /// (which must outlive it) and copied in as texts ask for them (<see cref="Place"/>); takes over
    /// the glyph tables of <paramref name="glyphs"/>.
    /// </summary>
    public static LoadedFont InAtlasOnDemand(GlyphSheet glyphs, Texture2D atlasTexture, byte* fileData, int fileSize)
    {
        Font font = glyphs.Font;
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)font.GlyphCount, (nuint)sizeof(Rectangle));
        font.Recs = recs;
        font.GlyphPadding = TextureAtlas.GlyphPadding;
        font.Texture = atlasTexture;
        return new LoadedFont(font, recs, null, null, 0, fileData, fileSize);
    }

    /// <summary>Frees the tables of a sheet that is not going to be used.</summary>
    public static void Release(GlyphSheet sheet)
    {
        Raylib.UnloadFontData(sheet.Font.Glyphs, sheet.Font.GlyphCount);
        if (sheet.Font.Recs is not null)
        {
            Raylib.MemFree(sheet.Font.Recs);
        }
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
    /// that drawing them at the text's position gives its outline in one pass instead of eight;
    /// null for a font outside the atlas.
    /// </summary>
    public LoadedFont? BuildOutline(int radius)
    {
        if (!InAtlas || _grownFrom is not null)
        {
            return null;
        }

        int pad = radius + 1;
        int count = Font.GlyphCount;
        var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(Rectangle));
        var glyphs = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(GlyphInfo));
        for (int i = 0; i < count; i++)
        {
            GlyphInfo g = Font.Glyphs[i];
            glyphs[i] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX - pad, OffsetY = g.OffsetY - pad, AdvanceX = g.AdvanceX };
        }

        Font outline = Font;
        outline.Recs = recs;
        outline.Glyphs = glyphs;
        return new LoadedFont(outline, recs, glyphs, this, radius);
    }

    /// <summary>
    /// Copies the glyphs of these codepoints (and the '?' drawn for unknown ones) into the atlas
    /// where they are not yet; false when the atlas has no room left for one of them.
    /// </summary>
    public bool Place(ReadOnlySpan<int> codepoints, TextureAtlas atlas)
    {
        if (_placed is null)
        {
            return true;
        }

        _missing.Clear();
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i];
            if (cp == ' ' || cp == '\t')
            {
                continue;
            }

            if ((_indexOf.TryGetValue(cp, out int index) || _indexOf.TryGetValue('?', out index)) && !_placed[index] && !_missing.Contains(index))
            {
                _missing.Add(index);
            }
        }

        if (_missing.Count == 0)
        {
            return true;
        }

        // Rasterising, and growing outlines most of all, is the slow part of a scene's first
        // frame: many glyphs at once go on all cores.
        byte[]?[]? ready = _missing.Count > 3 ? PrepareMissing() : null;
        for (int i = 0; i < _missing.Count; i++)
        {
            if (!PlaceGlyph(_missing[i], atlas, ready?[i]))
            {
                return false;
            }
        }

        return true;
    }

    // Apart from Place, whose every call (all glyphs already in, as in a steady frame) would otherwise make the closure.
    private byte[]?[] PrepareMissing()
    {
        var ready = new byte[]?[_missing.Count];
        Parallel.For(0, _missing.Count, i => ready[i] = GlyphPixels(_missing[i], shared: false));
        return ready;
    }

    /// <summary>The glyph space was handed back: every glyph is copied in again when next asked for.</summary>
    public void ForgetPlaced()
    {
        if (_placed is not null)
        {
            Array.Clear(_placed);
            PlacedCount = 0;
        }
    }

    private bool PlaceGlyph(int index, TextureAtlas atlas, byte[]? ready)
    {
        (int w, int h) = PlacedSize(index);
        ready ??= GlyphPixels(index, shared: true);
        if (atlas.AddGlyphs(ready.AsSpan(0, w * h * 4), w, h) is not { } region)
        {
            return false;
        }

        _atlasRecs[index] = region;
        _placed![index] = true;
        PlacedCount++;
        return true;
    }

    /// <summary>Pixels an outline's glyph grows by on each side; 0 for the font itself.</summary>
    private int Pad => _grownFrom is null ? 0 : _radius + 1;

    /// <summary>The glyph's size as it goes into the atlas: its bitmap's, grown by <see cref="Pad"/>.</summary>
    private (int W, int H) PlacedSize(int index)
    {
        Image bitmap = (_grownFrom ?? this).Font.Glyphs[index].Image;
        return (bitmap.Width + (2 * Pad), bitmap.Height + (2 * Pad));
    }

    /// <summary>
    /// The glyph at <paramref name="index"/> as it goes into the atlas, white RGBA (grown for an
    /// outline): in a buffer kept for the window's thread when <paramref name="shared"/>, else in a
    /// new array for any thread.
    /// </summary>
    private byte[] GlyphPixels(int index, bool shared)
    {
        (int w, int h) = PlacedSize(index);
        int bytes = w * h * 4;
        if (shared && s_pixels.Length < bytes)
        {
            s_pixels = new byte[Math.Max(bytes, s_pixels.Length * 2)];
        }

        byte[] rgba = shared ? s_pixels : new byte[bytes];
        LoadedFont source = _grownFrom ?? this;
        Image image = source.Font.Glyphs[index].Image;
        GlyphInfo* drawn = null;
        if (image.Data is null && source._fileData is not null && image.Width * image.Height > 0)
        {
            int codepoint = source.Font.Glyphs[index].Value;
            drawn = Raylib.LoadFontData(source._fileData, source._fileSize, source.Font.BaseSize, &codepoint, 1, FontType.Default);

            // The same rasteriser at the same size: the bitmap the tables were measured from.
            if (drawn is not null && drawn->Image.Width == image.Width && drawn->Image.Height == image.Height)
            {
                image = drawn->Image;
            }
        }

        try
        {
            if (_grownFrom is null)
            {
                CopyCoverage(image, rgba);
            }
            else
            {
                Dilate(image, Pad, _taps, rgba.AsSpan(0, bytes));
            }

            return rgba;
        }
        finally
        {
            if (drawn is not null)
            {
                Raylib.UnloadFontData(drawn, 1);
            }
        }
    }

    /// <summary>A glyph's coverage as white RGBA; Raylib hands glyphs over as grey levels.</summary>
    private static void CopyCoverage(Image image, Span<byte> rgba)
    {
        int pixels = image.Width * image.Height;
        int step = image.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 1,
        };
        byte* source = (byte*)image.Data;
        for (int i = 0; i < pixels; i++)
        {
            rgba[4 * i] = rgba[(4 * i) + 1] = rgba[(4 * i) + 2] = 255;
            rgba[(4 * i) + 3] = source is null ? (byte)0 : source[(i * step) + step - 1];
        }
    }

    /// <summary>Advance of one codepoint at <paramref name="size"/> pixels, as Raylib places glyphs.</summary>
    public float Advance(int codepoint, float size) =>
        (_advances.TryGetValue(codepoint, out float a) ? a : _fallbackAdvance) * size / Font.BaseSize;

    /// <summary>
    /// The offsets within <paramref name="radius"/> of a pixel and how much each counts: fully
    /// within the radius, fading over the pixel past it. Grown this way an outline is as thick as
    /// the text drawn at eight offsets, with round, soft edges.
    /// </summary>
    private static (int Dx, int Dy, float Weight)[] Taps(int radius)
    {
        var taps = new List<(int, int, float)>();
        for (int dy = -radius - 1; dy <= radius + 1; dy++)
        {
            for (int dx = -radius - 1; dx <= radius + 1; dx++)
            {
                float weight = Math.Clamp(radius + 1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                if (weight > 0f)
                {
                    taps.Add((dx, dy, weight));
                }
            }
        }

        return taps.ToArray();
    }

    /// <summary>
    /// The glyph grown by the taps' reach (<paramref name="pad"/> pixels each side): each pixel
    /// the strongest coverage near it, weighted by distance.
    /// </summary>
    private static void Dilate(Image image, int pad, (int Dx, int Dy, float Weight)[] taps, Span<byte> rgba)
    {
        int sw = image.Width, sh = image.Height;
        int step = image.Format switch
        {
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 1,
        };
        byte* alpha = (byte*)image.Data;
        int w = sw + (2 * pad), h = sh + (2 * pad);
        rgba.Clear();
        for (int gy = 0; alpha is not null && gy < sh; gy++)
        {
            for (int gx = 0; gx < sw; gx++)
            {
                byte a = alpha[(((gy * sw) + gx) * step) + step - 1];
                if (a == 0)
                {
                    continue;
                }

                int centre = ((((gy + pad) * w) + gx + pad) * 4) + 3;
                foreach ((int dx, int dy, float weight) in taps)
                {
                    int d = centre + (((dy * w) + dx) * 4);
                    byte v = (byte)(a * weight);
                    if (v > rgba[d])
                    {
                        rgba[d] = v;
                    }
                }
            }
        }

        for (int i = 0; i < w * h; i++)
        {
            rgba[4 * i] = rgba[(4 * i) + 1] = rgba[(4 * i) + 2] = 255;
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
            // An outline shares the glyph bitmaps and owns only its tables.
            NativeMemory.Free(_ownGlyphs);
            NativeMemory.Free(_atlasRecs);
        }
        else if (InAtlas)
        {
            // The texture is the atlas; only the glyph tables are ours.
            Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            NativeMemory.Free(_atlasRecs);
        }
    }
}
