/*
 * Defines the sheet of figure parts: where each part lies, which point it turns around and how it
 * is painted. Paint draws the parts onto one new canvas and FigureDrawer cuts them out by the same
 * rectangles, so a rectangle, its pivot and its painting must change together. Shapes and brushes
 * use canvas coordinates, so the painters add the part's X and Y to their offsets. The art faces
 * right and the drawer mirrors it for the other side. The drawer also multiplies a colour into the
 * pixels, which is why tinted parts stay pale while parts drawn with white carry their own
 * colours.
 */
using System.Numerics;
using Dumbwaiter.Desktop.Art;

namespace Dumbwaiter.Desktop.Figures;

/// <summary>
/// Every body part and prop of the figures painted once into one picture, two pixels per figure
/// unit, so a whole crowd draws from a single texture. Parts meant to be tinted (skin, cloth, hair)
/// are painted in white and greys.
/// </summary>
internal static class FigureAtlas
{
    public const int Width = 512;
    public const int Height = 128;
    /// <summary>
    /// FigureDrawer divides its scale by this: the 80-pixel torso cell is 40 figure units high
    /// before scaling. Changing it alone resizes the parts but not the distances between them.
    /// </summary>
    public const float PixelsPerUnit = 2f;

    /// <summary>
    /// Pivots are measured from the part's own top-left corner. Head, HeadBlink and Hair share (32,
    /// 32), so the drawer can place them at one head centre and swap the faces without a jump.
    /// </summary>
    public static readonly FigurePart Head = new(0, 0, 64, 64, 32, 32);
    public static readonly FigurePart HeadBlink = new(64, 0, 64, 64, 32, 32);
    public static readonly FigurePart Hair = new(128, 0, 64, 48, 32, 32);
    /// <summary>
    /// The pivot is on the bottom edge of the hat band, so the hat tilts from where it rests on the
    /// head.
    /// </summary>
    public static readonly FigurePart ChefHat = new(192, 0, 72, 72, 36, 64);
    /// <summary>
    /// The pivot is on the bottom edge of the body, so leaning swings the shoulders and leaves the
    /// hips in place.
    /// </summary>
    public static readonly FigurePart Torso = new(264, 0, 60, 80, 30, 76);
    public static readonly FigurePart Apron = new(324, 0, 48, 52, 24, 2);
    /// <summary>
    /// Serves both arms and legs; the pivot is the shoulder or hip joint.
    /// </summary>
    public static readonly FigurePart Limb = new(372, 0, 24, 68, 12, 10);
    public static readonly FigurePart Hand = new(396, 0, 22, 22, 11, 11);
    public static readonly FigurePart Shoe = new(418, 0, 34, 20, 12, 8);
    public static readonly FigurePart Tie = new(452, 0, 16, 44, 8, 2);
    public static readonly FigurePart BowTie = new(468, 0, 36, 18, 18, 9);
    public static readonly FigurePart Glasses = new(0, 72, 44, 18, 22, 9);
    public static readonly FigurePart Tray = new(48, 64, 90, 50, 45, 44);
    public static readonly FigurePart Dish = new(140, 72, 70, 44, 35, 36);
    public static readonly FigurePart Spoon = new(212, 64, 16, 56, 8, 6);
    public static readonly FigurePart Pan = new(230, 80, 96, 36, 86, 18);
    public static readonly FigurePart Shadow = new(330, 90, 72, 24, 36, 12);
    public static readonly FigurePart Neckerchief = new(404, 72, 40, 24, 20, 4);

    private static readonly Vector4 s_light = Palette.White;
    /// <summary>
    /// Multiplied by a tint, 215 of 255 keeps about 84% of it, so one painted shade suits different
    /// colours.
    /// </summary>
    private static readonly Vector4 s_shade = Palette.Hex(0xD7D7D7);

