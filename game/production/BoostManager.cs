/*
 * Turns two kinds of timed boost, a list of items and one video counter, into a single integer
 * factor. Initialize binds the selected entry's boost data and has to run before the methods that
 * use it unchecked. Adding an item, a rewarded video and catching up are all followed by
 * TotalEffectiveCompute, which rebuilds the factor, finds the nearest end and starts Countdown if
 * it isn't running. The two share totalRemaining and boosting: the coroutine ticks totalRemaining
 * down to zero, drops what ran out and calls TotalEffectiveCompute again to set up the next
 * stretch.
 */
using System.Collections;
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Feedback;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Core.Wiring;
using Dumbwaiter.Services;
using Morla.Ads;

namespace Dumbwaiter.Game.Production;

/// <summary>
/// The income boosts: item boosts from the inventory (their multipliers add up) and the video
/// boost on top of them. Counts them down every second, catches up on time spent away, and
/// publishes the income multiplier <see cref="totalEffective"/> the dining room applies to every sale.
/// </summary>
public sealed class BoostManager : Component, IBoostManager
{
    public const string WatchAdBoostLog = "------------------------------------------------------------WatchAdBoost";
    public const string NoBoostText = "BOOST";

    private static readonly ContextLocal<BoostManager?> s_instance = new();

    public static BoostManager? instance
    {
        get => s_instance.Value;
        set => s_instance.Value = value;
    }

    // Set in the scene.
    public Configuration configuration = null!;
    public GameObject? boostBorder;
    public Image? nextBoostFill;
    public Image? currentBoostFill;
    public GameObject[] boostItem = [];
    public SpriteBoost[] spriteBoost = [];
    public Text? boostDescription;
    public Text? inventoryEffective;
    public Text mainScreenEffective = null!;
    public Text? inventoryRemaining;
    public Text mainScreenRemaining = null!;
    public GameObject? boostVFX;
    public GameObject? targetPopup;
    public GameObject? enablePanel;
    public GameObject? disablePanel;

    /// <summary>
    /// Null until Initialize has run. The pause and catch-up handlers test for that; the other
    /// methods assume it is set.
    /// </summary>
    public BoostData? boostData;
    public int totalEffective = 1;
    /// <summary>
    /// Seconds to the nearest end, not the sum of the boosts' times.
    /// </summary>
    public int totalRemaining;
    /// <summary>
    /// True while a Countdown is under way; it keeps a second one from starting and taking two
    /// seconds off per second.
    /// </summary>
    public bool boosting;
    public WaitForSeconds waitForSeconds = new(1f);

    private RewardedAdCallback? _watchAdBoostResult;
    private int _shownEffective = -1;
    /// <summary>
    /// Differs from 0 because a countdown can show 0 just before the invitation text replaces it.
    /// </summary>
    private const int NoBoostShown = -1;

    /// <summary>
    /// Starts at neither a countdown value nor NoBoostShown, so the first write of either kind
    /// reaches the label.
    /// </summary>
    private int _shownRemaining = int.MinValue;
    private int _shownAdd = -1;

