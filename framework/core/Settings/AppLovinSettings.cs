/*
 * Holds one SDK key with no platform split, plus a separate ad unit id for each pairing of Android
 * or iOS with interstitial, rewarded or banner.
 */
namespace Morla.Core.Settings;

/// <summary>The AppLovin MAX account and its ad units.</summary>
public sealed class AppLovinSettings
{
    public string AppLovin_SDK_KEY = string.Empty;
    public string AndroidInterstitialAdUnitId = string.Empty;
    public string AndroidRewardedAdUnitId = string.Empty;
    public string AndroidBannerAdUnitId = string.Empty;
    public string iosInterstitialAdUnitId = string.Empty;
    public string iosRewardedAdUnitId = string.Empty;
    public string iosBannerAdUnitId = string.Empty;
}
