using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Feedback;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;
using Morla.Ads;

namespace Dumbwaiter.Game.Screens.Offline;

/// <summary>
/// Welcomes the player back with what the restaurant earned while the game was closed, paid out
/// as flying coins: the plain amount, or twice as much for a rewarded video.
/// </summary>
/// <remarks>
/// Runs once, when the game scene starts, after the game manager has caught the boosts up: only
/// boosts that outlasted the absence multiply it. A payout still on the screen when the app goes
/// away is held in the cash while the save is written, so a closed app never loses it; the saves
/// during play keep it in the record as an offer, so a crash does not lose it either.
/// </remarks>
public sealed class OfflinePopup : Component
{
    public const string DoubleRewardLog = "------------------------------------------------------------videoreward x2 offline";

    // Set in the scene.
    public Text offlineCash = null!;
    public Text rewardedCash = null!;
    public Text? awayTime;
    public GameObject popup = null!;
    public Configuration config = null!;
    public CoinItemPool coinItemPool = null!;
    public Transform targetCoinLabel = null!;

    /// <summary>Shown under the time counted when the cap cut the payout; hidden otherwise.</summary>
    public Text? cappedNote;

    public double offlineCashGain;

    /// <summary>Seconds of absence the amount on offer pays for.</summary>
    public int offlineSeconds;

    /// <summary>Seconds the player was away for the amount on offer, the cap's cut included.</summary>
    public int awaySeconds;

    private RewardedAdCallback? _doubleResult;

    // The plain amount credited while the app is away; taken back when it returns to the screen.
    private double _held;
    private int _heldSeconds;

    // The absence is measured from the last save, which is only rewritten when the app goes away:
    // a second reckoning in the same run would pay the same hours again.
    private bool _reckoned;
    private bool _keptTaken;
    private DataManager? _data;

    /// <summary>Works out the payout and opens the screen when there is one.</summary>
    public void Show()
    {
        if (_reckoned)
        {
            return;
        }

        _reckoned = true;
        Database database = DataManager.Instance.database;
        Restaurant restaurant = database.restaurant[database.targetRestaurant];
        bool open = popup.ActiveSelf;

        // A payout that was on the screen when the game last saved during play (and then crashed)
        // is offered again, once: the record keeps it until it is collected. Only the start's
        // reckoning takes it; later in the run the record may still show one collected since.
        double gain = 0;
        int paid = 0;
        int away = 0;
        if (!_keptTaken)
        {
            _keptTaken = true;
            AwayOffer kept = restaurant.awayOffer;
            (gain, paid, away) = (kept.cash, kept.seconds, kept.awaySeconds);
            (kept.cash, kept.seconds, kept.awaySeconds) = (0, 0, 0);
        }

        // A clock set back gives a negative absence, which earns nothing.
        int a = Math.Max(0, GameUtilities.DateTime.Offline(restaurant.dateTime));
        GeneralConfiguration general = config.general;
        if (a > 0 && restaurant.idleCash != 0 && a >= general.minOfflineTime)
        {
            int t = Math.Min(a, general.maxOfflineTime);
            gain += restaurant.idleCash * t * BoostFactor(restaurant);
            paid += t;
            away += a;
        }

        if (gain <= 0)
        {
            return;
        }

        // A second absence while the first is still on offer adds to it.
        offlineCashGain = open ? offlineCashGain + gain : gain;
        offlineSeconds = open ? offlineSeconds + paid : paid;
        awaySeconds = open ? awaySeconds + away : Math.Max(away, paid);
        GameUtilities.Currencies.ToText(offlineCash, offlineCashGain);
        GameUtilities.Currencies.ToText(rewardedCash, offlineCashGain * 2);
        if (awayTime is not null)
        {
            GameUtilities.String.ToText(awayTime, GameUtilities.DateTime.Convert(offlineSeconds));
        }

        ShowCappedNote();
        ScreenPopup.Open(popup);
    }

    /// <summary>The running boosts' factor on away pay: the items' sum (at least 1) times the video boost's.</summary>
    private int BoostFactor(Restaurant restaurant)
    {
        int s = 0;
        foreach (Boost boost in restaurant.boost.boosts)
        {
            s += boost.effective;
        }

        if (s == 0)
        {
            s = 1;
        }

        int b = restaurant.boost.boostRemaining != 0 ? config.boost.boostIncomeEffective : 1;
        return s * b;
    }

