/*
 * Bounds the values of a loaded Database in place, with limits from the constants here and from
 * Configuration. Repair handles the top-level figures and passes each restaurant to
 * RepairRestaurant, which goes on to boosts, barrier and managers. Order matters there: floor
 * count and levels are settled first, because the income caps, barrier position and manager seats
 * are worked out from them. One Repairer travels through the run, returning values to store while
 * it logs and counts. LostProgress only reads, and must be asked before Repair erases the signs it
 * looks for.
 */
using System.Globalization;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Core;

/// <summary>
/// Checks every value a loaded save holds against what the game can run with: a value out of
/// range is clamped, an entry pointing at nothing is dropped, each with one warning naming the
/// field, so the rest of the save still loads and no bad value reaches the next save.
/// </summary>
public static class SaveRepair
{
    /// <summary>Highest income multiplier a running boost may carry.</summary>
    public const int MaxBoostMultiplier = 1000;

    /// <summary>Longest time a running boost may have left: a year.</summary>
    public const int MaxBoostSeconds = 365 * 24 * 3600;

    /// <summary>
    /// Most cash a save may hold: far above what the floors can ever earn, and far enough below the
    /// largest double that no income or gift added to it becomes infinite.
    /// </summary>
    public const double MaxCash = 1e300;

    /// <summary>
    /// What a repair of <paramref name="d"/> would throw away of the player's progress (cash,
    /// diamonds, floors), or null when it keeps all of it; a backup may still hold it.
    /// </summary>
    public static string? LostProgress(Database d, Configuration c)
    {
        // NaN is not below zero, so the finite test has to catch it; infinity is caught the same
        // way.
        if (!double.IsFinite(d.cash) || d.cash < 0)
        {
            return "cash " + d.cash.ToString("R", CultureInfo.InvariantCulture);
        }

        if (d.diamond < 0)
        {
            return "diamond " + d.diamond.ToString(CultureInfo.InvariantCulture);
        }

        foreach (Restaurant r in d.restaurant)
        {
            if (r.kitchen.Count > Math.Max(c.kitchen.maxFloor, 0))
            {
                return r.kitchen.Count.ToString(CultureInfo.InvariantCulture) + " floors";
            }
        }

        return null;
    }

    /// <summary>Repairs <paramref name="d"/> in place; returns how many fields were changed.</summary>
    public static int Repair(Database d, Configuration c)
    {
        var repair = new Repairer();
        d.cash = repair.Money("cash", d.cash);
        d.diamond = repair.Int("diamond", d.diamond, 0, int.MaxValue);
        d.freeCashData.watchAds = repair.Int("freeCashData.watchAds", d.freeCashData.watchAds, 0, int.MaxValue);
        d.freeCashData.lastTimeWatchAd = repair.DateText("freeCashData.lastTimeWatchAd", d.freeCashData.lastTimeWatchAd);
        d.freeCashData.lastTimeGetFree = repair.DateText("freeCashData.lastTimeGetFree", d.freeCashData.lastTimeGetFree);
        // The predicate also does the logging: Drop warns about a bad entry and returns the
        // verdict RemoveAll acts on. An effective of 1000 stays, 1001 goes.
        d.item.RemoveAll(item => repair.Drop(
            "item",
            item.effective < 1 || item.effective > MaxBoostMultiplier || item.duration < 1 || item.duration > MaxBoostSeconds,
            "effective " + item.effective + ", duration " + item.duration));
        for (int i = 0; i < d.item.Count; i++)
        {
            d.item[i].itemCount = repair.Int("item[" + i + "].itemCount", d.item[i].itemCount, 0, int.MaxValue);
        }

        for (int r = 0; r < d.restaurant.Count; r++)
        {
            RepairRestaurant(repair, "restaurant[" + r + "].", d.restaurant[r], c);
        }

        if (d.statistics is { } s)
        {
            s.cashEarned = repair.Money("statistics.cashEarned", s.cashEarned);
            s.cashFromSales = repair.Money("statistics.cashFromSales", s.cashFromSales);
            s.cashFromAwayPay = repair.Money("statistics.cashFromAwayPay", s.cashFromAwayPay);
            s.cashFromPacks = repair.Money("statistics.cashFromPacks", s.cashFromPacks);
            s.cashFromGiftsAndVideos = repair.Money("statistics.cashFromGiftsAndVideos", s.cashFromGiftsAndVideos);
            s.cashSpentOnUpgrades = repair.Money("statistics.cashSpentOnUpgrades", s.cashSpentOnUpgrades);
            s.timePlayed = repair.Money("statistics.timePlayed", s.timePlayed);
            s.timeAwayPaid = repair.Money("statistics.timeAwayPaid", s.timeAwayPaid);
            s.bestIncomePerSecond = repair.Money("statistics.bestIncomePerSecond", s.bestIncomePerSecond);
            s.managersHired = repair.Int("statistics.managersHired", s.managersHired, 0, int.MaxValue);
            s.skillsUsed = repair.Int("statistics.skillsUsed", s.skillsUsed, 0, int.MaxValue);
            s.floorsBought = repair.Int("statistics.floorsBought", s.floorsBought, 0, int.MaxValue);
            s.barriersCleared = repair.Int("statistics.barriersCleared", s.barriersCleared, 0, int.MaxValue);
            s.videosWatched = repair.Int("statistics.videosWatched", s.videosWatched, 0, int.MaxValue);
        }

        return repair.Count;
    }

