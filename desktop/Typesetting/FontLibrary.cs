using Dumbwaiter.Desktop.Rendering;
using Dumbwaiter.Engine;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Typesetting;

/// <summary>
/// The game's typeface: the first TrueType file found among the candidate paths, rasterised at each
/// pixel size the UI asks for; Raylib's built-in font when none is found. No font ships with the game.
/// </summary>
internal sealed class FontLibrary : IDisposable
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

    /// <summary>Where glyph sheets go so text batches with the pictures; null keeps each size in its own texture.</summary>
    public TextureAtlas? Atlas { get; set; }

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
            Font loaded = Raylib.LoadFontEx(FontPath, pixelSize, s_codepoints, s_codepoints.Length);
            font = (Atlas is not null ? LoadedFont.MoveIntoAtlas(loaded, Atlas) : null) ?? new LoadedFont(loaded, owned: true);
            if (!font.InAtlas)
            {
                Raylib.SetTextureFilter(font.Font.Texture, TextureFilter.Bilinear);
            }

            _sizes[pixelSize] = font;
        }

        return font;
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
            outline = Atlas is null ? null : font.BuildOutline(radius, Atlas);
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
    }

    public void Dispose() => Clear();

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
