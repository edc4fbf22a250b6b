/*
 * Paints the restaurant's scenery back to front, so the order of fills decides what hides what:
 * walls first, then furniture, then floors and the rails that cover the seams. Kitchen returns a
 * deferred painter that picks a colour row and hands the variant to DrawKitchen, which calls one
 * of three wall-piece helpers. The other public methods paint straight onto the given canvas.
 * Large areas scale with the canvas while many details sit at fixed pixels, so changing a canvas
 * size can make pieces overlap.
 */
using System.Numerics;

namespace Dumbwaiter.Desktop.Art.Drawers;

/// <summary>Backdrops of the restaurant: kitchen floors, the elevator shaft and cabin, the dining room.</summary>
internal static class SceneryArt
{
    /// <summary>
    /// Must match the number of rows in s_kitchenColors, because it is the modulus for indexing
    /// that table; a larger value would run past its end. The wall-piece switch uses it too.
    /// </summary>
    public const int KitchenVariants = 5;

    /// <summary>
    /// Each row is turned into colours by Palette.Hex at paint time. Trim colours the top strip,
    /// skirting, window frame and clock rim; Accent colours the stove, alternate jars and the menu
    /// heading.
    /// </summary>
    private static readonly (uint Wall, uint Trim, uint Accent, uint Floor)[] s_kitchenColors =
    [
        (0xCDEFE0, 0x4FA88A, 0xE8483B, 0x9B6A45),
        (0xFFE1C9, 0xD9825B, 0x3B7FE0, 0x8F5E3C),
        (0xD5EBFF, 0x5B8FC9, 0xFF8A2E, 0x946A4A),
        (0xEADCF7, 0x8E6BB8, 0x5BC236, 0x87603F),
        (0xFFF1B8, 0xC9A227, 0x21A3A6, 0x9A6B41),
    ];

    /// <summary>
    /// The row is looked up when the painter runs, not when it is created. The variant must not be
    /// negative, since C# keeps the sign of a remainder: -1 % 5 is -1, which throws. The unreduced
    /// variant is passed on so that variant 5 reuses the colours of 0 yet, being odd, gets pans and
    /// a checked floor.
    /// </summary>
    public static Action<ArtCanvas> Kitchen(int variant) => c => DrawKitchen(c, s_kitchenColors[variant % KitchenVariants], variant);

