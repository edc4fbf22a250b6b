namespace Morla.Core.Localization;

/// <summary>One text of the localization file: its key, its base text and its translations.</summary>
public sealed class LocalizationItem
{
    public string? key;

    public string? base_value;

    public LanguageItem[]? localized_values;
}
