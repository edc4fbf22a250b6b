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
    private LoadedFont? _builtIn;

    public FontLibrary(IEnumerable<string> candidates)
    {
        FontPath = candidates.FirstOrDefault(File.Exists);
        if (FontPath is null)
        {
            Debug.LogWarning("No TrueType font found; using the built-in font");
        }
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontPath { get; }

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
            font = new LoadedFont(Raylib.LoadFontEx(FontPath, pixelSize, s_codepoints, s_codepoints.Length), owned: true);
            Raylib.SetTextureFilter(font.Font.Texture, TextureFilter.Bilinear);
            _sizes[pixelSize] = font;
        }

        return font;
    }

    /// <summary>Frees every size; the next request rasterises again (after the window was resized).</summary>
    public void Clear()
    {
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
