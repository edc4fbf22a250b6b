namespace Dumbwaiter.Sdk.Ads;

/// <summary>One house ad: what the panel or the banner strip says, with its texts in other languages.</summary>
public sealed class HouseAdCreative
{
    public string title = string.Empty;
    public string body = string.Empty;
    public string callToAction = "Learn more";

    /// <summary>The same ad in other languages; a language without one shows the texts above.</summary>
    public List<HouseAdTranslation> translations = new();

    /// <summary>The ad as a player who speaks <paramref name="language"/> (two letters) sees it.</summary>
    public HouseAdCreative In(string language)
    {
        foreach (HouseAdTranslation translation in translations)
        {
            if (string.Equals(translation.language, language, StringComparison.OrdinalIgnoreCase))
            {
                return new HouseAdCreative
                {
                    title = Or(translation.title, title),
                    body = Or(translation.body, body),
                    callToAction = Or(translation.callToAction, callToAction),
                };
            }
        }

        return this;
    }

    private static string Or(string? text, string fallback) => string.IsNullOrEmpty(text) ? fallback : text;
}
