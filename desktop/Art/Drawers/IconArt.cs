/*
 * Paints each icon as a stack of filled shapes, back to front, so the order of calls decides what
 * hides what. Most icons pass their main silhouettes to Outlined for the shared shadow and rim,
 * then add flat details with Fill or Stroke. DollarSign and Sparkle are details reused by several
 * icons, and Off wraps another painter. The methods keep no state; the canvas passed in holds the
 * result.
 */
using System.Numerics;

namespace Dumbwaiter.Desktop.Art.Drawers;

/// <summary>Currency, reward and tool icons on a 128-pixel grid, with the kit's dark outline and drop shadow.</summary>
internal static class IconArt
{
    private const float Outline = 5f;

    /// <summary>Shadow, dark outline, then the body: the look every icon shares.</summary>
    public static void Outlined(ArtCanvas c, Shape shape, Brush body, float outline = Outline)
    {
        // Scales the rim and shadow to the canvas, not the shape: at 128 pixels the default
        // outline is 5, at 64 it is 2.5. Callers must give shapes in real canvas pixels.
        float s = c.Width / 128f;
        // The shadow comes from the grown shape; one made from the body alone would lie mostly
        // hidden under the ink rim.
        c.Shadow(shape.Grow(outline * s), 3f * s, 0, 4f * s, Palette.Black.WithAlpha(0.3f));
        c.Fill(shape.Grow(outline * s), Palette.Ink);
        c.Fill(shape, body);
    }

    public static void Coin(ArtCanvas c)
    {
        Outlined(c, Shape.Circle(64, 64, 52), Palette.GoldDark);
        // The face sits 3 pixels higher than the disc behind it, so the dark edge is 3 pixels at
        // the top (12 to 15) and 9 at the bottom (107 to 116), which reads as thickness.
        c.Fill(Shape.Circle(64, 61, 46), Brush.Radial(new Vector2(48, 42), 70, Palette.GoldLight, Palette.Gold));
        c.Stroke(Shape.Circle(64, 61, 38), 3f, Palette.GoldDark.WithAlpha(0.8f));
        // The light copy goes first, 1.5 pixels right and down; the dark one then covers all but a
        // thin bright edge, so the sign looks stamped.
        DollarSign(c, 64, 61, 1f, Palette.GoldLight, 1.5f);
        DollarSign(c, 64, 61, 1f, Palette.GoldDeep, 0f);
        c.Fill(Shape.Ellipse(44, 36, 12, 6).Rotate(-35, new Vector2(44, 36)), Palette.White.WithAlpha(0.6f));
    }

    public static void DollarSign(ArtCanvas c, float cx, float cy, float scale, Vector4 color, float offset)
    {
        float r = 11 * scale, t = 8 * scale;
        cx += offset;
        cy += offset;
        // The two rings are centred r above and r below the middle. The upper one loses its lower
        // right quarter and the lower one its upper left quarter, which leaves an S.
        Shape upper = Shape.Ring(cx, cy - r, r, t).Subtract(Shape.RoundedRect(cx, cy - r, 40 * scale, 40 * scale, 0));
        // The extra r in the height brings the cut down to the lower ring's centre: it runs from
        // cy - 40 to cy + 11 at scale 1.
        Shape lower = Shape.Ring(cx, cy + r, r, t).Subtract(Shape.RoundedRect(cx - (40 * scale), cy - (40 * scale), 40 * scale, 40 * scale + r, 0));
        Shape bar = Shape.Capsule(new Vector2(cx, cy - (r * 2.6f)), new Vector2(cx, cy + (r * 2.6f)), 3.2f * scale);
        c.Fill(upper.Union(lower).Union(bar), color);
    }

