using System.Text;

namespace Dumbwaiter.Desktop.Typesetting;

/// <summary>
/// Lines of coloured runs placed in a box: wrapped at spaces (or mid-word when a word is too long),
/// aligned horizontally and vertically. Positions are pixels from the box's top-left corner.
/// Built once per change of text or box, then drawn every frame without allocating.
/// </summary>
internal sealed class TextLayout
{
    // Room for a short label from the start, so one whose number grows a digit lays out again without allocating.
    private const int ShortText = 16;

    private readonly List<GlyphSpan> _spans = new(4);
    private readonly List<int> _codepoints = new(ShortText);
    private readonly List<int> _runOf = new(ShortText);
    private readonly List<(int Start, int End)> _lines = new(2);
    private int[] _codepointArray = new int[ShortText];
    private int _kept;

    public IReadOnlyList<GlyphSpan> Spans => _spans;

    /// <summary>All codepoints of the text, spans index into it (newlines removed); kept between builds, so it may be longer.</summary>
    public int[] Codepoints => _codepointArray;

    public int LineCount => _lines.Count;

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>Lays out runs given as separate strings.</summary>
    public void Build(IReadOnlyList<string> runs, TextBox box, Func<int, float> advance)
    {
        var starts = new int[runs.Count];
        for (int r = 1; r < runs.Count; r++)
        {
            starts[r] = starts[r - 1] + runs[r - 1].Length;
        }

        Build(string.Concat(runs), starts, box, advance);
    }

    /// <summary>Lays out <paramref name="text"/> whose run <c>i</c> starts at UTF-16 index <c>runStarts[i]</c>.</summary>
    public void Build(ReadOnlySpan<char> text, IReadOnlyList<int> runStarts, TextBox box, Func<int, float> advance)
    {
        _spans.Clear();
        _codepoints.Clear();
        _runOf.Clear();
        _lines.Clear();
        int run = 0;
        int index = 0;
        foreach (Rune rune in text.EnumerateRunes())
        {
            while (run + 1 < runStarts.Count && index >= runStarts[run + 1])
            {
                run++;
            }

            index += rune.Utf16SequenceLength;
            if (rune.Value == '\r')
            {
                continue;
            }

            _codepoints.Add(rune.Value == '\t' ? ' ' : rune.Value);
            _runOf.Add(run);
        }

        BreakLines(box, advance);
        float lineHeight = box.FontSize * box.LineSpacing;
        Height = _lines.Count * lineHeight;
        float top = box.Vertical switch
        {
            VerticalAlign.Middle => (box.Height - Height) / 2f,
            VerticalAlign.Bottom => box.Height - Height,
            _ => 0f,
        };

        // Keep glyphs on whole pixels so small text stays sharp.
        top = MathF.Round(top + ((lineHeight - box.FontSize) / 2f));
        if (_codepointArray.Length < _codepoints.Count)
        {
            _codepointArray = new int[Math.Max(_codepoints.Count, _codepointArray.Length * 2)];
        }

        _kept = 0;
        Width = 0f;
        for (int l = 0; l < _lines.Count; l++)
        {
            (int start, int end) = _lines[l];
            float lineWidth = Measure(start, end, advance);
            Width = MathF.Max(Width, lineWidth);
            float x = box.Horizontal switch
            {
                HorizontalAlign.Center => (box.Width - lineWidth) / 2f,
                HorizontalAlign.Right => box.Width - lineWidth,
                _ => 0f,
            };
            x = MathF.Round(x);
            float y = top + MathF.Round(l * lineHeight);
            int spanStart = _kept;
            float spanX = x;
            for (int i = start; i < end; i++)
            {
                if (i > start && _runOf[i] != _runOf[i - 1])
                {
                    _spans.Add(new GlyphSpan(spanX, y, spanStart, _kept - spanStart, _runOf[i - 1]));
                    spanStart = _kept;
                    spanX = x;
                }

                _codepointArray[_kept++] = _codepoints[i];
                x += advance(_codepoints[i]);
            }

            if (_kept > spanStart)
            {
                _spans.Add(new GlyphSpan(spanX, y, spanStart, _kept - spanStart, _runOf[end - 1]));
            }
        }
    }

    private void BreakLines(TextBox box, Func<int, float> advance)
    {
        int lineStart = 0;
        int lastBreak = -1;
        float width = 0f;
        for (int i = 0; i <= _codepoints.Count; i++)
        {
            if (i == _codepoints.Count || _codepoints[i] == '\n')
            {
                AddLine(lineStart, i);
                lineStart = i + 1;
                lastBreak = -1;
                width = 0f;
                continue;
            }

            int c = _codepoints[i];
            float a = advance(c);
            if (box.Wrap && c != ' ' && width + a > box.Width && i > lineStart)
            {
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                AddLine(lineStart, breakAt);
                lineStart = breakAt;
                while (lineStart < _codepoints.Count && _codepoints[lineStart] == ' ')
                {
                    lineStart++;
                }

                lastBreak = -1;
                width = Measure(lineStart, i, advance);
            }

            if (c == ' ')
            {
                lastBreak = i;
            }

            width += a;
        }

        // Newlines are line breaks only; drop them from the glyph stream.
        for (int i = _codepoints.Count - 1; i >= 0; i--)
        {
            if (_codepoints[i] == '\n')
            {
                _codepoints[i] = ' ';
            }
        }
    }

    private void AddLine(int start, int end)
    {
        while (end > start && _codepoints[end - 1] == ' ')
        {
            end--;
        }

        _lines.Add((start, end));
    }

    private float Measure(int start, int end, Func<int, float> advance)
    {
        float w = 0f;
        for (int i = start; i < end; i++)
        {
            w += advance(_codepoints[i]);
        }

        return w;
    }
}
