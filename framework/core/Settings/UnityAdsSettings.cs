/*
 * Plain data: one game id per platform, each starting empty, not null.
 */
namespace Morla.Core.Settings;

public sealed class UnityAdsSettings
{
    public string UnityAds_GameIdAndroid = string.Empty;
    public string UnityAds_GameIdIOS = string.Empty;
}
