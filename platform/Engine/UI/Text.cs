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

/// <summary>
/// A label. Rich-text tags in <see cref="Content"/> are parsed once, when the content changes.
/// Content set from characters (<see cref="SetContent"/>) is kept in the label's own buffer, so a
/// label that changes every frame makes no string until something reads <see cref="Content"/>.
/// </summary>
public sealed class Text : Graphic
{
    // While the content lives only in _chars (set from characters, no tags), both strings are null.
    private string? _content = string.Empty;
    private string? _plain = string.Empty;
    private char[] _chars = [];
    private int _length;
    private TextRun[] _runs = [];
    private TextRun[]? _oneRun;

    public Text() => RaycastTarget = false;

    /// <summary>The text as set, tags included.</summary>
    public string Content
    {
        get => _content ??= _plain ??= new string(_chars, 0, _length);
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, _content) || value.AsSpan().SequenceEqual(ContentSpan))
            {
                return;
            }

            _content = value;
            if (RichRendering && value.Contains('<', StringComparison.Ordinal))
            {
                (_plain, _runs) = RichText.Parse(value);
            }
            else
            {
                _plain = value;
                _runs = OneRun(value.Length);
            }

            Version++;
        }
    }

    /// <summary>The content without making a string.</summary>
    public ReadOnlySpan<char> ContentSpan => _content is null ? _chars.AsSpan(0, _length) : _content.AsSpan();

    /// <summary>The text without tags.</summary>
    public string Plain => _plain ??= _content ??= new string(_chars, 0, _length);

    /// <summary>The text without tags, without making a string.</summary>
    public ReadOnlySpan<char> PlainSpan => _plain is null ? _chars.AsSpan(0, _length) : _plain.AsSpan();

    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>Bumped on every content change, so a renderer can cache its layout.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the content from characters; unchanged characters change nothing, and plain ones allocate nothing once the buffer is big enough.</summary>
    public void SetContent(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(ContentSpan))
        {
            return;
        }

        if (RichRendering && value.Contains('<'))
        {
            Content = new string(value);
            return;
        }

        if (_chars.Length < value.Length)
        {
            _chars = new char[Math.Max(value.Length, Math.Max(16, _chars.Length * 2))];
        }

        value.CopyTo(_chars);
        _length = value.Length;
        _content = null;
        _plain = null;
        _runs = OneRun(value.Length);
        Version++;
    }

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

    public override string ToString() => Plain;

    /// <summary>The one run of a plain text, in an array the label keeps.</summary>
    private TextRun[] OneRun(int length)
    {
        if (length == 0)
        {
            return [];
        }

        _oneRun ??= new TextRun[1];
        _oneRun[0] = new TextRun(0, length, null, false, null);
        return _oneRun;
    }
}