    /// <summary>
    /// Works downwards from a floor line at 78% of the height. The variant acts in three ways:
    /// modulo 5 for the wall piece, odd or even for shelf and floor, and times 13 modulo 30 for the
    /// shelf position, so the whole picture repeats after 30 variants.
    /// </summary>
    private static void DrawKitchen(ArtCanvas c, (uint Wall, uint Trim, uint Accent, uint Floor) colors, int variant)
    {
        float w = c.Width, h = c.Height;
        float floorTop = h * 0.78f;
        Vector4 wall = Palette.Hex(colors.Wall), trim = Palette.Hex(colors.Trim), accent = Palette.Hex(colors.Accent), floor = Palette.Hex(colors.Floor);

        c.Fill(Shape.RoundedRect(0, 0, w, floorTop, 0), Brush.Vertical(0, floorTop, wall.Lighten(0.35f), wall));
        // Wall tiles.
        for (float y = 34; y < floorTop - 30; y += 36)
        {
            c.Fill(Shape.RoundedRect(0, y, w, 2, 0), Palette.White.WithAlpha(0.55f));
        }

        // The joints run from y 34 to floorTop - 30, the same limits as the horizontal lines, so
        // the grid ends evenly. Change both loops together.
        for (float x = 24; x < w; x += 48)
        {
            c.Fill(Shape.RoundedRect(x, 34, 2, floorTop - 64, 0), Palette.White.WithAlpha(0.45f));
        }

        // Painted after the tile joints; the strip and its shade end at y 26, where the stove hood
        // begins.
        c.Fill(Shape.RoundedRect(0, 0, w, 22, 0), Brush.Vertical(0, 22, trim.Lighten(0.15f), trim));
        c.Fill(Shape.RoundedRect(0, 22, w, 4, 0), trim.Darken(0.35f).WithAlpha(0.5f));

        // Each variant gets its own wall piece, so stacked floors never look copied.
        switch (variant % KitchenVariants)
        {
            // Variants 1 and 3 share the window, 0 and 2 the clock, and only 4 reaches the menu.
            // All three pieces fit between x 150 and 300, clear of the shaft on the left and the
            // shelf on the right.
            case 1:
            case 3:
                KitchenWindow(c, 170, 40, trim);
                break;
            case 0:
            case 2:
                WallClock(c, 214, 72, trim);
                break;
            default:
                Menu(c, 176, 40, accent);
                break;
        }

        // Left of the stove: a shelf of jars on even floors, a rail of pans on odd ones. The
        // first 150 pixels stay plain; the elevator shaft stands in front of them.
        float shelfX = 300 + ((variant * 13) % 30);
        // The shelf starts at 300 to 329, for example 313 for variant 1 and 309 for variant 3, and
        // is 170 wide. The stove's worktop starts at w - 206, so a canvas narrower than about 705
        // pixels can bring the two together.
        if (variant % 2 == 0)
        {
            c.Shadow(Shape.RoundedRect(shelfX, 86, 170, 10, 3), 4, 0, 4, Palette.Black.WithAlpha(0.25f));
            c.Fill(Shape.RoundedRect(shelfX, 86, 170, 10, 3), Brush.Vertical(86, 96, Palette.WoodLight, Palette.Wood));
            for (int i = 0; i < 4; i++)
            {
                // The fourth jar ends 164 pixels along the 170 pixel shelf, so a fifth would
                // overhang. Jar bottoms at y 86 rest on the shelf's top edge.
                float jx = shelfX + 18 + (i * 40);
                Vector4 jar = i % 2 == 0 ? accent.Lighten(0.3f) : Palette.Hex(0xF6E7C8);
                c.Fill(Shape.RoundedRect(jx, 54, 26, 32, 7), Brush.Vertical(54, 86, jar.Lighten(0.3f), jar));
                c.Fill(Shape.RoundedRect(jx - 2, 50, 30, 8, 3), Palette.WoodDark);
                c.Fill(Shape.RoundedRect(jx + 4, 60, 5, 18, 2), Palette.White.WithAlpha(0.5f));
            }
        }
        else
        {
            c.Fill(Shape.Capsule(new Vector2(shelfX, 32), new Vector2(shelfX + 170, 32), 3f), Palette.GreyDark);
            for (int i = 0; i < 4; i++)
            {
                float px = shelfX + 22 + (i * 42);
                // Radii run 13, 16, 19, 13. The handle below ends at 60 - r, so a bigger pan gets
                // a shorter handle and the centres stay near y 62.
                float r = 13 + ((i % 3) * 3);
                c.Fill(Shape.Capsule(new Vector2(px, 32), new Vector2(px, 60 - r), 2.5f), Palette.GreyDark);
                c.Shadow(Shape.Circle(px, 62 + (i % 2 * 3), r), 3, 2, 4, Palette.Black.WithAlpha(0.25f));
                c.Fill(Shape.Circle(px, 62 + (i % 2 * 3), r), Brush.Vertical(40, 90, Palette.Hex(0xE5E9EE), Palette.Hex(0x8C96A0)));
                c.Fill(Shape.Circle(px, 62 + (i % 2 * 3), r - 5), Palette.Hex(0x5E6670));
            }
        }

        // Stove with hood at the far end of the floor.
        float stoveX = w - 190;
        c.Fill(Shape.Polygon(new(stoveX + 20, 26), new(stoveX + 150, 26), new(stoveX + 170, 72), new(stoveX, 72)), Brush.Vertical(26, 72, Palette.Hex(0xE8ECF0), Palette.Hex(0xAEB7C0)));
        c.Fill(Shape.RoundedRect(stoveX - 4, 70, 178, 8, 3), Palette.Hex(0x8C96A0));
        // The stove hangs off the floor line, so worktop, oven, knobs and pot move together when
        // the canvas height changes.
        float counterTop = floorTop - 70;
        c.Shadow(Shape.RoundedRect(stoveX - 10, counterTop, 190, floorTop - counterTop, 6), 8, 0, 4, Palette.Black.WithAlpha(0.3f));
        // The body starts 4 pixels under the worktop's lower edge, which leaves no gap, and runs 2
        // pixels past the floor line. The floor and skirting painted later cover that excess.
        c.Fill(Shape.RoundedRect(stoveX - 10, counterTop + 10, 190, floorTop - counterTop - 8, 6), Brush.Vertical(counterTop, floorTop, accent.Lighten(0.15f), accent.Darken(0.15f)));
        c.Fill(Shape.RoundedRect(stoveX - 16, counterTop, 202, 14, 5), Brush.Vertical(counterTop, counterTop + 14, Palette.Hex(0xF4F6F8), Palette.Hex(0xB9C1C9)));
        c.Fill(Shape.RoundedRect(stoveX + 10, counterTop + 24, 150, 30, 6), Palette.Hex(0x2B2F36));
        c.Fill(Shape.RoundedRect(stoveX + 16, counterTop + 28, 138, 8, 4), Palette.White.WithAlpha(0.15f));
        for (int i = 0; i < 4; i++)
        {
            c.Fill(Shape.Circle(stoveX + 30 + (i * 36), counterTop + 62, 5), Palette.Hex(0xF4F6F8));
        }

        // A pot steaming on the stove.
        c.Fill(Shape.RoundedRect(stoveX + 40, counterTop - 34, 56, 36, 8), Brush.Vertical(counterTop - 34, counterTop, Palette.Hex(0xE5E9EE), Palette.Hex(0x8C96A0)));
        c.Fill(Shape.RoundedRect(stoveX + 36, counterTop - 38, 64, 8, 4), Palette.Hex(0x6F7882));
        for (int i = 0; i < 3; i++)
        {
            // The middle puff sits 8 pixels higher than its neighbours, so the steam does not form
            // a straight row.
            c.Fill(Shape.Ellipse(stoveX + 54 + (i * 14), counterTop - 52 - (i % 2 * 8), 7, 10), Palette.White.WithAlpha(0.45f));
        }

        // Floor: boards, or checked tiles on alternate floors.
        c.Fill(Shape.RoundedRect(0, floorTop, w, h - floorTop, 0), Brush.Vertical(floorTop, h, floor.Lighten(0.2f), floor.Darken(0.2f)));
        if (variant % 2 == 1)
        {
            // Half the floor's depth, so two rows fill it exactly: a height of 300 gives a floor
            // line at 234 and tiles of 33. The height must be above zero, or the column loop would
            // not advance. The last column may run past the right edge.
            float tile = (h - floorTop) / 2f;
            for (int row = 0; row < 2; row++)
            {
                for (int col = 0; col * tile < w; col++)
                {
                    if ((row + col) % 2 == 0)
                    {
                        // Only one colour of the check is painted; the other squares are the floor
                        // gradient showing through.
                        c.Fill(Shape.RoundedRect(col * tile, floorTop + (row * tile), tile, tile, 0), Palette.White.WithAlpha(0.22f));
                    }
                }
            }
        }
        else
        {
            for (float x = 0; x < w; x += 90)
            {
                c.Fill(Shape.RoundedRect(x, floorTop, 2, h - floorTop, 0), floor.Darken(0.4f).WithAlpha(0.5f));
            }
        }

        // Comes after wall, stove and floor because it straddles the floor line, from 6 pixels
        // above to 2 below, and hides where they meet.
        c.Fill(Shape.RoundedRect(0, floorTop - 6, w, 8, 0), trim.Darken(0.2f));
        c.Fill(Shape.RoundedRect(0, h - 8, w, 8, 0), Palette.Hex(0x3B2417, 0.5f));
    }

