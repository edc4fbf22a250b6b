using System.Collections;
using System.Globalization;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Feedback;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Core.Wiring;
using Dumbwaiter.Services;
using Morla.Ads;
using Barrier = Dumbwaiter.Game.Core.Settings.Barrier;

namespace Dumbwaiter.Game.Production;

/// <summary>
/// Buying kitchen floors and the barriers between their groups: shows the buy-floor panel, the
/// barrier (to start, running, cleared) or nothing, and handles their buttons. Every
/// <c>barrierStep</c> floors the player pays to start a timer; videos shorten it, diamonds skip it.
/// </summary>
public sealed class BarrierController : Component, IBarrier
{
    public const string ReduceLog = "------------------------------------------------------------videoreward reduce barrier time";

    // Set in the scene.
    public General general = new();
    public Enable enable = new();
    public Locked locked = new();
    public Process process = new();
    public GameObject unlocked = null!;
    public Configuration config = null!;
    public GameObject? tutorial_1;

    public BarrierData barrierData = null!;
    public int targetRestaurant;
    public bool processRunning;
    public Coroutine? processing;
    public WaitForSeconds waiting = null!;

    private RewardedAdCallback? _reduceProcessResult;
    private string? _shownCashPrice;
    private int _shownDiamondPrice = -1;
    private string? _shownBarrierPrice;

    private bool BuyPanelShown => general.barrierEnabled.ActiveSelf;

    private bool BarrierPanelShown => general.barrierDisable.ActiveSelf;

    /// <summary>The number of kitchen floors built.</summary>
    private int Floors => GameManager.Instance.kitchenController.Count;

    /// <summary>The settings of the barrier the floor count stands at.</summary>
    private Barrier CurrentBarrier => config.barrier[(Floors / config.kitchen.barrierStep) - 1];

    private double FloorPrice => GameProcess.Instance.GetFloorPrice(Floors);

    private double BarrierPrice => FloorPrice / config.kitchen.unlockBarrierFactor;

    public void Initialize()
    {
        waiting = new WaitForSeconds(1f);
        GameManager game = GameManager.Instance;
        game.onCashChange += OnCashChange;
        game.onIdleCashChange += OnIdleCashChange;
        targetRestaurant = game.database.targetRestaurant;
        barrierData = game.database.restaurant[targetRestaurant].barrier;
        CatchUp();
        Refresh();
        tutorial_1?.SetActive(!GameManager.IsDoneTutorial(1));
    }

    /// <summary>Shows the panel that applies to the floor count and the barrier's state.</summary>
    public void Refresh()
    {
        GameManager game = GameManager.Instance;
        int n = Floors;
        int maxFloor = config.kitchen.maxFloor;
        bool buy = n < maxFloor && barrierData.state != BarrierState.Unlocked && n != barrierData.nextBarrierFloor;
        bool barrier = n < maxFloor && !buy;
        SetActive(general.barrierEnabled, buy);
        SetActive(general.barrierDisable, barrier);

        if (buy)
        {
            double price = FloorPrice;
            ShowCashPrice(price);
            ShowAffordable(enable.unlockCashButton, game.database.cash >= price);
            ShowDiamondButton(game.Selected.idleCash);
        }

        if (!barrier)
        {
            return;
        }

        switch (barrierData.state)
        {
            case BarrierState.Locked:
                SetActive(locked.lockedContent, true);
                SetActive(process.processContent, false);
                SetActive(unlocked, false);
                double price = BarrierPrice;
                string priceText = GameUtilities.Currencies.Convert(price);
                if (priceText != _shownBarrierPrice)
                {
                    _shownBarrierPrice = priceText;
                    locked.barrierPriceText.Content = priceText;
                }

                locked.processTimeText.Content = GameUtilities.DateTime.Convert(CurrentBarrier.unlockDuration);
                ShowAffordable(locked.unlockButtonImage, game.database.cash >= price);
                break;
            case BarrierState.Process:
                SetActive(locked.lockedContent, false);
                SetActive(process.processContent, true);
                SetActive(unlocked, false);
                process.reduceTimeText.Content = "-" + GameUtilities.DateTime.Convert(CurrentBarrier.reduceProcessTime);
                if (!processRunning)
                {
                    processing = StartCoroutine(Timer());
                }

                break;
            case BarrierState.Unlocked:
                SetActive(locked.lockedContent, false);
                SetActive(process.processContent, false);
                SetActive(unlocked, true);
                break;
        }
    }

