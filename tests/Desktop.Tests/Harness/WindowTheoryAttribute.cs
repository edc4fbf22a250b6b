/*
 * Skips a data-driven window test, all rows together, when its constructor finds no display
 * outside CI.
 */
namespace Desktop.Tests.Harness;

/// <summary>The table form of <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        // With CI=true, Skip stays null even without a display.
        if (!VirtualDisplay.InCi && !VirtualDisplay.LooksAvailable)
        {
            Skip = "No display for window tests (install xvfb or set DISPLAY)";
        }
    }
}
