/*
 * Starts the consent platform and turns its events into one answer for whoever asked for the
 * notice. Start attaches the manager's own handlers to the shared listener, then Init hands that
 * listener to the platform and waits for ready or error. TryShowConsentBanner stores a single
 * pending callback, which OnHideCMPNotice or OnReadyEvent later takes and answers. The consent
 * button arrives as a message and brings no callback. Both ways go through CheckOrientation, whose
 * flag decides whether the notice waits for the screen to turn and whether hiding it sets the
 * orientation again.
 */
using System.Collections;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Startup;

namespace Morla.Consent;

/// <summary>
/// Connects the app to the consent platform: starts it with the app's keys, keeps the one event
/// listener every module attaches to, and shows the notice when the ad manager asks before an ad
/// or when the player taps the consent button (turning a landscape screen to portrait meanwhile).
/// </summary>
public sealed class CMPManager : KeepFirstSingleton<CMPManager>
{
    public const string InitCompletedMessageID = "CMPManager.InitCompleted";
    public const string InitFailedMessageID = "CMPManager.InitFailed";
    public const string UserShowConsentBannerMessageID = "CMPManager.UserShowConsentBanner";

    /// <summary>
    /// Half a second for the screen to turn to portrait before the notice is built on it.
    /// </summary>
    private const float PortraitSettleSeconds = 0.5f;

    /// <summary>
    /// Static, so modules can attach and detach handlers without holding a CMPManager.
    /// </summary>
    private static readonly ContextLocal<ConsentEventListener> s_eventListener = new(static () => new());

    /// <summary>The orientation before the notice forced portrait.</summary>
    public ScreenOrientation OriginalOrientation;

    /// <summary>Portrait has been forced at least once in this run (never cleared).</summary>
    public bool CambiadaOrientacionScreen;

    private readonly WaitForSecondsRealtime _portraitSettle = new(PortraitSettleSeconds);
    private readonly MessageObserver _userShowConsentBannerObserver;
    /// <summary>
    /// The one request still waiting for its answer, or null. Whoever answers it clears it first,
    /// so a callback is called at most once per request.
    /// </summary>
    private CMPCallback? _cmpCallback;
    private bool _initRunning;

    /// <summary>
    /// Set here because a field initializer cannot refer to an instance method. Keeping the
    /// delegate lets Init and OnDestroy pass the same one to AddObserver and RemoveObserver.
    /// </summary>
    public CMPManager() => _userShowConsentBannerObserver = OnUserShowConsentBanner;

    /// <summary>The platform listener every module's handlers are attached to.</summary>
    public static ConsentEventListener eventListener => s_eventListener.Value;

    private static ConsentPlatform Platform => ConsentPlatform.Instance;

    public static bool ShouldConsentBeCollected() => Platform.ShouldConsentBeCollected();

    public static void AddReadyCallback(EventHandler<ConsentEventArgs> handler) => s_eventListener.Value.Ready += handler;

    public static void AddConsentChangedCallback(EventHandler<ConsentEventArgs> handler) => s_eventListener.Value.ConsentChanged += handler;

    public static void RemoveConsentChangedCallback(EventHandler<ConsentEventArgs> handler) => s_eventListener.Value.ConsentChanged -= handler;

    public static void AddShowNoticeCallback(EventHandler<ConsentEventArgs> handler) => s_eventListener.Value.ShowNotice += handler;

    public static void RemoveShowNoticeCallback(EventHandler<ConsentEventArgs> handler) => s_eventListener.Value.ShowNotice -= handler;

    public static void AddHideNoticeCallback(EventHandler<ConsentEventArgs> handler) => s_eventListener.Value.HideNotice += handler;

    public static void RemoveHideNoticeCallback(EventHandler<ConsentEventArgs> handler) => s_eventListener.Value.HideNotice -= handler;

    public bool IsCMPReady() => Platform.IsReady();

    /// <summary>
    /// Shows the notice when the platform is ready and consent must still be collected, and
    /// answers true; the callback then hears true when the notice is hidden. Otherwise the callback
    /// hears false at once. A second request replaces a pending one.
    /// </summary>
    public bool TryShowConsentBanner(CMPCallback? callback)
    {
        // Stored before the notice is set up, because OnHideCMPNotice finds the callback only in
        // this field.
        _cmpCallback = callback;
        if (Platform.IsReady() && Platform.ShouldConsentBeCollected())
        {
            CheckOrientation();
            // The flag stays set after the first forced turn, so later notices also take the
            // delayed path, even when the screen already stands in portrait.
            if (CambiadaOrientacionScreen)
            {
                StartCoroutine(AfterPortraitSettles(Platform.SetupUI));
            }
            else
            {
                Platform.SetupUI();
            }

            return true;
        }

        // Cleared before the call, so a request made from inside the callback keeps its own entry.
        _cmpCallback = null;
        callback?.Invoke(false);
        return false;
    }

