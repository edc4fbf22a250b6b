using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Harness;

/// <summary>Real X events for the window tests: xdotool for the mouse, Xlib for the close button.</summary>
public static class X11
{
    private const int ClientMessage = 33;
    private const int ZPixmap = 2;

    /// <summary>The id of the top-level window titled "Dumbwaiter" on <paramref name="display"/>.</summary>
    public static long FindWindow(string display)
    {
        string output = Run(display, "xdotool", "search", "--sync", "--name", "^Dumbwaiter$").Trim();
        string first = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        return long.Parse(first, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Moves the pointer to a window pixel and clicks the left button <paramref name="times"/>
    /// times: press and release at once, well inside one frame, like a quick click or a tap.
    /// </summary>
    public static void Click(string display, long window, int x, int y, int times = 1)
    {
        string id = window.ToString(CultureInfo.InvariantCulture);
        Run(display, "xdotool", "mousemove", "--window", id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(100);
        Run(display, "xdotool", "click", "--repeat", times.ToString(CultureInfo.InvariantCulture), "--delay", "1", "1");
    }

    /// <summary>Turns the mouse wheel over a window pixel: positive notches scroll up, negative down.</summary>
    public static void Wheel(string display, long window, int x, int y, int notches)
    {
        Run(display, "xdotool", "mousemove", "--window", window.ToString(CultureInfo.InvariantCulture), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            Run(display, "xdotool", "click", notches > 0 ? "4" : "5");
            Thread.Sleep(60);
        }
    }

    /// <summary>Presses the left button at one window pixel, moves to another in steps and lets go.</summary>
    public static void Drag(string display, long window, int x, int y, int toX, int toY)
    {
        string id = window.ToString(CultureInfo.InvariantCulture);
        Run(display, "xdotool", "mousemove", "--window", id, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Run(display, "xdotool", "mousedown", "1");
        for (int step = 1; step <= 10; step++)
        {
            Thread.Sleep(40);
            int px = x + ((toX - x) * step / 10), py = y + ((toY - y) * step / 10);
            Run(display, "xdotool", "mousemove", "--window", id, px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
        }

        Thread.Sleep(80);
        Run(display, "xdotool", "mouseup", "1");
    }

    /// <summary>Presses a key with the pointer over the window (which then has the keyboard).</summary>
    public static void Key(string display, long window, string key)
    {
        Run(display, "xdotool", "mousemove", "--window", window.ToString(CultureInfo.InvariantCulture), "360", "640");
        Run(display, "xdotool", "keydown", key);
        Thread.Sleep(120);
        Run(display, "xdotool", "keyup", key);
    }

    /// <summary>
    /// Sets the window's WM_STATE as a window manager does when it minimises (iconic) or
    /// restores (normal) a window; the test display runs no window manager.
    /// </summary>
    public static void SetMinimized(string display, long window, bool minimized)
    {
        IntPtr dpy = XOpenDisplay(display);
        Assert.NotEqual(IntPtr.Zero, dpy);
        try
        {
            IntPtr state = XInternAtom(dpy, "WM_STATE", false);
            long[] data = [minimized ? 3 : 1, 0];
            _ = XChangeProperty(dpy, new IntPtr(window), state, state, 32, 0, data, 2);
            _ = XFlush(dpy);
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }
    }

    /// <summary>Sends WM_DELETE_WINDOW, what a window manager sends when the close button is pressed.</summary>
    public static void Close(string display, long window)
    {
        IntPtr dpy = XOpenDisplay(display);
        Assert.NotEqual(IntPtr.Zero, dpy);
        try
        {
            IntPtr protocols = XInternAtom(dpy, "WM_PROTOCOLS", false);
            IntPtr delete = XInternAtom(dpy, "WM_DELETE_WINDOW", false);
            var ev = new long[24];
            ev[0] = ClientMessage;
            ev[2] = 1;
            ev[3] = dpy.ToInt64();
            ev[4] = window;
            ev[5] = protocols.ToInt64();
            ev[6] = 32;
            ev[7] = delete.ToInt64();
            ev[8] = 0;
            Assert.NotEqual(0, XSendEvent(dpy, new IntPtr(window), false, 0, ev));
            _ = XFlush(dpy);
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }
    }

    /// <summary>What the window shows, as 0xRRGGBB rows from the top: read back from the X server.</summary>
    public static uint[] Capture(string display, long window, int width, int height)
    {
        IntPtr dpy = XOpenDisplay(display);
        Assert.NotEqual(IntPtr.Zero, dpy);
        try
        {
            IntPtr image = XGetImage(dpy, new IntPtr(window), 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            Assert.NotEqual(IntPtr.Zero, image);
            var pixels = new uint[width * height];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    pixels[(y * width) + x] = (uint)(XGetPixel(image, x, y).ToUInt64() & 0xFFFFFF);
                }
            }

            _ = XDestroyImage(image);
            return pixels;
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }
    }

    public static string Run(string display, string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = display;
        using Process process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), program + " hung");
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)} failed: {error}");
        return output;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, long[] ev);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, long[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern UIntPtr XGetPixel(IntPtr image, int x, int y);

    [DllImport("libX11.so.6")]
    private static extern int XDestroyImage(IntPtr image);
}
