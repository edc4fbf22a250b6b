/*
 * Supplies the elevator's side of the shared upgrade screen: its level, price reduction, figures
 * and the upgrade itself. Show hands over to the inherited Fill, and the overrides here answer for
 * the one elevatorController set in the scene. Gains are found by computing the properties for a
 * target level and subtracting the present ones, without changing the elevator.
 */
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Production;

namespace Dumbwaiter.Game.Screens.Upgrade;

/// <summary>The elevator's upgrade screen.</summary>
public sealed class ElevatorPopup : UpgradePopup<ElevatorPopup>
{
    // Set in the scene.
    public Text currentLoad = null!;
    public Text nextLoad = null!;
    public Text currentSpeed = null!;
    public Text nextSpeed = null!;
    public Text currentLoading = null!;
    public Text nextLoading = null!;
    public ElevatorController elevatorController = null!;

    protected override Location ScreenLocation => Location.Elevator;

    protected override string TitlePrefix => Localized.Text("upgrade.elevator_title", "Elevator Lv. ");

    /// <summary>
    /// Reads and writes the elevator's own data, so the screen holds no second copy of the level.
    /// </summary>
    protected override int Level
    {
        get => elevatorController.elevatorData.level;
        set => elevatorController.elevatorData.level = value;
    }

    protected override int Reduce => elevatorController.boostController.upgradeCostReduced;

    /// <summary>Opens the screen, or refreshes it when it is open already.</summary>
    public void Show() => Fill();

    protected override void ShowCurrent()
    {
        ElevatorProperties now = elevatorController.elevatorProperties;
        UpgradeText.Cash(currentLoad, null, now.load, null);
        UpgradeText.Speed(currentSpeed, null, now.movementSpeed);
        UpgradeText.Cash(currentLoading, null, now.loadingSpeed, "/s");
        UpgradeText.Rate(currentTotal, null, Output(now));
    }

    /// <summary>
    /// Each figure is a difference, not the new value: a load of 100 now and 130 at the target
    /// level is shown as a gain of 30.
    /// </summary>
    protected override void ShowGain(int targetLevel)
    {
        ElevatorProperties now = elevatorController.elevatorProperties;

        // The elevator's figures follow its trip length (they are recomputed when a floor is added),
        // so both sides of the gain are for the same trip.
        ElevatorProperties then = GameProcess.Instance.GetElevatorProperties(elevatorController.TripDistance(), targetLevel);
        UpgradeText.Cash(nextLoad, "+", then.load - now.load, null);
        UpgradeText.Speed(nextSpeed, "+", then.movementSpeed - now.movementSpeed);
        UpgradeText.Cash(nextLoading, "+", then.loadingSpeed - now.loadingSpeed, "/s");
        UpgradeText.Rate(nextTotal, "+", Output(then) - Output(now));
    }

    /// <summary>
    /// Replaces only the gain column; the current figures stay as ShowCurrent wrote them.
    /// </summary>
    protected override void ShowGainMax()
    {
        UpgradeText.Set(nextLoad, Localized.Text("upgrade.max", MaxText));
        UpgradeText.Set(nextSpeed, Localized.Text("upgrade.max", MaxText));
        UpgradeText.Set(nextLoading, Localized.Text("upgrade.max", MaxText));
        UpgradeText.Set(nextTotal, Localized.Text("upgrade.max", MaxText));
    }

    protected override void UpgradeLocation() => elevatorController.Upgrade();

    /// <summary>
    /// Returns a copy of the chain with the elevator's rate replaced and the other two kept. With
    /// kitchens 50, elevator 20 and dining room 40, raising the elevator to 45 lifts the income
    /// from 20 to 40, where the dining room becomes the limit.
    /// </summary>
    protected override Payback.Chain Raised(Payback.Chain chain, int targetLevel) => chain with
    {
        Elevator = Payback.Elevator(elevatorController, GameProcess.Instance.GetElevatorProperties(elevatorController.TripDistance(), targetLevel)),
    };

    /// <summary>
    /// The same calculation as Payback.Elevator; keep the two alike, or the total shown and the
    /// payback time would rest on different rates.
    /// </summary>
    private double Output(ElevatorProperties p) =>
        GameProcess.Instance.GetExactPerformance(1, elevatorController.TripDistance(), p.movementSpeed, p.loadingSpeed, p.load);
}
