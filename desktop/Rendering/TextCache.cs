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
}
