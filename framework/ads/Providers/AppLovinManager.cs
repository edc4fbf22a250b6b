/*
 * Connects the ad manager to the mediation SDK behind the static AdNetwork. Start registers the
 * provider and reads the ad unit ids, the first Update subscribes to SDK and consent events and
 * starts the SDK, and OnSdkInitialized then sets up each enabled format. From there events drive
 * the cycle: a failed full-screen load schedules a retry, a closed or undisplayable ad triggers
 * the next load, and results go to the callback stored by the latest show. OnDestroy detaches the
 * handlers, guided by the flags that the set-up steps raise.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Sdk.Attribution;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Morla.Ads.Settings;
using Morla.Consent;
using Morla.Core;
using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>
/// The provider for the mediation network this game ships with. It starts the network's SDK
/// with the user's consent state, keeps one interstitial, one rewarded video and one banner
/// loaded (reloading with a growing back-off after failures), turns the SDK's events into ad
/// results for the last show's callback and reports every impression's revenue to attribution.
/// </summary>
public sealed class AppLovinManager : AdProvider
{
    /// <summary>This network's vendor id in the consent platform.</summary>
    public const string CMP_IAB_ID = "c:applovin-DdCYjcx2";

    /// <summary>
    /// Limits the exponent, not the number of retries: failed loads are retried without end, at
    /// most 64 seconds apart.
    /// </summary>
    private const int MaxBackoffExponent = 6;

    public string bannerAdUnitId = string.Empty;
    public string interstitialAdUnitId = string.Empty;
    public string rewardedAdUnitId = string.Empty;

    /// <summary>Callback of the last interstitial show; kept, so later events still reach it.</summary>
    public InterstitialCallback? interstitialCallback;

    /// <summary>Callback of the last rewarded show; kept, so later events still reach it.</summary>
    public RewardedAdCallback? rewardedAdCallback;

    /// <summary>
    /// Load failures in a row; each one lengthens the next retry delay, and a successful load sets
    /// the count back to zero.
    /// </summary>
    public int retryAttemptInterstitial;
    public int rewardedRetryAttempt;

    /// <summary>Initialise the SDK on the next frame.</summary>
    public bool _MustInit = true;

    private AppLovinSettings? _appLovinSettings;
    /// <summary>
    /// Each flag records that the matching handlers were attached, so that OnDestroy detaches only
    /// those.
    /// </summary>
    private bool _interstitialsSetUp;
    private bool _rewardedSetUp;
    private bool _bannerSetUp;
    private bool _initSubscribed;

    public override AdvertisementProviders Network => AdvertisementProviders.AppLovin;

    public override bool isInterstitialReady() => AdNetwork.IsInterstitialReady(interstitialAdUnitId);

    public override bool IsRewardedVideoReady() => AdNetwork.IsRewardedAdReady(rewardedAdUnitId);

    /// <summary>
    /// Constant answer that does not ask the SDK, so it says nothing about whether a banner has
    /// been created or loaded.
    /// </summary>
    public override bool IsBannerReady() => true;

    /// <summary>
    /// The kind's name doubles as the zone name, which is why the zone method compares against the
    /// name of Any.
    /// </summary>
    public override void ShowInterstitialByKind(InterstitialKind kind, InterstitialCallback? resultCallback) =>
        ShowInterstitialByZone(kind.ToString(), resultCallback);

    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback)
    {
        // Stored before the show call, so that events raised during it already reach this caller.
        // The next show replaces it.
        interstitialCallback = resultCallback;
        // The zone "Any" becomes a null placement; another zone name is passed on unchanged.
        AdNetwork.ShowInterstitial(interstitialAdUnitId, zone == nameof(InterstitialKind.Any) ? null : zone);
    }

    public override void ShowRewardedVideo(RewardedAdCallback? resultCallback)
    {
        rewardedAdCallback = resultCallback;
        AdNetwork.ShowRewardedAd(rewardedAdUnitId);
    }

    /// <summary>
    /// The requested position is not used here; the banner keeps the one from the settings that
    /// InitializeBannerAds gave it at creation.
    /// </summary>
    public override void ShowBanner(BannerPosition bannerPosition) => AdNetwork.ShowBanner(bannerAdUnitId);

    public override void HideBanner() => AdNetwork.HideBanner(bannerAdUnitId);

    public override void ShowMediationTest() => AdNetwork.ShowMediationDebugger();

    /// <summary>The consent window is the consent manager's job.</summary>
    public override void ShowConsentWindow() => throw NotSupported(nameof(ShowConsentWindow));

    protected override void Awake()
    {
        Debug.Log("Awake MaxSdk.SetExtraParameter - > return_audio_focus = true");
        // Set in Awake so that it is in place before the first Update starts the SDK.
        AdNetwork.SetExtraParameter("return_audio_focus", "true");
    }

    protected override void Start()
    {
        if (!RegisterIfListed())
        {
            // Disables only this component, because the ad manager shares the object and must stay
            // active. Without Update, Init does not run, so an unlisted network does not start the
            // SDK.
            Enabled = false;
            return;
        }

        _appLovinSettings = AdNetworkAssets.AppLovin(ProviderSettings);
        // The ids must be known before the SDK reports that it is initialised, since the first
        // loads use them. Start runs before the first Update, which begins that initialisation.
        interstitialAdUnitId = _appLovinSettings.AndroidInterstitialAdUnitId;
        rewardedAdUnitId = _appLovinSettings.AndroidRewardedAdUnitId;
        bannerAdUnitId = _appLovinSettings.AndroidBannerAdUnitId;
    }

    protected override void Update()
    {
        // The flag makes Init run once. Setting it to true again would attach the SDK and consent
        // handlers a second time, while OnDestroy removes them only once.
        if (_MustInit)
        {
            _MustInit = false;
            Init();
        }
    }

    protected override void OnDestroy()
    {
        // The events belong to static services that outlive this component, so handlers left
        // attached would keep it referenced and still reacting after it is destroyed.
        if (_initSubscribed)
        {
            AdNetwork.Initialized -= OnSdkInitialized;
            CMPManager.eventListener.Ready -= OnCmpReady;
            CMPManager.RemoveConsentChangedCallback(OnCmpConsentChanged);
        }

        if (_interstitialsSetUp)
        {
            AdFormatEvents events = AdNetwork.Interstitial;
            events.Loaded -= OnInterstitialLoaded;
            events.LoadFailed -= OnInterstitialLoadFailed;
            events.DisplayFailed -= OnInterstitialDisplayFailed;
            events.Hidden -= OnInterstitialHidden;
            events.RevenuePaid -= OnInterstitialRevenuePaid;
        }

        if (_rewardedSetUp)
        {
            AdFormatEvents events = AdNetwork.Rewarded;
            events.Loaded -= OnRewardedLoaded;
            events.LoadFailed -= OnRewardedLoadFailed;
            events.DisplayFailed -= OnRewardedDisplayFailed;
            events.Displayed -= OnRewardedDisplayed;
            events.Clicked -= OnRewardedClicked;
            events.Hidden -= OnRewardedHidden;
            events.RewardReceived -= OnRewardReceived;
            events.RevenuePaid -= OnRewardedRevenuePaid;
        }

        if (_bannerSetUp)
        {
            AdFormatEvents events = AdNetwork.Banner;
            events.Loaded -= OnBannerLoaded;
            events.LoadFailed -= OnBannerLoadFailed;
            events.Clicked -= OnBannerClicked;
            events.RevenuePaid -= OnBannerRevenuePaid;
        }
    }

    private static void SendConsentFlags()
    {
        // One answer sets both flags in opposite directions: with consent, user consent is true
        // and do-not-sell is false; without it, the reverse.
        bool consent = MorlaManager.IsConsentEnabledForVendor(CMP_IAB_ID);
        AdNetwork.SetHasUserConsent(consent);
        AdNetwork.SetDoNotSell(!consent);
    }

    /// <summary>Hands the impression's revenue straight to the attribution service.</summary>
    private static void TrackAdRevenue(AdInfo adInfo)
    {
        // The amount is passed on as the SDK reports it, always labelled as US dollars; no
        // conversion happens here.
        var revenue = new AttributionAdRevenue("AppLovin", "USD", adInfo.Revenue)
        {
            adType = adInfo.AdFormat,
            placementName = adInfo.Placement,
            adUnitId = adInfo.AdUnitIdentifier,
            networkName = adInfo.NetworkName,
            placementId = adInfo.NetworkPlacement,
            precision = adInfo.RevenuePrecision,
        };
        AttributionService.AdRevenue(revenue);
        Debug.Log("TrackAdRevenue >> " + adInfo);
    }

    /// <summary>
    /// Doubles the delay with each failure: attempts 1, 2 and 3 give 2, 4 and 8 seconds, and from
    /// attempt 6 on it stays at 64.
    /// </summary>
    private static float BackoffSeconds(int attempt) => MathF.Pow(2f, Math.Min(MaxBackoffExponent, attempt));

    private void Init()
    {
        // Subscribed before InitializeSdk, so the completion event is caught even if it is raised
        // during that call.
        AdNetwork.Initialized += OnSdkInitialized;
        // Consent is sent before the SDK starts, so that initialisation already runs with the
        // current answer.
        SendConsentFlags();
        CMPManager.AddReadyCallback(OnCmpReady);
        CMPManager.AddConsentChangedCallback(OnCmpConsentChanged);
        _initSubscribed = true;
        AdNetwork.SetIsAgeRestrictedUser(false);
        AdNetwork.SetSdkKey(_appLovinSettings?.AppLovin_SDK_KEY ?? string.Empty);
        AdNetwork.SetUserId(SystemInfo.DeviceUniqueIdentifier);
        AdNetwork.InitializeSdk();
    }

    private void OnCmpReady(object? sender, ConsentEventArgs e)
    {
        Debug.Log("AppLovinManager::CMP >> CMP Ready");
        // Sent again because the answer given in Init may predate the consent platform being
        // ready.
        SendConsentFlags();
    }

    private void OnCmpConsentChanged(object? sender, ConsentEventArgs e)
    {
        Debug.Log("AppLovinManager::CMP >> Consent changed");
        SendConsentFlags();
    }

    private void OnSdkInitialized()
    {
        AdvertisementManager? manager = GetComponentInParent<AdvertisementManager>(includeInactive: true);
        MorlaSettings s = ProviderSettings;
        // The manager's switch takes precedence; the settings value is the fallback when no
        // manager is found on this object or a parent.
        if (manager?.EnableInterstitial ?? s.enableInterstitial)
        {
            InitializeInterstitialAds();
        }

        if (manager?.EnableRewardedVideo ?? s.enableRewardedVideo)
        {
            InitializeRewardedAds();
        }

        if (manager?.EnableBanner ?? s.enableBanner)
        {
            InitializeBannerAds();
        }
    }

    private void InitializeInterstitialAds()
    {
        // The handlers are attached before the first load is requested, so its outcome cannot be
        // missed.
        AdFormatEvents events = AdNetwork.Interstitial;
        events.Loaded += OnInterstitialLoaded;
        events.LoadFailed += OnInterstitialLoadFailed;
        events.DisplayFailed += OnInterstitialDisplayFailed;
        events.Hidden += OnInterstitialHidden;
        events.RevenuePaid += OnInterstitialRevenuePaid;
        _interstitialsSetUp = true;
        LoadInterstitial();
    }

    private void LoadInterstitial() => AdNetwork.LoadInterstitial(interstitialAdUnitId);

    /// <summary>
    /// Ends the failure streak, so the next failure waits 2 seconds again.
    /// </summary>
    private void OnInterstitialLoaded(string adUnitId, AdInfo adInfo) => retryAttemptInterstitial = 0;

    private void OnInterstitialLoadFailed(string adUnitId, AdErrorInfo errorInfo)
    {
        // Counted before the delay is computed, so the first retry waits 2 seconds and not 1.
        retryAttemptInterstitial++;
        Invoke(LoadInterstitial, BackoffSeconds(retryAttemptInterstitial));
        // Reaches the callback of the latest show even if that show is already over; before the
        // first show it is null and nothing is called.
        interstitialCallback?.Invoke(AdResult.Failed);
    }

    private void OnInterstitialDisplayFailed(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        // The next load is requested before the caller is told, the reverse of the rewarded
        // handlers, so an exception in the callback cannot prevent the reload.
        LoadInterstitial();
        interstitialCallback?.Invoke(AdResult.Failed);
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo adInfo)
    {
        LoadInterstitial();
        // A closed interstitial is reported as Skipped, whether or not Shown was reported before
        // it.
        interstitialCallback?.Invoke(AdResult.Skipped);
    }

    private void OnInterstitialRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Interstitial revenue paid");
        TrackAdRevenue(adInfo);
        // Shown comes from the revenue event, as no Displayed handler is attached for
        // interstitials. One show can therefore report both Shown and Skipped.
        interstitialCallback?.Invoke(AdResult.Shown);
    }

    private void InitializeRewardedAds()
    {
        AdFormatEvents events = AdNetwork.Rewarded;
        events.Loaded += OnRewardedLoaded;
        events.LoadFailed += OnRewardedLoadFailed;
        events.DisplayFailed += OnRewardedDisplayFailed;
        events.Displayed += OnRewardedDisplayed;
        events.Clicked += OnRewardedClicked;
        events.Hidden += OnRewardedHidden;
        events.RewardReceived += OnRewardReceived;
        events.RevenuePaid += OnRewardedRevenuePaid;
        _rewardedSetUp = true;
        LoadRewardedAd();
    }

    private void LoadRewardedAd() => AdNetwork.LoadRewardedAd(rewardedAdUnitId);

    private void OnRewardedLoaded(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    /// <summary>
    /// Unlike its interstitial counterpart, this leaves the callback alone and only schedules the
    /// retry.
    /// </summary>
    private void OnRewardedLoadFailed(string adUnitId, AdErrorInfo errorInfo)
    {
        rewardedRetryAttempt++;
        Debug.Log("Rewarded ad failed to load with error code: " + errorInfo.Code);
        Invoke(LoadRewardedAd, BackoffSeconds(rewardedRetryAttempt));
    }

    private void OnRewardedDisplayFailed(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad failed to display with error code: " + errorInfo.Code);
        // Failed and Skipped carry the same currency and amount of 1 as Rewarded, so a receiver
        // must check the result before granting anything.
        rewardedAdCallback?.Invoke(AdResult.Failed, VirtualCurrency, 1);
        LoadRewardedAd();
    }

    private void OnRewardedDisplayed(string adUnitId, AdInfo adInfo) => Debug.Log("Rewarded ad displayed");

    private void OnRewardedClicked(string adUnitId, AdInfo adInfo) => Debug.Log("Rewarded ad clicked");

    private void OnRewardedHidden(string adUnitId, AdInfo adInfo)
    {
        // Sent on every close, including that of a fully watched video, so one view can report
        // both Rewarded and Skipped. Skipped alone does not prove that no reward was earned.
        rewardedAdCallback?.Invoke(AdResult.Skipped, VirtualCurrency, 1);
        LoadRewardedAd();
    }

    // The network's own reward label and amount are not used: the game decides what a view is worth.
    private void OnRewardReceived(string adUnitId, AdReward reward, AdInfo adInfo) =>
        rewardedAdCallback?.Invoke(AdResult.Rewarded, VirtualCurrency, 1);

    /// <summary>
    /// Reports revenue only; unlike the interstitial handler it does not send Shown to the
    /// callback.
    /// </summary>
    private void OnRewardedRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Rewarded ad revenue paid");
        TrackAdRevenue(adInfo);
    }

    private void InitializeBannerAds()
    {
        AdFormatEvents events = AdNetwork.Banner;
        events.Loaded += OnBannerLoaded;
        events.LoadFailed += OnBannerLoadFailed;
        events.Clicked += OnBannerClicked;
        events.RevenuePaid += OnBannerRevenuePaid;
        _bannerSetUp = true;
        // Any setting other than bottom places the banner at the top.
        AdViewPosition position = ProviderSettings.bannerPosition == BannerPosition.bottom ? AdViewPosition.BottomCenter : AdViewPosition.TopCenter;
        AdNetwork.CreateBanner(bannerAdUnitId, position);
        AdNetwork.SetBannerBackgroundColor(bannerAdUnitId, new Color(0f, 0f, 0f, 1f));
    }

    private void OnBannerLoaded(string adUnitId, AdInfo adInfo) => Debug.Log("Banner ad loaded");

    /// <summary>
    /// Failures are only logged; this class schedules no banner retry, unlike for the two
    /// full-screen formats.
    /// </summary>
    private void OnBannerLoadFailed(string adUnitId, AdErrorInfo errorInfo) =>
        Debug.Log("Banner ad failed to load with error code: " + errorInfo.Code);

    private void OnBannerClicked(string adUnitId, AdInfo adInfo) => Debug.Log("Banner ad clicked");

    private void OnBannerRevenuePaid(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("Banner ad revenue paid");
        TrackAdRevenue(adInfo);
    }
}
