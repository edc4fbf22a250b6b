using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Sdk.Attribution;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Morla.Consent;
using Morla.Core;
using Morla.Core.Settings;

namespace Morla.Analytics.Controllers;

/// <summary>
/// The attribution controller, the one that sends events to its service. It starts the service
/// on its first frame with the credentials of the analytics settings and a stable custom user
/// id, and from then on follows the user's consent for its vendor: tracking runs while consent
/// is granted and is stopped, with data sharing limited, while it is not.
/// </summary>
public sealed class SingularAnalyticsController : BaseAnalyticsController
{
    /// <summary>This service's vendor id in the consent platform.</summary>
    public const string CMP_IAB_ID = "c:singularl-EVfqt4nB";

    /// <summary>The preference holding the custom user id handed to the service.</summary>
    public const string UserIdKey = "Morla.SingularUserId";

    public const string SdkObjectName = "SingularSDKObject";

    public const string ScreenNameAttribute = "screenName";
    public const string CurrentLevelAttribute = "currentLevel";
    public const string OriginAttribute = "origin";
    public const string CoinsAttribute = "coins";
    public const string AdMonRevenueAttribute = "is_admon_revenue";

    /// <summary>Initialise on the next frame.</summary>
    public bool _MustInit = true;

    private readonly EventHandler<ConsentEventArgs> _consentStepHandler;
    private readonly EventHandler<ConsentEventArgs> _consentChangedHandler;
    private AttributionSdk? _sdk;
    private bool _consentStepAttached;
    private bool _consentHandlersAttached;

    public SingularAnalyticsController()
    {
        _consentStepHandler = OnConsentStep;
        _consentChangedHandler = OnConsentChanged;
    }

    public override AnalyticsProviders provider => AnalyticsProviders.Singular;

    /// <summary>The service's component, once <see cref="Init"/> has made it.</summary>
    public AttributionSdk? Sdk => _sdk;

    public override void TrackScreen(string? screenName) =>
        Send(Event.Show, new Dictionary<string, object?>(StringComparer.Ordinal) { [ScreenNameAttribute] = screenName });

    public override void TrackLevelProgression(int currentLevel) =>
        Send(Event.LevelCompleted, new Dictionary<string, object?>(StringComparer.Ordinal) { [CurrentLevelAttribute] = currentLevel });

    public override void TrackMovesAdded() => Send(Event.AddMoves, null);

    public override void TrackObtainedCoins(string? origin, int coins) =>
        Send(Event.CoinsAdded, new Dictionary<string, object?>(StringComparer.Ordinal) { [OriginAttribute] = origin, [CoinsAttribute] = coins });

    public override void TrackRate(string? origin) =>
        Send(Event.Rated, new Dictionary<string, object?>(StringComparer.Ordinal) { [OriginAttribute] = origin });

    public override void TrackShowRatePopup(string? origin) => Send("Rate_Popup", null);

    /// <summary>The posted parameters stay in the app; only the marker attribute is sent.</summary>
    public override void TrackCustomRateEvent(string? eventName, Dictionary<string, object?>? eventParams)
    {
        Debug.Log("TrackRateEvent: " + eventName);
        Send(eventName, new Dictionary<string, object?>(StringComparer.Ordinal) { [AdMonRevenueAttribute] = false });
    }

    public override void TrackInterstitial(int numAds) => Send("Ads_Interstitial_" + numAds.ToString(CultureInfo.InvariantCulture), null);

    public override void TrackRewardedVideo(int numAds) => Send("Ads_Rewarded_" + numAds.ToString(CultureInfo.InvariantCulture), null);

    public override void TrackEvent(string? eventName, Dictionary<string, object?>? eventParams) => Send(eventName, eventParams);