    private static void RepairRestaurant(Repairer repair, string at, Restaurant r, Configuration c)
    {
        // This first pass only brings idleCash between 0 and MaxCash. Its real cap needs repaired
        // floors and levels and follows further down; AtMost alone would turn NaN into the full
        // cap instead of 0.
        r.idleCash = repair.Money(at + "idleCash", r.idleCash);
        r.dateTime = repair.DateText(at + "dateTime", r.dateTime);
        r.kitchenRecruitment = repair.Int(at + "kitchenRecruitment", r.kitchenRecruitment, 0, int.MaxValue);
        r.elevatorRecruitment = repair.Int(at + "elevatorRecruitment", r.elevatorRecruitment, 0, int.MaxValue);
        r.restaurantRecruitment = repair.Int(at + "restaurantRecruitment", r.restaurantRecruitment, 0, int.MaxValue);

        int maxFloor = Math.Max(c.kitchen.maxFloor, 0);
        if (r.kitchen.Count > maxFloor)
        {
            repair.Warn(at + "kitchen", r.kitchen.Count + " floors", "kept the first " + maxFloor);
            r.kitchen.RemoveRange(maxFloor, r.kitchen.Count - maxFloor);
        }

        for (int i = 0; i < r.kitchen.Count; i++)
        {
            KitchenData floor = r.kitchen[i];
            string f = at + "kitchen[" + i + "].";
            // Minimum and maximum are both i, so a floor's number is forced to its place in the
            // list. GetKitchenProperties prices the floor by it, so a wrong number would distort
            // the idle cash cap.
            floor.floor = repair.Int(f + "floor", floor.floor, i, i);
            // The inner Max keeps the range from turning upside down when the settings give a
            // maxLevel below 1.
            floor.level = repair.Int(f + "level", floor.level, 1, Math.Max(c.kitchen.maxLevel, 1));
            floor.cash = repair.Money(f + "cash", floor.cash);
        }

        r.elevator.level = repair.Int(at + "elevator.level", r.elevator.level, 1, Math.Max(c.elevator.maxLevel, 1));
        r.elevator.cash = repair.Money(at + "elevator.cash", r.elevator.cash);
        r.restaurant.level = repair.Int(at + "restaurant.level", r.restaurant.level, 1, Math.Max(c.restaurant.maxLevel, 1));

        r.idleCash = repair.AtMost(at + "idleCash", r.idleCash, MostIdleCash(r, c), "the most its floors and levels make");
        r.awayOffer ??= new AwayOffer();
        r.awayOffer.cash = repair.Money(at + "awayOffer.cash", r.awayOffer.cash);
        r.awayOffer.seconds = repair.Int(at + "awayOffer.seconds", r.awayOffer.seconds, 0, int.MaxValue);
        // The time paid for is the lower bound of the time away, so seconds is repaired first.
        // With seconds 600, a saved awaySeconds of 300 becomes 600.
        r.awayOffer.awaySeconds = repair.Int(at + "awayOffer.awaySeconds", r.awayOffer.awaySeconds, r.awayOffer.seconds, int.MaxValue);

        // Runs before the offer is capped, because MostAwayOffer adds up the boosts left after the
        // drops.
        RepairBoosts(repair, at + "boost.", r.boost, c);

        // An offer is the idle income over the seconds it pays for, times the running boosts.
        r.awayOffer.cash = repair.AtMost(at + "awayOffer.cash", r.awayOffer.cash, MostAwayOffer(r, c), "the most its floors and levels make in the time it pays for");
        RepairBarrier(repair, at + "barrier.", r, c);
        RepairManagers(repair, at, r, c);
    }

