namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// The smallest window the game allows: the canvas at half its size, where the smallest texts
/// (18 canvas pixels) still draw 9 pixels high. On a screen too small for that, what fits.
/// </summary>
public static class WindowLimits
{
    public const int MinimumWidth = Dumbwaiter.Engine.UI.Canvas.ReferenceWidth / 2;

    public const int MinimumHeight = Dumbwaiter.Engine.UI.Canvas.ReferenceHeight / 2;

    /// <summary>The minimum for a monitor of this size (0 when unknown): the canvas's shape, at most 90 % of its height.</summary>
    public static (int Width, int Height) Minimum(int monitorWidth, int monitorHeight)
    {
        int height = MinimumHeight;
        if (monitorHeight > 0)
        {
            height = Math.Min(height, (int)(monitorHeight * 0.9f));
        }

        int width = height * MinimumWidth / MinimumHeight;
        if (monitorWidth > 0 && width > monitorWidth)
        {
            width = monitorWidth;
            height = width * MinimumHeight / MinimumWidth;
        }

        return (width, height);
    }

    /// <summary>The size a window of <paramref name="width"/>×<paramref name="height"/> is to take so it is not below <paramref name="minimum"/>.</summary>
    public static (int Width, int Height) Clamp(int width, int height, (int Width, int Height) minimum) =>
        (Math.Max(width, minimum.Width), Math.Max(height, minimum.Height));
}
