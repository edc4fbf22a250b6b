using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk.Ads;

/// <summary>
/// How our house-ad network behaves (what a real network's dashboard and fill would decide):
/// delays, fill rate, the failure it reports, how long its ads run and what they earn. Loaded
/// from the resource "AdNetworkSettings"; tests script it.
/// </summary>
public sealed class AdNetworkSettings
{
    public const string ResourceName = "AdNetworkSettings";

    /// <summary>Real seconds between starting the SDK and its initialised event.</summary>
    public float initDelaySeconds = 0.3f;

    /// <summary>Real seconds a load takes before it is answered.</summary>
    public float loadDelaySeconds = 1f;

    /// <summary>Share of loads that are filled, 0 to 1.</summary>
    public float fillRate = 1f;

    /// <summary>The error an unfilled load reports.</summary>
    public AdErrorCode failureCode = AdErrorCode.NoFill;

    /// <summary>Real seconds before an interstitial's close button appears.</summary>
    public float interstitialCloseDelaySeconds = 3f;

    /// <summary>Real seconds a rewarded ad must run before it pays.</summary>
    public int rewardedSeconds = 5;

    /// <summary>Real seconds before a banner whose load failed tries again.</summary>
    public float bannerRetrySeconds = 10f;

    public string networkName = Application.ProductName + " House Ads";

    public string revenuePrecision = "estimated";

    public double interstitialRevenue = 0.004;

    public double rewardedRevenue = 0.012;

    public double bannerRevenue = 0.0005;

    public string rewardLabel = "coins";

    public int rewardAmount = 1;

    public List<HouseAdCreative> creatives = new();
}