    public override void Init()
    {
        if (_initialized)
        {
            return;
        }

        Debug.Log("MORLA:: SingularAnalyticsController.Init");
        if (Order < 0)
        {
            GameObject.SetActive(false);
            return;
        }

        if (Application.IsEditor)
        {
            return;
        }

        if (_sdk is null || !_sdk.IsAlive)
        {
            var sdkObject = new GameObject(SdkObjectName, Transform, rect: false);
            sdkObject.SetActive(false);
            _sdk = sdkObject.AddComponent<AttributionSdk>();
            _sdk.initializeOnAwake = false;
        }

        AnalyticsSettings? analytics = settings.analyticsSettings;
        _sdk.SetCredentials(analytics?.SingularAPIKey, analytics?.SingularAPISecret);

        AttributionService.LimitDataSharing(false);
        AttributionService.TrackingOptIn();
        Debug.Log("MORLA:: EventListener_Ready SingularAnalyticsController.Init: Añadido listener de arranque para inicializar el SDK con el consentimiento");

        DetachConsentStep();
        if (!_consentHandlersAttached)
        {
            CMPManager.AddConsentChangedCallback(_consentChangedHandler);

            // A decision stored in an earlier run raises no change, only the platform's ready event.
            CMPManager.AddReadyCallback(_consentChangedHandler);
            _consentHandlersAttached = true;
        }

        AttributionService.SetCustomUserId(CustomUserId());
        _sdk.GameObject.SetActive(true);
        _initialized = false;

        // The service starts in the user's consent state, so nothing is sent that the user refused.
        ApplyConsent();
        _sdk.InitializeSdk();
        _initialized = true;
        Debug.Log("Singular was initialized!!");
    }

    protected override void Start() => ConsentStep();

    protected override void Update()
    {
        if (_MustInit)
        {
            _MustInit = false;
            Init();
        }
    }

    protected override void OnDestroy()
    {
        DetachConsentStep();
        if (_consentHandlersAttached)
        {
            CMPManager.RemoveConsentChangedCallback(_consentChangedHandler);
            CMPManager.eventListener.Ready -= _consentChangedHandler;
            _consentHandlersAttached = false;
        }
    }

    private static void Send(string? eventName, Dictionary<string, object?>? attributes) => AttributionService.Event(eventName, attributes);

    /// <summary>The stored id; a new one is kept, so the service sees the same user on every start.</summary>
    private static string CustomUserId()
    {
        if (PrefsFile.HasKey(UserIdKey) && PrefsFile.GetString(UserIdKey) is { Length: > 0 } stored)
        {
            return stored;
        }

        string created = Guid.NewGuid().ToString("D");
        PrefsFile.SetString(UserIdKey, created);
        Dispatcher.InvokeAsync(PrefsFile.Flush);
        return created;
    }

    private static void ApplyConsent()
    {
        if (MorlaManager.IsConsentEnabledForVendor(CMP_IAB_ID))
        {
            Debug.Log("MORLA:: SingularAnalyticsController.EventListener_ConsentChanged: Consentimiento concedido. Inicializamos Singular");
            AttributionService.ResumeAllTracking();
        }
        else
        {
            Debug.Log("MORLA:: SingularAnalyticsController.SingularAnalyticsController: Consentimiento denegado. Detenemos Singular");
            AttributionService.StopAllTracking();
        }

        AttributionService.LimitDataSharing(MorlaManager.LimitDataSharingForVendor(CMP_IAB_ID));
    }

    private void ConsentStep()
    {
        if (_initialized)
        {
            return;
        }

        if (MorlaManager.IsConsentEnabledForVendor(CMP_IAB_ID))
        {
            _MustInit = true;
        }
        else if (!_consentStepAttached)
        {
            CMPManager.AddConsentChangedCallback(_consentStepHandler);
            _consentStepAttached = true;
        }
    }

    private void DetachConsentStep()
    {
        if (_consentStepAttached)
        {
            CMPManager.RemoveConsentChangedCallback(_consentStepHandler);
            _consentStepAttached = false;
        }
    }

    private void OnConsentStep(object? sender, ConsentEventArgs e) => ConsentStep();

    private void OnConsentChanged(object? sender, ConsentEventArgs e) => ApplyConsent();
}
