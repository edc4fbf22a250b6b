namespace Desktop.Tests.Harness;

/// <summary>
/// A test of the real window. Skipped, saying why, when no display can be had, except in CI
/// (CI=true), where it runs and fails instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!VirtualDisplay.InCi && !VirtualDisplay.LooksAvailable)
        {
            Skip = "No display for window tests (install xvfb or set DISPLAY)";
        }
    }
}
