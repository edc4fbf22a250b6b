using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Sdk.ConsentDialog;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Core.Startup;

namespace Morla.Consent;

/// <summary>
/// The terms step of the startup scene: asks the consent-dialog package whether the player must
/// first accept the terms of service and privacy policy, shows its dialog when so, and turns the
/// single answer into both the ads and the analytics consent.
/// </summary>
public sealed class GDPRManager : Component
{
    public const string ADS_CONSENT = "Publicidad";
    public const string ANALYTICS_CONSENT = "Analiticas";

    public const string TermsOfServicePath = "/GDPR/terms_conditions.php?appName=";
    public const string PrivacyPolicyPath = "/GDPR/private_policy.php?appName=";

    private static readonly ContextLocal<GDPRManager?> _instance = new();

    /// <summary>The callback of the pending request.</summary>
    public GDPRDialogClosedDelegate? ShowGDPRConsentCallback;

    public static GDPRManager? Instance => _instance.Value is { IsAlive: true } live ? live : null;

    public static string TermsOfServiceLink => BaseAddress + TermsOfServicePath + Uri.EscapeDataString(Application.ProductName);

    public static string PrivacyPolicyLink => BaseAddress + PrivacyPolicyPath + Uri.EscapeDataString(Application.ProductName);

    private static ConsentDialogPackage Package => ConsentDialogPackage.Instance;

    private static string BaseAddress
    {
        get
        {
            MorlaSettings? settings = LogoSceneManager.Instance?.settings;
            string address = (settings ?? MorlaManager.settings).gdprBaseURL ?? string.Empty;
            return address.TrimEnd('/');
        }
    }

    public static bool IsGDPRApplicable() => Package.IsGDPRApplicable();

    public static bool IsTermsOfServiceAccepted() => Package.GetTermsOfServiceState() == ConsentState.Yes;

    public static bool IsAdsConsent() => Package.GetConsentState(ADS_CONSENT) == ConsentState.Yes;

    public static bool IsAnalyticsConsent() => Package.GetConsentState(ANALYTICS_CONSENT) == ConsentState.Yes;

    /// <summary>Shows the terms dialog unless the GDPR does not apply or both consents are already decided.</summary>
    public void TryShowGDPRConsent(GDPRDialogClosedDelegate? resultCallback)
    {
        ConsentState analytics = Package.GetConsentState(ANALYTICS_CONSENT);
        ConsentState ads = Package.GetConsentState(ADS_CONSENT);
        if (!Package.IsGDPRApplicable() || (analytics != ConsentState.Unknown && ads != ConsentState.Unknown))
        {
            ShowGDPRConsentCallback = resultCallback;
            resultCallback?.Invoke();
            return;
        }

        ShowGDPRConsent(resultCallback);
    }

    /// <summary>Shows the terms dialog whatever was decided before.</summary>
    public void ShowGDPRConsent(GDPRDialogClosedDelegate? resultCallback)
    {
        ShowGDPRConsentCallback = resultCallback;
        Package.ShowTermsOfServiceDialog(TermsOfServiceLink, PrivacyPolicyLink, TermsOfServiceDialogClosed);
    }

    protected override void Awake()
    {
        if (Instance is not null && _instance.Value != this)
        {
            GameObject.Destroy(this);
            return;
        }

        _instance.Value = this;
    }

    private void TermsOfServiceDialogClosed()
    {
        ConsentState state = Package.IsGDPRApplicable() && Package.GetTermsOfServiceState() != ConsentState.Yes
            ? ConsentState.No
            : ConsentState.Yes;
        Package.SetConsentState(ADS_CONSENT, state);
        Package.SetConsentState(ANALYTICS_CONSENT, state);
        ShowGDPRConsentCallback?.Invoke();
    }
}
