namespace Morla.Core.Settings;

/// <summary>The font to use for one language.</summary>
public sealed class LocalizedFont
{
    public string language = "base";

    /// <summary>Name of the font (a system font the renderer looks up).</summary>
    public string? font;
}
