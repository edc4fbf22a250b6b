namespace Dumbwaiter.Platform.Ads;

/// <summary>One house ad: what the panel or the banner strip says.</summary>
public sealed class HouseAdCreative
{
    public string title = string.Empty;
    public string body = string.Empty;
    public string callToAction = "Learn more";
}
