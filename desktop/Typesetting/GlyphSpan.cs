namespace Dumbwaiter.Desktop.Typesetting;

/// <summary>A piece of one line in one colour run: where it starts and which codepoints it draws.</summary>
internal readonly record struct GlyphSpan(float X, float Y, int Start, int Count, int Run);
