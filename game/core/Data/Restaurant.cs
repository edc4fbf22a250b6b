/*
 * Save record of one restaurant, kept in Database's list. DataManager refuses a save text whose
 * boost, barrier, elevator, restaurant, kitchen or profile is null.
 */
using Dumbwaiter.Game.Core.Settings;

namespace Dumbwaiter.Game.Core.Data;

/// <summary>One restaurant's progress.</summary>
public sealed class Restaurant
{
    public double idleCash;
    /// <summary>
    /// Stamped anew at a save, unless a save during play finds nothing changed.
    /// </summary>
    public string dateTime = GameUtilities.DateTime.Stamp();
    public BoostData boost = new();
    public BarrierData barrier = new();
    public ElevatorData elevator = new() { level = 1 };
    public RestaurantData restaurant = new() { level = 1 };
    public List<KitchenData> kitchen = new();
    public List<ManagerProfile> profile = new();
    public int kitchenRecruitment;
    public int elevatorRecruitment;
    public int restaurantRecruitment;

    /// <summary>Missing from older saves, which then have no payout on offer.</summary>
    public AwayOffer awayOffer = new();

    /// <summary>
    /// Leaves nextBarrierFloor at 0 for the stored text to fill.
    /// </summary>
    public Restaurant()
    {
    }

    public Restaurant(Configuration configuration)
    {
        // A new game's first barrier floor is exactly one step.
        barrier.nextBarrierFloor = configuration.kitchen.barrierStep;
    }
}
