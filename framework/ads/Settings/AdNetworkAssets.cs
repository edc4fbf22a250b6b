/*
 * Each accessor returns one network's settings asset and stores it in the settings object it was
 * given, so later calls with that object get the same instance. Load finds the asset by its type
 * name and falls back to a new one. The ironSource, Unity Ads and AdMob bidding accessors then run
 * a migration, which FirstLoad allows once per asset instance and Move carries out field by field.
 */
using System.Runtime.CompilerServices;
using Dumbwaiter.Services;
using Morla.Core.Settings;

namespace Morla.Ads.Settings;

/// <summary>
/// The per-network settings assets the framework settings refer to. A reference left empty in
/// "TamselSettings" means the asset of the same name under the resources ("AppLovinSettings",
/// "IronsourceSettings", ...). When the ironSource, Unity Ads and AdMob bidding assets load, keys
/// that older builds kept in the framework settings move into them.
/// </summary>
public static class AdNetworkAssets
{
    /// <summary>
    /// Asset instances that have had their migration turn. The table compares keys by reference and
    /// does not keep them alive, so a second instance of the same type gets a turn of its own.
    /// </summary>
    private static readonly ConditionalWeakTable<object, object> s_migrated = new();

    public static AppLovinSettings AppLovin(MorlaSettings settings) =>
        settings.AppLovinSettings ??= Load<AppLovinSettings>();

    public static IronsourceSettings Ironsource(MorlaSettings settings)
    {
        IronsourceSettings asset = settings.IronsourceSettings ??= Load<IronsourceSettings>();
        // FirstLoad runs before the resource lookup and marks the asset either way, so a missing
        // resource is not looked for again for this instance. The old keys come from the loaded
        // resource, which need not be the object passed as settings.
        if (FirstLoad(asset) && Resources.Load<MorlaSettings>(MorlaSettings.ResourceName) is { } tamsel)
        {
            Move(ref tamsel.Ironsource_AppKeyAndroid, ref asset.Ironsource_AppKeyAndroid);
            Move(ref tamsel.Ironsource_AppKeyIOS, ref asset.Ironsource_AppKeyIOS);
        }

        return asset;
    }

    public static UnityAdsSettings UnityAds(MorlaSettings settings)
    {
        UnityAdsSettings asset = settings.UnityAdsSettings ??= Load<UnityAdsSettings>();
        if (FirstLoad(asset) && Resources.Load<MorlaSettings>(MorlaSettings.ResourceName) is { } tamsel)
        {
            Move(ref tamsel.UnityAds_GameIdAndroid, ref asset.UnityAds_GameIdAndroid);
            Move(ref tamsel.UnityAds_GameIdIOS, ref asset.UnityAds_GameIdIOS);
        }

        return asset;
    }

    public static AdMobBiddingSettings AdMobBidding(MorlaSettings settings)
    {
        AdMobBiddingSettings asset = settings.AdMobBiddingSettings ??= Load<AdMobBiddingSettings>();

        // A missing "TamselSettings" leaves the asset as it is, like the other two.
        if (FirstLoad(asset) && Resources.Load<MorlaSettings>(MorlaSettings.ResourceName) is { } tamsel)
        {
            Move(ref tamsel.AdMobBidding_BannerKeyAndroid, ref asset.AndroidBannerKey);
            Move(ref tamsel.AdMobBidding_InterstitialKeyAndroid, ref asset.AndroidInterstitialKey);
            Move(ref tamsel.AdMobBidding_RewardedKeyAndroid, ref asset.AndroidRewardedKey);
            Move(ref tamsel.AdMobBidding_BannerKeyIOS, ref asset.iosBannerKey);
            Move(ref tamsel.AdMobBidding_InterstitialKeyIOS, ref asset.iosInterstitialKey);
            Move(ref tamsel.AdMobBidding_RewardedKeyIOS, ref asset.iosRewardedKey);
        }

        return asset;
    }

    public static FyberSettings Fyber(MorlaSettings settings) => settings.FyberSettings ??= Load<FyberSettings>();

    public static VungleSettings Vungle(MorlaSettings settings) => settings.VungleSettings ??= Load<VungleSettings>();

    public static AdColonySettings AdColony(MorlaSettings settings) => settings.AdColonySettings ??= Load<AdColonySettings>();

    /// <summary>
    /// The type's name doubles as the resource name, so renaming a settings class changes which
    /// asset is loaded.
    /// </summary>
    private static T Load<T>()
        where T : class, new() => Resources.Load<T>(typeof(T).Name) ?? new T();

    /// <summary>
    /// Marks the asset as well as testing it: the first call for an instance returns true and later
    /// ones false.
    /// </summary>
    private static bool FirstLoad(object asset)
    {
        if (s_migrated.TryGetValue(asset, out _))
        {
            return false;
        }

        s_migrated.Add(asset, asset);
        return true;
    }

    /// <summary>
    /// A filled old key wins over the asset's own value: from "A" and to "B" end as an empty from
    /// and to "A". A null or empty old key leaves "B" in place.
    /// </summary>
    private static void Move(ref string? from, ref string to)
    {
        if (!string.IsNullOrEmpty(from))
        {
            to = from;
            from = string.Empty;
        }
    }
}
