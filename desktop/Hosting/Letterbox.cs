using System.Numerics;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// The canvas (720×1280 units, y up) scaled to fit a window of any size with bars on the
/// short sides, and the mapping of window pixels back to canvas units for input.
/// </summary>
internal readonly record struct Letterbox(float Scale, int OffsetX, int OffsetY, int Width, int Height, float CanvasWidth, float CanvasHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, float canvasWidth = Canvas.ReferenceWidth, float canvasHeight = Canvas.ReferenceHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        int width = Math.Max(1, (int)MathF.Round(canvasWidth * scale));
        int height = Math.Max(1, (int)MathF.Round(canvasHeight * scale));
        return new Letterbox(scale, (windowWidth - width) / 2, (windowHeight - height) / 2, width, height, canvasWidth, canvasHeight);
    }

    /// <summary>Window pixel (y down) to canvas units (y up); null when it falls on a bar.</summary>
    public Vector2? WindowToCanvas(Vector2 windowPixel)
    {
        float x = (windowPixel.X - OffsetX) / Scale;
        float y = CanvasHeight - ((windowPixel.Y - OffsetY) / Scale);
        return x < 0 || y < 0 || x > CanvasWidth || y > CanvasHeight ? null : new Vector2(x, y);
    }

    /// <summary>Canvas units to window pixels (tests use it to aim real clicks).</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => new(OffsetX + (canvas.X * Scale), OffsetY + ((CanvasHeight - canvas.Y) * Scale));
}