    /// <summary>
    /// The given point is the frame's top left corner. The sill reaches 6 pixels beyond the frame
    /// on both sides and down to y + 89, so leave room for it when moving the window.
    /// </summary>
    private static void KitchenWindow(ArtCanvas c, float x, float y, Vector4 trim)
    {
        Shape frame = Shape.RoundedRect(x, y, 96, 84, 10);
        c.Shadow(frame, 5, 0, 4, Palette.Black.WithAlpha(0.25f));
        c.Fill(frame, trim.Darken(0.1f));
        Shape glass = Shape.RoundedRect(x + 7, y + 7, 82, 70, 6);
        c.Fill(glass, Brush.Vertical(y + 7, y + 77, Palette.Hex(0x7EC8F2), Palette.Hex(0xD8F1FF)));
        // The three circles are joined before filling; filled one by one, their translucent white
        // would build up where they overlap.
        c.FillClipped(Shape.Circle(x + 30, y + 36, 10).Union(Shape.Circle(x + 44, y + 32, 13)).Union(Shape.Circle(x + 58, y + 38, 9)), glass, Palette.White.WithAlpha(0.9f));
        // The ellipse is centred 7 pixels below the glass, so clipping leaves just a low green
        // hill, 9 pixels high.
        c.FillClipped(Shape.Ellipse(x + 60, y + 84, 60, 16), glass, Palette.Hex(0x8FD16A));
        // The bars cross at the frame's centre and must follow the clouds and hill to stand in
        // front of them.
        c.Fill(Shape.RoundedRect(x + 46, y + 7, 4, 70, 0).Union(Shape.RoundedRect(x + 7, y + 40, 82, 4, 0)), trim.Darken(0.1f));
        c.Fill(Shape.RoundedRect(x - 6, y + 80, 108, 9, 4), Palette.Hex(0xF4F6F8));
        c.Fill(Shape.RoundedRect(x + 12, y + 66, 16, 16, 4), Palette.Hex(0xC2572E));
        c.Fill(Shape.Circle(x + 16, y + 60, 7).Union(Shape.Circle(x + 24, y + 58, 8)), Palette.Green);
    }