    public static ArtCanvas Paint()
    {
        var c = new ArtCanvas(Width, Height);
        PaintHead(c, Head, blink: false);
        PaintHead(c, HeadBlink, blink: true);
        PaintHair(c, Hair);
        PaintChefHat(c, ChefHat);
        PaintTorso(c, Torso);
        PaintApron(c, Apron);
        PaintLimb(c, Limb);
        Outlined(c, Shape.Circle(Hand.X + 11, Hand.Y + 11, 8), Shaded(Hand.Y + 3, Hand.Y + 19));
        Outlined(c, Shape.RoundedRect(Shoe.X + 4, Shoe.Y + 4, 26, 12, 6), Brush.Vertical(Shoe.Y + 4, Shoe.Y + 16, Palette.Hex(0x5A3A22), Palette.Hex(0x2E1D12)));
        Outlined(c, Shape.Polygon(new(Tie.X + 5, Tie.Y + 2), new(Tie.X + 11, Tie.Y + 2), new(Tie.X + 10, Tie.Y + 8), new(Tie.X + 13, Tie.Y + 34), new(Tie.X + 8, Tie.Y + 40), new(Tie.X + 3, Tie.Y + 34), new(Tie.X + 6, Tie.Y + 8)), Shaded(Tie.Y, Tie.Y + 40), 1.5f);
        Outlined(c, Shape.Polygon(new(BowTie.X + 3, BowTie.Y + 2), new(BowTie.X + 18, BowTie.Y + 9), new(BowTie.X + 3, BowTie.Y + 16)).Union(Shape.Polygon(new(BowTie.X + 33, BowTie.Y + 2), new(BowTie.X + 18, BowTie.Y + 9), new(BowTie.X + 33, BowTie.Y + 16))), Shaded(BowTie.Y, BowTie.Y + 18), 1.5f);
        // Painted after the wings to cover the point where they meet.
        c.Fill(Shape.Circle(BowTie.X + 18, BowTie.Y + 9, 4), s_shade);
        PaintGlasses(c, Glasses);
        PaintTray(c, Tray);
        PaintDish(c, Dish);
        PaintSpoon(c, Spoon);
        PaintPan(c, Pan);
        c.Shadow(Shape.Ellipse(Shadow.X + 36, Shadow.Y + 12, 26, 6), 5, 0, 0, Palette.Black.WithAlpha(0.45f));
        Outlined(c, Shape.Polygon(new(Neckerchief.X + 4, Neckerchief.Y + 3), new(Neckerchief.X + 36, Neckerchief.Y + 3), new(Neckerchief.X + 20, Neckerchief.Y + 21)), Shaded(Neckerchief.Y, Neckerchief.Y + 22), 1.5f);
        return c;
    }

    private static Brush Shaded(float top, float bottom) => Brush.Vertical(top, bottom, s_light, s_shade);

    private static void Outlined(ArtCanvas c, Shape shape, Brush body, float outline = 2.5f)
    {
        // The ink goes first and the body covers its middle, leaving a rim outside the shape. The
        // rim needs room in the part's rectangle: the hand's radius of 8 plus 2.5 gives 10.5,
        // within a half-width of 11.
        c.Fill(shape.Grow(outline), Palette.Ink);
        c.Fill(shape, body);
    }

    private static void PaintHead(ArtCanvas c, FigurePart p, bool blink)
    {
        float cx = p.X + 32, cy = p.Y + 32;
        Outlined(c, Shape.Circle(cx - 12, cy + 2, 6), Shaded(cy - 4, cy + 8));
        Outlined(c, Shape.Circle(cx, cy, 27), Brush.Radial(new Vector2(cx - 6, cy - 8), 34, s_light, s_shade));
        c.Fill(Shape.Circle(cx + 14, cy + 9, 5), Palette.Hex(0xFF8A8A, 0.45f));
        if (blink)
        {
            c.Fill(Shape.Capsule(new Vector2(cx + 9, cy - 1), new Vector2(cx + 15, cy - 1), 1.4f), Palette.Ink);
        }
        else
        {
            c.Fill(Shape.Ellipse(cx + 12, cy - 2, 3.2f, 4.6f), Palette.Ink);
            c.Fill(Shape.Circle(cx + 13, cy - 4, 1.2f), Palette.White);
        }

        c.Fill(Shape.Capsule(new Vector2(cx + 8, cy - 10), new Vector2(cx + 16, cy - 11), 1.4f), Palette.Ink.WithAlpha(0.8f));
        // Keeping only the part of the ring below cy + 7 leaves its lower arc, a smile.
        c.Fill(Shape.Ring(cx + 12, cy + 5, 6, 2.2f).Intersect(Shape.RoundedRect(cx, cy + 7, 24, 10, 0)), Palette.Ink);
        c.Fill(Shape.Circle(cx + 25, cy + 2, 3.5f), s_shade);
    }

