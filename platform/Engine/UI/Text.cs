namespace Dumbwaiter.Engine.UI;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A label. Rich-text tags in <see cref="Content"/> are parsed once, when the content changes.</summary>
public sealed class Text : Graphic
{
    private string _content = string.Empty;
    private string _plain = string.Empty;
    private TextRun[] _runs = Array.Empty<TextRun>();

    public Text() => RaycastTarget = false;

    /// <summary>The text as set, tags included.</summary>
    public string Content
    {
        get => _content;
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, _content) || value == _content)
            {
                return;
            }

            _content = value;
            (_plain, _runs) = RichRendering ? RichText.Parse(value) : (value, value.Length == 0 ? Array.Empty<TextRun>() : new[] { new TextRun(0, value.Length, null, false, null) });
            Version++;
        }
    }

    /// <summary>The text without tags.</summary>
    public string Plain => _plain;

    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>Bumped on every content change, so a renderer can cache its layout.</summary>
    public int Version { get; private set; }

    public bool RichRendering { get; set; } = true;

    public float FontSize { get; set; } = 32f;

    public bool Bold { get; set; }

    /// <summary>A font by name (a font file the renderer can find); null for the game's own typeface.</summary>
    public string? Font { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) so the text fits its rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 12f;

    public float LineSpacing { get; set; } = 1f;

    public Color? OutlineColor { get; set; }

    public float OutlineWidth { get; set; } = 2f;

    public Color? ShadowColor { get; set; }

    public override string ToString() => _plain;
}
