namespace Morla.Core.Localization;

/// <summary>The localization file's root record.</summary>
public sealed class LocalizationData
{
    /// <summary>Name of the language of the base texts; informative only.</summary>
    public string? base_language;

    public LocalizationItem[]? items;
}
