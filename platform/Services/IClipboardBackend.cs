namespace Dumbwaiter.Services;

/// <summary>The system clipboard of a window; text only.</summary>
public interface IClipboardBackend
{
    string? GetText();

    void SetText(string text);
}
