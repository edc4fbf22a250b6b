/*
 * Simulates an ad network in memory, from start-up through loading and showing to the reporting
 * events. Public calls log themselves, then work on an AdUnit found by format and id. Load waits
 * on the runner and FinishLoad decides the outcome; ShowFullscreen uses up the loaded ad and opens
 * a panel, while banners go through RefreshBanner. All of it shares one State object, which
 * delayed callbacks capture and compare with the current one, dropping their answer if it has been
 * replaced. Set the SDK key before InitializeSdk, and create a banner before showing it.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk.Ads;

/// <summary>
/// Our stand-in for the ad mediation SDK: it serves house ads. It takes the consent flags, the
/// SDK key and the user id, starts with an initialised event, loads interstitials, rewarded ads
/// and banners with a delay and a fill rate, shows them in the window and reports every step
/// through the per-format events. Events that answer a call come on a later main-thread turn,
/// never inside the call. Fill, delays and failures are settings, and tests script them.
/// </summary>
public static partial class AdNetwork
{
    private static readonly ContextLocal<Action?> s_initialized = new();
    private static readonly ContextLocal<State> s_state = new(static () => new State());

    /// <summary>Raised once, when the SDK has started.</summary>
    public static event Action? Initialized
    {
        // The handlers live in their own ContextLocal, outside State. A handler added after the
        // event was raised gets no replay, so late subscribers should read IsInitialized.
        add => s_initialized.Value += value;
        remove => s_initialized.Value -= value;
    }

    public static AdFormatEvents Interstitial => s_state.Value.Interstitial;

    public static AdFormatEvents Rewarded => s_state.Value.Rewarded;

    public static AdFormatEvents Banner => s_state.Value.Banner;

    /// <summary>The network's behaviour; the resource "AdNetworkSettings" unless a test sets one.</summary>
    public static AdNetworkSettings Settings
    {
        // The first read loads the resource, or falls back to the defaults, and keeps the result
        // in the state for later reads.
        get => s_state.Value.Settings ??= Resources.Load<AdNetworkSettings>(AdNetworkSettings.ResourceName) ?? new AdNetworkSettings();
        set => s_state.Value.Settings = value;
    }

    public static bool IsInitialized => s_state.Value.IsInitialized;

    /// <summary>
    /// True just between InitializeSdk and its delayed answer; false both before the start and
    /// after it.
    /// </summary>
    public static bool IsInitializing => s_state.Value.IsInitializing;

    /// <summary>The key given at start has the account key's form; without it nothing loads.</summary>
    public static bool IsSdkKeyValid => s_state.Value.SdkKeyValid;

    public static string? SdkKey => s_state.Value.SdkKey;

    public static string? UserId => s_state.Value.UserId;

    /// <summary>
    /// Null means the host has not answered yet, which differs from an explicit false; the debugger
    /// report prints it as "not set".
    /// </summary>
    public static bool? HasUserConsent => s_state.Value.HasUserConsent;

    public static bool? DoNotSell => s_state.Value.DoNotSell;

    public static bool? IsAgeRestrictedUser => s_state.Value.IsAgeRestrictedUser;

    public static IReadOnlyDictionary<string, string> ExtraParameters => s_state.Value.ExtraParameters;

    /// <summary>Every call made on the SDK, in order, as "Name(arguments)".</summary>
    public static IReadOnlyList<string> Calls => s_state.Value.Calls;

    /// <summary>
    /// Includes the shows that were refused, because ShowFullscreen records the request before it
    /// checks anything.
    /// </summary>
    public static IReadOnlyList<AdShowRequest> ShowRequests => s_state.Value.Shows;

    /// <summary>Real seconds since start at which each load of a format was asked for.</summary>
    public static IReadOnlyList<double> LoadTimes(AdFormat format) => s_state.Value.LoadTimes[(int)format];

    public static bool IsFullscreenAdShowing => s_state.Value.Fullscreen is not null;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public static FullscreenAdPanel? FullscreenAd => s_state.Value.Fullscreen;

    /// <summary>
    /// The state may still hold a panel that has been destroyed; the IsAlive test turns that into
    /// null, so ShowMediationDebugger can open a new one.
    /// </summary>
    public static MediationDebuggerPanel? MediationDebugger => s_state.Value.Debugger is { IsAlive: true } debugger ? debugger : null;

    /// <summary>The SDK key's form: 86 letters, digits, "-" or "_".</summary>
    public static bool IsValidSdkKey(string? key) => key is not null && SdkKeyPattern().IsMatch(key);

    public static void SetExtraParameter(string key, string value)
    {
        Record(nameof(SetExtraParameter), key, value);
        s_state.Value.ExtraParameters[key] = value;
    }

    public static void SetHasUserConsent(bool hasUserConsent)
    {
        Record(nameof(SetHasUserConsent), hasUserConsent.ToString());
        s_state.Value.HasUserConsent = hasUserConsent;
    }

    public static void SetDoNotSell(bool doNotSell)
    {
        Record(nameof(SetDoNotSell), doNotSell.ToString());
        s_state.Value.DoNotSell = doNotSell;
    }

    public static void SetIsAgeRestrictedUser(bool isAgeRestrictedUser)
    {
        Record(nameof(SetIsAgeRestrictedUser), isAgeRestrictedUser.ToString());
        s_state.Value.IsAgeRestrictedUser = isAgeRestrictedUser;
    }

    /// <summary>
    /// Call this before InitializeSdk, which judges the stored key once; a key set later does not
    /// change IsSdkKeyValid.
    /// </summary>
    public static void SetSdkKey(string sdkKey)
    {
        // The key is an account secret of sorts: the call log keeps only that one was given.
        Record(nameof(SetSdkKey), IsValidSdkKey(sdkKey) ? "valid key" : "malformed key");
        s_state.Value.SdkKey = sdkKey;
    }

    public static void SetUserId(string userId)
    {
        Record(nameof(SetUserId), userId);
        s_state.Value.UserId = userId;
    }

    /// <summary>Starts the SDK; <see cref="Initialized"/> follows after the settings' delay.</summary>
    public static void InitializeSdk()
    {
        Record(nameof(InitializeSdk));
        State state = s_state.Value;
        // A repeated call is logged but otherwise ignored, so one state starts once and raises
        // Initialized once.
        if (state.IsInitialized || state.IsInitializing)
        {
            return;
        }

        state.IsInitializing = true;
        state.SdkKeyValid = IsValidSdkKey(state.SdkKey);
        // A malformed key does not stop the start: Initialized is still raised, and loads answered
        // after it fail with InvalidSdkKey.
        if (!state.SdkKeyValid)
        {
            Debug.LogWarning("AdNetwork: the SDK key is not an 86-character key of letters, digits, '-' and '_'; no ad will load.");
        }

        Runner.After(Settings.initDelaySeconds, () =>
        {
            // The state was replaced during the delay, so this answer belongs to a network that is
            // gone.
            if (state != s_state.Value)
            {
                return;
            }

            // Both flags change before the event, so handlers already see IsInitialized as true.
            state.IsInitializing = false;
            state.IsInitialized = true;
            s_initialized.Value?.Invoke();
        });
    }

    public static void LoadInterstitial(string adUnitId)
    {
        Record(nameof(LoadInterstitial), adUnitId);
        Load(GetUnit(AdFormat.Interstitial, adUnitId));
    }

    /// <summary>
    /// Ready means a loaded ad is waiting. It is false for an unknown unit, during a load and from
    /// the moment the ad is shown.
    /// </summary>
    public static bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    public static void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null)
    {
        Record(nameof(ShowInterstitial), adUnitId, placement ?? "null");
        ShowFullscreen(GetUnit(AdFormat.Interstitial, adUnitId), placement, customData);
    }

    public static void LoadRewardedAd(string adUnitId)
    {
        Record(nameof(LoadRewardedAd), adUnitId);
        Load(GetUnit(AdFormat.Rewarded, adUnitId));
    }

    public static bool IsRewardedAdReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    public static void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
    {
        Record(nameof(ShowRewardedAd), adUnitId, placement ?? "null");
        ShowFullscreen(GetUnit(AdFormat.Rewarded, adUnitId), placement, customData);
    }

    /// <summary>Creates the banner at its edge (fixed from now on) and starts loading it; it shows on <see cref="ShowBanner"/>.</summary>
    public static void CreateBanner(string adUnitId, AdViewPosition position)
    {
        Record(nameof(CreateBanner), adUnitId, position.ToString());
        AdUnit unit = GetUnit(AdFormat.Banner, adUnitId);
        // The position must be stored before the view is created, because building the view
        // already lays it out from the unit.
        unit.Position = position;
        // A live strip is reused, so a second call does not stack another one; a missing or
        // destroyed strip is built anew.
        if (unit.BannerView is not { IsAlive: true })
        {
            unit.BannerView = BannerAdView.Create(unit);
        }

        // A new view has applied its layout already; a reused one needs this to pick up the
        // position just stored.
        unit.BannerView.Apply();
        Load(unit);
    }

    public static void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        Record(nameof(SetBannerBackgroundColor), adUnitId, color.ToHex());
        AdUnit unit = GetUnit(AdFormat.Banner, adUnitId);
        // The colour is kept on the unit, so it can be set before CreateBanner; the view reads it
        // when it is built.
        unit.BannerBackground = color;
        unit.BannerView?.Apply();
    }

    public static void ShowBanner(string adUnitId)
    {
        Record(nameof(ShowBanner), adUnitId);
        // The request is remembered: if no ad has loaded yet, the strip appears when FinishLoad
        // fills the unit.
        SetBannerRequested(adUnitId, true);
    }

    public static void HideBanner(string adUnitId)
    {
        Record(nameof(HideBanner), adUnitId);
        SetBannerRequested(adUnitId, false);
    }

    /// <summary>The banner strip of an ad unit while it is on screen, or null.</summary>
    public static BannerAdView? VisibleBanner(string adUnitId) =>
        s_state.Value.Units.TryGetValue((AdFormat.Banner, adUnitId), out AdUnit? unit)
        && unit.BannerView is { IsAlive: true } view && view.GameObject.ActiveSelf ? view : null;

    public static void ShowMediationDebugger()
    {
        Record(nameof(ShowMediationDebugger));
        if (MediationDebugger is null)
        {
            // The report is a text built at this moment, from the state as it stands when the
            // panel opens.
            s_state.Value.Debugger = MediationDebuggerPanel.Create(DescribeState());
        }
    }

    /// <summary>Scripts the outcome of the next load of a format: null fills it, a code fails it.</summary>
    public static void QueueLoadResult(AdFormat format, AdErrorCode? error) => s_state.Value.LoadScript[(int)format].Enqueue(error);

    /// <summary>
    /// The failures queue behind results scripted earlier. For example, a count of 2 on an empty
    /// queue fails two loads, and the third follows the fill rate again. A count of zero or less
    /// adds nothing.
    /// </summary>
    public static void FailNextLoads(AdFormat format, int count, AdErrorCode code = AdErrorCode.NoFill)
    {
        for (int i = 0; i < count; i++)
        {
            QueueLoadResult(format, code);
        }
    }

    /// <summary>Scripts the next show of a format to fail with <paramref name="code"/> (the ad is used up).</summary>
    public static void FailNextDisplay(AdFormat format, AdErrorCode code) => s_state.Value.DisplayScript[(int)format] = code;

    internal static void OnFullscreenClicked(AdUnit unit, AdInfo info) => Events(unit.Format).RaiseClicked(unit.Id, info);

    /// <summary>
    /// The label and amount are read from the settings when the reward is earned, not when the ad
    /// was loaded.
    /// </summary>
    internal static void OnRewardEarned(AdUnit unit, AdInfo info) =>
        Events(unit.Format).RaiseRewardReceived(unit.Id, new AdReward(Settings.rewardLabel, Settings.rewardAmount), info);

    internal static void OnFullscreenClosed(AdUnit unit, AdInfo info)
    {
        // Clears the slot just when the closing ad is the one on screen, so a late close cannot
        // drop a newer panel that carries a different AdInfo.
        if (s_state.Value.Fullscreen is { } panel && panel.Info == info)
        {
            // The slot is freed before Hidden is raised, so a handler can show the next
            // full-screen ad at once without getting FullscreenAdAlreadyShowing.
            s_state.Value.Fullscreen = null;
        }

        Events(unit.Format).RaiseHidden(unit.Id, info);
    }

    internal static void OnBannerClicked(AdUnit unit)
    {
        // A click on a strip without an ad raises nothing, as there is no AdInfo to report.
        if (unit.Ad is { } ad)
        {
            Events(AdFormat.Banner).RaiseClicked(unit.Id, ad);
        }
    }

    private static AdNetworkRunner Runner
    {
        get
        {
            // The pattern matches both null and a destroyed runner, so the host is created on
            // first use and replaced when it dies. DontDestroyOnLoad keeps pending answers running
            // across scene changes.
            if (s_state.Value.Runner is not { IsAlive: true })
            {
                var host = new GameObject("AdNetwork", null, rect: false);
                GameObject.DontDestroyOnLoad(host);
                s_state.Value.Runner = host.AddComponent<AdNetworkRunner>();
            }

            return s_state.Value.Runner;
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyPattern();

    private static AdFormatEvents Events(AdFormat format) => format switch
    {
        AdFormat.Interstitial => s_state.Value.Interstitial,
        AdFormat.Rewarded => s_state.Value.Rewarded,
        _ => s_state.Value.Banner,
    };

    /// <summary>
    /// Arguments are joined without quotes: ShowRewardedAd with the id "u1" and no placement is
    /// logged as "ShowRewardedAd(u1, null)". Tests that compare log entries depend on this form.
    /// </summary>
    private static void Record(string call, params string[] arguments) =>
        s_state.Value.Calls.Add(call + "(" + string.Join(", ", arguments) + ")");

    /// <summary>
    /// Units are keyed by format and id together, so one id used for two formats gives two separate
    /// units. A unit is created on first use and stays; IsReady and VisibleBanner look units up
    /// directly, so a query creates none.
    /// </summary>
    private static AdUnit GetUnit(AdFormat format, string adUnitId)
    {
        if (!s_state.Value.Units.TryGetValue((format, adUnitId), out AdUnit? unit))
        {
            unit = new AdUnit(format, adUnitId);
            s_state.Value.Units.Add((format, adUnitId), unit);
        }

        return unit;
    }

    private static bool IsReady(AdFormat format, string adUnitId) =>
        s_state.Value.Units.TryGetValue((format, adUnitId), out AdUnit? unit) && unit.Ad is not null;

    private static void Load(AdUnit unit)
    {
        State state = s_state.Value;
        // Recorded before the early return below, so ignored requests and the banners' own retries
        // count too.
        state.LoadTimes[(int)unit.Format].Add(Time.RealtimeSinceStartup);

        // One request at a time per ad unit, and a loaded ad waits for its show.
        if (unit.IsLoading || unit.Ad is not null)
        {
            // The ignored call gets no event of its own: a pending load still answers once, and an
            // ad already loaded raises no second Loaded.
            return;
        }

        unit.IsLoading = true;
        Runner.After(Settings.loadDelaySeconds, () =>
        {
            if (state == s_state.Value)
            {
                FinishLoad(unit);
            }
        });
    }

    private static void FinishLoad(AdUnit unit)
    {
        // Cleared before any event, so a LoadFailed handler can ask for the next load straight
        // away; otherwise Load would ignore it.
        unit.IsLoading = false;
        // The outcome is decided when the delay ends, not when the load was asked for. With the
        // default delays, a load requested right after InitializeSdk succeeds, since the start
        // takes 0.3 seconds and the load 1.
        AdErrorCode? error = NextLoadOutcome(unit.Format);
        if (error is { } code)
        {
            Events(unit.Format).RaiseLoadFailed(unit.Id, new AdErrorInfo(code, Describe(code)));
            if (unit.Format == AdFormat.Banner)
            {
                // Banners retry by themselves, as a mediation SDK's banner views do.
                State state = s_state.Value;
                Runner.After(Settings.bannerRetrySeconds, () =>
                {
                    // Checked again after the wait, because the host may have started or finished
                    // another load meanwhile. With the default settings, failures of an untouched
                    // banner are 11 seconds apart: 10 of waiting and 1 of loading.
                    if (state == s_state.Value && unit.Ad is null && !unit.IsLoading)
                    {
                        Load(unit);
                    }
                });
            }

            return;
        }

        List<HouseAdCreative> creatives = Creatives;
        // One counter serves all formats, so they take turns on the same list. With 3 creatives
        // and the counter at 4, the index is 1 and a rewarded ad is named "house-rewarded-2".
        // Creatives is never empty, which keeps the remainder valid.
        int index = s_state.Value.CreativeIndex++ % creatives.Count;
        unit.Creative = creatives[index];
        unit.Ad = new AdInfo(
            unit.Id,
            unit.Format.Label(),
            Settings.networkName,
            "house-" + unit.Format.ToString().ToLowerInvariant() + "-" + (index + 1).ToString(CultureInfo.InvariantCulture),
            string.Empty,
            unit.Format switch
            {
                AdFormat.Interstitial => Settings.interstitialRevenue,
                AdFormat.Rewarded => Settings.rewardedRevenue,
                _ => Settings.bannerRevenue,
            },
            Settings.revenuePrecision);
        // The ad is stored on the unit first, so a Loaded handler can show it immediately.
        Events(unit.Format).RaiseLoaded(unit.Id, unit.Ad);
        // A banner that was requested before its ad arrived becomes visible here. Nothing clears a
        // banner's Ad, so later loads of that unit return early.
        if (unit.Format == AdFormat.Banner)
        {
            RefreshBanner(unit);
        }
    }

    /// <summary>
    /// Returns null for a filled load. The start and the key are checked before the script, so a
    /// load that fails on either leaves the scripted results in the queue for later.
    /// </summary>
    private static AdErrorCode? NextLoadOutcome(AdFormat format)
    {
        if (!s_state.Value.IsInitialized)
        {
            return AdErrorCode.SdkNotInitialized;
        }

        if (!s_state.Value.SdkKeyValid)
        {
            return AdErrorCode.InvalidSdkKey;
        }

        Queue<AdErrorCode?> script = s_state.Value.LoadScript[(int)format];
        if (script.Count > 0)
        {
            // A scripted null fills the load whatever the fill rate is.
            return script.Dequeue();
        }

        float fill = Settings.fillRate;
        // NextDouble is at least 0 and below 1. With a fill rate of 0.25, a draw of 0.1 fills and
        // 0.7 fails; rates of 1 or more and of 0 or less are settled without a draw.
        bool filled = fill >= 1f || (fill > 0f && s_state.Value.Random.NextDouble() < fill);
        return filled ? null : Settings.failureCode;
    }

    private static void ShowFullscreen(AdUnit unit, string? placement, string? customData)
    {
        State state = s_state.Value;
        state.Shows.Add(new AdShowRequest(unit.Format, unit.Id, placement, customData));
        AdFormatEvents events = Events(unit.Format);
        AdErrorCode? failure = null;
        // The order matters: an ad on screen is reported before a missing one, and a scripted
        // failure is spent just when the show would otherwise have gone ahead.
        if (state.Fullscreen is not null)
        {
            failure = AdErrorCode.FullscreenAdAlreadyShowing;
        }
        else if (unit.Ad is null)
        {
            failure = AdErrorCode.FullscreenAdNotReady;
        }
        else if (state.DisplayScript[(int)unit.Format] is { } scripted)
        {
            state.DisplayScript[(int)unit.Format] = null;
            failure = scripted;
        }

        // Without a loaded ad a zero-revenue placeholder is built, so listeners get an AdInfo
        // either way. The with expression makes a copy, so the placement of a refused show does
        // not stick to the ad that stays loaded.
        AdInfo shown = (unit.Ad ?? new AdInfo(unit.Id, unit.Format.Label(), Settings.networkName, string.Empty, string.Empty, 0d, Settings.revenuePrecision))
            with { Placement = placement ?? string.Empty };
        if (failure is { } code)
        {
            // A show refused because another ad is on screen keeps its loaded ad for a later try;
            // other display failures use it up.
            if (code is not (AdErrorCode.FullscreenAdAlreadyShowing or AdErrorCode.FullscreenAdNotReady))
            {
                unit.Ad = null;
            }

            var error = new AdErrorInfo(code, Describe(code));
            // Posted rather than raised here, so the caller's method has returned before its
            // handler runs.
            Post(state, () => events.RaiseDisplayFailed(unit.Id, error, shown));
            return;
        }

        // The ad is used up as soon as it is shown, so the next one can be loaded while this one
        // is still on screen.
        unit.Ad = null;
        // The slot is filled inside the call, though the events come later, so a second show in
        // the same turn is already refused.
        state.Fullscreen = FullscreenAdPanel.Create(unit, shown, unit.Creative ?? Creatives[0], Settings);
        Post(state, () =>
        {
            events.RaiseDisplayed(unit.Id, shown);
            events.RaiseRevenuePaid(unit.Id, shown);
        });
    }

    private static void SetBannerRequested(string adUnitId, bool requested)
    {
        // Without a created banner the request is dropped with a warning, not remembered;
        // CreateBanner must come first.
        if (!s_state.Value.Units.TryGetValue((AdFormat.Banner, adUnitId), out AdUnit? unit) || unit.BannerView is null)
        {
            Debug.LogWarning("AdNetwork: no banner was created for " + adUnitId);
            return;
        }

        unit.BannerRequested = requested;
        RefreshBanner(unit);
    }

    /// <summary>
    /// Decides whether a banner is visible and when it pays. It runs after each accepted show or
    /// hide request and after each filled banner load.
    /// </summary>
    private static void RefreshBanner(AdUnit unit)
    {
        if (unit.BannerView is not { IsAlive: true } view)
        {
            return;
        }

        bool visible = unit.BannerRequested && unit.Ad is not null;
        view.Apply();
        view.GameObject.SetActive(visible);
        if (!visible)
        {
            // Hiding ends the showing, so the next one pays again: show, hide and show with one
            // loaded ad raises RevenuePaid twice.
            unit.BannerImpressionPaid = false;
            return;
        }

        // Repeated ShowBanner calls on a visible strip pass here without paying again.
        if (!unit.BannerImpressionPaid)
        {
            unit.BannerImpressionPaid = true;
            AdInfo ad = unit.Ad!;
            State state = s_state.Value;
            Post(state, () => state.Banner.RaiseRevenuePaid(unit.Id, ad));
        }
    }

    /// <summary>
    /// Runs an event on a later main-thread turn, and drops it if the state has been replaced by
    /// then.
    /// </summary>
    private static void Post(State state, Action raise) => MainThread.Post(() =>
    {
        if (state == s_state.Value)
        {
            raise();
        }
    });

    private static List<HouseAdCreative> Creatives
    {
        get
        {
            List<HouseAdCreative> creatives = Settings.creatives;
            if (creatives.Count == 0)
            {
                // The fallback is added to the settings' own list, so it stays there. Callers rely
                // on at least one entry, for the remainder in FinishLoad and for Creatives[0].
                creatives.Add(new HouseAdCreative { title = Application.ProductName, body = "Cook, carry, serve. Your restaurant keeps earning while you are away." });
            }

            return creatives;
        }
    }

    /// <summary>
    /// These texts go into AdErrorInfo.Message; Unspecified takes the last arm.
    /// </summary>
    private static string Describe(AdErrorCode code) => code switch
    {
        AdErrorCode.NoFill => "No ad is available right now.",
        AdErrorCode.NetworkError => "The ad could not be fetched.",
        AdErrorCode.NetworkTimeout => "The ad request timed out.",
        AdErrorCode.NoNetwork => "There is no network connection.",
        AdErrorCode.InvalidSdkKey => "The SDK key is not valid.",
        AdErrorCode.SdkNotInitialized => "The SDK has not been initialised.",
        AdErrorCode.FullscreenAdAlreadyShowing => "Another full-screen ad is showing.",
        AdErrorCode.FullscreenAdNotReady => "No ad is loaded for this ad unit.",
        _ => "The ad failed.",
    };

    private static string DescribeState()
    {
        State state = s_state.Value;
        var report = new StringBuilder();
        report.Append("SDK key: ").AppendLine(state.SdkKey is null ? "none" : state.SdkKeyValid ? "valid" : "malformed");
        report.Append("Initialised: ").AppendLine(state.IsInitialized ? "yes" : state.IsInitializing ? "starting" : "no");
        report.Append("User id: ").AppendLine(state.UserId ?? "none");
        report.Append("Has user consent: ").AppendLine(Flag(state.HasUserConsent));
        report.Append("Do not sell: ").AppendLine(Flag(state.DoNotSell));
        report.Append("Age restricted: ").AppendLine(Flag(state.IsAgeRestrictedUser));
        report.Append("Network: ").AppendLine(Settings.networkName);
        // P0 multiplies by 100 and drops the decimals, so 0.25 is printed as "25 %".
        report.Append("Fill rate: ").AppendLine(Settings.fillRate.ToString("P0", CultureInfo.InvariantCulture));
        foreach (AdUnit unit in state.Units.Values)
        {
            report.Append(unit.Format.Label()).Append(' ').Append(unit.Id).Append(": ")
                .AppendLine(unit.Ad is not null ? "loaded" : unit.IsLoading ? "loading" : "empty");
        }

        return report.ToString();
    }

    private static string Flag(bool? value) => value is null ? "not set" : value.Value ? "yes" : "no";

    /// <summary>
    /// Everything but the Initialized handlers lives here, so a new instance starts with empty
    /// logs, no units and no format listeners. Its identity also tells delayed callbacks whether
    /// they are still current.
    /// </summary>
    private sealed class State
    {
        public readonly Dictionary<string, string> ExtraParameters = new(StringComparer.Ordinal);
        public readonly List<string> Calls = new();
        public readonly List<AdShowRequest> Shows = new();
        public readonly Dictionary<(AdFormat, string), AdUnit> Units = new();
        /// <summary>
        /// Indexed by the AdFormat value: Interstitial 0, Rewarded 1, Banner 2. A new format needs
        /// another slot here, in DisplayScript and in LoadTimes.
        /// </summary>
        public readonly Queue<AdErrorCode?>[] LoadScript = { new(), new(), new() };
        /// <summary>
        /// One slot per format, where null means no scripted failure; a second script before the
        /// next show replaces the first.
        /// </summary>
        public readonly AdErrorCode?[] DisplayScript = new AdErrorCode?[3];
        public readonly List<double>[] LoadTimes = { new(), new(), new() };
        public readonly AdFormatEvents Interstitial = new();
        public readonly AdFormatEvents Rewarded = new();
        public readonly AdFormatEvents Banner = new();
        public readonly Random Random = new();
        public AdNetworkSettings? Settings;
        public AdNetworkRunner? Runner;
        public FullscreenAdPanel? Fullscreen;
        public MediationDebuggerPanel? Debugger;
        public bool? HasUserConsent;
        public bool? DoNotSell;
        public bool? IsAgeRestrictedUser;
        public string? SdkKey;
        public string? UserId;
        public bool IsInitializing;
        public bool IsInitialized;
        public bool SdkKeyValid;
        public int CreativeIndex;
    }
}
