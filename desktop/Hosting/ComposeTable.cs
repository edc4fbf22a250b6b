namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// GLFW opens an X input method when the window opens, and Xlib then parses the locale's whole
/// compose table (thousands of lines: ~25 ms and ~0.5 MB that stay) for text entry the game never
/// reads: it takes keys and clicks only. The window is opened with an empty table instead; the
/// player's own setting, if any, is left alone.
/// </summary>
internal static class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>Runs <paramref name="openWindow"/> with the empty table, then puts the C environment back as it was.</summary>
    public static void SkipWhile(Action openWindow)
    {
        bool skip = OperatingSystem.IsLinux() && CEnvironment.Get(Variable) is null;
        if (skip)
        {
            CEnvironment.Set(Variable, "/dev/null", overwrite: false);
        }

        try
        {
            openWindow();
        }
        finally
        {
            if (skip)
            {
                CEnvironment.Unset(Variable);
            }
        }
    }
}
