using System.Runtime.InteropServices;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// The window library talks to an X server and crashes the process when there is none, so the
/// start asks first whether the display can be reached.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a window can be opened (or this system is not checked), else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "Cannot start: no display to open the window on (DISPLAY is not set)";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
        {
            // Without the X library the window library reports its own failure.
            return null;
        }

        IntPtr connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            return "Cannot start: the display " + display + " cannot be reached";
        }

        _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
        return null;
    }
}
