using Dumbwaiter.Engine.Hosting;

namespace Dumbwaiter.Services;

/// <summary>
/// Text on the clipboard. The window gives the system's clipboard as the backend; without one
/// (headless, tests) the text is kept in memory for the run.
/// </summary>
public static class Clipboard
{
    private static string? s_memory;

    static Clipboard() => EngineStatics.OnReset(() =>
    {
        s_memory = null;
        Backend = null;
    });

    public static IClipboardBackend? Backend { get; set; }

    public static string? GetText() => Backend is { } backend ? backend.GetText() : s_memory;

    public static void SetText(string text)
    {
        if (Backend is { } backend)
        {
            backend.SetText(text);
        }
        else
        {
            s_memory = text;
        }
    }
}