    private static void WallClock(ArtCanvas c, float cx, float cy, Vector4 trim)
    {
        c.Shadow(Shape.Circle(cx, cy, 26), 4, 0, 3, Palette.Black.WithAlpha(0.3f));
        c.Fill(Shape.Circle(cx, cy, 26), trim.Darken(0.25f));
        c.Fill(Shape.Circle(cx, cy, 21), Palette.Hex(0xFFFBF0));
        for (int i = 0; i < 12; i++)
        {
            // One dot 17 pixels above the centre is turned by 30 degrees per step, so twelve steps
            // complete the circle inside the 21 pixel face.
            c.Fill(Shape.Circle(cx, cy - 17, 1.6f).Rotate(i * 30f, new Vector2(cx, cy)), Palette.Ink.WithAlpha(0.7f));
        }

        // The long hand points straight up and the short one right and slightly down, which reads
        // as about four o'clock.
        c.Fill(Shape.Capsule(new Vector2(cx, cy), new Vector2(cx, cy - 13), 2f).Union(Shape.Capsule(new Vector2(cx, cy), new Vector2(cx + 9, cy + 4), 2f)), Palette.Ink);
        c.Fill(Shape.Circle(cx, cy, 3), Palette.Red);
    }

    /// <summary>
    /// The given point is the board's top left corner. Rows fall at y + 40, 52, 64 and 76, inside a
    /// slate that ends at y + 90, so there is no room for a fifth at this spacing with a similar
    /// margin.
    /// </summary>
    private static void Menu(ArtCanvas c, float x, float y, Vector4 accent)
    {
        Shape board = Shape.RoundedRect(x, y, 84, 96, 8);
        c.Shadow(board, 5, 0, 4, Palette.Black.WithAlpha(0.3f));
        c.Fill(board, Palette.WoodDark);
        c.Fill(Shape.RoundedRect(x + 6, y + 6, 72, 84, 5), Palette.Hex(0x2F3A33));
        c.Fill(Shape.Capsule(new Vector2(x + 20, y + 22), new Vector2(x + 64, y + 22), 3f), accent.Lighten(0.4f));
        for (int i = 0; i < 4; i++)
        {
            float ly = y + 40 + (i * 12);
            c.Fill(Shape.Capsule(new Vector2(x + 16, ly), new Vector2(x + 50, ly), 2f), Palette.White.WithAlpha(0.75f));
            c.Fill(Shape.Circle(x + 64, ly, 2.5f), Palette.GoldLight);
        }
    }

