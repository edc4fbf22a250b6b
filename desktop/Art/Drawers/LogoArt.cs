using System.Numerics;

namespace Dumbwaiter.Desktop.Art.Drawers;

/// <summary>The studio's logo for the startup scene: a serving cloche riding a dumbwaiter's arrows, in a gold badge.</summary>
internal static class LogoArt
{
    public const int Size = 256;

    public static void Logo(ArtCanvas c)
    {
        const float Mid = Size / 2f;
        c.Shadow(Shape.Circle(Mid, Mid, 116), 8f, 0, 8f, Palette.Black.WithAlpha(0.35f));
        c.Fill(Shape.Circle(Mid, Mid, 120), Palette.Ink);
        c.Fill(Shape.Circle(Mid, Mid, 112), Brush.Radial(new Vector2(96, 80), 170, Palette.GoldLight, Palette.GoldDark));
        c.Fill(Shape.Circle(Mid, Mid, 92), Brush.Vertical(36, 220, Palette.Hex(0xFFF9EA), Palette.Cream, Palette.CreamDark));

        // The dumbwaiter's up and down arrows on either side.
        Shape up = Shape.Polygon(new Vector2(58, 118), new Vector2(76, 92), new Vector2(94, 118));
        Shape down = Shape.Polygon(new Vector2(162, 138), new Vector2(180, 164), new Vector2(198, 138));
        c.Fill(up.Union(Shape.RoundedRect(70, 116, 12, 36, 4)), Palette.Red);
        c.Fill(down.Union(Shape.RoundedRect(174, 104, 12, 36, 4)), Palette.Green);

        // The cloche on its tray.
        Shape dome = Shape.Ellipse(Mid, 150, 52, 50).Subtract(Shape.RoundedRect(60, 150, 136, 80, 0));
        c.Fill(dome.Grow(5), Palette.Ink);
        c.Fill(dome, Brush.Radial(new Vector2(110, 118), 70, Palette.White, Palette.Grey));
        c.Fill(Shape.Ellipse(108, 124, 12, 6).Rotate(-30, new Vector2(108, 124)), Palette.White.WithAlpha(0.8f));
        c.Fill(Shape.Circle(Mid, 96, 10), Palette.Ink);
        c.Fill(Shape.Circle(Mid, 96, 6), Palette.GreyDark);
        c.Fill(Shape.RoundedRect(62, 148, 132, 16, 8), Palette.Ink);
        c.Fill(Shape.RoundedRect(66, 151, 124, 10, 5), Palette.WoodLight);
        c.Fill(Shape.RoundedRect(98, 180, 60, 8, 4), Palette.WoodDark.WithAlpha(0.5f));
    }

    /// <summary>The warm backdrop behind the logo and the loading screen.</summary>
    public static void Background(ArtCanvas c) =>
        c.Fill(Shape.RoundedRect(-1, -1, c.Width + 2, c.Height + 2, 0), Brush.Vertical(0, c.Height, Palette.Hex(0xFFE9B8), Palette.Hex(0xFFC677), Palette.Hex(0xE88A3A)));
}
