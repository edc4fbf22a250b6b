using System.Collections;
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Net;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Feedback;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Backend;

namespace Dumbwaiter.Game.Screens.Shop;

/// <summary>
/// Free diamonds: a gift once per calendar day, the day judged by a time service so that moving
/// the device clock does not bring it back, and diamonds for rewarded videos, a limited number
/// before a cooldown.
/// </summary>
/// <remarks>
/// With no service address the device answers (<see cref="DeviceTimeService"/>, the trusted
/// clock, which never goes back); an https address (plain http on this machine) is asked over
/// the web, and an answer far from the trusted clock is not believed (<see cref="TimeServiceQuery"/>).
/// </remarks>
public sealed class GetFreeCoin : Component
{
    public const string TimePath = "/Brontavel/Time.php";
    public const string WatchAdsLog = "------------------------------------------------------------WatchAdsFreeDiamonds";
    public const string VideoNotReady = "Video not ready";

    // Set in the scene.
    public Configuration config = null!;
    public Text watchAdsRemaining = null!;
    public GameObject watchAdsLabel = null!;
    public GameObject freeCashButton = null!;
    public GameObject watchAdsButton = null!;
    public GameObject[] notification = [];

    /// <summary>Base address of the time service, empty for the device's; see <see cref="ShopSettings.timeServiceUrl"/>.</summary>
    public string timeServiceUrl = string.Empty;

    public int timeServiceTimeout = 10;

    public bool cooldown;
    public Coroutine? cooldowing;

    /// <summary>Local time the time service last reported; null until it has answered.</summary>
    public DateTime? currentTime;

    public FreeCoinData freeCoinData = null!;
    public WaitForSeconds waitForSeconds = null!;

    private Coroutine? _timeCheck;
    private TimeServiceQuery? _request;
    private double _answeredAt;
    private RewardedAdCallback? _videoResult;
    private string _shownRemaining = string.Empty;

    /// <summary>A time request is on its way.</summary>
    public bool Checking => _timeCheck is { IsRunning: true };

    /// <summary>The address asked for the time, or null when the base address is not an https one (or plain http on this machine).</summary>
    public static string? TimeAddress(string baseAddress)
    {
        if (!Uri.TryCreate(baseAddress.Trim().TrimEnd('/') + TimePath, UriKind.Absolute, out Uri? uri) || !HttpsFetch.IsAllowed(uri))
        {
            return null;
        }

        return uri.AbsoluteUri;
    }

    /// <summary>Reads the service's answer, seconds since 1970-01-01 UTC, as a UTC time; false for anything else.</summary>
    public static bool TryReadTime(string body, out DateTime utc) => TimeServiceQuery.TryReadTime(body, out utc);

    /// <summary>Bound to the gift button.</summary>
    public void GetFreeCash()
    {
        if (!freeCoinData.free)
        {
            return;
        }

        freeCoinData.free = false;
        freeCoinData.lastTimeGetFree = GameUtilities.DateTime.ToText(GiftClock());
        Reward();
    }

    /// <summary>Bound to the video button.</summary>
    public void WatchAdsFreeDiamonds()
    {
        Debug.Log(WatchAdsLog);
        if (LimitReached())
        {
            return;
        }

        VideoOffer.Show(_videoResult ??= WatchAdsFreeDiamondsresult, Localized.Text("warning.video_not_ready", VideoNotReady));
    }

    /// <summary>A full view pays the diamonds and counts towards the video limit.</summary>
    public void WatchAdsFreeDiamondsresult(AdResult result, string type, double amount)
    {
        VideoReward.Heard(result);
        if (result != AdResult.Rewarded)
        {
            return;
        }

        freeCoinData.watchAds++;
        freeCoinData.lastTimeWatchAd = GameUtilities.DateTime.Stamp();
        Reward();
    }

    protected override void Start()
    {
        waitForSeconds = new WaitForSeconds(1f);
        freeCoinData = DataManager.Instance.database.freeCashData;
        TimeCheck();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (freeCoinData is null)
        {
            return;
        }

        if (pauseStatus)
        {
            StopCooldown();
        }
        else
        {
            TimeCheck();
        }
    }

    private void TimeCheck()
    {
        // Until the service answers, the buttons follow the saved state.
        Validate();

        // A check still waiting from before the background is replaced by a fresh one.
        _request?.Abort();
        _request = null;
        StopCoroutine(_timeCheck);
        _timeCheck = StartCoroutine(CheckTime());
    }