    public static void ElevatorShaft(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        // This gradient spans the full width and is only halfway to its lighter tone at the
        // middle, where the next fill starts at the full lighter tone. The dark line painted down
        // the centre later covers that join.
        c.Fill(Shape.RoundedRect(0, 0, w, h, 0), Brush.Linear(new Vector2(0, 0), new Vector2(w, 0), Palette.Hex(0x2B2630), Palette.Hex(0x4A4452)));
        c.Fill(Shape.RoundedRect(w * 0.5f, 0, w * 0.5f, h, 0), Brush.Linear(new Vector2(w * 0.5f, 0), new Vector2(w, 0), Palette.Hex(0x4A4452), Palette.Hex(0x2B2630)));
        foreach (float x in new[] { w * 0.2f, w * 0.8f })
        {
            // The rails are centred on 20% and 80% of the width. Below 85 pixels wide, the 12
            // pixel side posts painted afterwards would begin to cover them.
            c.Fill(Shape.RoundedRect(x - 5, 0, 10, h, 0), Brush.Linear(new Vector2(x - 5, 0), new Vector2(x + 5, 0), Palette.Hex(0xC9CED6), Palette.Hex(0x7D8590)));
        }

        c.Fill(Shape.RoundedRect((w / 2) - 2, 0, 4, h, 0), Palette.Hex(0x1A171D));
        c.Fill(Shape.RoundedRect(0, 0, 12, h, 0), Brush.Vertical(0, h, Palette.Hex(0xB8753F), Palette.Hex(0x8A542B)));
        c.Fill(Shape.RoundedRect(w - 12, 0, 12, h, 0), Brush.Vertical(0, h, Palette.Hex(0xB8753F), Palette.Hex(0x8A542B)));
        // The top beam and bottom sill come last to cover the ends of the rails, posts and centre
        // line.
        c.Fill(Shape.RoundedRect(0, 0, w, 20, 0), Brush.Vertical(0, 20, Palette.Hex(0x8C96A0), Palette.Hex(0x5E6670)));
        c.Fill(Shape.Circle(w / 2, 10, 8), Palette.Hex(0xD8DDE3));
        c.Fill(Shape.RoundedRect(0, h - 16, w, 16, 0), Palette.Hex(0x5E6670));
    }

    public static void ElevatorCabin(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        // The cable runs to y 18, and the body, starting at y 14, is painted over its end so that
        // the two look joined.
        c.Fill(Shape.Capsule(new Vector2(w / 2, 0), new Vector2(w / 2, 18), 3), Palette.Hex(0x1A171D));
        c.Shadow(Shape.RoundedRect(8, 16, w - 16, h - 22, 12), 8, 0, 6, Palette.Black.WithAlpha(0.45f));
        c.Fill(Shape.RoundedRect(6, 14, w - 12, h - 20, 14), Palette.Ink);
        // Sits 5 pixels inside the dark shape on every side, which leaves an even outline.
        c.Fill(Shape.RoundedRect(11, 19, w - 22, h - 30, 10), Brush.Vertical(19, h - 11, Palette.Hex(0xFFD25E), Palette.Hex(0xF5A623), Palette.Hex(0xD9820F)));
        c.Fill(Shape.RoundedRect(22, 40, w - 44, h - 78, 8), Brush.Vertical(40, h - 38, Palette.Hex(0x7A4524), Palette.Hex(0x5A3219)));
        c.Fill(Shape.RoundedRect(26, 44, w - 52, 12, 5), Palette.Hex(0xFFF1C2, 0.5f));
        // Crate of dishes inside.
        float cy = h - 80;
        // The crate is placed from the bottom, ending 6 pixels above the interior's lower edge at
        // any height.
        c.Fill(Shape.RoundedRect(36, cy, w - 72, 36, 5), Brush.Vertical(cy, cy + 36, Palette.WoodLight, Palette.Wood));
        c.Fill(Shape.RoundedRect(36, cy + 16, w - 72, 4, 0), Palette.WoodDark.WithAlpha(0.6f));
        // Plate and food narrow with the cabin: a width of 160 gives half-widths of 35 and 20. The
        // width must exceed 120 for the food to have any size.
        c.Fill(Shape.Ellipse(w / 2, cy - 2, (w - 90) / 2, 9), Palette.White);
        c.Fill(Shape.Ellipse(w / 2, cy - 8, (w - 120) / 2, 10), Palette.Hex(0xF08A3C));
        c.Fill(Shape.RoundedRect(11, 19, w - 22, 18, 8), Brush.Vertical(19, 37, Palette.Hex(0x8C96A0), Palette.Hex(0x5E6670)));
        c.Fill(Shape.Circle(w / 2, 28, 6), Palette.Hex(0xFFF6B0));
        c.Fill(Shape.RoundedRect(11, h - 30, w - 22, 18, 8), Brush.Vertical(h - 30, h - 12, Palette.Hex(0x8C96A0), Palette.Hex(0x5E6670)));
    }