    public static void Cash(ArtCanvas c)
    {
        // Both notes and the details on the front one turn about this point. A detail near the
        // note's edge needs the same -10 degrees as the front, or it drifts off its place.
        var pivot = new Vector2(64, 68);
        Shape back = Shape.RoundedRect(12, 40, 104, 56, 8).Rotate(10, pivot);
        Shape front = Shape.RoundedRect(12, 44, 104, 56, 8).Rotate(-10, pivot);
        Outlined(c, back, Brush.Vertical(30, 110, Palette.Hex(0x7BD35A), Palette.Hex(0x3E9A2A)));
        Outlined(c, front, Brush.Vertical(30, 110, Palette.Hex(0x9BE57A), Palette.Hex(0x4CAF34)));
        c.Stroke(Shape.RoundedRect(20, 52, 88, 40, 5).Rotate(-10, pivot), 3f, Palette.Hex(0x2F7D1B, 0.7f));
        // The front note's centre, (64, 72), is 4 pixels from the pivot, so the turn moves it by
        // less than one pixel and the medallion can stay unrotated.
        c.Fill(Shape.Circle(64, 72, 15), Palette.Hex(0xC9F5B0));
        c.Stroke(Shape.Circle(64, 72, 15), 3f, Palette.Hex(0x2F7D1B, 0.8f));
        DollarSign(c, 64, 72, 0.55f, Palette.Hex(0x2F7D1B), 0);
        c.Fill(Shape.Circle(30, 82, 5).Rotate(-10, pivot), Palette.Hex(0x2F7D1B, 0.5f));
        c.Fill(Shape.Circle(98, 60, 5).Rotate(-10, pivot), Palette.Hex(0x2F7D1B, 0.5f));
    }

    public static void Diamond(ArtCanvas c)
    {
        // The facets below reuse these seven points and together tile the whole outline. Move a
        // point here, not in a single facet, or gaps open between them.
        Vector2 tl = new(40, 26), tr = new(88, 26), gl = new(14, 50), gr = new(114, 50), ml = new(50, 50), mr = new(78, 50), tip = new(64, 112);
        Outlined(c, Shape.Polygon(tl, tr, gr, tip, gl), Palette.Hex(0x2A8FE0));
        c.Fill(Shape.Polygon(tl, ml, gl), Palette.Hex(0x7FDCFF));
        c.Fill(Shape.Polygon(tl, tr, mr, ml), Palette.Hex(0xB8F0FF));
        c.Fill(Shape.Polygon(tr, gr, mr), Palette.Hex(0x5CC8F7));
        c.Fill(Shape.Polygon(gl, ml, tip), Palette.Hex(0x3BA7F0));
        c.Fill(Shape.Polygon(ml, mr, tip), Palette.Hex(0x6FD3FF));
        c.Fill(Shape.Polygon(mr, gr, tip), Palette.Hex(0x1F78C8));
        Sparkle(c, 42, 36, 10);
    }

    /// <summary>
    /// The inner radius is 0.28 of the outer, which makes thin points: 2.8 pixels for a radius of
    /// 10.
    /// </summary>
    public static void Sparkle(ArtCanvas c, float x, float y, float r) =>
        c.Fill(Shape.Star(x, y, r, r * 0.28f, 4), Palette.White.WithAlpha(0.95f));

    public static void Boost(ArtCanvas c)
    {
        Shape bolt = Shape.Polygon(new(78, 6), new(26, 72), new(60, 72), new(48, 122), new(102, 50), new(68, 50), new(88, 6));
        Outlined(c, bolt, Brush.Vertical(6, 122, Palette.Hex(0xFFF27A), Palette.Gold, Palette.Orange));
        c.Fill(Shape.Polygon(new(76, 14), new(40, 64), new(52, 64), new(80, 22)), Palette.White.WithAlpha(0.5f));
    }

    public static void Lock(ArtCanvas c)
    {
        // The ring is cut at y 52 to keep its arch. The legs stand at x 39 and 89, which is 64
        // minus and plus 25, and start at y 50, so they overlap the arch and leave no seam.
        Shape shackle = Shape.Ring(64, 50, 25, 12).Intersect(Shape.RoundedRect(0, 0, 128, 52, 0))
            .Union(Shape.Capsule(new Vector2(39, 50), new Vector2(39, 72), 6))
            .Union(Shape.Capsule(new Vector2(89, 50), new Vector2(89, 72), 6));
        Outlined(c, shackle, Brush.Vertical(20, 70, Palette.Hex(0xE6E9EE), Palette.Hex(0x9AA3AD)));
        Shape body = Shape.RoundedRect(22, 60, 84, 60, 14);
        // Painted after the shackle to hide the ends of its legs, which run below the body's top
        // at y 60.
        Outlined(c, body, Brush.Vertical(60, 120, Palette.GoldLight, Palette.Gold, Palette.GoldDark));
        c.Fill(Shape.RoundedRect(30, 66, 68, 10, 5), Palette.White.WithAlpha(0.4f));
        c.Fill(Shape.Circle(64, 86, 8).Union(Shape.Polygon(new(59, 88), new(69, 88), new(72, 106), new(56, 106))), Palette.Hex(0x5A3206));
    }

