using System.Numerics;
using Dumbwaiter.Desktop.Figures;
using Dumbwaiter.Desktop.Rendering;
using Rectangle = Raylib_cs.Rectangle;

namespace Desktop.Tests;

/// <summary>
/// A figure's rectangle in a kept frame is what it draws in this pose: every painted pixel of every
/// part, turned and mirrored as drawn, lies inside it, and it is well within all a figure may reach.
/// </summary>
public sealed class FigureBoundsTests
{
    private const float Pad = 2f;

    private static readonly Dumbwaiter.Desktop.Art.ArtCanvas s_atlas = FigureAtlas.Paint();

    // role | clip | clip time | facing left | skin (a manager with glasses, a chef's hat)
    public static TheoryData<string, string?, float, bool, string> Poses => new()
    {
        { "Cook", "Run_01", 0.15f, false, "default" },
        { "Cook", "Run_01", 0.45f, true, "default" },
        { "Cook", "Run_02", 0.15f, false, "default" },
        { "Waiter", "Run_02", 0.45f, true, "default" },
        { "Cook", "Making_01", 0.125f, false, "default" },
        { "Cook", "Making_01", 0.375f, true, "default" },
        { "Cook", "Making_02", 0.0875f, false, "default" },
        { "Cook", "Making_03", 0.4f, true, "default" },
        { "Cook", "Making_04", 0.18f, false, "default" },
        { "Cook", "Making_04", 0.45f, true, "default" },
        { "Waiter", "Idle_02", 0.2f, false, "default" },
        { "Manager", "Idle_01", 1.25f, true, "Manager03" },
        { "Manager", null, 0f, false, "Manager01" },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void EveryPaintedPixelOfThePoseLiesInItsRectangle(string role, string? clip, float time, bool facingLeft, string skin)
    {
        FigureRole r = Enum.Parse<FigureRole>(role);
        using var atlas = new TextureAtlas();
        using var sprites = new SpriteCache(atlas);
        var drawer = new FigureDrawer(sprites);
        FigurePose pose = FigureAnimator.Pose(r, clip, time);
        var feet = new Vector2(400f, 700f);
        const float unit = 1.3f;
        var painted = new List<Vector2>();

        Rectangle box = drawer.Measure(r, FigureLook.For(r, skin), pose, feet, unit, facingLeft, Pad, (in FigurePart part, Rectangle dst, Vector2 origin, float degrees, bool mirrored) =>
            painted.AddRange(Painted(part, dst, origin, degrees, mirrored)));

        Assert.True(painted.Count > 1000, $"only {painted.Count} painted corners");
        List<Vector2> outside = painted.Where(p => p.X < box.X + Pad - 0.01f || p.Y < box.Y + Pad - 0.01f || p.X > box.X + box.Width - Pad + 0.01f || p.Y > box.Y + box.Height - Pad + 0.01f).ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} painted corners outside {box.X},{box.Y},{box.Width},{box.Height}, e.g. {outside.FirstOrDefault()}");

        // Tight: well within all a figure may reach, as that is what it saves.
        Rectangle reach = FigureDrawer.Bounds(feet, unit);
        Assert.True(box.Width * box.Height < reach.Width * reach.Height * 0.6f, $"{box.Width}x{box.Height} against all of the reach {reach.Width}x{reach.Height}");
    }

    /// <summary>
    /// The screen corners of the part's painted atlas pixels, placed as DrawTexturePro places a
    /// quad: scaled to the destination, the origin on its corner, turned clockwise about it.
    /// </summary>
    private static IEnumerable<Vector2> Painted(FigurePart part, Rectangle dst, Vector2 origin, float degrees, bool mirrored)
    {
        Matrix3x2 place = Matrix3x2.CreateScale(dst.Width / part.Width, dst.Height / part.Height)
            * Matrix3x2.CreateTranslation(-origin)
            * Matrix3x2.CreateRotation(degrees * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(dst.X, dst.Y);
        for (int y = 0; y < part.Height; y++)
        {
            for (int x = 0; x < part.Width; x++)
            {
                if (s_atlas.GetPixel(part.X + x, part.Y + y).W < 1f / 255f)
                {
                    continue;
                }

                // A mirrored part is its picture read right to left.
                float u = mirrored ? part.Width - x - 1 : x;
                yield return Vector2.Transform(new Vector2(u, y), place);
                yield return Vector2.Transform(new Vector2(u + 1, y), place);
                yield return Vector2.Transform(new Vector2(u, y + 1), place);
                yield return Vector2.Transform(new Vector2(u + 1, y + 1), place);
            }
        }
    }
}
