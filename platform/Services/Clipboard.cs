using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;

namespace Dumbwaiter.Services;

/// <summary>
/// Text on the clipboard. The window gives the system's clipboard as the backend; without one
/// (headless, tests) the text is kept in memory for the run.
/// </summary>
public static class Clipboard
{
    private static readonly ContextLocal<IClipboardBackend?> s_backend = new();
    private static readonly ContextLocal<string?> s_memory = new();

    public static IClipboardBackend? Backend
    {
        get => s_backend.Value;
        set => s_backend.Value = value;
    }

    public static string? GetText() => Backend is { } backend ? backend.GetText() : s_memory.Value;

    public static void SetText(string text)
    {
        if (Backend is { } backend)
        {
            backend.SetText(text);
        }
        else
        {
            s_memory.Value = text;
        }
    }
}
