using System.Runtime.InteropServices;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// GLFW opens an X input method when the window opens, and Xlib then parses the locale's whole
/// compose table (thousands of lines: ~25 ms and ~0.5 MB that stay) for text entry the game never
/// reads: it takes keys and clicks only. The window is opened with an empty table instead; the
/// player's own setting, if any, is left alone.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>Runs <paramref name="openWindow"/> with the empty table, then puts the C environment back as it was.</summary>
    public static void SkipWhile(Action openWindow)
    {
        bool skip = OperatingSystem.IsLinux() && GetEnv(Variable) == 0 && File.Exists("/dev/null");
        if (skip)
        {
            _ = SetEnv(Variable, "/dev/null", 0);
        }

        try
        {
            openWindow();
        }
        finally
        {
            if (skip)
            {
                _ = UnsetEnv(Variable);
            }
        }
    }

    // Xlib reads the C environment, which .NET's own setter does not change on Unix.
    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
