/*
 * Covers the smallest window size at two levels. The theories check the arithmetic of
 * WindowLimits.Minimum and WindowLimits.Clamp on plain numbers. The window test starts the real
 * program on a virtual display, shrinks its window with xdotool, and polls the geometry until the
 * program has grown it back.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Tests.Harness;
using Dumbwaiter.Desktop.Hosting;

namespace Desktop.Tests;

/// <summary>The window cannot be made so small that its texts are unreadable.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowLimitsTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dumbwaiter-limits-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    /// <summary>
    /// A 0x0 monitor gives the full 360x640. At 1024x600, 90 % of the height is 540 and 540 × 9 /
    /// 16 = 303.75, cut to 303. At 300x1000 the width is what limits: 300 × 16 / 9 gives 533.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 360, 640)]
    [InlineData(1920, 1080, 360, 640)]
    [InlineData(1024, 600, 303, 540)] // a small netbook screen: 90 % of its height, in the canvas's shape
    [InlineData(300, 1000, 300, 533)]
    public void TheMinimumIsHalfTheCanvasOrWhatTheScreenHolds(int monitorWidth, int monitorHeight, int width, int height) =>
        Assert.Equal((width, height), WindowLimits.Minimum(monitorWidth, monitorHeight));

    /// <summary>
    /// Each side is raised separately: 800x300 keeps its width of 800 and only the height grows to
    /// 640, so the shape may change.
    /// </summary>
    [Theory]
    [InlineData(200, 150, 360, 640)]
    [InlineData(800, 300, 800, 640)]
    [InlineData(720, 1280, 720, 1280)]
    public void ASmallerWindowGrowsToTheMinimum(int width, int height, int wantedWidth, int wantedHeight) =>
        Assert.Equal((wantedWidth, wantedHeight), WindowLimits.Clamp(width, height, (360, 640)));

    [WindowFact]
    public void AWindowShrunkTo200By150GrowsBackToTheMinimum()
    {
        string display = VirtualDisplay.Shared.Require();
        using var desktop = DesktopProcess.Start(display, _dataDir, "--gallery");
        // The window must be on the display before it can be looked up and resized.
        desktop.WaitForLine("Window: first frame shown");
        long window = X11.FindWindow(display);
        string id = window.ToString(CultureInfo.InvariantCulture);

        X11.Run(display, "xdotool", "windowsize", id, "200", "150");
        (int width, int height) = (0, 0);
        // The growth happens in another process at its own pace, so the size is polled for up to
        // 20 seconds. The assertion after the loop reports the last size seen.
        DateTime deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            Thread.Sleep(300);
            Match size = Geometry().Match(X11.Run(display, "xdotool", "getwindowgeometry", id));
            Assert.True(size.Success, "no geometry");
            (width, height) = (int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture));
            if (width >= WindowLimits.MinimumWidth && height >= WindowLimits.MinimumHeight)
            {
                break;
            }
        }

        Assert.True(width >= WindowLimits.MinimumWidth && height >= WindowLimits.MinimumHeight, $"the window stayed at {width}x{height}");
        // Signal 15 asks the program to end, and it must do so with exit code 0.
        desktop.Signal(15);
        Assert.Equal(0, desktop.WaitForExit(60));
    }

    [GeneratedRegex(@"Geometry: (\d+)x(\d+)")]
    private static partial Regex Geometry();
}
