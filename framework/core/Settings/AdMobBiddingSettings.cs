/*
 * Holds an AdMob bidding key for each pairing of platform and ad format, starting empty rather
 * than null.
 */
namespace Morla.Core.Settings;

public sealed class AdMobBiddingSettings
{
    public string AndroidInterstitialKey = string.Empty;
    public string AndroidRewardedKey = string.Empty;
    public string AndroidBannerKey = string.Empty;
    public string iosInterstitialKey = string.Empty;
    public string iosRewardedKey = string.Empty;
    public string iosBannerKey = string.Empty;
}
