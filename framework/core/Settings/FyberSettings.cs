/*
 * Plain data with one set of values for Android and one for iOS; each field starts empty rather
 * than null, so a fresh record carries no configured value.
 */
namespace Morla.Core.Settings;

/// <summary>App id and placements of the Fyber network.</summary>
public sealed class FyberSettings
{
    public string AndroidAppId = string.Empty;
    public string AndroidInterstitialPlacement = string.Empty;
    public string AndroidRewardedPlacement = string.Empty;
    public string AndroidBannerPlacement = string.Empty;
    public string iosAppId = string.Empty;
    public string iosInterstitialPlacement = string.Empty;
    public string iosRewardedPlacement = string.Empty;
    public string iosBannerPlacement = string.Empty;
}
