/*
 * Chooses a figure's colours and props from its role and skin name. For turns the name into a
 * number with Variation, picks hair and skin tone by it, then fills in the outfit by role. Nothing
 * is random, so a name keeps its look between runs.
 */
using System.Numerics;
using Dumbwaiter.Desktop.Art;

namespace Dumbwaiter.Desktop.Figures;

/// <summary>
/// The colours and props of one role in one skin. Managers: "Manager01" (green suit), "Manager02"
/// (blue), "Manager03" (purple, grey hair, glasses), default (charcoal with a gold tie). Any other
/// skin name picks a stable variation of hair and skin tone from its letters.
/// </summary>
internal sealed record FigureLook(
    Vector4 Top,
    Vector4 Legs,
    Vector4 Apron,
    Vector4 Accent,
    Vector4 Hair,
    Vector4 SkinTone,
    bool ChefHat,
    bool Tie,
    bool BowTie,
    bool Glasses)
{
    private static readonly Vector4[] s_hair = [Palette.Hex(0x5A3A22), Palette.Hex(0x2B211C), Palette.Hex(0xC98B3C), Palette.Hex(0x8A4B2A), Palette.Hex(0x3D2A20)];
    private static readonly Vector4[] s_skin = [Palette.Hex(0xF7C59F), Palette.Hex(0xE8B088), Palette.Hex(0xC68A5E), Palette.Hex(0x9C6644), Palette.Hex(0xFAD7B8)];

    public static FigureLook For(FigureRole role, string? skin)
    {
        int v = Variation(skin);
        Vector4 hair = s_hair[v % s_hair.Length];
        // Dividing by 5, the number of hair colours, changes the tone only after a full round of
        // hair, so all 25 pairs can occur: v = 7 gives hair 2 and tone 1. The 5 must follow the
        // length of s_hair.
        Vector4 tone = s_skin[(v / 5) % s_skin.Length];
        // Named managers fix their hair but still take the tone from the number; an unlisted role
        // gets the cook's outfit.
        return role switch
        {
            FigureRole.Waiter => new FigureLook(Palette.Hex(0x2E2A36), Palette.Hex(0x24212B), Palette.Hex(0xFFFFFF), Palette.Red, hair, tone, false, false, true, false),
            FigureRole.Manager => skin switch
            {
                "Manager01" => new FigureLook(Palette.Hex(0x3E8E5A), Palette.Hex(0x2D4A3A), Palette.White, Palette.Hex(0xFFD54A), Palette.Hex(0xC98B3C), tone, false, true, false, false),
                "Manager02" => new FigureLook(Palette.Hex(0x2F5FA8), Palette.Hex(0x243A5E), Palette.White, Palette.Red, Palette.Hex(0x2B211C), tone, false, true, false, false),
                "Manager03" => new FigureLook(Palette.Hex(0x6A3FA0), Palette.Hex(0x3A2A52), Palette.White, Palette.Hex(0xFFC83A), Palette.Hex(0xB8B8C0), tone, false, true, false, true),
                _ => new FigureLook(Palette.Hex(0x33333F), Palette.Hex(0x22222A), Palette.White, Palette.Gold, hair, tone, false, true, false, false),
            },
            _ => new FigureLook(Palette.Hex(0xFFFFFF), Palette.Hex(0x3B3F4A), Palette.Hex(0x5BA7E0), Palette.Red, hair, tone, true, false, false, false),
        };
    }

    private static int Variation(string? skin)
    {
        if (string.IsNullOrEmpty(skin) || skin == "default")
        {
            return 0;
        }

        // Computed here because string.GetHashCode differs between runs on .NET.
        int h = 17;
        foreach (char c in skin)
        {
            h = (h * 31) + c;
        }

        // Clears the sign bit, since the sum can wrap below zero on longer names and a negative
        // index would throw.
        return h & 0x7FFFFFFF;
    }
}
