using Dumbwaiter.Engine.UI;

namespace Morla.Core.Localization;

/// <summary>
/// Texts set from code, by key with the base text beside it: the loaded text when the
/// localization is ready, the base text otherwise.
/// </summary>
public static class Localized
{
    /// <summary>The text of <paramref name="key"/>, or <paramref name="baseText"/> while no texts are loaded.</summary>
    public static string Text(string key, string baseText) =>
        LocalizationManager.IsReady ? LocalizationManager.GetLocalizedValue(key) : baseText;

    /// <summary>The text of <paramref name="key"/> with its placeholders filled in the game's own format.</summary>
    public static string Format(string key, string baseText, params object?[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Text(key, baseText), args);

    /// <summary>Builds <paramref name="label"/> with the base text and keys it, so it takes its language's text and font at start.</summary>
    public static Text Key(Text label, string key, string baseText)
    {
        label.Content = baseText;
        LocalizedText localized = label.GameObject.AddComponent<LocalizedText>();
        localized.key = key;
        return label;
    }
}
