namespace Dumbwaiter.Desktop.Typesetting;

/// <summary>The box a text is laid out in, in pixels, with its size, alignment and wrapping.</summary>
internal readonly record struct TextBox(
    float Width,
    float Height,
    float FontSize,
    HorizontalAlign Horizontal,
    VerticalAlign Vertical,
    bool Wrap,
    float LineSpacing = 1.2f);
