using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;

namespace Dumbwaiter.Game.Screens.Upgrade;

/// <summary>
/// The one upgrade screen design: the location's figures now and after the selected number of
/// levels, the price, the diamonds the purchase awards and the way to the next bonus level. The
/// three locations differ only in what they read and which figures they list.
/// </summary>
/// <remarks>
/// Steps are 1, 10, 50, or 0 for as many levels as the cash pays for. The choice lives as long as
/// the screen (the whole game scene), across openings.
/// </remarks>
public abstract class UpgradePopup<T> : Singleton<T>
    where T : UpgradePopup<T>, new()
{
    public const string MaxText = "Max";

    // Set in the scene.
    public GameObject popup = null!;
    public Text title = null!;
    public Text currentLevel = null!;
    public Text nextLevel = null!;
    public Text currentTotal = null!;
    public Text nextTotal = null!;
    public Image currentLevelFill = null!;
    public Image nextLevelFill = null!;
    public Text bonusDiamond = null!;
    public Text levelNumber = null!;
    public Text upgradePrice = null!;
    public Image upgradeButton = null!;
    public Sprite enableSprite = null!;
    public Sprite disableSprite = null!;
    public Transform handle = null!;
    public Transform[] selection = [];

    /// <summary>How soon the chosen step earns its price back at the current income.</summary>
    public Text? payback;

    public int upgradeStep = 1;

    /// <summary>The location this screen upgrades.</summary>
    protected abstract Location ScreenLocation { get; }

    protected abstract string TitlePrefix { get; }

    /// <summary>False while the screen has nothing to show (a kitchen screen without its floor).</summary>
    protected virtual bool HasTarget => true;

    /// <summary>The location's saved level.</summary>
    protected abstract int Level { get; set; }

    /// <summary>The kitchen's floor; 0 for the other locations.</summary>
    protected virtual int Floor => 0;

    /// <summary>Percent off the location's upgrades while its manager's skill runs.</summary>
    protected abstract int Reduce { get; }

    /// <summary>Writes the current text of every figure.</summary>
    protected abstract void ShowCurrent();

    /// <summary>Writes every gain text as the difference from now to <paramref name="targetLevel"/>.</summary>
    protected abstract void ShowGain(int targetLevel);

    /// <summary>Writes "Max" into every gain text.</summary>
    protected abstract void ShowGainMax();

    /// <summary>The controller recomputes its figures for its new level.</summary>
    protected abstract void UpgradeLocation();

    /// <summary><paramref name="chain"/> with this location at <paramref name="targetLevel"/>.</summary>
    protected abstract Payback.Chain Raised(Payback.Chain chain, int targetLevel);

    // The payback shown, in whole seconds (-1 for none): its text is made only when it changes.
    private int _shownPayback = int.MinValue;

    public bool IsMaxLevel() => HasTarget && Level == GameProcess.Instance.GetMaxLevel(ScreenLocation);

    /// <summary>Bound to the step buttons: 1, 10, 50, or 0 for the maximum.</summary>
    public void SelectUpgradeStep(int value)
    {
        upgradeStep = value;
        int i = value switch
        {
            10 => 1,
            50 => 2,
            0 => 3,
            _ => 0,
        };
        if (i < selection.Length)
        {
            handle.LocalPosition = selection[i].LocalPosition;
        }

        if (HasTarget && !IsMaxLevel())
        {
            Fill();
        }
    }

    /// <summary>Bound to the buy button. A purchase the cash does not cover, or past the maximum, is not made.</summary>
    public void Upgrade()
    {
        if (!HasTarget || IsMaxLevel())
        {
            return;
        }

        GameManager game = GameManager.Instance;
        GameProcess process = GameProcess.Instance;
        int from = Level;
        int n = LevelsToBuy(game.database.cash);
        double price = process.GetUpgradePrice(from, n, Reduce, ScreenLocation, Floor);
        if (!CanBuy(game.database.cash, price, from, n))
        {
            return;
        }

        game.SetDiamond(process.GetDiamondBonus(from + n, from, ScreenLocation));
        Level = from + n;
        UpgradeLocation();
        game.SetCash(-price);
        game.database.statistics.cashSpentOnUpgrades += price;
        game.IdleCashCompute();
        SoundManager.Instance.Play(SoundManager.Upgrade);
        Fill();
    }

    public virtual void Close()
    {
        ScreenPopup.Close(popup);
    }

    /// <summary>Follows the cash while the screen is open: price, button and, in the Max step, the number of levels.</summary>
    public void OnCashChange(double cash)
    {
        if (ScreenPopup.IsOpen(popup) && HasTarget && !IsMaxLevel())
        {
            Fill();
        }
    }

    protected override void Awake() => GameManager.Instance.onCashChange += OnCashChange;

    /// <summary>Fills the screen and opens it if it is closed; a refresh of an open screen makes no sound.</summary>
    protected void Fill()
    {
        if (!HasTarget)
        {
            return;
        }

        GameManager game = GameManager.Instance;
        GameProcess process = GameProcess.Instance;
        int now = Level;
        UpgradeText.Number(title, TitlePrefix, now);

        int last = process.GetLastBonusAtLevel(now, ScreenLocation);
        int next = process.GetNextBonusAtLevel(now, ScreenLocation);
        bool noFurtherBonus = next == int.MaxValue;
        UpgradeText.Number(currentLevel, Localized.Text("upgrade.level", "Level "), now);
        if (noFurtherBonus)
        {
            UpgradeText.Set(nextLevel, Localized.Text("upgrade.boost_maximum", "Boost maximum."));
        }
        else
        {
            UpgradeText.Number(nextLevel, Localized.Text("upgrade.next_boost", "Next boost at level "), next);
        }

        currentLevelFill.FillAmount = noFurtherBonus ? 1f : (float)(now - last) / (next - last);
        ShowCurrent();

        if (IsMaxLevel())
        {
            ShowGainMax();
            UpgradeText.Set(levelNumber, Localized.Text("upgrade.max", MaxText));
            UpgradeText.Set(upgradePrice, "0");
            upgradeButton.Sprite = disableSprite;
            ShowPayback(-1);
        }
        else
        {
            double cash = game.database.cash;
            int n = LevelsToBuy(cash);
            ShowGain(now + n);
            double price = process.GetUpgradePrice(now, n, Reduce, ScreenLocation, Floor);
            UpgradeText.Number(levelNumber, Localized.Text("upgrade.level_up", "Level Up x"), n);
            UpgradeText.Cash(upgradePrice, null, price, null);
            upgradeButton.Sprite = CanBuy(cash, price, now, n) ? enableSprite : disableSprite;
            Payback.Chain chain = Payback.Now();
            ShowPayback(Payback.Shown(Payback.Seconds(price, chain, Raised(chain, now + n))));

            // Past 1 when the purchase passes the next bonus level; the bar shows it full.
            nextLevelFill.FillAmount = noFurtherBonus ? 1f : (float)(now - last + n) / (next - last);

            int diamonds = process.GetDiamondBonus(now + n, now, ScreenLocation);
            UpgradeText.Number(bonusDiamond, "+", diamonds);
            GameObject bonus = bonusDiamond.GameObject;
            if (bonus.ActiveSelf != diamonds > 0)
            {
                bonus.SetActive(diamonds > 0);
            }
        }

        if (!ScreenPopup.IsOpen(popup))
        {
            SoundManager.Instance.Play(SoundManager.Popup);
            ScreenPopup.Open(popup);
        }
    }

    private void ShowPayback(int seconds)
    {
        if (payback is not null && seconds != _shownPayback)
        {
            _shownPayback = seconds;
            UpgradeText.Set(payback, Payback.Text(seconds));
        }
    }

    /// <summary>The number of levels the selected step buys: at least one, and never more than the maximum level less one.</summary>
    private int LevelsToBuy(double cash)
    {
        GameProcess process = GameProcess.Instance;
        int n = upgradeStep;
        if (n == 0)
        {
            n = process.GetMaxUpgradeLevel(cash, Reduce, Level, ScreenLocation, Floor);
        }

        return n < 1 ? 1 : Math.Min(n, process.GetMaxLevel(ScreenLocation) - 1);
    }

    private bool CanBuy(double cash, double price, int from, int n) =>
        cash >= price && (long)from + n <= GameProcess.Instance.GetMaxLevel(ScreenLocation);
}
