/*
 * Paints round skill badges, choosing colour and pictogram from a skill name. For returns a
 * deferred painter; when run, it passes through the Badge overload that takes a shape builder,
 * which wraps the shape in a shadow and white fill and hands it to the overload that draws the
 * medallion. Coordinates are fixed around the point (64, 64), so the canvas size is not consulted.
 */
using System.Numerics;

namespace Dumbwaiter.Desktop.Art.Drawers;

/// <summary>Manager skill badges: a coloured medallion with a white pictogram.</summary>
internal static class SkillArt
{
    /// <summary>Skill names in the order the game numbers them.</summary>
    public static readonly string[] Names = ["UpgradeCost", "WalkingSpeed", "CookingSpeed", "LoadingSpeed", "MovementSpeed", "LoadExpansion"];

    /// <summary>
    /// Matching is exact and case-sensitive, so keep the arms in step with Names. Any other name,
    /// null included, gives a plain grey badge instead of an exception.
    /// </summary>
    public static Action<ArtCanvas> For(string skill) => skill switch
    {
        "UpgradeCost" => c => Badge(c, Palette.Hex(0xB96BE8), UpgradeCost),
        "WalkingSpeed" => c => Badge(c, Palette.Hex(0x5BC236), WalkingSpeed),
        "CookingSpeed" => c => Badge(c, Palette.Hex(0xFF7A3D), CookingSpeed),
        "LoadingSpeed" => c => Badge(c, Palette.Hex(0x3BA7F0), LoadingSpeed),
        "MovementSpeed" => c => Badge(c, Palette.Hex(0x21B8A6), MovementSpeed),
        "LoadExpansion" => c => Badge(c, Palette.Hex(0xE0A526), LoadExpansion),
        _ => c => Badge(c, Palette.Grey, _ => { }),
    };

    private static void Badge(ArtCanvas c, Vector4 color, Func<Shape> glyph) => Badge(c, color, canvas =>
    {
        Shape shape = glyph();
        canvas.Shadow(shape, 2, 0, 3, color.Darken(0.55f).WithAlpha(0.6f));
        canvas.Fill(shape, Palette.White);
    });

    /// <summary>
    /// The face is 6 pixels smaller than the dark disc and 4 higher, so 2 pixels of rim show above
    /// and 10 below, like a raised edge. The glyph comes last, over the highlight.
    /// </summary>
    private static void Badge(ArtCanvas c, Vector4 color, Action<ArtCanvas> glyph)
    {
        IconArt.Outlined(c, Shape.Circle(64, 64, 54), color.Darken(0.3f));
        c.Fill(Shape.Circle(64, 60, 48), Brush.Vertical(12, 108, color.Lighten(0.3f), color));
        c.Fill(Shape.Ellipse(64, 32, 34, 14), Palette.White.WithAlpha(0.22f));
        glyph(c);
    }

    private static Shape UpgradeCost()
    {
        // The hole is cut after Grow, so it keeps its radius of 6, and before Rotate, so it turns
        // with the tag.
        Shape tag = Shape.Polygon(new(34, 40), new(70, 40), new(96, 66), new(70, 92), new(34, 92)).Grow(4)
            .Subtract(Shape.Circle(44, 66, 6));
        return tag.Rotate(-30, new Vector2(64, 66)).Move(0, -2);
    }

    private static Shape WalkingSpeed()
    {
        Shape chevron1 = Shape.Capsule(new Vector2(34, 38), new Vector2(58, 62), 7).Union(Shape.Capsule(new Vector2(58, 62), new Vector2(34, 86), 7));
        return chevron1.Union(chevron1.Move(30, 0));
    }

    private static Shape CookingSpeed()
    {
        Shape pan = Shape.Ellipse(56, 78, 30, 12).Union(Shape.Capsule(new Vector2(84, 76), new Vector2(104, 68), 5));
        Shape flame = Shape.Circle(56, 50, 12).Union(Shape.Polygon(new(44, 48), new(56, 22), new(68, 48)));
        return pan.Union(flame);
    }

    private static Shape LoadingSpeed()
    {
        Shape box = Shape.RoundedRect(34, 58, 44, 38, 5);
        Shape arrow = Shape.Polygon(new(86, 28), new(104, 50), new(92, 50), new(92, 76), new(80, 76), new(80, 50), new(68, 50));
        return box.Union(arrow);
    }

    private static Shape MovementSpeed()
    {
        Shape up = Shape.Polygon(new(48, 24), new(70, 52), new(56, 52), new(56, 80), new(40, 80), new(40, 52), new(26, 52));
        // Each point is the up arrow's turned half round (64, 64): (48, 24) becomes (80, 104).
        // Change both lists together.
        Shape down = Shape.Polygon(new(80, 104), new(58, 76), new(72, 76), new(72, 48), new(88, 48), new(88, 76), new(102, 76));
        return up.Union(down);
    }

    private static Shape LoadExpansion()
    {
        Shape boxes = Shape.RoundedRect(28, 66, 36, 30, 4).Union(Shape.RoundedRect(66, 66, 36, 30, 4)).Union(Shape.RoundedRect(47, 34, 36, 30, 4));
        // The cuts widen the 2 pixel gaps between boxes to 4 across and 3 upright, so they stay
        // readable.
        return boxes.Subtract(Shape.RoundedRect(26, 62, 80, 3, 0)).Subtract(Shape.RoundedRect(63, 66, 3, 32, 0));
    }
}