    protected override void Awake()
    {
        // The first live instance wins and a later one destroys its own object. The IsAlive test
        // lets a new instance take over from a destroyed one still held here.
        if (instance is not null && instance.IsAlive && instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        instance = this;
    }

    public void Initialize()
    {
        boostData = GameManager.Instance.Selected.boost;
        // Has to come before the computation, or boosts that ended during the absence would still
        // count in the factor.
        CatchUp();
        TotalEffectiveCompute();
        RefreshPopup();
    }

    public void TotalEffectiveCompute()
    {
        BoostData data = boostData!;
        int sum = 0;
        foreach (Boost boost in data.boosts)
        {
            sum += boost.effective;
        }

        // Items of 2 and 3 give 5, not 6. An empty list would sum to 0 and wipe out the income, so
        // it counts as 1. With a video factor of 2 on top, the total is 5 * 2 = 10.
        int itemFactor = data.boosts.Count > 0 ? sum : 1;
        ShowSlots(data.boosts);

        int videoFactor = data.boostRemaining >= 1 ? configuration.boost.boostIncomeEffective : 1;
        SetActive(boostBorder, data.boostRemaining > 0);
        SetActive(boostVFX, data.boostRemaining > 0);

        totalEffective = itemFactor * videoFactor;
        SetActive(mainScreenEffective.Transform.Parent?.GameObject, totalEffective > 1);
        if (_shownEffective != totalEffective)
        {
            _shownEffective = totalEffective;
            string text = "x" + totalEffective.ToString(CultureInfo.InvariantCulture);
            mainScreenEffective.Content = text;
            if (inventoryEffective is not null)
            {
                inventoryEffective.Content = text;
            }

            // The idle income on display depends on the factor, so it is redrawn when the factor
            // changes.
            GameManager.Current?.ShowIdleCash();
        }

        // A Countdown already running reads this field on its next tick, so a boost added with a
        // nearer end shortens the current stretch without a restart.
        totalRemaining = NearestEnd(data);
        if (totalRemaining == 0)
        {
            ShowNoBoost();
        }

        if (totalRemaining > 0)
        {
            if (!boosting)
            {
                StartCoroutine(Countdown());
            }

            SetActive(enablePanel, true);
        }
        else
        {
            SetActive(enablePanel, false);
        }

        SetActive(disablePanel, totalRemaining == 0);
    }

    /// <summary>Starts an item boost; one of a multiplier already running extends it instead.</summary>
    public void AddBoostItem(Boost boost)
    {
        BoostData data = boostData!;
        foreach (Boost running in data.boosts)
        {
            if (running.effective == boost.effective)
            {
                // Time is added, not strength: x2 with 30 seconds left plus another x2 of 60
                // seconds gives x2 for 90 seconds, not x4.
                running.remaining += boost.remaining;
                TotalEffectiveCompute();
                return;
            }
        }

        data.boosts.Add(boost);
        TotalEffectiveCompute();
    }

    /// <summary>The boost screen's video button.</summary>
    public void WatchAdBoost()
    {
        Debug.Log(WatchAdBoostLog);
        VideoOffer.Show(_watchAdBoostResult ??= WatchAdBoostresult);
    }

    /// <summary>A full view adds the video's seconds, up to the cap.</summary>
    public void WatchAdBoostresult(AdResult result, string type, double amount)
    {
        VideoReward.Heard(result);
        if (result != AdResult.Rewarded)
        {
            return;
        }

        BoostConfiguration boost = configuration.boost;
        // The cap can cut the gain: with 90 seconds left, 30 per video and a cap of 100, the
        // result is 100.
        boostData!.boostRemaining = Math.Min(boostData.boostRemaining + boost.boostIncomeDuration, boost.boostIncomeMaxDuration);
        totalRemaining = boostData.boostRemaining;
        TotalEffectiveCompute();
        // TotalEffectiveCompute doesn't touch the popup's bars and description, so they are
        // refreshed here.
        RefreshPopup();
    }

    public void ShowPopup(bool value)
    {
        if (value)
        {
            Feedback.Current.Play(Sounds.Popup);
        }

        if (targetPopup is not null)
        {
            Feedback.Current.Show(targetPopup, value);
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        // A resume can arrive before Initialize, when there is nothing to catch up yet.
        if (!pauseStatus && boostData is not null)
        {
            CatchUp();
            TotalEffectiveCompute();
        }
    }

    int IBoostManager.IncomeMultiplier => totalEffective;

    void IBoostManager.CatchUp()
    {
        if (boostData is not null)
        {
            CatchUp();
            TotalEffectiveCompute();
            RefreshPopup();
        }
    }

    /// <summary>Takes the time since the last save off every boost; boosts that ran out are dropped.</summary>
    private void CatchUp()
    {
        BoostData data = boostData!;

        // A clock set back makes the absence negative; it must not lengthen the boosts.
        int elapsed = Math.Max(GameUtilities.DateTime.Offline(GameManager.Instance.Selected.dateTime), 0);
        data.boostRemaining = Math.Max(data.boostRemaining - elapsed, 0);
        foreach (Boost boost in data.boosts)
        {
            boost.remaining = boost.remaining > elapsed ? boost.remaining - elapsed : 0;
        }

        // Testing for exactly 0 is enough because the subtraction above stops there.
        data.boosts.RemoveAll(static b => b.remaining == 0);
    }

    /// <summary>
    /// Time is taken off before each wait and ended boosts are dropped after it, so a boost of 10
    /// seconds reaches 0 on the tenth tick and still counts through that last wait.
    /// </summary>
    private IEnumerator Countdown()
    {
        boosting = true;
        BoostData data = boostData!;
        while (totalRemaining >= 1)
        {
            data.boostRemaining = Math.Max(data.boostRemaining - 1, 0);
            foreach (Boost boost in data.boosts)
            {
                boost.remaining = Math.Max(boost.remaining - 1, 0);
            }

            totalRemaining--;
            RefreshPopup();
            ShowRemaining(totalRemaining);
            yield return waitForSeconds;
            if (totalRemaining == 0)
            {
                data.boosts.RemoveAll(static b => b.remaining == 0);
                // Sets totalRemaining to the next nearest end, which keeps the loop going. With
                // ends at 10 and 25 seconds, the first stretch takes 10 ticks and this call starts
                // one of 15. With nothing left it stays 0 and the loop ends.
                TotalEffectiveCompute();
            }
        }

        boosting = false;
    }

    /// <summary>The boost screen: what one more video adds, and the two bars.</summary>
    private void RefreshPopup()
    {
        BoostData data = boostData!;
        BoostConfiguration boost = configuration.boost;
        // Shrinks near the cap: with 90 of 100 seconds filled, a 30-second video is announced as
        // 10.
        int add = Math.Min(boost.boostIncomeDuration, boost.boostIncomeMaxDuration - data.boostRemaining);
        if (boostDescription is not null && add != _shownAdd)
        {
            _shownAdd = add;
            boostDescription.Content = Localized.Format("boost.description", "<color=#009FD6FF>x{0} income</color> for additional {1}", boost.boostIncomeEffective.ToString(CultureInfo.InvariantCulture), GameUtilities.DateTime.Convert(add));
        }

        if (nextBoostFill is not null)
        {
            nextBoostFill.FillAmount = (float)(boost.boostIncomeDuration + data.boostRemaining) / boost.boostIncomeMaxDuration;
        }

        if (currentBoostFill is not null)
        {
            // The cast avoids integer division, which would give 0 for 30 of 120 instead of 0.25.
            currentBoostFill.FillAmount = (float)data.boostRemaining / boost.boostIncomeMaxDuration;
        }
    }

    /// <summary>
    /// Slots follow list order. Boosts beyond the last slot have no picture but still count in the
    /// factor.
    /// </summary>
    private void ShowSlots(List<Boost> boosts)
    {
        for (int i = 0; i < boostItem.Length; i++)
        {
            GameObject slot = boostItem[i];
            bool used = i < boosts.Count;
            SetActive(slot, used);
            // The picture is the slot's second child, so a slot with fewer children is only
            // switched on or off.
            if (!used || slot.Transform.ChildCount < 2)
            {
                continue;
            }

            Image? picture = slot.Transform.GetChild(1).GameObject.GetComponent<Image>();
            SpriteBoost? look = LookFor(boosts[i].effective);
            if (picture is not null && look is not null && picture.Sprite != look.sprite)
            {
                picture.Sprite = look.sprite;
                picture.SetNativeSize();
            }
        }
    }

    private SpriteBoost? LookFor(int effective)
    {
        foreach (SpriteBoost entry in spriteBoost)
        {
            if (entry.effective == effective)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>The nearest end among the running boosts, in seconds; 0 when none runs.</summary>
    private static int NearestEnd(BoostData data)
    {
        // int.MaxValue stands for "none found" and becomes 0 on return. A video at 40 with items
        // at 15 and 0 gives 15, since ended items are skipped.
        int nearest = data.boostRemaining >= 1 ? data.boostRemaining : int.MaxValue;
        foreach (Boost boost in data.boosts)
        {
            if (boost.remaining >= 1 && boost.remaining < nearest)
            {
                nearest = boost.remaining;
            }
        }

        return nearest == int.MaxValue ? 0 : nearest;
    }

    private void ShowRemaining(int seconds)
    {
        if (_shownRemaining != seconds)
        {
            _shownRemaining = seconds;
            GameUtilities.DateTime.ToText(mainScreenRemaining, seconds, inventoryRemaining);
        }
    }

    /// <summary>With nothing running the time label invites the player to boost.</summary>
    private void ShowNoBoost()
    {
        if (_shownRemaining != NoBoostShown)
        {
            _shownRemaining = NoBoostShown;
            ShowRemainingText(Localized.Text("boost.button", NoBoostText));
        }
    }

    private void ShowRemainingText(string text)
    {
        mainScreenRemaining.Content = text;
        if (inventoryRemaining is not null)
        {
            inventoryRemaining.Content = text;
        }
    }

    private static void SetActive(GameObject? target, bool value)
    {
        // Optional scene objects may be null, and one already in the wanted state is left alone.
        if (target is not null && target.ActiveSelf != value)
        {
            target.SetActive(value);
        }
    }
}