    private static void PaintHair(ArtCanvas c, FigurePart p)
    {
        float cx = p.X + 32, cy = p.Y + 32;
        // A radius of 29 against the face's 27 lets the hair cover the edge of the skull. The cut
        // after 22 rows keeps the circle off the face, and the ellipses add hair at the back and
        // front.
        Shape cap = Shape.Circle(cx - 1, cy, 29).Intersect(Shape.RoundedRect(p.X, p.Y, 64, 22, 0))
            .Union(Shape.Ellipse(cx - 18, cy - 4, 11, 14))
            .Union(Shape.Ellipse(cx + 8, cy - 20, 16, 7));
        c.Fill(cap.Grow(2f), Palette.Ink);
        c.Fill(cap, Brush.Vertical(p.Y + 2, p.Y + 40, s_light, s_shade));
        c.Fill(Shape.Ellipse(cx - 4, cy - 22, 10, 3), Palette.White.WithAlpha(0.6f));
    }

    private static void PaintChefHat(ArtCanvas c, FigurePart p)
    {
        float x = p.X, y = p.Y;
        Shape puffs = Shape.Circle(x + 20, y + 32, 15).Union(Shape.Circle(x + 36, y + 22, 18)).Union(Shape.Circle(x + 52, y + 32, 15)).Union(Shape.RoundedRect(x + 14, y + 30, 44, 22, 4));
        Outlined(c, puffs, Brush.Vertical(y + 4, y + 52, Palette.White, Palette.Hex(0xE6E6EA)));
        // The band follows the puffs to cover their lower edge, which reaches 4 pixels into it.
        Outlined(c, Shape.RoundedRect(x + 12, y + 48, 48, 16, 5), Brush.Vertical(y + 48, y + 64, Palette.White, Palette.Hex(0xDADAE0)));
        c.Fill(Shape.Capsule(new Vector2(x + 28, y + 30), new Vector2(x + 28, y + 46), 1.2f).Union(Shape.Capsule(new Vector2(x + 44, y + 30), new Vector2(x + 44, y + 46), 1.2f)), Palette.Hex(0xC8C8D0));
    }

    private static void PaintTorso(ArtCanvas c, FigurePart p)
    {
        Shape body = Shape.RoundedRect(p.X + 4, p.Y + 4, 52, 72, 18);
        // The shading runs sideways, darker at the back and lighter on the facing side, so it
        // flips with a mirrored figure.
        Outlined(c, body, Brush.Linear(new Vector2(p.X + 4, 0), new Vector2(p.X + 56, 0), s_shade, s_light));
        // Clipped to the body so that the darker hem follows the rounded lower corners.
        c.FillClipped(Shape.RoundedRect(p.X + 4, p.Y + 62, 52, 14, 0), body, Palette.Black.WithAlpha(0.12f));
        for (int i = 0; i < 3; i++)
        {
            c.Fill(Shape.Circle(p.X + 44, p.Y + 22 + (i * 13), 2.2f), Palette.Hex(0xB0B0B8));
        }
    }

    private static void PaintApron(ArtCanvas c, FigurePart p)
    {
        Shape apron = Shape.RoundedRect(p.X + 4, p.Y + 2, 40, 48, 8);
        Outlined(c, apron, Shaded(p.Y, p.Y + 50), 2f);
        c.Stroke(Shape.RoundedRect(p.X + 12, p.Y + 22, 24, 14, 3), 1.6f, Palette.Hex(0xB8B8B8));
    }

    private static void PaintLimb(ArtCanvas c, FigurePart p)
    {
        // Starts at the pivot, (12, 10), and runs 46 pixels, or 23 units, close to the drawer's
        // arm length of 24; the drawer stretches the same art for legs.
        Shape limb = Shape.Capsule(new Vector2(p.X + 12, p.Y + 10), new Vector2(p.X + 12, p.Y + 56), 8.5f);
        Outlined(c, limb, Brush.Linear(new Vector2(p.X + 3, 0), new Vector2(p.X + 21, 0), s_light, s_shade), 2f);
    }

