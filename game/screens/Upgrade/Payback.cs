using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Production;

namespace Dumbwaiter.Game.Screens.Upgrade;

/// <summary>
/// How the chain earns and how soon an upgrade earns its price back. The chain sells as fast as
/// its slowest part: the kitchens together, the elevator, the dining room, each in cash a second
/// with every worker it has; the running boosts multiply what it sells.
/// </summary>
public static class Payback
{
    /// <summary>Shown for a step that adds nothing to the income.</summary>
    public const string NoPayback = "—";

    /// <summary>The three parts' rates, in cash a second.</summary>
    public readonly record struct Chain(double Kitchens, double Elevator, double DiningRoom)
    {
        /// <summary>What the chain as a whole sells a second, before boosts.</summary>
        public double Income => Math.Min(Kitchens, Math.Min(Elevator, DiningRoom));

        /// <summary>The slowest part; the kitchens win a tie, as they are raised floor by floor.</summary>
        public Location Bottleneck => Kitchens <= Elevator && Kitchens <= DiningRoom ? Location.Kitchen
            : Elevator <= DiningRoom ? Location.Elevator : Location.Restaurant;

        /// <summary>The rate of the part that would limit the chain once the slowest one is raised past it.</summary>
        public double Next => Bottleneck switch
        {
            Location.Kitchen => Math.Min(Elevator, DiningRoom),
            Location.Elevator => Math.Min(Kitchens, DiningRoom),
            _ => Math.Min(Kitchens, Elevator),
        };
    }

    /// <summary>The chain as it runs now.</summary>
    public static Chain Now()
    {
        GameManager game = GameManager.Instance;
        double kitchens = 0;
        foreach (KitchenController floor in game.kitchenController)
        {
            kitchens += Kitchen(floor, floor.kitchenProperties);
        }

        double elevator = Elevator(game.elevator, game.elevator.elevatorProperties);
        double dining = game.restaurant is RestaurantController room ? DiningRoom(room, room.restaurantProperties) : 0;
        return new Chain(kitchens, elevator, dining);
    }

    // Unrounded, as the upgrade screens show them: an early level adds a fraction of one cash a second.

    /// <summary>What a kitchen floor cooks a second at <paramref name="p"/> with all its cooks.</summary>
    public static double Kitchen(KitchenController floor, KitchenProperties p) =>
        GameProcess.Instance.GetExactPerformance(1, floor.distance, p.walkingSpeed, p.workingSpeed, p.transporterCapacity) * p.transporter;

    /// <summary>What the elevator carries down a second at <paramref name="p"/>.</summary>
    public static double Elevator(ElevatorController elevator, ElevatorProperties p) =>
        GameProcess.Instance.GetExactPerformance(1, elevator.TripDistance(), p.movementSpeed, p.loadingSpeed, p.load);

    /// <summary>What the dining room sells a second at <paramref name="p"/> with all its waiters.</summary>
    public static double DiningRoom(RestaurantController room, RestaurantProperties p) =>
        GameProcess.Instance.GetExactPerformance(2, room.Distance(), p.walkingSpeed, p.loadingSpeed, p.loadPerWaiter) * p.waiter;

    /// <summary>What the running boosts multiply the income by.</summary>
    public static int BoostFactor() => Math.Max(GameManager.Instance.boostManager?.IncomeMultiplier ?? 1, 1);

    /// <summary>
    /// Seconds the extra income of a change from <paramref name="before"/> to <paramref name="after"/>
    /// takes to pay <paramref name="price"/>, at the running boosts; infinity when it adds nothing.
    /// </summary>
    public static double Seconds(double price, Chain before, Chain after)
    {
        double gain = (after.Income - before.Income) * BoostFactor();
        return gain > 0 && double.IsFinite(gain) ? Math.Max(price, 0) / gain : double.PositiveInfinity;
    }

    /// <summary>Whole seconds to show for <paramref name="seconds"/>; -1 for none.</summary>
    public static int Shown(double seconds) => double.IsFinite(seconds) ? (int)Math.Min(Math.Ceiling(seconds), int.MaxValue) : -1;

    /// <summary>"pays back in 3m 20s", or "—" for -1, in the player's language.</summary>
    public static string Text(int shownSeconds) => shownSeconds < 0
        ? NoPayback
        : Localized.Format("upgrade.payback", "pays back in {0}", GameUtilities.DateTime.Convert(shownSeconds));
}
