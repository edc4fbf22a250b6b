/*
 * Starts the built game with its gallery scene on a virtual X display and checks what a player
 * would see or do: colours, clicks, scrolling, keys, minimising and quitting. The tests know the
 * process only from outside, through its log lines, exit code, screenshot and stored files. Most
 * follow one path: start, wait for the first frame, send X events, wait for the matching line,
 * signal the process and check that it exits with 0. Waiting for the first frame comes before
 * looking up the window. Screenshots and stores are read after the exit.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Tests.Harness;
using Dumbwaiter.Desktop.Typesetting;

namespace Desktop.Tests;

/// <summary>The real executable in a real window on an X display, driven by real X events.</summary>
[Collection(WindowCollection.Name)]
public sealed partial class WindowTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so no case of a theory finds the store left by another.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dumbwaiter-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The process may never have made the folder, and deleting a missing one throws.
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
        // Both numbers matter: the reason for quitting and the count of frames really run.
        desktop.WaitForLine("Quitting (240 frames) after 240 frames");
        ScreenshotImage image = ScreenshotImage.Load(shot);
        Assert.Equal((720, 1280), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 800, "the frame looks blank");
        // Points are in canvas units with y counted from the bottom, which is why the top bar
        // below is at 1250 of 1280.
        AssertColour(image, 60, 215, (0x60, 0xC1, 0x39), "green Collect button");
        AssertColour(image, 260, 215, (0x40, 0xA1, 0xED), "blue Boost button");
        AssertColour(image, 440, 215, (0xFF, 0x9C, 0x30), "orange Shop button");
        AssertColour(image, 600, 215, (0xBB, 0xB4, 0xA7), "dimmed Locked button");
        AssertColour(image, 690, 600, (0xAE, 0x41, 0x3C), "dining-room wallpaper");
        // Above the heads of the cooks who walk the floor below it.
        AssertColour(image, 490, 1130, (0xD3, 0xF1, 0xE4), "mint kitchen wall");
        AssertColour(image, 360, 1250, (0xFF, 0xF6, 0xE2), "cream top bar");
        AssertColour(image, FirstSkillIcon.X, FirstSkillIcon.Y, Purple, "first skill of the list");
        Assert.True(File.Exists(Path.Combine(_dataDir, "Dumbwaiter.log")));
    }

    [WindowFact]
    public void ARealClickTapsTheButtonUnderThePointer()
    {
        string display = VirtualDisplay.Shared.Require();
        using var desktop = DesktopProcess.Start(display, _dataDir, "--gallery");
        (float cx, float cy) = Numbers(desktop.WaitForLine("Gallery: ready;"), ButtonAt());
        desktop.WaitForLine("Window: first frame shown");
        long window = X11.FindWindow(display);

        // The window may still be mapping when the scene reports ready; a player would click again.
        string? tapped = null;
        for (int attempt = 0; attempt < 5 && tapped is null; attempt++)
        {
            (int x, int y) = desktop.WindowPixel(cx, cy);
            X11.Click(display, window, x, y);
            // Null after three seconds without a tap, which leads to another click, five at most.
            tapped = desktop.TryWaitForLine("Gallery: tapped GalleryButton", 3);
        }

        // The number 1 shows that it was the first tap. If none came, tapped is null and the
        // comparison fails with a clear message.
        Assert.Equal("Gallery: tapped GalleryButton 1", tapped?[(tapped.IndexOf("Gallery:", StringComparison.Ordinal))..]);
        // Signal 15 is SIGTERM. The game quits in order on it, so the tap count is in the store
        // read below.
        desktop.Signal(15);
        Assert.Equal(0, desktop.WaitForExit());
        Assert.Contains("\"Gallery.taps\"", File.ReadAllText(Path.Combine(_dataDir, "playerprefs.json")));
    }

    [WindowTheory]
    [InlineData(1)]
    [InlineData(3)]
    public void EveryQuickClickTapsOnceEvenWhenSeveralComeWithinOneFrame(int clicks)
    {
        string display = VirtualDisplay.Shared.Require();
        using var desktop = DesktopProcess.Start(display, _dataDir, "--gallery");
        (float cx, float cy) = Numbers(desktop.WaitForLine("Gallery: ready;"), ButtonAt());
        desktop.WaitForLine("Window: first frame shown");
        long window = X11.FindWindow(display);
        // Clicking again, as the test above does, would spoil the count here, so the window gets
        // time to settle first.
        Thread.Sleep(500);

        // Each press and release comes a millisecond apart: all of them inside one frame.
        (int x, int y) = desktop.WindowPixel(cx, cy);
        X11.Click(display, window, x, y, clicks);

        desktop.WaitForLine("Gallery: tapped GalleryButton " + clicks, 5);
        // Leaves time for a surplus tap to be logged before the lines are counted.
        Thread.Sleep(300);
        desktop.Signal(15);
        Assert.Equal(0, desktop.WaitForExit());
        Assert.Equal(clicks, desktop.Lines.Count(l => l.Contains("Gallery: tapped GalleryButton", StringComparison.Ordinal)));
    }

    [WindowTheory]
    [InlineData("close")]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("SIGTERM while minimised")]
    public void EveryWayOfQuittingWritesTheStore(string how)
    {
        string display = VirtualDisplay.Shared.Require();
        using var desktop = DesktopProcess.Start(display, _dataDir, "--gallery");
        desktop.WaitForLine("Window: first frame shown");
        string store = Path.Combine(_dataDir, "playerprefs.json");
        // The mark must not be there yet, or finding it at the end would not prove that this quit
        // wrote it.
        Assert.DoesNotContain("\"Gallery.quits\"", File.Exists(store) ? File.ReadAllText(store) : string.Empty);

        switch (how)
        {
            case "close":
                X11.Close(display, X11.FindWindow(display));
                break;
            case "SIGTERM":
                desktop.Signal(15);
                break;
            case "SIGTERM while minimised":
                X11.SetMinimized(display, X11.FindWindow(display), true);
                // The signal has to arrive while the game is paused, so the pause must be logged
                // first.
                desktop.WaitForLine("Gallery: paused at frame");
                desktop.Signal(15);
                break;
            default:
                // Signal 2 is SIGINT, what Ctrl+C sends.
                desktop.Signal(2);
                break;
        }

        Assert.Equal(0, desktop.WaitForExit());
        // The first word is the signal's name, so "SIGTERM while minimised" also expects "Quitting
        // (SIGTERM)".
        desktop.WaitForLine(how == "close" ? "Quitting (window closed)" : "Quitting (" + how.Split(' ')[0] + ")");
        Assert.Contains("\"Gallery.quits\"", File.ReadAllText(store));
    }

    [WindowTheory]
    [InlineData("wheel")]
    [InlineData("drag")]
    public void TheListScrollsUnderTheWheelAndADrag(string how)
    {
        string display = VirtualDisplay.Shared.Require();
        string shot = Path.Combine(_dataDir, "scrolled.png");
        using var desktop = DesktopProcess.Start(display, _dataDir, "--gallery", "--screenshot", shot);
        desktop.WaitForLine("Window: first frame shown");
        // Drag distances are in canvas units, while X11 wants window pixels.
        float scale = desktop.Placement().Scale;
        long window = X11.FindWindow(display);
        (int x, int y) = desktop.WindowPixel(200, 110);

        if (how == "wheel")
        {
            X11.Wheel(display, window, x, y, -4);
        }
        else
        {
            // Window y grows downwards, so this drags up by 250 canvas units: at scale 1 from y +
            // 50 to y - 200.
            X11.Drag(display, window, x, y + (int)(50 * scale), x, y - (int)(200 * scale));
        }

        // Gives the list time to move before the signal ends the run.
        Thread.Sleep(500);
        desktop.Signal(15);
        Assert.Equal(0, desktop.WaitForExit());
        (byte r, byte g, byte b) = ScreenshotImage.Load(shot).AtCanvas(FirstSkillIcon.X, FirstSkillIcon.Y);
        int distance = Math.Abs(r - Purple.R) + Math.Abs(g - Purple.G) + Math.Abs(b - Purple.B);
        // An unmoved icon is accepted below 60 in AssertColour. Asking for more than 90 here keeps
        // small colour shifts from passing as a scroll.
        Assert.True(distance > 90, $"the first skill is still in place after the {how} (#{r:X2}{g:X2}{b:X2})");
    }

    [WindowFact]
    public void TheTerminalShowsNoneOfTheSoundLibrarysOwnLines()
    {
        string display = VirtualDisplay.Shared.Require();

        DesktopRun run = DesktopRun.Start(["--data-dir", _dataDir, "--gallery", "--frames", "10"], display: display);

        // Without a sound card the library printed some thirty lines of its own before our one warning.
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain(run.Error, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        // One warning is allowed for a machine without sound; with a sound card there may be none.
        Assert.True(run.Error.Count(l => l.Contains("Audio:", StringComparison.Ordinal)) <= 1, string.Join('\n', run.Error));
    }

    // The native font loader crashed the process on each of these before they were checked.
    [WindowTheory]
    [InlineData("empty", "the file is empty")]
    [InlineData("text", "not a TrueType or OpenType font")]
    [InlineData("cut short", "the font is cut short")]
    public void ABadFontInTheListIsSkippedWithOneWarningAndTheNextIsUsed(string kind, string problem)
    {
        string display = VirtualDisplay.Shared.Require();
        Directory.CreateDirectory(_dataDir);
        string bad = Path.Combine(_dataDir, "bad.ttf");
        // Takes the first default font present on this machine; with none installed, First throws
        // and the test fails.
        string good = FontLibrary.DefaultCandidates.First(File.Exists);
        byte[] whole = File.ReadAllBytes(good);
        // The last case keeps the first third of a real font, so the file starts as a valid one
        // but its data ends too early.
        File.WriteAllBytes(bad, kind switch
        {
            "empty" => [],
            "text" => "just some notes\n"u8.ToArray(),
            _ => whole[..(whole.Length / 3)],
        });

        // The bad font stands first in the list, so the loader has to get past it to reach the
        // good one.
        DesktopRun run = DesktopRun.Start(
            ["--data-dir", _dataDir, "--gallery", "--frames", "30"],
            new Dictionary<string, string> { ["DUMBWAITER_FONTS"] = bad + Path.PathSeparator + good },
            display: display);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{string.Join('\n', run.Error)}");
        // Exactly one line about fonts: the skipped file is reported once, and the good one gives
        // no warning.
        string warning = Assert.Single(run.Error, l => l.Contains("Font:", StringComparison.Ordinal));
        Assert.Contains("Font: skipping " + bad + ": " + problem, warning, StringComparison.Ordinal);
        Assert.Contains(run.Out, l => l.Contains("Quitting (30 frames)", StringComparison.Ordinal));
    }

    [WindowFact]
    public void EscapeReachesTheGameAsBack()
    {
        string display = VirtualDisplay.Shared.Require();
        using var desktop = DesktopProcess.Start(display, _dataDir, "--gallery");
        desktop.WaitForLine("Window: first frame shown");

        // The key goes in as an X event, so the whole way from the window to the game's back
        // action is covered.
        X11.Key(display, X11.FindWindow(display), "Escape");

        desktop.WaitForLine("Gallery: back pressed");
        desktop.Signal(15);
        Assert.Equal(0, desktop.WaitForExit());
    }

    [WindowFact]
    public void MinimisingPausesTheGameUntilRestored()
    {
        string display = VirtualDisplay.Shared.Require();
        using var desktop = DesktopProcess.Start(display, _dataDir, "--gallery");
        desktop.WaitForLine("Window: first frame shown");
        long window = X11.FindWindow(display);

        X11.SetMinimized(display, window, true);
        int pausedAt = FrameOf(desktop.WaitForLine("Gallery: paused at frame"));
        Thread.Sleep(1000);
        X11.SetMinimized(display, window, false);
        int resumedAt = FrameOf(desktop.WaitForLine("Gallery: resumed at frame"));

        // Equal numbers mean that no frame was counted during the second in between: paused at
        // 120, it must resume at 120.
        Assert.Equal(pausedAt, resumedAt);
        desktop.Signal(15);
        Assert.Equal(0, desktop.WaitForExit());
    }

    // The start-up figure counts from the process's own start, in seconds (not since boot, not
    // a local clock against a UTC one).
    [WindowFact]
    public void TheFirstFrameLineSaysHowLongAfterTheProcessStartedItCame()
    {
        string display = VirtualDisplay.Shared.Require();
        using var desktop = DesktopProcess.Start(display, _dataDir, "--gallery");

        Match m = FirstFrame().Match(desktop.WaitForLine("Window: first frame shown"));

        Assert.True(m.Success, desktop.Output);
        // A clock that is off by one hour would give about 3600 and fall outside, as would a zero
        // or negative figure.
        Assert.InRange(Parse(m.Groups[1].Value), 0.01f, 300f);
        desktop.Signal(15);
        Assert.Equal(0, desktop.WaitForExit());
    }

    /// <summary>
    /// A canvas point inside the first skill's icon, shared by the gallery and scrolling tests. It
    /// must follow any change of the gallery's layout, as must the colour below.
    /// </summary>
    private static readonly (float X, float Y) FirstSkillIcon = (75, 157);

    private static readonly (int R, int G, int B) Purple = (0xD6, 0xA8, 0xF1);

    /// <summary>
    /// Reads the number after the last space, so the frame must stay the last word of the pause and
    /// resume lines.
    /// </summary>
    private static int FrameOf(string line) => int.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);

    private static void AssertColour(ScreenshotImage image, float x, float y, (int R, int G, int B) expected, string what)
    {
        (byte r, byte g, byte b) = image.AtCanvas(x, y);
        // Adds up the differences of the three channels: 19 off in each gives 57 and passes, 20 in
        // each gives 60 and fails.
        int distance = Math.Abs(r - expected.R) + Math.Abs(g - expected.G) + Math.Abs(b - expected.B);
        Assert.True(distance < 60, $"{what} at {x},{y}: got #{r:X2}{g:X2}{b:X2}, expected about #{expected.R:X2}{expected.G:X2}{expected.B:X2}");
    }

    /// <summary>
    /// The pattern must have two groups, both numbers. A line that does not match fails the test
    /// and is shown as the message.
    /// </summary>
    private static (float, float) Numbers(string line, Regex pattern)
    {
        Match m = pattern.Match(line);
        Assert.True(m.Success, line);
        return (Parse(m.Groups[1].Value), Parse(m.Groups[2].Value));
    }

    private static float Parse(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"GalleryButton at ([\d.]+),([\d.]+)")]
    private static partial Regex ButtonAt();

    /// <summary>
    /// Wants exactly two decimals and the end of the line after the sentence, as in "1.25 s after
    /// the process started".
    /// </summary>
    [GeneratedRegex(@"Window: first frame shown (\d+\.\d\d) s after the process started$")]
    private static partial Regex FirstFrame();
}
