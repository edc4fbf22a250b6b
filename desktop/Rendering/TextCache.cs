using Dumbwaiter.Desktop.Typesetting;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>The last layout of one text element and what it was built from.</summary>
internal sealed class TextCache
{
    public TextLayout Layout { get; } = new();

    public List<int> RunStarts { get; } = new();

    public int Version { get; set; } = -1;

    public TextBox Box { get; set; }

    public float Scale { get; set; }

    public int PixelSize { get; set; }

    public LoadedFont? Font { get; set; }

    /// <summary>The glyph generation (<see cref="FontLibrary.GlyphGeneration"/>) this layout's glyphs were placed in the atlas for.</summary>
    public int GlyphGeneration { get; set; } = -1;

    /// <summary>The outline font whose glyphs were placed along with them.</summary>
    public LoadedFont? Outline { get; set; }
}
