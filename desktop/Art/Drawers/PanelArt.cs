/*
 * Paints plain interface pieces onto a canvas supplied by the caller, stacking fills from back to
 * front so later shapes cover earlier ones. The methods share no state and read the canvas size on
 * each call, so one painter serves several sizes, although insets and most corner radii are fixed
 * pixels. Button differs from the rest: it captures three colours and returns a painter to run
 * later.
 */
using System.Numerics;

namespace Dumbwaiter.Desktop.Art.Drawers;

/// <summary>Panels, buttons, bars and the plain shapes widgets are built from.</summary>
internal static class PanelArt
{
    /// <summary>
    /// The rectangle overshoots the canvas by one pixel per side, so softened edges fall outside
    /// and border pixels stay solid white.
    /// </summary>
    public static void White(ArtCanvas c) => c.Fill(Shape.RoundedRect(-1, -1, c.Width + 2, c.Height + 2, 0), Palette.White);

    /// <summary>
    /// Radius and centre come from the width alone, so the canvas is expected to be square; Glow
    /// and Badge rely on the same.
    /// </summary>
    public static void Circle(ArtCanvas c)
    {
        float r = c.Width / 2f;
        c.Fill(Shape.Circle(r, r, r - 1), Palette.White);
    }

    /// <summary>Soft white light, for glows and highlights behind rewards.</summary>
    public static void Glow(ArtCanvas c)
    {
        float r = c.Width / 2f;
        // Alpha reaches zero exactly at the circle's radius, so the light fades out without a
        // visible rim.
        c.Fill(Shape.Circle(r, r, r), Brush.Radial(new Vector2(r, r), r, Palette.White, Palette.White.WithAlpha(0f)));
    }

    public static void Shadow(ArtCanvas c)
    {
        const float Blur = 22f;
        // The 33 pixel inset leaves the blur room to fade before the canvas edge. Both sides must
        // exceed 66 pixels for a rectangle to remain.
        c.Shadow(Shape.RoundedRect(Blur * 1.5f, Blur * 1.5f, c.Width - (Blur * 3f), c.Height - (Blur * 3f), 26), Blur, 0, 0, Palette.Black.WithAlpha(0.55f));
    }

    /// <summary>The cream card every dialog sits on.</summary>
    public static void Panel(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        // Inset and radius change together (2 with 34, 7 with 29, 12 with 24), which keeps the
        // nested corners concentric.
        c.Fill(Shape.RoundedRect(2, 2, w - 4, h - 4, 34), Palette.Hex(0xC98E55));
        c.Fill(Shape.RoundedRect(7, 7, w - 14, h - 14, 29), Brush.Vertical(7, h - 7, Palette.Hex(0xFFF9EA), Palette.Cream, Palette.Hex(0xF7E3BD)));
        c.Stroke(Shape.RoundedRect(12, 12, w - 24, h - 24, 24), 2f, Palette.White.WithAlpha(0.7f));
    }

    /// <summary>A plump mobile-game button: dark lip below, glossy body, soft top highlight.</summary>
    public static Action<ArtCanvas> Button(Vector4 top, Vector4 bottom, Vector4 lip) => c =>
    {
        float w = c.Width, h = c.Height;
        const float Lip = 9f;
        c.Fill(Shape.RoundedRect(2, 2, w - 4, h - 4, 30), lip.Darken(0.35f));
        // The lip spans y 14 to h - 5 and the body 5 to h - 14, so 9 pixels of lip show below the
        // body.
        c.Fill(Shape.RoundedRect(5, 5 + Lip, w - 10, h - 10 - Lip, 26), lip);
        c.Fill(Shape.RoundedRect(5, 5, w - 10, h - 10 - Lip, 26), Brush.Vertical(5, h - 5 - Lip, top, bottom));
        c.Fill(Shape.RoundedRect(14, 10, w - 28, (h - Lip) * 0.36f, 16), Palette.White.WithAlpha(0.32f));
        c.Stroke(Shape.RoundedRect(5, 5, w - 10, h - 10 - Lip, 26), 2f, Palette.White.WithAlpha(0.25f));
    };

    public static void BarBackground(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        // A radius of half the shape's own height makes the ends semicircles; the clip below keeps
        // the square-ish shading inside them.
        c.Fill(Shape.RoundedRect(1, 1, w - 2, h - 2, (h / 2) - 1), Palette.Hex(0x4A2C18, 0.85f));
        c.FillClipped(Shape.RoundedRect(1, 1, w - 2, h * 0.3f, 6), Shape.RoundedRect(1, 1, w - 2, h - 2, (h / 2) - 1), Palette.Black.WithAlpha(0.25f));
        c.Stroke(Shape.RoundedRect(1.5f, 1.5f, w - 3, h - 3, (h / 2) - 1.5f), 1.5f, Palette.White.WithAlpha(0.18f));
    }

    /// <summary>White so the widget's colour tints it; shaded so the tint still looks round.</summary>
    public static void BarFill(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        Shape body = Shape.RoundedRect(4, 4, w - 8, h - 8, (h / 2) - 4);
        c.Fill(body, Brush.Vertical(4, h - 4, Palette.White, Palette.Hex(0xE9E9E9), Palette.Hex(0xB8B8B8)));
        c.FillClipped(Shape.RoundedRect(10, 7, w - 20, (h - 8) * 0.3f, 5), body, Palette.White.WithAlpha(0.65f));
    }

    /// <summary>Title banner with folded ends.</summary>
    public static void Ribbon(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        Vector4 red = Palette.Red, dark = Palette.RedDark;
        // The tails go first because the band, starting at 0.08w, must cover their inner ends at
        // 0.16w. The notch at 0.06w stays visible.
        c.Fill(Shape.Polygon(new(0, h * 0.3f), new(w * 0.16f, h * 0.3f), new(w * 0.16f, h * 0.95f), new(0, h * 0.95f), new(w * 0.06f, h * 0.62f)), dark);
        c.Fill(Shape.Polygon(new(w, h * 0.3f), new(w * 0.84f, h * 0.3f), new(w * 0.84f, h * 0.95f), new(w, h * 0.95f), new(w * 0.94f, h * 0.62f)), dark);
        c.Fill(Shape.RoundedRect(w * 0.08f, h * 0.05f, w * 0.84f, h * 0.72f, 14), Brush.Vertical(h * 0.05f, h * 0.77f, red.Lighten(0.25f), red));
        c.Fill(Shape.RoundedRect(w * 0.1f, h * 0.1f, w * 0.8f, h * 0.2f, 10), Palette.White.WithAlpha(0.25f));
    }

    /// <summary>Round red dot for counts and "new" marks.</summary>
    public static void Badge(ArtCanvas c)
    {
        float r = c.Width / 2f;
        c.Fill(Shape.Circle(r, r, r - 2), Palette.White);
        c.Fill(Shape.Circle(r, r, r - 8), Brush.Vertical(8, c.Height - 8, Palette.Red.Lighten(0.2f), Palette.RedDark));
        c.Fill(Shape.Ellipse(r, r * 0.62f, r * 0.5f, r * 0.24f), Palette.White.WithAlpha(0.3f));
    }

    /// <summary>The neutral card drawn for a picture name nobody painted.</summary>
    public static void Neutral(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.RoundedRect(2, 2, w - 4, h - 4, 24), Palette.Hex(0xD8CBB8));
        c.Fill(Shape.RoundedRect(6, 6, w - 12, h - 12, 20), Brush.Vertical(6, h - 6, Palette.Hex(0xF4EDE2), Palette.Hex(0xE6DACA)));
    }
}