    /// <summary>Buys the next floor for cash, when the player has it.</summary>
    public void UnlockKitchenWithCoin()
    {
        GameManager game = GameManager.Instance;
        double price = FloorPrice;
        if (game.database.cash < price)
        {
            return;
        }

        game.UnlockKitchen();
        game.SetCash(-price);
        if (!GameManager.IsDoneTutorial(1))
        {
            GameManager.TutorialDone(1);
            tutorial_1?.SetActive(false);
        }

        Celebrate();
    }

    /// <summary>Buys the next floor for diamonds, after a confirmation.</summary>
    public void UnlockKitchenWithDiamond()
    {
        int price = GameProcess.Instance.GetFloorPrice(Floors, GameManager.Instance.Selected.idleCash);
        DiamondSpend.Confirm(
            price,
            price == 1
                ? Localized.Format("confirm.unlock_kitchen", "Do you want to unlock kitchen for <color=#00B5FFFF>{0}</color> diamond?", price.ToString(CultureInfo.InvariantCulture))
                : Localized.Format("confirm.unlock_kitchen_many", "Do you want to unlock kitchen for <color=#00B5FFFF>{0}</color> diamonds?", price.ToString(CultureInfo.InvariantCulture)),
            () =>
            {
                GameManager.Instance.UnlockKitchen();
                Celebrate();
            });
    }

    /// <summary>Pays the barrier's price and starts its timer.</summary>
    public void StartProcess()
    {
        GameManager game = GameManager.Instance;
        double price = BarrierPrice;
        if (game.database.cash < price)
        {
            return;
        }

        game.SetCash(-price);
        barrierData.state = BarrierState.Process;
        barrierData.unlockRemaining = CurrentBarrier.unlockDuration;
        Refresh();
    }

    /// <summary>Offers a video that takes time off the barrier's timer.</summary>
    public void ReduceProcess()
    {
        Debug.Log(ReduceLog);
        VideoOffer.Show(_reduceProcessResult ??= ReduceProcessrresult);
    }

    /// <summary>Skips the rest of the wait for the share of the barrier's diamonds it stands for.</summary>
    public void UnlockBarrierWithDiamond()
    {
        Barrier entry = CurrentBarrier;
        int price = (int)MathF.Ceiling((float)barrierData.unlockRemaining / entry.unlockDuration * entry.diamondToUnlock);
        DiamondSpend.Confirm(
            price,
            price == 1
                ? Localized.Format("confirm.remove_barrier", "Do you want to remove barrier for <color=#00B5FFFF>{0}</color> diamond?", price.ToString(CultureInfo.InvariantCulture))
                : Localized.Format("confirm.remove_barrier_many", "Do you want to remove barrier for <color=#00B5FFFF>{0}</color> diamonds?", price.ToString(CultureInfo.InvariantCulture)),
            () =>
            {
                StopTimer();
                ProcessDone();
            },

            // The timer may have run out while the question was open: nothing is left to skip.
            () => barrierData.state == BarrierState.Process);
    }

    /// <summary>Dismisses the cleared barrier; floors can be bought again.</summary>
    public void UnlockBarrierFinal()
    {
        barrierData.state = BarrierState.Locked;
        SetActive(unlocked, false);
        Refresh();
    }