    /// <summary>
    /// The idle income of <paramref name="r"/> with every place managed and no walking at all: each
    /// worker at its working speed. The game's own figure, with the real distances, is never above it.
    /// </summary>
    private static double MostIdleCash(Restaurant r, Configuration c)
    {
        var rules = new GameProcess(c);
        double kitchens = 0;
        foreach (KitchenData floor in r.kitchen)
        {
            kitchens += rules.GetKitchenProperties(0f, floor.floor, floor.level, 1f).workingSpeed;
        }

        double elevator = rules.GetElevatorProperties(0f, r.elevator.level).loadingSpeed;
        // A waiter works twice per round trip: with loop 2 and no distance, GetExactPerformance
        // gives capacity / (capacity / speed * 2), half the speed.
        double room = rules.GetRestaurantProperties(0f, r.restaurant.level).loadingSpeed / 2;
        // The slowest of the three stages sets the income, and idleCashRate is a percentage of it.
        // Kitchens 500, elevator 300, room 400 and a rate of 50 give 300 / 100 * 50 = 150; the one
        // added on return makes the cap 151.
        double most = Math.Ceiling(Math.Min(kitchens, Math.Min(elevator, room)) / 100 * Math.Max(c.general.idleCashRate, 0));

        // Settings that give no figure cap nothing.
        return double.IsFinite(most) ? most + 1 : double.MaxValue;
    }

    /// <summary>
    /// Multiplies the idle cap by the paid seconds, the summed boosts and the income boost. A cap
    /// of 151, 600 seconds, boosts of 2 and 3 and a boostIncomeEffective of 2 give 151 * 600 * 5 *
    /// 2 = 906000. An offer of 0 seconds is capped at 0.
    /// </summary>
    private static double MostAwayOffer(Restaurant r, Configuration c)
    {
        int boosts = 0;
        foreach (Boost boost in r.boost.boosts)
        {
            boosts += Math.Max(boost.effective, 0);
        }

        // With no boosts the sum is 0 and is raised to 1, or it would wipe out the offer.
        // boostIncomeEffective counts even when boostRemaining is 0.
        double most = MostIdleCash(r, c) * r.awayOffer.seconds * Math.Max(boosts, 1) * Math.Max(c.boost.boostIncomeEffective, 1);
        return double.IsFinite(most) ? most : double.MaxValue;
    }

    private static void RepairBoosts(Repairer repair, string at, BoostData boost, Configuration c)
    {
        boost.boostRemaining = repair.Int(at + "boostRemaining", boost.boostRemaining, 0, Math.Max(c.boost.boostIncomeMaxDuration, 0));
        boost.boosts.RemoveAll(b => repair.Drop(
            at + "boosts",
            b.effective < 1 || b.effective > MaxBoostMultiplier || b.remaining < 1 || b.remaining > MaxBoostSeconds,
            "multiplier " + b.effective + ", remaining " + b.remaining));
        for (int i = 0; i < boost.boosts.Count; i++)
        {
            boost.boosts[i].duration = repair.Int(at + "boosts[" + i + "].duration", boost.boosts[i].duration, 0, MaxBoostSeconds);
        }
    }