    private void ShowCappedNote()
    {
        if (cappedNote is null)
        {
            return;
        }

        bool capped = awaySeconds > offlineSeconds;
        cappedNote.GameObject.SetActive(capped);
        if (capped)
        {
            GameUtilities.String.ToText(cappedNote, CappedText(offlineSeconds, awaySeconds));
        }
    }

    /// <summary>"2h of 1d2h paid: …", in the player's language.</summary>
    public static string CappedText(int paidSeconds, int awaySeconds) => Localized.Format(
        "offline.capped",
        "{0} of {1} paid: the most the restaurant keeps while you are away",
        GameUtilities.DateTime.Convert(paidSeconds),
        GameUtilities.DateTime.Convert(awaySeconds));

    /// <summary>
    /// Reckons once more in this run, for a gap the machine slept through with the game open or the
    /// window spent minimised; the caller has moved the save's time to the gap's start, so the same
    /// hours are not paid twice.
    /// </summary>
    public void ShowAgain()
    {
        _reckoned = false;
        Show();
    }

    /// <summary>Bound to the video button: twice the amount for a rewarded video.</summary>
    public void DoubleReward()
    {
        Debug.Log(DoubleRewardLog);
        VideoOffer.Show(_doubleResult ??= DoubleRewardresult);
    }

    /// <summary>The video's answer: only a reward pays double; anything else leaves the plain amount on offer.</summary>
    public void DoubleRewardresult(AdResult result, string type, double amount)
    {
        VideoReward.Heard(result);
        if (result == AdResult.Rewarded)
        {
            Close(2);
        }
    }

    /// <summary>Pays <paramref name="factor"/> × the amount as flying coins and closes. The plain button and the back key pass 1.</summary>
    public void Close(int factor)
    {
        // Paid once: a late second reward, or a reward after the plain collect, finds nothing open.
        if (!ScreenPopup.IsOpen(popup))
        {
            return;
        }

        TakeBack();
        ScreenPopup.Close(popup);
        coinItemPool.Pool(targetCoinLabel, factor * offlineCashGain);
        Count(offlineCashGain, offlineSeconds);
        Statistics statistics = GameManager.Instance.database.statistics;
        double extra = (factor - 1) * offlineCashGain;
        statistics.cashEarned += extra;
        statistics.cashFromGiftsAndVideos += extra;
        offlineCashGain = 0;
        offlineSeconds = 0;
        awaySeconds = 0;
    }

    protected override void Start()
    {
        _data = DataManager.Instance;
        _data.Writing += KeepOffer;
        Show();
    }

    protected override void OnDestroy()
    {
        if (_data is not null)
        {
            _data.Writing -= KeepOffer;
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            Hold();
        }
        else
        {
            TakeBack();
        }
    }

    protected override void OnApplicationQuit() => Hold();

    // Every write of the record carries the payout still on the screen, unless it is held in the cash.
    private void KeepOffer()
    {
        AwayOffer offer = GameManager.Instance.Selected.awayOffer;
        bool keep = _held == 0 && ScreenPopup.IsOpen(popup);
        offer.cash = keep ? offlineCashGain : 0;
        offer.seconds = keep ? offlineSeconds : 0;
        offer.awaySeconds = keep ? awaySeconds : 0;
    }

    // Runs before the save is written: this screen's object comes first in the scene.
    private void Hold()
    {
        if (ScreenPopup.IsOpen(popup) && _held == 0 && offlineCashGain > 0)
        {
            _held = offlineCashGain;
            GameManager.Instance.SetCash(_held);

            // The save then holds a payout the player never taps again: its statistics go with it.
            _heldSeconds = offlineSeconds;
            Count(_held, _heldSeconds);
        }
    }

    private void TakeBack()
    {
        if (_held != 0)
        {
            double held = _held;
            _held = 0;
            GameManager.Instance.SetCash(-held);
            Count(-held, -_heldSeconds);
        }
    }

    private static void Count(double cash, int seconds)
    {
        Statistics statistics = GameManager.Instance.database.statistics;
        statistics.cashEarned += cash;
        statistics.cashFromAwayPay += cash;
        statistics.timeAwayPaid += seconds;
    }
}
