using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Morla.Core.Localization;

/// <summary>
/// A label built before the player's texts are loaded (a dialog on the logo: the update offer, the
/// rate prompt at a start) shows its base text, then the loaded text and font once they are in.
/// </summary>
public sealed class LocalizedWhenLoaded : Component
{
    public string key = string.Empty;
    public string baseText = string.Empty;

    /// <summary>Fills the text's one placeholder when set.</summary>
    public string? argument;

    /// <summary>Puts the text of <paramref name="key"/> on <paramref name="label"/> now, and again once the texts are loaded when they are not yet.</summary>
    public static Text Put(Text label, string key, string baseText, string? argument = null)
    {
        label.Content = Resolve(key, baseText, argument);
        if (!LocalizationManager.IsReady)
        {
            LocalizedWhenLoaded late = label.GameObject.AddComponent<LocalizedWhenLoaded>();
            (late.key, late.baseText, late.argument) = (key, baseText, argument);
        }

        return label;
    }

    protected override void Update()
    {
        if (!LocalizationManager.IsReady)
        {
            return;
        }

        Enabled = false;
        if (GetComponent<Text>() is { } label)
        {
            label.Content = Resolve(key, baseText, argument);

            // As a keyed label: laid out for the base text, a longer translation shrinks to fit.
            if (LocalizationManager.Instance!.localizationLanguage != LocalizedText.BaseLanguage)
            {
                label.BestFit = true;
            }

            if (LocalizationManager.GetLocalizedFont() is { } font)
            {
                label.Font = font;
            }
        }
    }

    private static string Resolve(string key, string baseText, string? argument) =>
        argument is null ? Localized.Text(key, baseText) : Localized.Format(key, baseText, argument);
}
