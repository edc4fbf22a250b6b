using Morla.Consent;

namespace Morla.Core.Settings;

/// <summary>
/// The one framework settings record, authored as the resource "TamselSettings". Field
/// initialisers are what a freshly created asset holds; object templates, pictures and sounds
/// are given by name.
/// </summary>
public sealed class MorlaSettings
{
    /// <summary>
    /// LogoSceneManager passes this to Resources.Load, so it must match the stored resource; if
    /// nothing is found there and the scene gives no settings, the app logs an error and quits.
    /// </summary>
    public const string ResourceName = "TamselSettings";

    public List<AdvertisementProviders> advertisementProviders = new();
    public bool enableInterstitial = true;
    public int fromLevel;
    public bool enableRewardedVideo = true;
    public int videoRewardAmount;
    public bool enableBanner = true;
    /// <summary>
    /// Set explicitly because the enum's zero value is top.
    /// </summary>
    public BannerPosition bannerPosition = BannerPosition.bottom;
    public int numLaunchesBeforeFirstInterstitial;
    public float playedTimeBeforeFirstInterstitial;
    public double minutesBeforeFirstInterstitial;
    public double daysBeforeFirstInterstitial;
    public int numLaunchesBeforeFirstBanner;
    public float playedTimeBeforeFirstBanner;
    public double minutesBeforeFirstBanner;
    public double daysBeforeFirstBanner;
    public bool useTimeBetweenInterstitials = true;
    public int timePreventInterstitialFromReward = 30;
    public int timePreventInterstitualFromInterstitial = 40;
    public bool UsePauseMusicOnAndroid;
    public bool UsePauseGameOnAndroid;

    /// <summary>Seconds after the player's last tap before an interstitial may come: never in the middle of a gesture.</summary>
    public float secondsAfterTapBeforeInterstitial = 3f;

    /// <summary>
    /// The network blocks from here on stay null until the record supplies them, so readers must
    /// check before use.
    /// </summary>
    public AppLovinSettings? AppLovinSettings;
    public IronsourceSettings? IronsourceSettings;
    public FyberSettings? FyberSettings;
    public VungleSettings? VungleSettings;
    public UnityAdsSettings? UnityAdsSettings;
    public AdColonySettings? AdColonySettings;
    public AdMobBiddingSettings? AdMobBiddingSettings;

    public string? LabCave_AppKeyAndroid;
    public string? LabCave_AppKeyIOS;
    public string? AdMob_AppKeyAndroid;
    public string? AdMob_AppKeyIOS;
    public string? AdMobBidding_BannerKeyAndroid;
    public string? AdMobBidding_InterstitialKeyAndroid;
    public string? AdMobBidding_RewardedKeyAndroid;
    public string? AdMobBidding_BannerKeyIOS;
    public string? AdMobBidding_InterstitialKeyIOS;
    public string? AdMobBidding_RewardedKeyIOS;
    public string? Ironsource_AppKeyAndroid;
    public string? Ironsource_AppKeyIOS;
    public string? UnityAds_GameIdAndroid;
    public string? UnityAds_GameIdIOS;

    public DidomiSettings? CMP_Settings;

    /// <summary>Module templates (by name, see <see cref="MorlaTemplates"/>) the root creates as its children.</summary>
    public List<string>? prefabs;

    public bool LoadAnalyticsModule;
    public AnalyticsSettings? analyticsSettings;
    public List<AnalyticsProviders> analyticsProviders = new();
    public string? KochavaConfigurationPrefab;
    public string? BlockUiPrefab;
    public string? customBlockTouchPrefab;
    public bool LoadRateManager;
    public RateSettings? rateSettings;
    public bool LoadBonusRateManager;
    public BonusRateSettings? bonusRateSettings;
    public NotificationsSettings? notificationsSettings;
    /// <summary>
    /// When empty, LogoSceneManager still creates its toast and blocker children but schedules
    /// neither splash nor terms step, and its LoadScene returns without doing anything.
    /// </summary>
    public string? sceneToLoad;
    /// <summary>
    /// In LogoManager, true waits out animationTime before creating the framework object; false
    /// creates it first, disables the animator, then waits equally long.
    /// </summary>
    public bool useLogoAnimation = true;
    /// <summary>
    /// Whole seconds; also the delay before moving on from a splash panel that has no button.
    /// </summary>
    public int animationTime = 3;
    /// <summary>
    /// Both startup controllers copy this into PrefsFile.securityModeEnabled before they create the
    /// framework or manager objects.
    /// </summary>
    public bool encryptedPlayerPrefs = true;
    public string? logoBackgroundSprite;
    public string? logoCorporationSprite;
    public string? logoSoundClip;
    /// <summary>
    /// Looked up through MorlaTemplates.Find; an empty or unknown name skips the panel and startup
    /// carries on.
    /// </summary>
    public string? splashPanel;
    public string? ToastPrefab;

    /// <summary>Seconds the loading screen's bar takes before the game shows.</summary>
    public float loadingTime = 2f;

    /// <summary>Base address of the maker's site, where the terms and the privacy policy live.</summary>
    public string? gdprBaseURL;
    public string copyrightNotice = string.Empty;
    public string? localizationFile;
    public string localizationLanguage = "base";
    public LocalizedFont[]? localizedFonts;
    public int androidBuildVersionCode;
    public bool useCustomUpdatePopup;
    public string? updateDialog;
    public string? updateGooglePlayURL;
    public string? updateIOSURL;
    public string? updateAmazonURL;
    public bool isAmazonStore;
}
