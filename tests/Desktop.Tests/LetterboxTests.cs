/*
 * Checks how the 720 by 1280 canvas is scaled and centred in a window of another shape, and how
 * points map between the two.
 */
using System.Numerics;
using Dumbwaiter.Desktop.Hosting;

namespace Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(720, 1280, 1.0, 0, 0)]
    [InlineData(1440, 2560, 2.0, 0, 0)]
    [InlineData(1000, 1280, 1.0, 140, 0)]
    [InlineData(720, 1600, 1.0, 0, 160)]
    [InlineData(360, 1280, 0.5, 0, 320)]
    public void FitsTheCanvasWithBarsOnTheShortSides(int width, int height, double scale, int offsetX, int offsetY)
    {
        Letterbox box = Letterbox.Fit(width, height);

        // The tighter side sets the scale: 360 by 1280 gives min(0.5, 1) = 0.5, so the canvas is
        // 640 high and (1280 - 640) / 2 = 320 is left above and below it.
        Assert.Equal(scale, box.Scale, 3);
        Assert.Equal(offsetX, box.OffsetX);
        Assert.Equal(offsetY, box.OffsetY);
        Assert.Equal((int)Math.Round(720 * scale), box.Width);
    }

    [Fact]
    public void MapsWindowPixelsToCanvasUnitsWithYUp()
    {
        Letterbox box = Letterbox.Fit(1000, 1280);

        // The side bar is 140 wide, so window x 500 is canvas x 360, while x 20 falls in the bar
        // and maps to null.
        Assert.Equal(new Vector2(0, 1280), box.WindowToCanvas(new Vector2(140, 0)));
        Assert.Equal(new Vector2(360, 640), box.WindowToCanvas(new Vector2(500, 640)));
        Assert.Null(box.WindowToCanvas(new Vector2(20, 640)));
        Vector2 canvas = new(123, 456);
        Assert.Equal(canvas, box.WindowToCanvas(box.CanvasToWindow(canvas)));
    }
}