    public static void Star(ArtCanvas c)
    {
        Shape star = Shape.Star(64, 68, 58, 27, 5, 7);
        Outlined(c, star, Brush.Vertical(10, 120, Palette.GoldLight, Palette.Gold, Palette.GoldDark));
        // The highlight is a smaller star moved up and left; the clip keeps it within the gold
        // body.
        c.FillClipped(Shape.Star(60, 60, 34, 16, 5, 5), star, Palette.White.WithAlpha(0.35f));
        Sparkle(c, 46, 48, 8);
    }

    public static void StarEmpty(ArtCanvas c)
    {
        // Same geometry as the full star, so the two can replace each other without a shift in
        // outline.
        Shape star = Shape.Star(64, 68, 58, 27, 5, 7);
        Outlined(c, star, Palette.Hex(0x8A6447));
        c.Fill(Shape.Star(64, 72, 46, 21, 5, 5), Palette.Hex(0x6B4A33));
    }

    public static void Settings(ArtCanvas c)
    {
        var center = new Vector2(64, 64);
        Shape gear = Shape.Circle(64, 64, 38);
        for (int i = 0; i < 8; i++)
        {
            // Each tooth is a bar centred on x 64 and turned in steps of 45 degrees. It runs from
            // y 12 to 42 while the disc starts at 26, so 16 pixels overlap and hold it to the
            // gear.
            gear = gear.Union(Shape.RoundedRect(55, 12, 18, 30, 5).Rotate(i * 45f, center));
        }

        gear = gear.Subtract(Shape.Circle(64, 64, 15));
        // Outlined once as a single shape; teeth outlined one by one would show ink lines across
        // the disc.
        Outlined(c, gear, Brush.Vertical(10, 118, Palette.Hex(0xFFFFFF), Palette.Hex(0xD3D9E0), Palette.Hex(0xA4AEB9)));
        c.Stroke(Shape.Circle(64, 64, 26), 3f, Palette.Hex(0x8B96A3, 0.6f));
    }

    public static void Shop(ArtCanvas c)
    {
        // The cut at y 46 is hidden by the bag, whose upper edge, grown by 4 from y 44, is painted
        // over it.
        Shape handle = Shape.Ring(64, 44, 20, 8).Intersect(Shape.RoundedRect(0, 0, 128, 46, 0));
        Outlined(c, handle, Palette.Hex(0xB04A1E));
        Shape bag = Shape.Polygon(new(30, 44), new(98, 44), new(108, 116), new(20, 116)).Grow(4);
        Outlined(c, bag, Brush.Vertical(40, 120, Palette.Hex(0xFFB347), Palette.Orange, Palette.OrangeDark));
        c.Fill(Shape.RoundedRect(30, 50, 68, 8, 4), Palette.White.WithAlpha(0.35f));
        c.Fill(Shape.Star(64, 84, 20, 9, 5, 2), Palette.White.WithAlpha(0.9f));
    }

    public static void Close(ArtCanvas c)
    {
        Outlined(c, Shape.Circle(64, 64, 50), Brush.Vertical(14, 114, Palette.Red.Lighten(0.2f), Palette.Red, Palette.RedDark));
        c.Fill(Shape.Ellipse(64, 38, 32, 14), Palette.White.WithAlpha(0.25f));
        Shape x = Shape.Capsule(new Vector2(44, 44), new Vector2(84, 84), 8).Union(Shape.Capsule(new Vector2(84, 44), new Vector2(44, 84), 8));
        // The cross has no ink rim, so a dark red shadow separates it from the disc.
        c.Shadow(x, 2, 0, 3, Palette.RedDark.Darken(0.4f).WithAlpha(0.6f));
        c.Fill(x, Palette.White);
    }