    private static void PaintGlasses(ArtCanvas c, FigurePart p)
    {
        Shape rims = Shape.Ring(p.X + 12, p.Y + 9, 7, 2.4f).Union(Shape.Ring(p.X + 32, p.Y + 9, 7, 2.4f)).Union(Shape.Capsule(new Vector2(p.X + 19, p.Y + 8), new Vector2(p.X + 25, p.Y + 8), 1.2f));
        // The lenses are see-through to let the eye show, and go first so that the rims stay solid
        // over them.
        c.Fill(Shape.Circle(p.X + 12, p.Y + 9, 6).Union(Shape.Circle(p.X + 32, p.Y + 9, 6)), Palette.Hex(0xBFE8FF, 0.45f));
        c.Fill(rims, Palette.Ink);
    }

    private static void PaintTray(ArtCanvas c, FigurePart p)
    {
        float x = p.X, y = p.Y;
        Outlined(c, Shape.Ellipse(x + 45, y + 42, 40, 6), Brush.Vertical(y + 36, y + 48, Palette.Hex(0xF2F4F7), Palette.Hex(0x9AA3AD)), 2f);
        // The circle is cut at its centre row, so the dome stands flat on the tray.
        Shape dome = Shape.Circle(x + 45, y + 40, 26).Intersect(Shape.RoundedRect(x, y, 90, 40, 0));
        Outlined(c, dome, Brush.Radial(new Vector2(x + 36, y + 22), 34, Palette.White, Palette.Hex(0xA8B1BB)), 2f);
        Outlined(c, Shape.Circle(x + 45, y + 12, 4), Palette.Hex(0xD8DDE3), 2f);
        c.Fill(Shape.Ellipse(x + 35, y + 24, 6, 3).Rotate(-30, new Vector2(x + 35, y + 24)), Palette.White.WithAlpha(0.8f));
    }

    private static void PaintDish(ArtCanvas c, FigurePart p)
    {
        float x = p.X, y = p.Y;
        Outlined(c, Shape.Ellipse(x + 35, y + 34, 31, 7), Brush.Vertical(y + 27, y + 41, Palette.White, Palette.Hex(0xD9D3C7)), 2f);
        // Cut flat at y + 32, so the food sits on the plate instead of bulging below it.
        Outlined(c, Shape.Ellipse(x + 35, y + 24, 20, 13).Intersect(Shape.RoundedRect(x, y, 70, 32, 0)), Brush.Vertical(y + 10, y + 32, Palette.Hex(0xFFB05C), Palette.Hex(0xD9651C)), 2f);
        c.Fill(Shape.Circle(x + 29, y + 17, 4), Palette.Hex(0x5BC236));
        c.Fill(Shape.Circle(x + 41, y + 16, 3.5f), Palette.Red);
        c.Fill(Shape.Ellipse(x + 34, y + 7, 3, 5), Palette.White.WithAlpha(0.5f));
    }

    private static void PaintSpoon(ArtCanvas c, FigurePart p)
    {
        // The handle's end is near the pivot and the bowl hangs below; the drawer adds a half turn
        // to point the bowl upwards.
        Outlined(c, Shape.Capsule(new Vector2(p.X + 8, p.Y + 4), new Vector2(p.X + 8, p.Y + 40), 2.2f), Palette.WoodLight, 1.5f);
        Outlined(c, Shape.Ellipse(p.X + 8, p.Y + 46, 5.5f, 7), Palette.Wood, 1.5f);
    }

    private static void PaintPan(ArtCanvas c, FigurePart p)
    {
        float x = p.X, y = p.Y;
        // The handle goes first so that the pan's body, from x + 4 to x + 56, hides its inner end
        // at x + 50.
        Outlined(c, Shape.Capsule(new Vector2(x + 50, y + 18), new Vector2(x + 88, y + 16), 3.5f), Palette.Hex(0x2B211C), 2f);
        Outlined(c, Shape.RoundedRect(x + 4, y + 14, 52, 14, 6), Brush.Vertical(y + 14, y + 28, Palette.Hex(0x5E6670), Palette.Hex(0x2B2F36)), 2f);
        c.Fill(Shape.RoundedRect(x + 8, y + 15, 44, 4, 2), Palette.White.WithAlpha(0.3f));
    }
}
