/*
 * Builds a painter for each manager portrait from one shared template. For picks the colours and
 * extras by name, and Portrait returns a delegate that keeps them until a canvas is painted.
 * Layers go from back to front, body, shirt, tie, head, hair, face, then glasses or crown, and the
 * coordinates assume a 128-pixel canvas.
 */
using System.Numerics;

namespace Dumbwaiter.Desktop.Art.Drawers;

/// <summary>
/// Manager portraits, one per experience, dressed like the manager figures' skins: junior in
/// green, senior in blue, expert in purple with grey hair and glasses, master in charcoal and gold.
/// </summary>
internal static class AvatarArt
{
    public static readonly string[] Names = ["manager_junior", "manager_senior", "manager_expert", "manager_master"];

    /// <summary>
    /// A name outside the first three, known or not, gets the master portrait.
    /// </summary>
    public static Action<ArtCanvas> For(string name) => name switch
    {
        "manager_junior" => Portrait(0x3E8E5A, 0xFFD54A, 0xC98B3C, glasses: false, crown: false),
        "manager_senior" => Portrait(0x2F5FA8, 0xE8483B, 0x2B211C, glasses: false, crown: false),
        "manager_expert" => Portrait(0x6A3FA0, 0xFFC83A, 0xB8B8C0, glasses: true, crown: false),
        _ => Portrait(0x3B3F4A, 0xFFC83A, 0x5A3A22, glasses: false, crown: true),
    };

    private static Action<ArtCanvas> Portrait(uint suit, uint tie, uint hair, bool glasses, bool crown) => c =>
    {
        Vector4 suitColour = Palette.Hex(suit);
        // The box would reach y 128; the intersection cuts it at 122 for a flat lower edge with
        // room for the outline.
        Shape body = Shape.RoundedRect(18, 78, 92, 50, 26).Intersect(Shape.RoundedRect(0, 0, 128, 122, 0));
        IconArt.Outlined(c, body, Brush.Vertical(78, 122, suitColour.Lighten(0.12f), suitColour));
        c.Fill(Shape.Polygon(new(50, 78), new(78, 78), new(64, 100)), Palette.White);
        c.Fill(Shape.Polygon(new(60, 82), new(68, 82), new(71, 110), new(64, 117), new(57, 110)), Palette.Hex(tie));
        IconArt.Outlined(c, Shape.Circle(64, 48, 29), Brush.Vertical(19, 77, Palette.Skin, Palette.SkinShade));
        // The hair disc spans y 5 to 55; cutting it at 37 leaves a cap clear of the eyes at 51.
        c.Fill(Shape.Circle(64, 30, 25).Intersect(Shape.RoundedRect(0, 0, 128, 37, 0)), Palette.Hex(hair));
        c.Fill(Shape.Circle(54, 51, 3.5f).Union(Shape.Circle(74, 51, 3.5f)), Palette.Ink);
        c.Fill(Shape.Capsule(new Vector2(57, 63), new Vector2(71, 63), 2.2f), Palette.Ink.WithAlpha(0.7f));
        if (glasses)
        {
            c.Fill(Shape.Ring(54, 51, 8, 2.4f).Union(Shape.Ring(74, 51, 8, 2.4f)).Union(Shape.Capsule(new Vector2(61, 50), new Vector2(67, 50), 1.4f)), Palette.Ink);
        }

        if (crown)
        {
            Shape top = Shape.Polygon(new(42, 14), new(50, 2), new(57, 12), new(64, 0), new(71, 12), new(78, 2), new(86, 14)).Union(Shape.RoundedRect(42, 12, 44, 9, 2));
            // Painted last to cover the hair, with a thinner outline than the default 5.
            IconArt.Outlined(c, top, Brush.Vertical(0, 21, Palette.GoldLight, Palette.GoldDark), 3f);
        }
    };
}
