/*
 * Turns a backdrop draw command into a value that BackdropCache compares, position by position,
 * with the one from the last drawn picture. Equality covers every field, so anything new that
 * alters a backdrop's look must be added here, or the old picture stays on screen.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Rendering;
using Dumbwaiter.Engine.UI;
using Rectangle = Raylib_cs.Rectangle;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>Everything that decides how one backdrop draw looks: when all of a frame's are as before, the kept picture still holds.</summary>
internal readonly record struct BackdropLook(
    Component? Item,
    DrawState State,
    (float X, float Y, float Width, float Height) Clip,
    Sprite? Sprite,
    Color First,
    Color Second,
    ImageType Type,
    float Fill,
    float Radius,
    bool PreserveAspect)
{
    public static BackdropLook Of(in DrawCommand command, Rectangle area) => Of(command, (area.X, area.Y, area.Width, area.Height));

    /// <summary>
    /// Fields a kind does not use get fixed values and never cause a redraw; a gradient's two
    /// colours take First and Second.
    /// </summary>
    private static BackdropLook Of(in DrawCommand command, (float, float, float, float) clip) => command.Item switch
    {
        Image image => new BackdropLook(image, command.State, clip, image.Sprite, image.Color, default, image.Type, image.FillAmount, image.CornerRadius, image.PreserveAspect),
        Gradient gradient => new BackdropLook(gradient, command.State, clip, null, gradient.Top, gradient.Bottom, default, 0f, gradient.CornerRadius, false),
        _ => new BackdropLook(command.Item, command.State, clip, null, default, default, default, 0f, 0f, false),
    };
}