    /// <summary>
    /// Wall, panelling and floor split at 56% and 78% of the height, but windows and lamps use
    /// fixed y values. Below about 379 pixels high, the panelling and its rail, painted later,
    /// start to cover the curtain hems at y 206.
    /// </summary>
    public static void DiningRoom(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        float wainscot = h * 0.56f, floorTop = h * 0.78f;
        c.Fill(Shape.RoundedRect(0, 0, w, wainscot, 0), Brush.Vertical(0, wainscot, Palette.Hex(0xC2453C), Palette.Hex(0x9E2F2A)));
        for (float x = 0; x < w; x += 40)
        {
            c.Fill(Shape.RoundedRect(x, 0, 14, wainscot, 0), Palette.Hex(0xFFFFFF, 0.06f));
        }

        // Arched windows with curtains.
        foreach (float x in new[] { w * 0.2f, w * 0.5f, w * 0.8f })
        {
            Shape frame = Shape.RoundedRect(x - 62, 48, 124, 150, 60);
            c.Shadow(frame, 6, 0, 5, Palette.Black.WithAlpha(0.35f));
            c.Fill(frame, Palette.Hex(0xF6E7C8));
            // The radius is half the glass width, so the ends are full semicircles; the hill must
            // be clipped to stay inside them.
            Shape glass = Shape.RoundedRect(x - 52, 58, 104, 132, 52);
            c.Fill(glass, Brush.Vertical(58, 190, Palette.Hex(0x7EC8F2), Palette.Hex(0xCFEFFF)));
            c.FillClipped(Shape.Ellipse(x + 10, 178, 70, 24), glass, Palette.Hex(0x8FD16A));
            c.Fill(Shape.RoundedRect(x - 3, 58, 6, 132, 0), Palette.Hex(0xF6E7C8));
            c.Fill(Shape.RoundedRect(x - 52, 118, 104, 6, 0), Palette.Hex(0xF6E7C8));
            // The curtain pinches in at y 120 and falls away below. The next polygon is its mirror
            // image, made by flipping the sign of each x offset, so edit both together.
            c.Fill(Shape.Polygon(new(x - 72, 40), new(x - 36, 40), new(x - 52, 120), new(x - 44, 206), new(x - 76, 206)), Brush.Vertical(40, 206, Palette.Hex(0xF2B33D), Palette.Hex(0xC98412)));
            c.Fill(Shape.Polygon(new(x + 72, 40), new(x + 36, 40), new(x + 52, 120), new(x + 44, 206), new(x + 76, 206)), Brush.Vertical(40, 206, Palette.Hex(0xF2B33D), Palette.Hex(0xC98412)));
            // Painted after the curtains to cover their top edges at y 40.
            c.Fill(Shape.RoundedRect(x - 84, 34, 168, 10, 5), Palette.WoodDark);
        }

        // Warm lamps between the windows.
        foreach (float x in new[] { w * 0.35f, w * 0.65f })
        {
            // Centre and rim share one colour and differ only in alpha, so the glow melts into the
            // wallpaper. The shade painted later hides the cord's lower end.
            c.Fill(Shape.Circle(x, 66, 60), Brush.Radial(new Vector2(x, 66), 60, Palette.Hex(0xFFE9A8, 0.55f), Palette.Hex(0xFFE9A8, 0f)));
            c.Fill(Shape.RoundedRect(x - 1.5f, 0, 3, 50, 0), Palette.Ink);
            c.Fill(Shape.Polygon(new(x - 22, 68), new(x - 10, 48), new(x + 10, 48), new(x + 22, 68)), Brush.Vertical(48, 68, Palette.Gold, Palette.GoldDark));
            c.Fill(Shape.Circle(x, 70, 6), Palette.Hex(0xFFF6C8));
        }

        c.Fill(Shape.RoundedRect(0, wainscot, w, floorTop - wainscot, 0), Brush.Vertical(wainscot, floorTop, Palette.Hex(0x8A542B), Palette.Hex(0x6B3D1E)));
        for (float x = 20; x < w; x += 80)
        {
            // Panels are 60 wide on an 80 pixel step, leaving 20 between them. Their height is 22%
            // of the canvas less 28, so it stays positive only above about 127 pixels.
            c.Stroke(Shape.RoundedRect(x, wainscot + 14, 60, floorTop - wainscot - 28, 4), 2f, Palette.Hex(0xB8753F, 0.7f));
        }

        c.Fill(Shape.RoundedRect(0, wainscot - 6, w, 10, 0), Brush.Vertical(wainscot - 6, wainscot + 4, Palette.WoodLight, Palette.Wood));
        c.Fill(Shape.RoundedRect(0, floorTop, w, h - floorTop, 0), Brush.Vertical(floorTop, h, Palette.Hex(0xE0B27A), Palette.Hex(0xB98450)));
        for (float y = floorTop + 18; y < h; y += 22)
        {
            c.Fill(Shape.RoundedRect(0, y, w, 2, 0), Palette.Hex(0x8A542B, 0.35f));
        }

        c.Fill(Shape.RoundedRect(0, floorTop - 4, w, 8, 0), Palette.WoodDark);
    }

