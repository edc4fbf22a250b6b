using System.Runtime.InteropServices;
using Dumbwaiter.Desktop.Rendering;
using Dumbwaiter.Services;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Typesetting;

/// <summary>
/// The game's typeface: the first TrueType file found among the candidate paths, rasterised at each
/// pixel size the UI asks for; Raylib's built-in font when none is found. No font ships with the game.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Colon-separated font paths tried before the built-in list.</summary>
    public const string FontsEnvironmentVariable = "DUMBWAITER_FONTS";

    public static readonly string[] DefaultCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Helvetica.ttc",
    ];

    private const int MinPixelSize = 6;
    private const int MaxPixelSize = 220;

    private static readonly int[] s_codepoints = BuildCodepoints();

    private readonly Dictionary<int, LoadedFont> _sizes = new();
    private readonly Dictionary<(int Size, int Radius), LoadedFont?> _outlines = new();
    private LoadedFont? _builtIn;
    private byte* _fileData;
    private int _fileSize;
    private Task<(int[] Sizes, GlyphSheet[] Sheets)>? _background;
    private int _glyphGeneration;

    /// <summary>The characters rasterised into every size: Latin-1 and Latin Extended-A, quotes, dashes, a few signs.</summary>
    internal static IReadOnlyCollection<int> Codepoints => s_codepoints;

    public FontLibrary(IEnumerable<string> candidates)
    {
        FontPath = candidates.FirstOrDefault(Usable);
        if (FontPath is null)
        {
            Debug.LogWarning("No TrueType font found; using the built-in font");
        }
    }

    // A file that is there but would crash the rasteriser is skipped, with a word why.
    private static bool Usable(string path)
    {
        if (!File.Exists(path))
        {
            return false;
        }

        string? problem = FontFile.Problem(path);
        if (problem is not null)
        {
            Debug.LogWarning("Font: skipping " + path + ": " + problem);
        }

        return problem is null;
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontPath { get; }

    /// <summary>Where glyphs go so text batches with the pictures; null keeps each size in its own texture.</summary>
    public TextureAtlas? Atlas { get; set; }

    /// <summary>Changes whenever glyphs placed in the atlas were dropped; texts then place theirs again.</summary>
    public int GlyphGeneration => _glyphGeneration;

    public static IEnumerable<string> CandidatesFromEnvironment()
    {
        string? extra = Environment.GetEnvironmentVariable(FontsEnvironmentVariable);
        IEnumerable<string> first = string.IsNullOrWhiteSpace(extra) ? [] : extra.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return first.Concat(DefaultCandidates);
    }

    /// <summary>The font rasterised at <paramref name="pixelSize"/> (clamped to a sane range).</summary>
    public LoadedFont Get(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        if (FontPath is null)
        {
            return _builtIn ??= new LoadedFont(Raylib.GetFontDefault(), owned: false);
        }

        if (!_sizes.TryGetValue(pixelSize, out LoadedFont? font))
        {
            LoadFile();
            font = Load(Rasterise((nint)_fileData, _fileSize, pixelSize));
            _sizes[pixelSize] = font;
        }

        return font;
    }

    /// <summary>
    /// Starts rasterising the sizes a frame is going to ask for on other cores; <see cref="Prepare"/>
    /// picks them up.
    /// </summary>
    public void PrepareInBackground(IEnumerable<int> pixelSizes)
    {
        int[] missing = Missing(pixelSizes);
        if (missing.Length == 0)
        {
            return;
        }

        LoadFile();
        nint data = (nint)_fileData;
        int size = _fileSize;
        _background = Task.Run(() =>
        {
            var sheets = new GlyphSheet[missing.Length];
            Parallel.For(0, missing.Length, i => sheets[i] = Rasterise(data, size, missing[i]));
            return (missing, sheets);
        });
    }

    /// <summary>
    /// Rasterises the sizes a frame is about to ask for on all cores at once (each size on its own
    /// would take its turn on the window's thread), with those started in the background.
    /// </summary>
    public void Prepare(IEnumerable<int> pixelSizes)
    {
        if (_background is { } background)
        {
            _background = null;
            (int[] sizes, GlyphSheet[] sheets) = background.Result;
            Install(sizes, sheets);
        }

        int[] missing = Missing(pixelSizes);
        if (missing.Length == 0)
        {
            return;
        }

        LoadFile();
        var rasterised = new GlyphSheet[missing.Length];
        nint data = (nint)_fileData;
        int fileSize = _fileSize;
        Parallel.For(0, missing.Length, i => rasterised[i] = Rasterise(data, fileSize, missing[i]));
        Install(missing, rasterised);
    }

    private int[] Missing(IEnumerable<int> pixelSizes) => FontPath is null
        ? []
        : pixelSizes.Select(s => Math.Clamp(s, MinPixelSize, MaxPixelSize)).Distinct().Where(s => !_sizes.ContainsKey(s)).ToArray();

    private void Install(int[] sizes, GlyphSheet[] sheets)
    {
        for (int i = 0; i < sizes.Length; i++)
        {
            if (_sizes.ContainsKey(sizes[i]))
            {
                LoadedFont.Release(sheets[i]);
            }
            else
            {
                _sizes[sizes[i]] = Load(sheets[i]);
            }
        }
    }

    // With an atlas only the glyphs are rasterised: they go in one by one as texts need them.
    private GlyphSheet Rasterise(nint data, int size, int pixelSize) => Atlas is null
        ? LoadedFont.Rasterise((byte*)data, size, pixelSize, s_codepoints)
        : LoadedFont.RasteriseGlyphs((byte*)data, size, pixelSize, s_codepoints);

    private LoadedFont Load(GlyphSheet sheet) => Atlas is null || sheet.Width > 0
        ? LoadedFont.FromSheet(sheet)
        : LoadedFont.InAtlasOnDemand(sheet, Atlas.IsCommitted ? Atlas.Texture : default, _fileData, _fileSize);

    /// <summary>
    /// Makes sure the atlas holds the glyphs of <paramref name="codepoints"/> in <paramref name="font"/>.
    /// When the glyph space is full every glyph is dropped and placed anew as texts ask again
    /// (<see cref="GlyphGeneration"/> tells them); what is queued to draw goes out first.
    /// </summary>
    public void Place(LoadedFont font, ReadOnlySpan<int> codepoints)
    {
        if (Atlas is null || font.Place(codepoints, Atlas))
        {
            return;
        }

        if (Atlas.IsCommitted)
        {
            Rlgl.DrawRenderBatchActive();
        }

        ForgetGlyphs();
        Debug.Log("Font: glyph space full; placing glyphs anew");
        _ = font.Place(codepoints, Atlas);
    }

    /// <summary>Drops every glyph from the atlas; they are copied in again when next laid out.</summary>
    public void ForgetGlyphs()
    {
        Atlas?.ForgetGlyphs();
        foreach (LoadedFont font in _sizes.Values)
        {
            font.ForgetPlaced();
        }

        foreach (LoadedFont? outline in _outlines.Values)
        {
            outline?.ForgetPlaced();
        }

        _glyphGeneration++;
    }
    /// <summary>The atlas texture was made after glyphs were packed into it: the fonts point at it now.</summary>
    public void UseAtlasTexture(Texture2D texture)
    {
        foreach (LoadedFont font in _sizes.Values)
        {
            font.UseAtlasTexture(texture);
        }

        foreach (LoadedFont? outline in _outlines.Values)
        {
            outline?.UseAtlasTexture(texture);
        }
    }

    /// <summary>
    /// The glyphs of <paramref name="font"/> grown by <paramref name="radius"/> pixels, for one-pass
    /// outlines; null when they cannot be made (built-in font, full atlas).
    /// </summary>
    public LoadedFont? GetOutline(LoadedFont font, int pixelSize, int radius)
    {
        radius = Math.Clamp(radius, 1, 12);
        if (!_outlines.TryGetValue((pixelSize, radius), out LoadedFont? outline))
        {
            outline = font.BuildOutline(radius);
            _outlines[(pixelSize, radius)] = outline;
        }

        return outline;
    }

    /// <summary>Frees every size; the next request rasterises again (after the window was resized).</summary>
    public void Clear()
    {
        foreach (LoadedFont? outline in _outlines.Values)
        {
            outline?.Dispose();
        }

        _outlines.Clear();
        foreach (LoadedFont font in _sizes.Values)
        {
            font.Dispose();
        }

        _sizes.Clear();
        _glyphGeneration++;
    }

    public void Dispose()
    {
        if (_background is { } background)
        {
            _background = null;
            foreach (GlyphSheet sheet in background.Result.Sheets)
            {
                LoadedFont.Release(sheet);
            }
        }

        Clear();
        if (_fileData is not null)
        {
            NativeMemory.Free(_fileData);
            _fileData = null;
        }
    }

    private void LoadFile()
    {
        if (_fileData is not null)
        {
            return;
        }

        byte[] bytes = File.ReadAllBytes(FontPath!);
        _fileData = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(_fileData, bytes.Length));
        _fileSize = bytes.Length;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7, 0x2191, 0x2193, 0x2605, 0x2713]);
        return list.Distinct().ToArray();
    }
}
