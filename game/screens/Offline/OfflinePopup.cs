using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Morla.Ads;

namespace Dumbwaiter.Game.Screens;

/// <summary>
/// Welcomes the player back with what the restaurant earned while the game was closed, paid out
/// as flying coins: the plain amount, or twice as much for a rewarded video.
/// </summary>
/// <remarks>
/// Runs once, when the game scene starts, after the game manager has caught the boosts up: only
/// boosts that outlasted the absence multiply it. A payout still on the screen when the app goes
/// away is held in the cash while the save is written, so a closed app never loses it.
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

    public double offlineCashGain;

    /// <summary>Seconds of absence the amount on offer pays for.</summary>
    public int offlineSeconds;

    private RewardedAdCallback? _doubleResult;

    // The plain amount credited while the app is away; taken back when it returns to the screen.
    private double _held;
    private int _heldSeconds;

    // The absence is measured from the last save, which is only rewritten when the app goes away:
    // a second reckoning in the same run would pay the same hours again.
    private bool _reckoned;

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

        // A clock set back gives a negative absence, which earns nothing.
        int a = Math.Max(0, GameUtilities.DateTime.Offline(restaurant.dateTime));
        GeneralConfiguration general = config.general;
        if (a == 0 || restaurant.idleCash == 0 || a < general.minOfflineTime)
        {
            return;
        }

        int t = Math.Min(a, general.maxOfflineTime);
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
        double gain = restaurant.idleCash * t * s * b;

        // A second absence while the first is still on offer adds to it.
        bool open = popup.ActiveSelf;
        offlineCashGain = open ? offlineCashGain + gain : gain;
        offlineSeconds = open ? offlineSeconds + t : t;
        GameUtilities.Currencies.ToText(offlineCash, offlineCashGain);
        GameUtilities.Currencies.ToText(rewardedCash, offlineCashGain * 2);
        if (awayTime is not null)
        {
            GameUtilities.String.ToText(awayTime, GameUtilities.DateTime.Convert(offlineSeconds));
        }

        ScreenPopup.Open(popup);
    }

    /// <summary>
    /// Reckons once more in this run, for a gap the machine slept through with the game open; the
    /// caller has moved the save's time to the gap's start, so the same hours are not paid twice.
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

    /// <summary>Pays <paramref name="factor"/> × the amount as flying coins and closes. The plain button passes 1.</summary>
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
        Count(factor * offlineCashGain, offlineSeconds);
        offlineCashGain = 0;
        offlineSeconds = 0;
    }

    protected override void Start() => Show();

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
        statistics.timeAwayPaid += seconds;
    }
}