    protected override void Start()
    {
        // A duplicate attaches nothing; otherwise one event would be handled twice.
        if (!IsInstance)
        {
            return;
        }

        AddReadyCallback(OnReadyEvent);
        AddShowNoticeCallback(OnShowCMPNotice);
        AddHideNoticeCallback(OnHideCMPNotice);
        AddConsentChangedCallback(OnConsentChanged);
        // Comes after the handlers are attached, so they are in place before the platform starts.
        StartCoroutine(Init());
    }

    protected override void OnDestroy()
    {
        // A duplicate must leave the shared registrations and the instance slot to the live
        // manager.
        if (!IsInstance)
        {
            return;
        }

        MessageManager.main.RemoveObserver(UserShowConsentBannerMessageID, _userShowConsentBannerObserver);
        // Detached directly, as Ready has an add helper but no remove helper.
        s_eventListener.Value.Ready -= OnReadyEvent;
        RemoveShowNoticeCallback(OnShowCMPNotice);
        RemoveHideNoticeCallback(OnHideCMPNotice);
        RemoveConsentChangedCallback(OnConsentChanged);
        ReleaseInstance();
    }

    private static void OnLogEvent(object? sender, ConsentEventArgs e) => Debug.Log("CMP_DIDOMI_Tamsel::" + e.TypeName);

    /// <summary>
    /// Puts one shared handler on the listed events; it writes the event's type name, so the log
    /// shows the order in which they came. An event missing from this list is not logged.
    /// </summary>
    private static void RegisterLoggingHandlers(ConsentEventListener listener)
    {
        EventHandler<ConsentEventArgs> log = OnLogEvent;
        listener.ConsentChanged += log;
        listener.Ready += log;
        listener.ShowNotice += log;
        listener.HideNotice += log;
        listener.NoticeClickAgree += log;
        listener.NoticeClickMoreInfo += log;
        listener.NoticeClickViewSPIPurposes += log;
        listener.PreferencesClickAgreeToAll += log;
        listener.PreferencesClickDisagreeToAll += log;
        listener.PreferencesClickViewVendors += log;
        listener.PreferencesClickViewSPIPurposes += log;
        listener.PreferencesClickSaveChoices += log;
        listener.PreferencesClickPurposeAgree += log;
        listener.PreferencesClickPurposeDisagree += log;
        listener.PreferencesClickCategoryAgree += log;
        listener.PreferencesClickCategoryDisagree += log;
        listener.PreferencesClickSPIPurposeAgree += log;
        listener.PreferencesClickSPIPurposeDisagree += log;
        listener.PreferencesClickSPICategoryAgree += log;
        listener.PreferencesClickSPICategoryDisagree += log;
        listener.PreferencesClickSPIPurposeSaveChoices += log;
        listener.PreferencesClickVendorAgree += log;
        listener.PreferencesClickVendorDisagree += log;
        listener.PreferencesClickVendorSaveChoices += log;
        listener.HidePreferences += log;
        listener.ShowPreferences += log;
        listener.SyncDone += log;
        listener.SyncError += log;
        listener.LanguageUpdated += log;
        listener.LanguageUpdateFailed += log;
    }

