/*
 * Colours are Vector4 values with red, green, blue and alpha in X, Y, Z and W, on a scale of 0 to
 * 1. The fixed ones are built once through Hex, and the extension methods return a changed copy,
 * leaving the stored colour alone. Nothing here clamps, so callers must keep amounts and alphas
 * between 0 and 1.
 */
using System.Numerics;

namespace Dumbwaiter.Desktop.Art;

/// <summary>The warm colour set every picture is drawn from, and colour helpers.</summary>
internal static class Palette
{
    public static readonly Vector4 White = Hex(0xFFFFFF);
    public static readonly Vector4 Black = Hex(0x000000);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);
    public static readonly Vector4 Ink = Hex(0x3B2417);
    public static readonly Vector4 Cream = Hex(0xFFF4DC);
    public static readonly Vector4 CreamDark = Hex(0xF2DDB3);
    public static readonly Vector4 Wood = Hex(0xB8753F);
    public static readonly Vector4 WoodDark = Hex(0x7A4524);
    public static readonly Vector4 WoodLight = Hex(0xD99A5B);
    public static readonly Vector4 Gold = Hex(0xFFC83A);
    public static readonly Vector4 GoldLight = Hex(0xFFE58A);
    public static readonly Vector4 GoldDark = Hex(0xD98A12);
    public static readonly Vector4 GoldDeep = Hex(0x9C5A06);
    public static readonly Vector4 Green = Hex(0x5BC236);
    public static readonly Vector4 GreenDark = Hex(0x2F7D1B);
    public static readonly Vector4 Blue = Hex(0x3BA7F0);
    public static readonly Vector4 BlueDark = Hex(0x1C5FA8);
    public static readonly Vector4 Orange = Hex(0xFF9A2E);
    public static readonly Vector4 OrangeDark = Hex(0xC2570C);
    public static readonly Vector4 Red = Hex(0xE8483B);
    public static readonly Vector4 RedDark = Hex(0x9E2219);
    public static readonly Vector4 Grey = Hex(0xB9B2A8);
    public static readonly Vector4 GreyDark = Hex(0x6F6860);
    public static readonly Vector4 Cyan = Hex(0x5EE3FF);
    public static readonly Vector4 Skin = Hex(0xF7C59F);
    public static readonly Vector4 SkinShade = Hex(0xE0A27A);

    /// <summary>
    /// Reads 0xRRGGBB and ignores the top eight bits, so alpha comes only from the second argument;
    /// 0xFF9A2E gives 1, 0.604 and 0.18.
    /// </summary>
    public static Vector4 Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    public static Vector4 WithAlpha(this Vector4 color, float alpha) => new(color.X, color.Y, color.Z, alpha);

    /// <summary>
    /// Moves red, green and blue by the given share of their gap to 1, so 0.2 with amount 0.5
    /// becomes 0.6; alpha is kept.
    /// </summary>
    public static Vector4 Lighten(this Vector4 color, float amount) =>
        new(color.X + ((1 - color.X) * amount), color.Y + ((1 - color.Y) * amount), color.Z + ((1 - color.Z) * amount), color.W);

    /// <summary>
    /// Scales towards black: 0.8 with amount 0.25 becomes 0.6, and amount 1 gives black with the
    /// same alpha.
    /// </summary>
    public static Vector4 Darken(this Vector4 color, float amount) =>
        new(color.X * (1 - amount), color.Y * (1 - amount), color.Z * (1 - amount), color.W);
}
