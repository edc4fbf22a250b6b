namespace Dumbwaiter.Sdk.Ads;

/// <summary>The three kinds of ad the network serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

public static class AdFormatNames
{
    /// <summary>The format's name as the network writes it in its ad reports.</summary>
    public static string Label(this AdFormat format) => format switch
    {
        AdFormat.Interstitial => "INTERSTITIAL",
        AdFormat.Rewarded => "REWARDED",
        _ => "BANNER",
    };
}
