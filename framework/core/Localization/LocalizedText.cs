using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Morla.Core.Localization;

/// <summary>
/// Puts the text of <see cref="key"/> and the language's font on its label when the label
/// starts. While the texts are not loaded the label keeps the base text it was built with, so a
/// missing or broken file never blanks the game's buttons.
/// </summary>
public sealed class LocalizedText : Component
{
    /// <summary>The language of the texts the labels are built with.</summary>
    public const string BaseLanguage = "base";

    public string key = string.Empty;

    protected override void Start()
    {
        Text? label = GetComponent<Text>();
        if (label is null)
        {
            return;
        }

        if (!string.IsNullOrEmpty(key) && LocalizationManager.IsReady)
        {
            label.Content = LocalizationManager.GetLocalizedValue(key);
        }

        // Labels are laid out for the base texts; a longer translation shrinks rather than spills.
        if (LocalizationManager.Instance is { isReady: true } manager && manager.localizationLanguage != BaseLanguage)
        {
            label.BestFit = true;
        }

        string? font = LocalizationManager.GetLocalizedFont();
        if (font is not null)
        {
            label.Font = font;
        }
    }
}
