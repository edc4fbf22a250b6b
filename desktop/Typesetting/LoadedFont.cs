using Raylib_cs;

namespace Dumbwaiter.Desktop.Typesetting;

/// <summary>One rasterised font size with a codepoint → advance table for layout.</summary>
internal sealed class LoadedFont : IDisposable
{
    private readonly Dictionary<int, float> _advances = new();
    private readonly bool _owned;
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

    public Font Font { get; }

    public int BaseSize => Font.BaseSize;

    /// <summary>Advance of one codepoint at <paramref name="size"/> pixels, as Raylib places glyphs.</summary>
    public float Advance(int codepoint, float size) =>
        (_advances.TryGetValue(codepoint, out float a) ? a : _fallbackAdvance) * size / Font.BaseSize;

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
    }
}
