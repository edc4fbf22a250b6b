using Raylib_cs;

namespace Dumbwaiter.Desktop.Typesetting;

/// <summary>One pixel size rasterised on the CPU: the glyph tables (not yet pointing at a texture) and the sheet.</summary>
internal sealed record GlyphSheet(Font Font, byte[] Rgba, byte[] Alpha, int Width, int Height);