    public static void Back(ArtCanvas c)
    {
        Shape arrow = Shape.Polygon(new(20, 64), new(62, 24), new(62, 48), new(108, 48), new(108, 80), new(62, 80), new(62, 104)).Grow(3);
        Outlined(c, arrow, Brush.Vertical(20, 108, Palette.White, Palette.Hex(0xDDE3EA)));
    }

    public static void ArrowUp(ArtCanvas c)
    {
        Shape arrow = Shape.Polygon(new(64, 14), new(108, 60), new(80, 60), new(80, 112), new(48, 112), new(48, 60), new(20, 60)).Grow(3);
        Outlined(c, arrow, Brush.Vertical(14, 112, Palette.Hex(0x9BF06C), Palette.Green, Palette.GreenDark));
        c.Fill(Shape.Polygon(new(64, 24), new(92, 54), new(64, 44)), Palette.White.WithAlpha(0.35f));
    }

    public static void Check(ArtCanvas c)
    {
        // Both strokes end at (52, 92) with the same radius, so the corner is round and unbroken.
        Shape check = Shape.Capsule(new Vector2(26, 66), new Vector2(52, 92), 10).Union(Shape.Capsule(new Vector2(52, 92), new Vector2(102, 36), 10));
        Outlined(c, check, Brush.Vertical(26, 102, Palette.Hex(0x9BF06C), Palette.Green));
    }

    public static void Video(ArtCanvas c)
    {
        Shape screen = Shape.RoundedRect(12, 24, 104, 80, 16);
        Outlined(c, screen, Brush.Vertical(24, 104, Palette.Hex(0xB47CFF), Palette.Hex(0x7B3FE4)));
        c.Fill(Shape.RoundedRect(20, 30, 88, 22, 10), Palette.White.WithAlpha(0.25f));
        c.Fill(Shape.Polygon(new(52, 44), new(86, 64), new(52, 84)).Grow(3), Palette.White);
    }

    public static void Gift(ArtCanvas c)
    {
        Shape box = Shape.RoundedRect(20, 54, 88, 62, 8);
        Shape lid = Shape.RoundedRect(14, 40, 100, 22, 8);
        // The loops mirror each other about x 64 and tilt in opposite directions.
        Shape bow = Shape.Ellipse(48, 32, 18, 11).Rotate(20, new Vector2(48, 32)).Union(Shape.Ellipse(80, 32, 18, 11).Rotate(-20, new Vector2(80, 32)));
        Outlined(c, bow, Palette.Red);
        // Box and lid overlap from y 54 to 62 and are outlined as one shape, so no ink line runs
        // between them. They cover the bottom of the bow, painted before.
        Outlined(c, box.Union(lid), Brush.Vertical(40, 116, Palette.Hex(0x6FD3FF), Palette.Blue, Palette.BlueDark));
        c.Fill(Shape.RoundedRect(56, 40, 16, 76, 2), Palette.Red);
        c.Fill(Shape.RoundedRect(20, 44, 88, 5, 2), Palette.White.WithAlpha(0.35f));
        // The knot comes last to hide where the loops meet the ribbon.
        c.Fill(Shape.Circle(64, 38, 8), Palette.RedDark);
    }

    public static void Timer(ArtCanvas c)
    {
        // The knob ends at y 22 and the case begins at 24; the outline, 5 pixels wide on a
        // 128-pixel canvas, fills that gap with ink.
        Outlined(c, Shape.RoundedRect(54, 6, 20, 16, 4).Union(Shape.Circle(64, 70, 46)), Brush.Vertical(6, 116, Palette.Hex(0xE6E9EE), Palette.Hex(0x9AA3AD)));
        c.Fill(Shape.Circle(64, 70, 37), Palette.White);
        c.Fill(Shape.Capsule(new Vector2(64, 70), new Vector2(64, 44), 4).Union(Shape.Capsule(new Vector2(64, 70), new Vector2(82, 78), 4)), Palette.Ink);
        // Covers the joint of the two hands, which both start at the centre.
        c.Fill(Shape.Circle(64, 70, 6), Palette.Red);
    }