    /// <summary>Hears the video's end; only a full view counts.</summary>
    public void ReduceProcessrresult(AdResult result, string type, double amount)
    {
        VideoReward.Heard(result);
        // Only a running timer can be shortened; a late reward must not clear the barrier twice.
        if (result != AdResult.Rewarded || barrierData.state != BarrierState.Process)
        {
            return;
        }

        barrierData.unlockRemaining = Math.Max(barrierData.unlockRemaining - CurrentBarrier.reduceProcessTime, 0);
        GameUtilities.DateTime.ToText(process.remainingText, barrierData.unlockRemaining);
        if (barrierData.unlockRemaining == 0)
        {
            StopTimer();
            ProcessDone();
        }
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus && barrierData is not null)
        {
            // As after sleep: a barrier cleared in the background is cleared at once.
            ((IBarrier)this).CatchUp();
        }
    }

    void IBarrier.CatchUp()
    {
        if (barrierData is null)
        {
            return;
        }

        CatchUp();
        if (barrierData.state == BarrierState.Process && barrierData.unlockRemaining == 0)
        {
            // Cleared while away: at once, as a start shows it, not at the running timer's next tick.
            StopTimer();
            ProcessDone();
        }
        else
        {
            Refresh();
        }
    }

    private void OnCashChange(double cash)
    {
        if (BuyPanelShown)
        {
            ShowAffordable(enable.unlockCashButton, cash >= FloorPrice);
        }
        else if (BarrierPanelShown && barrierData.state == BarrierState.Locked)
        {
            ShowAffordable(locked.unlockButtonImage, cash >= BarrierPrice);
        }
    }

    private void OnIdleCashChange(double idle)
    {
        if (BuyPanelShown)
        {
            ShowDiamondButton(idle);
        }
    }

    /// <summary>The timer runs on while the game is closed: take off the time since the last save.</summary>
    private void CatchUp()
    {
        if (barrierData.state != BarrierState.Process)
        {
            return;
        }

        // A clock set back makes the absence negative; it must not lengthen the wait.
        int elapsed = Math.Max(GameUtilities.DateTime.Offline(GameManager.Instance.database.restaurant[targetRestaurant].dateTime), 0);
        barrierData.unlockRemaining = Math.Max(barrierData.unlockRemaining - elapsed, 0);
    }

    private IEnumerator Timer()
    {
        processRunning = true;
        Barrier entry = CurrentBarrier;
        float total = entry.unlockDuration;
        int shownDiamonds = -1;
        while (barrierData.unlockRemaining >= 1)
        {
            float percent = barrierData.unlockRemaining / total;
            GameUtilities.DateTime.ToText(process.remainingText, barrierData.unlockRemaining);
            int diamonds = (int)MathF.Ceiling(percent * entry.diamondToUnlock);
            if (diamonds != shownDiamonds)
            {
                shownDiamonds = diamonds;
                process.diamondText.Content = diamonds.ToString(CultureInfo.InvariantCulture);
            }

            process.processFillBar.FillAmount = percent;
            barrierData.unlockRemaining = Math.Max(barrierData.unlockRemaining - 1, 0);
            yield return waiting;
        }

        processing = null;
        ProcessDone();
    }

    private void StopTimer()
    {
        if (processing is not null)
        {
            StopCoroutine(processing);
            processing = null;
        }
    }

    private void ProcessDone()
    {
        barrierData.state = BarrierState.Unlocked;
        barrierData.nextBarrierFloor += config.kitchen.barrierStep;
        GameManager.Instance.database.statistics.barriersCleared++;
        processRunning = false;
        Refresh();
        Celebrate();
    }

    /// <summary>A new floor or a cleared barrier: a burst over the roof's panel and the floor-opening sound.</summary>
    private void Celebrate()
    {
        Vector3 at = RectTransform is { } rect ? new Vector3(rect.WorldRect.Center, 0f) : Transform.Position;
        Feedback.Current.Celebrate(at);
    }

    private void ShowCashPrice(double price)
    {
        string text = GameUtilities.Currencies.Convert(price);
        if (text != _shownCashPrice)
        {
            _shownCashPrice = text;
            enable.kitchenPriceCashText.Content = text;
        }
    }

    private void ShowDiamondButton(double idle)
    {
        bool shown = idle > 0;
        SetActive(enable.unlockButtonDiamond, shown);
        if (!shown)
        {
            return;
        }

        int price = GameProcess.Instance.GetFloorPrice(Floors, idle);
        if (price != _shownDiamondPrice)
        {
            _shownDiamondPrice = price;
            enable.kitchenPriceDiamondText.Content = price.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void ShowAffordable(Image button, bool affordable)
    {
        Sprite look = affordable ? general.buttonEnableSprite : general.buttonDisableSprite;
        if (button.Sprite != look)
        {
            button.Sprite = look;
        }
    }

    private static void SetActive(GameObject target, bool value)
    {
        if (target.ActiveSelf != value)
        {
            target.SetActive(value);
        }
    }

    /// <summary>The panels of the two choices and the diamond-button looks.</summary>
    public sealed class General
    {
        public GameObject barrierEnabled = null!;
        public GameObject barrierDisable = null!;
        public Sprite buttonEnableSprite = null!;
        public Sprite buttonDisableSprite = null!;
    }

    /// <summary>The buy-floor panel.</summary>
    public sealed class Enable
    {
        public Image unlockCashButton = null!;
        public Text kitchenPriceCashText = null!;
        public Text kitchenPriceDiamondText = null!;
        public GameObject unlockButtonDiamond = null!;
    }

    /// <summary>The barrier before its timer is started.</summary>
    public sealed class Locked
    {
        public Text processTimeText = null!;
        public Text barrierPriceText = null!;
        public Image unlockButtonImage = null!;
        public GameObject lockedContent = null!;
    }

    /// <summary>The barrier while its timer runs.</summary>
    public sealed class Process
    {
        public Text diamondText = null!;
        public Text remainingText = null!;
        public Text reduceTimeText = null!;
        public Image processFillBar = null!;
        public GameObject processContent = null!;
    }
}
