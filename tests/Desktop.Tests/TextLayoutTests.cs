/*
 * Checks line breaking, alignment and colour runs of the text layout. Tests pass Advance in place
 * of a real font, so a text's width is ten times its number of glyphs. Build fills the layout with
 * spans, each pointing into its codepoints, and Lines turns those spans back into readable
 * strings.
 */
using Dumbwaiter.Desktop.Typesetting;

namespace Desktop.Tests;

public sealed class TextLayoutTests
{
    // Every glyph 10 pixels wide keeps the expected positions easy to read.
    private static float Advance(int codepoint) => 10f;

    /// <summary>
    /// Spans with the same Y form one line. The cast to char is enough for the plain Latin text
    /// used here.
    /// </summary>
    private static string[] Lines(TextLayout layout) => layout.Spans
        .GroupBy(s => s.Y)
        .Select(g => string.Concat(g.Select(s => new string(layout.Codepoints.Skip(s.Start).Take(s.Count).Select(c => (char)c).ToArray()))))
        .ToArray();

    [Theory]
    [InlineData("Collect your cash", 100f, true, new[] { "Collect", "your cash" })]
    [InlineData("Collect your cash", 300f, true, new[] { "Collect your cash" })]
    [InlineData("Collect your cash", 50f, false, new[] { "Collect your cash" })]
    [InlineData("Supercalifragilistic", 100f, true, new[] { "Supercalif", "ragilistic" })]
    [InlineData("Level \n12", 300f, true, new[] { "Level", "12" })]
    public void BreaksLinesAtSpacesThenMidWord(string text, float width, bool wrap, string[] expected)
    {
        var layout = new TextLayout();

        // At width 100, "Collect your" needs 120 and breaks at the space, while "your cash" needs
        // 90 and fits. A word with no space breaks after ten glyphs, which fill 100 exactly. The
        // space at a break is dropped.
        layout.Build([text], new TextBox(width, 200f, 20f, HorizontalAlign.Left, VerticalAlign.Top, wrap), Advance);

        Assert.Equal(expected, Lines(layout));
    }

    [Theory]
    [InlineData("Left", "Top", 0f, 2f)]
    [InlineData("Center", "Middle", 35f, 40f)]
    [InlineData("Right", "Bottom", 70f, 78f)]
    public void AlignsInTheBox(string horizontal, string vertical, float x, float y)
    {
        var layout = new TextLayout();

        layout.Build(["abc"], new TextBox(100f, 100f, 20f, Enum.Parse<HorizontalAlign>(horizontal), Enum.Parse<VerticalAlign>(vertical), false), Advance);

        GlyphSpan span = Assert.Single(layout.Spans);
        // The text is 30 wide, so 70 is left over: x is 0, 35 or 70.
        Assert.Equal(x, span.X);
        Assert.Equal(y, span.Y);
        Assert.Equal(30f, layout.Width);
    }

    [Fact]
    public void KeepsColourRunsAsSeparateSpansOnOneLine()
    {
        var layout = new TextLayout();

        layout.Build(["Cash ", "+120", "/s"], new TextBox(400f, 40f, 20f, HorizontalAlign.Left, VerticalAlign.Top, true), Advance);

        // Each run starts where the last one ended, and the trailing space of "Cash " counts: 5
        // glyphs put the second run at 50, and 4 more put the third at 90.
        Assert.Equal([(0, 0f, 5), (1, 50f, 4), (2, 90f, 2)], layout.Spans.Select(s => (s.Run, s.X, s.Count)).ToArray());
    }
}