    /// <summary>
    /// Brings state, position and timer into agreement with the number of floors. The position is
    /// settled first, then the state is checked against it, and the final state bounds the timer.
    /// </summary>
    private static void RepairBarrier(Repairer repair, string at, Restaurant r, Configuration c)
    {
        BarrierData barrier = r.barrier;
        if (!Enum.IsDefined(barrier.state))
        {
            repair.Warn(at + "state", ((int)barrier.state).ToString(CultureInfo.InvariantCulture), "set to Locked");
            barrier.state = BarrierState.Locked;
        }

        // At least 1, so the divisions and remainders below cannot divide by zero.
        int step = Math.Max(c.kitchen.barrierStep, 1);
        int n = r.kitchen.Count;

        // Floors are bought up to the barrier, which stands at the next multiple of the step; once
        // it is cleared it moves one step on.
        bool atStep = n > 0 && n % step == 0;
        int next = barrier.nextBarrierFloor;
        // With a step of 5, 10 floors allow 10 (not yet cleared) or 15 (cleared), while 7 floors
        // allow only (7 / 5 + 1) * 5 = 10. No floors does not count as a step, so the barrier must
        // then be at 5.
        bool valid = atStep ? next == n || next == n + step : next == (n / step + 1) * step;
        if (!valid)
        {
            // At a step the state picks the position: Unlocked means the barrier has moved on,
            // otherwise it still stands at n.
            int fixedFloor = !atStep ? (n / step + 1) * step : barrier.state == BarrierState.Unlocked ? n + step : n;
            repair.Warn(at + "nextBarrierFloor", next.ToString(CultureInfo.InvariantCulture), "set to " + fixedFloor);
            barrier.nextBarrierFloor = fixedFloor;
        }

        bool standing = barrier.nextBarrierFloor == n;
        // Process fits only a barrier at the current floor count, Unlocked only one a full step
        // past it. Between steps neither fits: with 7 floors the barrier is at 10, not 7 or 12, so
        // both become Locked.
        if ((barrier.state == BarrierState.Process && !standing) || (barrier.state == BarrierState.Unlocked && barrier.nextBarrierFloor != n + step))
        {
            repair.Warn(at + "state", barrier.state.ToString(), "no barrier stands at " + n + " floors; set to Locked");
            barrier.state = BarrierState.Locked;
        }

        // Entry 0 is the first barrier, so 10 floors with a step of 5 use entry 1. Fewer floors
        // than one step give -1, which means duration 0 like an index past the table.
        int index = (n / step) - 1;
        int duration = index >= 0 && index < c.barrier.Length ? c.barrier[index].unlockDuration : 0;
        if (barrier.state == BarrierState.Process && duration <= 0)
        {
            repair.Warn(at + "state", "Process", "no barrier is set for " + n + " floors; set to Locked");
            barrier.state = BarrierState.Locked;
        }

        // Only a running unlock has a length to compare with; in other states just negative values
        // change.
        int most = barrier.state == BarrierState.Process ? duration : int.MaxValue;
        barrier.unlockRemaining = repair.Int(at + "unlockRemaining", barrier.unlockRemaining, 0, most);
    }

    private static void RepairManagers(Repairer repair, string at, Restaurant r, Configuration c)
    {
        // Places already taken. Elevator and restaurant use floor -1, so each holds one manager,
        // and the first one listed keeps a contested place.
        var seated = new HashSet<(Location, int)>();
        for (int i = 0; i < r.profile.Count; i++)
        {
            ManagerProfile p = r.profile[i];
            string m = at + "profile[" + i + "].";
            p.price = repair.Money(m + "price", p.price);
            if (!Enum.IsDefined(p.location) || !Enum.IsDefined(p.skill) || !Enum.IsDefined(p.experience))
            {
                repair.Warn(m + "location/skill/experience", (int)p.location + "/" + (int)p.skill + "/" + (int)p.experience, "dropped");
                // The decrement cancels the loop's increment, so the manager that slides into this
                // index is checked next, not skipped.
                r.profile.RemoveAt(i--);
                continue;
            }

            if (!Enum.IsDefined(p.state))
            {
                repair.Warn(m + "state", ((int)p.state).ToString(CultureInfo.InvariantCulture), "set to Ready");
                p.state = ManagerState.Ready;
            }

            if (p.assign)
            {
                int floor = p.location == Location.Kitchen ? p.kitchenFloor : -1;
                // A bad floor is rejected before seated.Add, so it takes no seat; the manager
                // stays hired.
                if (p.location == Location.Kitchen && (floor < 0 || floor >= r.kitchen.Count))
                {
                    repair.Warn(m + "kitchenFloor", floor.ToString(CultureInfo.InvariantCulture), "no such floor; the manager waits unassigned");
                    p.assign = false;
                }
                else if (!seated.Add((p.location, floor)))
                {
                    repair.Warn(m + "assign", "a second manager at " + p.location + (floor >= 0 ? " " + floor : string.Empty), "the manager waits unassigned");
                    p.assign = false;
                }
            }

            SkillEffective? skill = FindSkill(c, p.experience, p.skill);
            // With remaining 60 and cooldown 300, Boosting allows up to 60, Cooldown up to 300 and
            // other states the larger, 300. Without a settings entry the limit is 0 and clears the
            // timer.
            int most = p.state switch
            {
                ManagerState.Boosting => skill?.remaining ?? 0,
                ManagerState.Cooldown => skill?.cooldown ?? 0,
                _ => Math.Max(skill?.remaining ?? 0, skill?.cooldown ?? 0),
            };
            p.remainingTime = repair.Int(m + "remainingTime", p.remainingTime, 0, most);
            // Needs the remainingTime clamped just above. Boosting with a limit of 60 and 20 left
            // has run for 40 seconds, so a date too far ahead is replaced by now minus 40 seconds.
            p.lastActive = repair.DateText(m + "lastActive", p.lastActive, ranFor: most - p.remainingTime);
        }
    }

