namespace Morla.Core.Localization;

/// <summary>The translation of one text into one language.</summary>
public sealed class LanguageItem
{
    /// <summary>The language's name, compared exactly with the requested one.</summary>
    public string? language;

    public string? value;
}
