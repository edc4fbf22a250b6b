/*
 * Checks the art kit by rendering pictures and reading their pixels, without comparing them to
 * stored images. One theory resolves the shared names and judges the alpha values that Coverage
 * counts; a fact covers the fallback for unknown names and the grey variant behind the "_disabled"
 * suffix, measured with Saturation.
 */
using Dumbwaiter.Desktop.Art;

namespace Desktop.Tests;

public sealed class ArtKitTests
{
    public static TheoryData<string> SharedNames => new(
        "panel", "button_green", "button_blue", "button_orange", "button_grey", "coin", "cash", "diamond", "boost", "lock",
        "star", "star_empty", "skill_UpgradeCost", "skill_WalkingSpeed", "skill_CookingSpeed", "skill_LoadingSpeed",
        "skill_MovementSpeed", "skill_LoadExpansion", "kitchen_bg_0", "kitchen_bg_1", "kitchen_bg_2", "kitchen_bg_3",
        "kitchen_bg_4", "elevator_shaft", "elevator_cabin", "dining_room", "table", "icon_settings", "icon_shop", "icon_close",
        "bar_bg", "bar_fill", "shadow", "circle", "white", "manager_junior", "manager_senior", "manager_expert", "manager_master");

    [Theory]
    [MemberData(nameof(SharedNames))]
    public void PaintsEveryNameTheScreensUse(string name)
    {
        // Asked first because Resolve answers an unknown name with the neutral card, which could
        // pass the coverage checks below and hide a missing picture.
        Assert.True(ArtKit.IsKnown(name));
        ArtCanvas canvas = ArtKit.Resolve(name).Render();

        (int visible, int partial, int clear) = Coverage(canvas);
        // Integer division: a 128 by 128 canvas gives 16384 / 20 = 819, so at least 820 pixels
        // must be visible.
        Assert.True(visible > canvas.Width * canvas.Height / 20, $"{name} is nearly empty");
        // A picture that fills its whole canvas has no outline against transparency, so soft edges
        // are asked for just where clear pixels exist.
        if (clear > 0)
        {
            Assert.True(partial > canvas.Width / 4, $"{name} has hard edges");
        }
    }

    [Fact]
    public void UnknownNamesGetTheNeutralCardAndDisabledNamesTurnGrey()
    {
        Assert.Same(ArtKit.Resolve("neutral"), ArtKit.Resolve("no_such_picture"));

        ArtCanvas coloured = ArtKit.Resolve("skill_CookingSpeed").Render();
        ArtCanvas grey = ArtKit.Resolve("skill_CookingSpeed_disabled").Render();
        // Both samples come from the same point, which must lie on the coloured part of the
        // picture.
        System.Numerics.Vector4 a = coloured.GetPixel(64, 90), b = grey.GetPixel(64, 90);
        Assert.True(Saturation(a) > 0.3f);
        Assert.True(Saturation(b) < Saturation(a) / 3f);
    }

    /// <summary>
    /// The spread between the strongest and weakest channel, not divided by brightness: (0.8, 0.5,
    /// 0.2) gives 0.6 and a pure grey gives 0.
    /// </summary>
    private static float Saturation(System.Numerics.Vector4 c) =>
        MathF.Max(c.X, MathF.Max(c.Y, c.Z)) - MathF.Min(c.X, MathF.Min(c.Y, c.Z));

    /// <summary>
    /// The counts overlap and need not add up to the pixel total: alpha 0.5 is both visible and
    /// partial, 0.1 is partial alone, 1 is visible alone.
    /// </summary>
    private static (int Visible, int Partial, int Clear) Coverage(ArtCanvas canvas)
    {
        int visible = 0, partial = 0, clear = 0;
        for (int y = 0; y < canvas.Height; y++)
        {
            for (int x = 0; x < canvas.Width; x++)
            {
                float a = canvas.GetPixel(x, y).W;
                visible += a > 0.3f ? 1 : 0;
                partial += a is > 0.02f and < 0.98f ? 1 : 0;
                clear += a <= 0.02f ? 1 : 0;
            }
        }

        return (visible, partial, clear);
    }
}