    /// <summary>
    /// The first matching entry wins, as in GameProcess.FindSkill, but the table comes from the
    /// given settings.
    /// </summary>
    private static SkillEffective? FindSkill(Configuration c, Experience experience, ManagerSkill skill)
    {
        foreach (SkillEffective entry in c.skillEffective)
        {
            if (entry.experience == experience && entry.skill == skill)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>
    /// Each check returns the value to store, so callers must assign it back; the save itself is
    /// not touched here.
    /// </summary>
    private sealed class Repairer
    {
        /// <summary>
        /// Counts repairs, so one field can add two: an idleCash of 1e301 is cut to MaxCash and
        /// then to the restaurant's cap.
        /// </summary>
        public int Count { get; private set; }

        public double Money(string field, double value)
        {
            if (double.IsFinite(value) && value >= 0)
            {
                return AtMost(field, value, MaxCash, "the most a save holds");
            }

            Warn(field, value.ToString("R", CultureInfo.InvariantCulture), "set to 0");
            return 0;
        }

        /// <summary>
        /// The value must not be NaN, which fails the comparison and would come back as most; Money
        /// screens it out.
        /// </summary>
        public double AtMost(string field, double value, double most, string why)
        {
            if (value <= most)
            {
                return value;
            }

            Warn(field, value.ToString("R", CultureInfo.InvariantCulture), "set to " + most.ToString("R", CultureInfo.InvariantCulture) + ", " + why);
            return most;
        }

        public int Int(string field, int value, int min, int max)
        {
            if (value >= min && value <= max)
            {
                return value;
            }

            // Math.Clamp throws when its minimum is above its maximum, so the upper bound is
            // raised to min; a reversed range then yields min.
            int clamped = Math.Clamp(value, min, Math.Max(min, max));
            Warn(field, value.ToString(CultureInfo.InvariantCulture), "set to " + clamped.ToString(CultureInfo.InvariantCulture));
            return clamped;
        }

        /// <summary>
        /// A date that cannot be read, or one far ahead of the trusted clock (a clock that was set
        /// wrong), becomes now; less <paramref name="ranFor"/> when it stamps the start of a phase
        /// that had run that long, so its timer stays where it was.
        /// </summary>
        public string DateText(string field, string? text, int ranFor = 0)
        {
            // An empty date is kept and null becomes an empty string, neither of them counted.
            if (string.IsNullOrEmpty(text))
            {
                return text ?? string.Empty;
            }

            if (GameUtilities.DateTime.TryParse(text, out DateTime then))
            {
                // Only the future side is limited: a past date gives a negative difference and is
                // kept.
                if (then - TrustedClock.Now <= TrustedClock.FarAhead)
                {
                    return text;
                }

                // Counted by hand, since this path reports through TrustedClock instead of Warn.
                Count++;
                TrustedClock.TellTakenAsNow(field, text);
                return GameUtilities.DateTime.ToText(TrustedClock.Now.AddSeconds(-Math.Max(ranFor, 0)));
            }

            string now = GameUtilities.DateTime.Stamp();
            Warn(field, "\"" + text + "\"", "set to now");
            return now;
        }

        /// <summary>
        /// Returns bad unchanged, so a call can serve as a RemoveAll predicate.
        /// </summary>
        public bool Drop(string field, bool bad, string what)
        {
            if (bad)
            {
                Warn(field, what, "dropped");
            }

            return bad;
        }

        /// <summary>
        /// Logs and counts together, so code that changes a value itself, as the barrier and
        /// manager steps do, must call this.
        /// </summary>
        public void Warn(string field, string was, string done)
        {
            Count++;
            Debug.LogWarning("DataManager: saved " + field + " was " + was + "; " + done + ".");
        }
    }
}
