namespace Dumbwaiter.Sdk.Ads;

/// <summary>A house ad's texts in one language (two-letter code).</summary>
public sealed class HouseAdTranslation
{
    public string language = string.Empty;
    public string? title;
    public string? body;
    public string? callToAction;
}
