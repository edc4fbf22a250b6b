using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Tests.Harness;

namespace Desktop.Tests;

/// <summary>The real executable in a real window on an X display, driven by real X events.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dumbwaiter-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [WindowFact]
    public void RunsFramesThenQuitsWithAScreenshotOfTheGallery()
    {
        string display = VirtualDisplay.Shared.Require();
        string shot = Path.Combine(_dataDir, "shot.png");

        using var desktop = DesktopProcess.Start(display, _dataDir, "--gallery", "--frames", "240", "--screenshot", shot);

        Assert.Equal(0, desktop.WaitForExit(120));
        desktop.WaitForLine("Quitting (240 frames) after 240 frames");
        ScreenshotImage image = ScreenshotImage.Load(shot);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 800, "the frame looks blank");
        AssertColour(image, 60, 215, (0x60, 0xC1, 0x39), "green Collect button");
        AssertColour(image, 260, 215, (0x40, 0xA1, 0xED), "blue Boost button");
        AssertColour(image, 440, 215, (0xFF, 0x9C, 0x30), "orange Shop button");
        AssertColour(image, 600, 215, (0xBB, 0xB4, 0xA7), "dimmed Locked button");
        AssertColour(image, 690, 600, (0xAE, 0x41, 0x3C), "dining-room wallpaper");
        AssertColour(image, 380, 1050, (0xD3, 0xF1, 0xE4), "mint kitchen wall");
        AssertColour(image, 360, 1250, (0xFF, 0xF6, 0xE2), "cream top bar");
        Assert.True(File.Exists(Path.Combine(_dataDir, "Dumbwaiter.log")));
    }

    [WindowFact]
    public void ARealClickTapsTheButtonUnderThePointer()
    {
        string display = VirtualDisplay.Shared.Require();
        using var desktop = DesktopProcess.Start(display, _dataDir, "--gallery");
        (float cx, float cy) = Numbers(desktop.WaitForLine("Gallery: ready;"), ButtonAt());
        (float scale, float ox, float oy) = Window(desktop);

        long window = X11.FindWindow(display);

        // The window may still be mapping when the scene reports ready; a player would click again.
        string? tapped = null;
        for (int attempt = 0; attempt < 5 && tapped is null; attempt++)
        {
            X11.Click(display, window, (int)(ox + (cx * scale)), (int)(oy + ((1280 - cy) * scale)));
            tapped = desktop.TryWaitForLine("Gallery: tapped GalleryButton", 3);
        }

        Assert.Equal("Gallery: tapped GalleryButton 1", tapped?[(tapped.IndexOf("Gallery:", StringComparison.Ordinal))..]);
        desktop.Signal(15);
        Assert.Equal(0, desktop.WaitForExit());
        Assert.Contains("\"Gallery.taps\"", File.ReadAllText(Path.Combine(_dataDir, "playerprefs.json")));
    }

    [WindowTheory]
    [InlineData("close")]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public void EveryWayOfQuittingWritesTheStore(string how)
    {
        string display = VirtualDisplay.Shared.Require();
        using var desktop = DesktopProcess.Start(display, _dataDir, "--gallery");
        desktop.WaitForLine("Gallery: ready;");
        string store = Path.Combine(_dataDir, "playerprefs.json");
        Assert.DoesNotContain("\"Gallery.quits\"", File.Exists(store) ? File.ReadAllText(store) : string.Empty);

        switch (how)
        {
            case "close":
                X11.Close(display, X11.FindWindow(display));
                break;
            case "SIGTERM":
                desktop.Signal(15);
                break;
            default:
                desktop.Signal(2);
                break;
        }

        Assert.Equal(0, desktop.WaitForExit());
        desktop.WaitForLine(how == "close" ? "Quitting (window closed)" : "Quitting (" + how + ")");
        Assert.Contains("\"Gallery.quits\"", File.ReadAllText(store));
    }

    private static void AssertColour(ScreenshotImage image, float x, float y, (int R, int G, int B) expected, string what)
    {
        (byte r, byte g, byte b) = image.AtCanvas(x, y);
        int distance = Math.Abs(r - expected.R) + Math.Abs(g - expected.G) + Math.Abs(b - expected.B);
        Assert.True(distance < 60, $"{what} at {x},{y}: got #{r:X2}{g:X2}{b:X2}, expected about #{expected.R:X2}{expected.G:X2}{expected.B:X2}");
    }

    private static (float Scale, float X, float Y) Window(DesktopProcess desktop)
    {
        string line = desktop.Lines.Last(l => l.Contains("Window: canvas scale", StringComparison.Ordinal));
        Match m = WindowLine().Match(line);
        Assert.True(m.Success, line);
        return (Parse(m.Groups[1].Value), Parse(m.Groups[2].Value), Parse(m.Groups[3].Value));
    }

    private static (float, float) Numbers(string line, Regex pattern)
    {
        Match m = pattern.Match(line);
        Assert.True(m.Success, line);
        return (Parse(m.Groups[1].Value), Parse(m.Groups[2].Value));
    }

    private static float Parse(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"canvas scale ([\d.]+) at (\d+),(\d+) px")]
    private static partial Regex WindowLine();

    [GeneratedRegex(@"GalleryButton at ([\d.]+),([\d.]+)")]
    private static partial Regex ButtonAt();
}
