/*
 * The screen's buttons call the public methods here, which mostly write a log line and pass the
 * request to the static AdvertisementManager. Interstitial and rewarded results come back through
 * callbacks that end in AddLog. Two tests keep running after their click: the automatic
 * interstitial, a coroutine that starts its own successor, and the readiness query, which Update
 * repeats while its flag is set. AdvertisementTestScreen fills in the containers and the log text
 * when it builds the screen.
 */
using System.Collections;
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Settings;

namespace Morla.Ads.Testing;

/// <summary>
/// A development screen with one button per ad operation and an on-screen log, to try the ad
/// manager and the networks' own test tools.
/// </summary>
public sealed class AdvertisementTesting : Component
{
    /// <summary>
    /// The object ResetAdvertisementManager looks for first as the parent of the new ad manager.
    /// </summary>
    public const string ManagersObjectName = "Managers(Clone)";

    private const int AutoLevel = 10000;
    private const int LoadTestRounds = 4000;

    private static readonly ContextLocal<AdvertisementTesting?> _instance = new();

    public GameObject? ButtonContainer;
    public GameObject? LogContainer;
    public Text? LogText;

    /// <summary>The running automatic-interstitial routine, if any.</summary>
    public Coroutine? AutoInterstitial;

    public MorlaSettings? settings;

    public bool checkInterstitialReadyOnUpdate;

    /// <summary>The screen in the loaded scenes, found on first use.</summary>
    public static AdvertisementTesting? Instance
    {
        get
        {
            // A destroyed component can still be referenced, so a null test is not enough: IsAlive
            // sends the getter back to searching.
            if (_instance.Value is null || !_instance.Value.IsAlive)
            {
                _instance.Value = GameObject.FindObjectOfType<AdvertisementTesting>(includeInactive: true);
            }

            return _instance.Value;
        }
    }

    public void TestInterstitial()
    {
        AddLog("AdTest TestInterstitial");
        AdvertisementManager.ShowInterstitial(AutoLevel, InterstitialCallback, InterstitialKind.Any);
    }

    /// <summary>
    /// Writes a log line only; no call reaches the ad manager. TestLoadBanner does the same.
    /// </summary>
    public void TestLoadInterstitial() => AddLog("AdTest TestLoadInterstitial");

    public void TestAutoInterstitial()
    {
        // Ends a running chain first. Otherwise the field would hold only the newer routine, and
        // the older one could no longer be stopped.
        TestStopAutoInterstitial();
        AutoInterstitial = StartCoroutine(AutoInterstitialCoroutine());
    }

    public void TestStopAutoInterstitial()
    {
        if (AutoInterstitial is not null)
        {
            StopCoroutine(AutoInterstitial);
            AutoInterstitial = null;
        }
    }

    public void TestRewarded()
    {
        AddLog("AdTest TestRewarded");
        AdvertisementManager.ShowRewardedVideo((result, type, amount) =>
            AddLog("AdTest ShowRewardedVideo Result : " + result + " // type : " + type + " // amount : " + amount.ToString(CultureInfo.InvariantCulture)));
    }

    public void TestShowBanner()
    {
        AddLog("AdTest TestShowBanner");
        AdvertisementManager.ShowBanner();
    }

    public void TestHideBanner()
    {
        AddLog("AdTest TestHideBanner");
        AdvertisementManager.HideBanner();
    }

    public void TestLoadBanner() => AddLog("AdTest TestLoadBanner");

    public void ResetAdvertisementManager()
    {
        AddLog("AdTest Reset Advertisement Manager");
        GameObject.Destroy(GameObject.Find(AdvertisementManager.ObjectName));
        // Looks for the parent by object name, then by the MorlaManager component, inactive ones
        // included. If both fail it is null and the new manager object gets no parent.
        Transform? managers = GameObject.Find(ManagersObjectName)?.Transform
            ?? GameObject.FindObjectOfType<MorlaManager>(includeInactive: true)?.Transform;
        // The replacement is made a second later, so the destroyed manager and the new one are not
        // swapped within one call.
        StartCoroutine(CreateAdvertisementManager(managers));
    }

    /// <summary>
    /// Makes the same call as ShowMediationTest and adds no log line itself.
    /// </summary>
    public void TestAdvertisementManagerStatus() => AdvertisementManager.ShowAdvertisementTest(0);

    public void ShowMediationTest() => AdvertisementManager.ShowAdvertisementTest(0);

    public void ClearLog()
    {
        if (LogText is not null)
        {
            LogText.Content = string.Empty;
        }
    }

    public void ToggleButtonsVisibility() => ButtonContainer?.SetActive(!ButtonContainer.ActiveSelf);

    public void ToggleLogVisibility() => LogContainer?.SetActive(!LogContainer.ActiveSelf);

    /// <summary>A load test of the readiness query.</summary>
    public void LogData()
    {
        // The 4000 queries run within one click and their results are dropped; only the time they
        // take matters.
        for (int i = 0; i < LoadTestRounds; i++)
        {
            AdvertisementManager.IsInterstitialReady();
        }
    }

    /// <summary>
    /// Each click switches the per-frame query in Update on or off, spreading the load over frames
    /// where LogData packs it into one.
    /// </summary>
    public void LogData2() => checkInterstitialReadyOnUpdate = !checkInterstitialReadyOnUpdate;

    /// <summary>Adds a line with the local time to the on-screen log and writes it to the app log.</summary>
    public void AddLog(string text)
    {
        // Without a log text the line still reaches the app log.
        if (LogText is not null)
        {
            LogText.Content = LogText.Content + "\n" + Clock.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " - " + text;
        }

        Debug.Log("Morla AdvertisementTest : " + text);
    }

    /// <summary>
    /// Keeps a reference that is already set; the Instance getter replaces one that is no longer
    /// alive.
    /// </summary>
    protected override void Awake() => _instance.Value ??= this;

    protected override void Start()
    {
        // Settings already set on the component take precedence over the framework's.
        settings ??= MorlaManager.settings;
        if (LogText is not null)
        {
            // Replaces the whole text, so lines added before Start do not stay on screen.
            LogText.Content = "Log iniciado";
        }
    }

    protected override void Update()
    {
        if (checkInterstitialReadyOnUpdate)
        {
            AdvertisementManager.IsInterstitialReady();
        }
    }

    private void InterstitialCallback(AdResult result) => AddLog("AdTest InterstitialCallback Result : " + result);

    /// <summary>
    /// One round: request an interstitial, wait a random 60 to 90 seconds, start the next round and
    /// end. The wait does not depend on how the request ended.
    /// </summary>
    private IEnumerator AutoInterstitialCoroutine()
    {
        AddLog("AdTest AutoInterstitialCoroutine");
        AdvertisementManager.ShowInterstitial(AutoLevel, InterstitialCallback, InterstitialKind.Any);
        yield return new WaitForSeconds(Rng.Range(60f, 90f));
        // The field must move on to the new round, since TestStopAutoInterstitial can stop only
        // the routine it holds.
        AutoInterstitial = StartCoroutine(AutoInterstitialCoroutine());
    }

    private IEnumerator CreateAdvertisementManager(Transform? managers)
    {
        yield return new WaitForSeconds(1f);
        var advertisement = new GameObject(AdvertisementManager.ObjectName, managers);
        AdvertisementManager manager = advertisement.AddComponent<AdvertisementManager>();
        AddLog("AdTest adManager " + manager);
    }
}
