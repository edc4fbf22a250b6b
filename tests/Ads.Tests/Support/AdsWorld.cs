using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Ads.Providers;
using Morla.Consent;
using Morla.Core.Settings;
using TestSupport;

namespace Ads.Tests.Support;

/// <summary>
/// A headless engine with the framework started the way the app starts it: the managers object
/// from the bootstrap, which creates the modules the test's settings list. The house-ad network
/// answers at once unless the test scripts it otherwise.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public const string InterstitialUnit = "test-interstitial";
    public const string RewardedUnit = "test-rewarded";
    public const string BannerUnit = "test-banner";

    /// <summary>A key of the account key's form (86 letters, digits, "-" and "_").</summary>
    public static readonly string ValidSdkKey = new string('k', 40) + "-" + new string('7', 40) + "_abcd";

    private AdsWorld(HeadlessHost host, MorlaSettings settings)
    {
        Host = host;
        Settings = settings;
    }

    public HeadlessHost Host { get; }

    public MorlaSettings Settings { get; }

    public AdvertisementManager Manager => AdvertisementManager.Instance ?? throw new InvalidOperationException("no ad manager");

    public T Provider<T>()
        where T : Component => Manager.GameObject.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    /// <summary>
    /// Starts the engine and the framework. <paramref name="providers"/> is the settings' network
    /// list; <paramref name="consent"/> adds the consent manager with a platform that still has
    /// to ask the player (which <paramref name="consentPlatform"/> may change). A run that opens
    /// an earlier run's <paramref name="dataPath"/> finds its prefs, as a reopened game does.
    /// </summary>
    public static AdsWorld Start(
        AdvertisementProviders[]? providers = null,
        Action<MorlaSettings>? configure = null,
        bool development = false,
        bool consent = false,
        Action<AdNetworkSettings>? network = null,
        Action<ConsentPlatformSettings>? consentPlatform = null,
        string? dataPath = null,
        DateTime? startUtc = null)
    {
        var host = new HeadlessHost(new HostOptions { RethrowExceptions = true, Development = development, LogToConsole = false, DataPath = dataPath, StartUtc = startUtc });
        var adNetwork = new AdNetworkSettings
        {
            initDelaySeconds = 0f,
            loadDelaySeconds = 0f,
            interstitialCloseDelaySeconds = 1f,
            rewardedSeconds = 5,
        };
        network?.Invoke(adNetwork);
        AdNetwork.Settings = adNetwork;

        var settings = new MorlaSettings
        {
            advertisementProviders = new List<AdvertisementProviders>(providers ?? Array.Empty<AdvertisementProviders>()),
            encryptedPlayerPrefs = false,
            prefabs = consent ? new List<string> { "CMPManager", AdvertisementManager.ObjectName } : new List<string> { AdvertisementManager.ObjectName },
            AppLovinSettings = new AppLovinSettings
            {
                AppLovin_SDK_KEY = ValidSdkKey,
                AndroidInterstitialAdUnitId = InterstitialUnit,
                AndroidRewardedAdUnitId = RewardedUnit,
                AndroidBannerAdUnitId = BannerUnit,
            },
            CMP_Settings = new DidomiSettings { APIkey = "4f7c2a91-3b6e-4d08-a5c1-9e2f60d8b734", noticeId = "Dw8Hk3Qp" },
        };
        configure?.Invoke(settings);
        Resources.Override(MorlaSettings.ResourceName, settings);
        if (consent)
        {
            var platform = new ConsentPlatformSettings
            {
                consentRequired = true,
                initDelaySeconds = 0f,
                vendors = { new ConsentVendor { id = AppLovinManager.CMP_IAB_ID, name = "AppLovin" } },
            };
            consentPlatform?.Invoke(platform);
            ConsentPlatform.Instance.Settings = platform;
        }

        StartupTree.CreateManagers();
        host.Step();
        return new AdsWorld(host, settings);
    }

    /// <summary>Steps until the house-ad network has an ad loaded for each format the manager asks for.</summary>
    public void WaitForAds()
    {
        Assert.True(Host.RunUntil(() => AdNetwork.IsInterstitialReady(InterstitialUnit) && AdNetwork.IsRewardedAdReady(RewardedUnit), 5));
    }

    /// <summary>Runs until a full-screen ad is on screen.</summary>
    public FullscreenAdPanel WaitForFullscreenAd()
    {
        Assert.True(Host.RunUntil(() => AdNetwork.IsFullscreenAdShowing, 5));
        return AdNetwork.FullscreenAd!;
    }

    public void Dispose() => Host.Dispose();
}
