/*
 * Registers the network and reads its app key in Start, then logs its start and subscribes to the
 * consent platform on the first Update. The consent handlers look up this vendor's consent without
 * keeping the answer. Showing by zone stores the callback, while the other show methods keep the
 * empty behaviour of the base class.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Morla.Ads.Settings;
using Morla.Consent;
using Morla.Core;
using Morla.Core.Settings;

namespace Morla.Ads.Providers;

/// <summary>The ironSource network has no SDK behind it here: it announces its start, listens to consent and never has an ad.</summary>
public sealed class IronsourceManager : InertAdProvider
{
    /// <summary>This network's vendor id in the consent platform.</summary>
    public const string CMP_IAB_ID = "c:ironsourc-FMQzcHq2";

    public string[] zonesByKind = { "EndLevel", "Pause", "Winner", "Loser", "StartLevel", "NewGame", "MainMenu", "LevelUP" };

    public bool isInitialized;

    public bool _MustInit = true;

    private string _appKey = string.Empty;
    private bool _listening;

    public override AdvertisementProviders Network => AdvertisementProviders.Ironsource;

    public string AppKey => _appKey;

    public override void ShowInterstitialByZone(string zone, InterstitialCallback? resultCallback) => interstitialCallback = resultCallback;

    /// <summary>
    /// Does nothing where the base class throws, so calling it on this network is harmless.
    /// </summary>
    public override void ShowMediationTest()
    {
    }

    protected override void Start()
    {
        if (!RegisterIfListed())
        {
            // An inactive object gets no Update, so an unlisted network does not subscribe to
            // consent.
            GameObject.SetActive(false);
            return;
        }

        _appKey = AdNetworkAssets.Ironsource(ProviderSettings).Ironsource_AppKeyAndroid;
    }

    protected override void Update()
    {
        if (!_MustInit)
        {
            return;
        }

        // Cleared first so that later frames return early; setting it to true again would attach
        // the handlers twice.
        _MustInit = false;
        Debug.Log("IronsourceManager :: Initialize");
        CMPManager.AddReadyCallback(OnCmpReady);
        CMPManager.AddConsentChangedCallback(OnCmpConsentChanged);
        _listening = true;
    }

    protected override void OnDestroy()
    {
        // Still false if the component is destroyed before its first Update, when there is nothing
        // to detach.
        if (_listening)
        {
            CMPManager.eventListener.Ready -= OnCmpReady;
            CMPManager.RemoveConsentChangedCallback(OnCmpConsentChanged);
        }
    }

    private void OnCmpReady(object? sender, ConsentEventArgs e)
    {
        Debug.Log("IronsourceManager::CMP >> EventListener_Ready");
        _ = MorlaManager.IsConsentEnabledForVendor(CMP_IAB_ID);
    }

    private void OnCmpConsentChanged(object? sender, ConsentEventArgs e)
    {
        Debug.Log("IronsourceManager::CMP >> Consent changed");
        _ = MorlaManager.IsConsentEnabledForVendor(CMP_IAB_ID);
    }
}