    private IEnumerator CheckTime()
    {
        // Online, our own service tells the time; the authored address otherwise.
        string? online = OnlineSetting.TimeAddress;
        string? address = online ?? TimeAddress(timeServiceUrl);
        if (address is null)
        {
            if (timeServiceUrl.Trim().Length > 0)
            {
                Debug.LogWarning("GetFreeCoin >> time service \"" + HttpsFetch.ForLog(timeServiceUrl) + "\" is not an https address; the device's clock is used");
            }

            if (TryReadTime(DeviceTimeService.Answer(), out DateTime utc))
            {
                Apply(TimeZoneInfo.ConvertTimeFromUtc(utc, Clock.LocalZone));
            }
        }
        else
        {
            using TimeServiceQuery request = TimeServiceQuery.Ask(new Uri(address), HttpsFetch.Timeout(timeServiceTimeout));
            _request = request;
            yield return request;
            _request = null;
            if (request.Utc is { } utc)
            {
                Apply(TimeZoneInfo.ConvertTimeFromUtc(utc, Clock.LocalZone));
            }
            else
            {
                Debug.LogWarning("GetFreeCoin >> time service " + request.Problem);

                // Our service out of reach plays as offline: on the device's trusted clock when nothing else is set.
                if (online is not null && TimeAddress(timeServiceUrl) is null && TryReadTime(DeviceTimeService.Answer(), out DateTime device))
                {
                    Apply(TimeZoneInfo.ConvertTimeFromUtc(device, Clock.LocalZone));
                }
            }
        }

        Validate();
    }

    /// <summary>The day change and the end of the video cooldown, by the service's time.</summary>
    private void Apply(DateTime now)
    {
        currentTime = now;
        _answeredAt = Time.RealtimeSinceStartup;

        // The whole date counts: the same day of a later year is a new day too. Only a later day
        // does: a gift stamped by a clock set forward does not come back when it is set right. A
        // stamp that cannot be read must not keep the gift away for good.
        if (!freeCoinData.free
            && (!GameUtilities.DateTime.TryParse(freeCoinData.lastTimeGetFree, out DateTime last) || now.Date > last.Date))
        {
            freeCoinData.free = true;
        }

        if (LimitReached()
            && GameUtilities.DateTime.TryParse(freeCoinData.lastTimeWatchAd, out DateTime watched)
            && (int)(now - watched).TotalSeconds >= config.freeCash.cooldownPerAds)
        {
            freeCoinData.watchAds = 0;
        }
    }

    private void Validate()
    {
        bool free = freeCoinData.free;
        SetActive(freeCashButton, free);
        SetActive(watchAdsButton, !free);
        foreach (GameObject badge in notification)
        {
            SetActive(badge, free);
        }

        bool limited = LimitReached();
        SetActive(watchAdsLabel, !limited);
        SetActive(watchAdsRemaining.GameObject, limited);
        if (watchAdsButton.GetComponent<Button>() is { } video)
        {
            video.Interactable = !limited;
        }

        if (limited && !cooldown)
        {
            cooldowing = StartCoroutine(Cooldown());
        }
        else if (!limited && cooldown)
        {
            StopCooldown();
        }
    }

    private IEnumerator Cooldown()
    {
        cooldown = true;
        int limit = Math.Max(config.freeCash.cooldownPerAds, 0);
        int left = Math.Clamp(limit - GameUtilities.DateTime.Offline(freeCoinData.lastTimeWatchAd), 0, limit);
        while (left >= 1)
        {
            ShowRemaining(GameUtilities.DateTime.Convert(left));
            yield return waitForSeconds;
            left--;
        }

        cooldown = false;
        cooldowing = null;
        freeCoinData.watchAds = 0;
        Validate();
    }

    private void StopCooldown()
    {
        StopCoroutine(cooldowing);
        cooldowing = null;
        cooldown = false;
    }

    /// <summary>A limit of 0 or less sets no limit.</summary>
    private bool LimitReached() => config.freeCash.watchAdLimited > 0 && freeCoinData.watchAds >= config.freeCash.watchAdLimited;

    /// <summary>Now by the service's clock when it has answered (moved on by the time since), else by the trusted one.</summary>
    private DateTime GiftClock() =>
        currentTime is { } reported ? reported.AddSeconds(Time.RealtimeSinceStartup - _answeredAt) : TrustedClock.Now;

    private void Reward()
    {
        int bonus = config.freeCash.diamondBonus;
        GameManager.Instance.SetDiamond(bonus);
        Notification.instance?.Success(ReceivedText(bonus));
        SoundManager.Instance.Play(SoundManager.Rewarded);
        Validate();
    }

    /// <summary>What a gift of <paramref name="diamonds"/> says, one diamond singular.</summary>
    public static string ReceivedText(int diamonds) =>
        diamonds == 1
            ? Localized.Format("warning.received_diamonds", "Received <color=#00FFDFFF>{0}</color> diamond", diamonds.ToString(CultureInfo.InvariantCulture))
            : Localized.Format("warning.received_diamonds_many", "Received <color=#00FFDFFF>{0}</color> diamonds", diamonds.ToString(CultureInfo.InvariantCulture));

    private void ShowRemaining(string text)
    {
        if (text != _shownRemaining)
        {
            _shownRemaining = text;
            watchAdsRemaining.Content = text;
        }
    }

    private static void SetActive(GameObject target, bool value)
    {
        if (target.ActiveSelf != value)
        {
            target.SetActive(value);
        }
    }
}