    private IEnumerator Init()
    {
        if (_initRunning)
        {
            yield break;
        }

        _initRunning = true;
        if (Transform.Parent is null)
        {
            GameObject.DontDestroyOnLoad(GameObject);
        }

        // Settings of another type, or none, stop the start here, before anything is registered
        // with the platform.
        DidomiSettings didomi = LogoSceneManager.SettingsFor(this).CMP_Settings
            ?? throw new InvalidOperationException("CMP_Settings of the framework settings must be a DidomiSettings asset.");

        Debug.Log("MORLA: Registering Didomi Events for Debug");
        RegisterLoggingHandlers(s_eventListener.Value);
        Platform.AddEventListener(s_eventListener.Value);

        Debug.Log("MORLA: Didomi.GetInstance().Initialize");
        bool ready = false;
        bool failed = false;
        // Both answers are registered before Initialize, so one that comes during that call is not
        // missed. They only set the captured flags; the loop below sees them and carries on.
        Platform.OnReady(() =>
        {
            MessageManager.main.PostNotification(InitCompletedMessageID, this);
            Debug.Log("MORLA: Didomi.isReady!!");
            ready = true;
        });
        Platform.OnError(() =>
        {
            MessageManager.main.PostNotification(InitFailedMessageID, this);
            Debug.Log("MORLA: Didomi initialization FAILED!!");
            failed = true;
        });
        Platform.Initialize(didomi.APIkey, null, null, null, false, null, didomi.noticeId);

        // Checks once a frame and has no time limit: until one of the answers comes, _initRunning
        // stays true and a further Init ends at once.
        while (!ready && !failed)
        {
            yield return null;
        }

        _initRunning = false;
        if (failed)
        {
            // The exception is only logged, not thrown. The coroutine ends before the observer is
            // added, so after a failed start the consent button's message is not heard here.
            Debug.LogException(new OperationCanceledException("CMPManager.Init cancelled: the consent platform did not start."));
            yield break;
        }

        MessageManager.main.AddObserver(UserShowConsentBannerMessageID, _userShowConsentBannerObserver);
    }

    /// <summary>
    /// Unlike TryShowConsentBanner, this does not ask whether consent must still be collected: the
    /// player may reopen the notice after choosing. It leaves _cmpCallback alone, so with no
    /// request pending, hiding this notice calls nobody.
    /// </summary>
    private void OnUserShowConsentBanner(Message message)
    {
        if (message.ID != UserShowConsentBannerMessageID)
        {
            return;
        }

        CheckOrientation();
        if (CambiadaOrientacionScreen)
        {
            StartCoroutine(AfterPortraitSettles(ShowNoticeAnew));
        }
        else
        {
            ShowNoticeAnew();
        }
    }

    // The player's choices stay until the player changes them: opening the notice to look at
    // them must not throw them away.
    private void ShowNoticeAnew() => Platform.ShowChoices();

    // Real time: the notice must come up even while an ad has paused the game clock.
    private IEnumerator AfterPortraitSettles(Action action)
    {
        yield return _portraitSettle;
        action();
    }

    private void CheckOrientation()
    {
        // Recorded at each request, in portrait too, since OnHideCMPNotice sets back the latest
        // value.
        OriginalOrientation = Screen.Orientation;
        Debug.Log("MORLA: ORIENTATION FOR DIDOMI:: Compruebo si hay que cambiar de Orientacion porque es Landscape");
        if (OriginalOrientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight)
        {
            Debug.Log("MORLA: ORIENTATION FOR DIDOMI:: Cambio la Orientacion");
            CambiadaOrientacionScreen = true;
            Screen.Orientation = ScreenOrientation.Portrait;
        }
    }

    private void OnReadyEvent(object? sender, ConsentEventArgs e)
    {
        // When consent is still needed the pending callback is kept, to be answered once the
        // notice is hidden. Otherwise no notice will come, and the callback hears false now.
        if (Platform.ShouldConsentBeCollected())
        {
            return;
        }

        Debug.Log("MORLA: LogManager >> CMP On Ready Event");
        CMPCallback? pending = _cmpCallback;
        _cmpCallback = null;
        pending?.Invoke(false);
    }

    private void OnShowCMPNotice(object? sender, ConsentEventArgs e) => Debug.Log("MORLA: LogManager >> CMP Show Notice Completed");

    private void OnHideCMPNotice(object? sender, ConsentEventArgs e)
    {
        Debug.Log("MORLA: LogManager >> CMP Hide Notice Completed");
        // Taken and cleared before the call, so the callback may ask for a new notice without
        // losing that request. It runs before the orientation is set back below.
        CMPCallback? pending = _cmpCallback;
        _cmpCallback = null;
        pending?.Invoke(true);
        if (CambiadaOrientacionScreen)
        {
            Debug.Log("MORLA: ORIENTATION FOR DIDOMI:: Devuelvo la orientacion Original");
            // For example, a screen in LandscapeLeft was forced to Portrait; it goes back to
            // LandscapeLeft first, then to AutoRotation with both landscape sides allowed. The
            // screen thus ends in auto-rotation, not locked to the recorded side.
            Screen.Orientation = OriginalOrientation;
            Screen.AutorotateToLandscapeLeft = true;
            Screen.AutorotateToLandscapeRight = true;
            Screen.Orientation = ScreenOrientation.AutoRotation;
        }
    }

    private void OnConsentChanged(object? sender, ConsentEventArgs e) => Debug.Log("MORLA: OnConsentChanged >> CMP Consent Changed Completed");
}