    public static void Manager(ArtCanvas c)
    {
        Shape body = Shape.RoundedRect(22, 76, 84, 50, 24).Intersect(Shape.RoundedRect(0, 0, 128, 118, 0));
        Outlined(c, body, Brush.Vertical(76, 118, Palette.Hex(0x4B5B8C), Palette.Hex(0x2E3A63)));
        c.Fill(Shape.Polygon(new(52, 76), new(76, 76), new(64, 96)), Palette.White);
        c.Fill(Shape.Polygon(new(60, 80), new(68, 80), new(70, 108), new(64, 114), new(58, 108)), Palette.Red);
        Outlined(c, Shape.Circle(64, 48, 28), Brush.Vertical(20, 76, Palette.Skin, Palette.SkinShade));
        // The hair disc is cut at y 36 to stay above the eyes at 50.
        c.Fill(Shape.Circle(64, 30, 24).Intersect(Shape.RoundedRect(0, 0, 128, 36, 0)), Palette.Hex(0x5A3A22));
        c.Fill(Shape.Circle(54, 50, 3.5f).Union(Shape.Circle(74, 50, 3.5f)), Palette.Ink);
    }

    public static void Overview(ArtCanvas c)
    {
        Outlined(c, Shape.RoundedRect(22, 16, 84, 104, 10), Palette.Hex(0xB8753F));
        c.Fill(Shape.RoundedRect(30, 26, 68, 86, 6), Palette.Cream);
        c.Fill(Shape.RoundedRect(44, 10, 40, 18, 6), Palette.GreyDark);
        for (int i = 0; i < 4; i++)
        {
            // Rows fall at y 44, 60, 76 and 92, inside the paper, which spans 26 to 112.
            float y = 44 + (i * 16);
            c.Fill(Shape.Circle(40, y, 4), Palette.Green);
            c.Fill(Shape.Capsule(new Vector2(52, y), new Vector2(88, y), 3), Palette.Hex(0x8A6447));
        }
    }

    public static void Music(ArtCanvas c)
    {
        // The second note is the first moved 48 right and 12 up, head and stem alike, and the beam
        // climbs by the same 12. Change one and the others must follow.
        Shape note = Shape.Ellipse(40, 96, 16, 12).Rotate(-20, new Vector2(40, 96))
            .Union(Shape.Ellipse(88, 84, 16, 12).Rotate(-20, new Vector2(88, 84)))
            .Union(Shape.RoundedRect(50, 26, 8, 70, 3))
            .Union(Shape.RoundedRect(98, 14, 8, 70, 3))
            .Union(Shape.Polygon(new(50, 26), new(106, 14), new(106, 32), new(50, 44)));
        Outlined(c, note, Brush.Vertical(14, 108, Palette.White, Palette.Hex(0xDDE3EA)));
    }

    public static void Sound(ArtCanvas c)
    {
        Shape speaker = Shape.Polygon(new(18, 48), new(40, 48), new(68, 22), new(68, 106), new(40, 80), new(18, 80)).Grow(3);
        // The wedge opens to the right from (76, 64) and keeps only the part of each ring in front
        // of the speaker.
        Shape waves = Shape.Ring(62, 64, 26, 8).Union(Shape.Ring(62, 64, 46, 8)).Intersect(Shape.Polygon(new(76, 64), new(128, 8), new(128, 120)));
        Outlined(c, speaker.Union(waves), Brush.Vertical(14, 114, Palette.White, Palette.Hex(0xDDE3EA)));
    }

    /// <summary>Wraps an icon with a red slash for its switched-off state.</summary>
    public static Action<ArtCanvas> Off(Action<ArtCanvas> icon) => c =>
    {
        // The icon goes first so that the slash lies on top; the grown copy gives the slash an ink
        // rim without a drop shadow.
        icon(c);
        Shape slash = Shape.Capsule(new Vector2(22, 22), new Vector2(106, 106), 7);
        c.Fill(slash.Grow(5), Palette.Ink);
        c.Fill(slash, Palette.Red);
    };
}
