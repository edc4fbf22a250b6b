using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Rendering;
using Dumbwaiter.Engine.UI;
using Rectangle = Raylib_cs.Rectangle;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// Everything that decides how one kept draw looks (a backdrop piece, or any draw of a layer kept
/// whole): when all of a frame's are as before, the kept picture still holds.
/// </summary>
internal readonly record struct BackdropLook(
    DrawKind Kind,
    Component? Item,
    DrawState State,
    (float X, float Y, float Width, float Height) Clip,
    Sprite? Sprite,
    Color First,
    Color Second,
    ImageType Type,
    float Fill,
    float Radius,
    bool PreserveAspect,
    (FillMethod Method, int Origin, bool Clockwise) FillShape,
    TextLook Text)
{
    public static BackdropLook Of(in DrawCommand command, Rectangle area) => command.Item switch
    {
        Image image => new BackdropLook(command.Kind, image, command.State, Tuple(area), image.Sprite, image.Color, default, image.Type, image.FillAmount, image.CornerRadius, image.PreserveAspect, (image.FillMethod, image.FillOrigin, image.FillClockwise), default),
        Gradient gradient => new BackdropLook(command.Kind, gradient, command.State, Tuple(area), null, gradient.Top, gradient.Bottom, default, 0f, gradient.CornerRadius, false, default, default),
        Engine.UI.Text text => new BackdropLook(command.Kind, text, command.State, Tuple(area), null, text.Color, default, default, 0f, 0f, false, default, TextLook.Of(text)),

        // A clip: its own rectangle.
        null => new BackdropLook(command.Kind, null, default, Tuple(command.Clip), null, default, default, default, 0f, 0f, false, default, default),
        _ => new BackdropLook(command.Kind, command.Item, command.State, Tuple(area), null, default, default, default, 0f, 0f, false, default, default),
    };

    private static (float, float, float, float) Tuple(Rectangle r) => (r.X, r.Y, r.Width, r.Height);
}

/// <summary>What else decides how a text looks: its content (by version) and its settings.</summary>
internal readonly record struct TextLook(
    int Version,
    Color? Outline,
    Color? Shadow,
    float OutlineWidth,
    float FontSize,
    float MinFontSize,
    float LineSpacing,
    TextAnchor Alignment,
    string? Font,
    (bool Wrap, bool BestFit, bool Bold, bool Rich) Flags)
{
    public static TextLook Of(Engine.UI.Text text) =>
        new(text.Version, text.OutlineColor, text.ShadowColor, text.OutlineWidth, text.FontSize, text.MinFontSize, text.LineSpacing, text.Alignment, text.Font, (text.Wrap, text.BestFit, text.Bold, text.RichRendering));
}
