using Dumbwaiter.Services;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>The window's clipboard, for the save transfer of the settings screen.</summary>
internal sealed class RaylibClipboard : IClipboardBackend
{
    public string? GetText() => Raylib.GetClipboardText_();

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