    public static void Table(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        c.Fill(Shape.Ellipse(w / 2, h - 12, w * 0.36f, 9), Palette.Black.WithAlpha(0.25f));
        // The leg starts at 0.45h, behind the cloth that reaches 0.72h, so it must be painted
        // before the cloth.
        c.Fill(Shape.RoundedRect((w / 2) - 8, h * 0.45f, 16, h * 0.5f, 4), Palette.WoodDark);
        Shape cloth = Shape.Polygon(new(w * 0.08f, h * 0.36f), new(w * 0.92f, h * 0.36f), new(w * 0.97f, h * 0.72f), new(w * 0.03f, h * 0.72f));
        c.Fill(cloth, Brush.Vertical(h * 0.36f, h * 0.72f, Palette.White, Palette.Hex(0xE6E0D6)));
        c.Fill(Shape.RoundedRect(w * 0.03f, h * 0.66f, w * 0.94f, h * 0.07f, 3), Palette.Red);
        // Centred on the cloth's upper edge and just as wide, from 0.08w to 0.92w, so the round
        // top flows into the cloth's corners.
        c.Fill(Shape.Ellipse(w / 2, h * 0.36f, w * 0.42f, h * 0.13f), Palette.White);
        c.Fill(Shape.Ellipse(w * 0.38f, h * 0.33f, w * 0.12f, h * 0.06f), Palette.Hex(0xE6E0D6));
        c.Fill(Shape.Ellipse(w * 0.38f, h * 0.31f, w * 0.08f, h * 0.04f), Palette.Hex(0xF08A3C));
        c.Fill(Shape.RoundedRect(w * 0.62f, h * 0.14f, w * 0.05f, h * 0.2f, 3), Palette.Hex(0x7EC8F2, 0.8f));
        c.Fill(Shape.Circle(w * 0.645f, h * 0.12f, w * 0.035f), Palette.Red);
    }

    /// <summary>A served plate, carried by cooks and waiters.</summary>
    public static void Dish(ArtCanvas c)
    {
        float w = c.Width, h = c.Height;
        // Larger and lower than the white plate painted next, so a darker rim shows beneath it,
        // down to 0.9h against 0.84h.
        c.Fill(Shape.Ellipse(w / 2, h * 0.7f, w * 0.46f, h * 0.2f), Palette.Hex(0xD9D3C7));
        c.Fill(Shape.Ellipse(w / 2, h * 0.66f, w * 0.44f, h * 0.18f), Palette.White);
        c.Fill(Shape.Ellipse(w / 2, h * 0.52f, w * 0.3f, h * 0.22f), Brush.Vertical(h * 0.3f, h * 0.74f, Palette.Hex(0xFFB05C), Palette.Hex(0xD9651C)));
        c.Fill(Shape.Circle(w * 0.42f, h * 0.44f, w * 0.07f), Palette.Hex(0x5BC236));
        c.Fill(Shape.Circle(w * 0.58f, h * 0.42f, w * 0.06f), Palette.Red);
        c.Fill(Shape.Ellipse(w * 0.44f, h * 0.38f, w * 0.08f, h * 0.04f), Palette.White.WithAlpha(0.5f));
    }
}
