/*
 * Checks a tuning record and returns a sentence about the first rule it breaks, or null when it
 * breaks none. Problem tests the data name, then the single-field rules in s_rules, then calls
 * Tables, which ends in Entries, which ends in Bonuses and Levels. That order matters, because the
 * later steps divide by and compare with fields the earlier ones have already bounded. The record
 * is only read, and ConfigurationFile.Read turns a returned sentence into a SettingsException.
 */
using System.Globalization;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;

namespace Dumbwaiter.Game.Core.Settings;

/// <summary>
/// The ranges a tuning record must keep for the game to run: a count or price of 0 divides by
/// zero or gives things away, a duration of 0 pays nothing, a missing table entry crashes a
/// look-up. One table of rules, checked once when the record is loaded.
/// </summary>
public static class ConfigurationCheck
{
    /// <summary>Largest draw weight of a skill or an experience (their sum must fit an int).</summary>
    public const int MaxRate = 1_000_000;

    /// <summary>Largest upgrade discount of a skill, in percent: 100 would give upgrades away.</summary>
    public const int MaxDiscount = 99;

    /// <summary>Largest speed-up of a skill (a factor); below 1 it would slow its place down or stop it.</summary>
    public const int MaxSpeedUp = 1000;

    /// <summary>Longest run or cooldown of a skill: a day.</summary>
    public const int MaxSkillSeconds = 86_400;

    /// <summary>Most diamonds one level bonus may give.</summary>
    public const int MaxDiamondGift = 1_000_000;

    /// <summary>
    /// Rules run from top to bottom and the first broken one is reported, so the order here decides
    /// which of several mistakes is named. The text is used only in the message and nothing ties it
    /// to the lambda beside it: rename or copy both together. Limits that depend on a second field
    /// belong in Tables or Entries.
    /// </summary>
    private static readonly Rule[] s_rules =
    [
        AtLeast("general.startCash", c => c.general.startCash, 0),
        AtLeast("general.startDiamond", c => c.general.startDiamond, 0),
        AtLeast("general.idleCashRate", c => c.general.idleCashRate, 0),
        AtLeast("general.minOfflineTime", c => c.general.minOfflineTime, 0),
        AtLeast("general.maxOfflineTime", c => c.general.maxOfflineTime, 1),
        AtLeast("general.baseInstantCoin", c => c.general.baseInstantCoin, 0),
        AtLeast("general.instantCoinTime", c => c.general.instantCoinTime, 1),
        AtLeast("boost.boostIncomeDuration", c => c.boost.boostIncomeDuration, 1),
        AtLeast("boost.boostIncomeEffective", c => c.boost.boostIncomeEffective, 1),
        AtLeast("boost.boostIncomeMaxDuration", c => c.boost.boostIncomeMaxDuration, 1),
        AtLeast("kitchen.maxLevel", c => c.kitchen.maxLevel, 1),
        AtLeast("kitchen.maxFloor", c => c.kitchen.maxFloor, 1),
        AtLeast("kitchen.barrierStep", c => c.kitchen.barrierStep, 1),
        AtLeast("kitchen.baseUnlockPrice", c => c.kitchen.baseUnlockPrice, 1),
        AtLeast("kitchen.baseManagerPrice", c => c.kitchen.baseManagerPrice, 1),
        AtLeast("kitchen.minSuperCashUnlock", c => c.kitchen.minSuperCashUnlock, 0),
        AtLeast("kitchen.maxSuperCashUnlock", c => c.kitchen.maxSuperCashUnlock, 0),
        Above("kitchen.baseCookingTime", c => c.kitchen.baseCookingTime),
        Above("kitchen.baseWalkingSpeed", c => c.kitchen.baseWalkingSpeed),
        Above("kitchen.hireManagerFactor", c => c.kitchen.hireManagerFactor),
        Above("kitchen.unlockPriceFactor", c => c.kitchen.unlockPriceFactor),
        AtLeast("kitchen.upgradePriceFactor", c => c.kitchen.upgradePriceFactor, 0),
        AtLeast("kitchen.upgradeBonusFactor", c => c.kitchen.upgradeBonusFactor, 0),
        Above("kitchen.unlockBarrierFactor", c => c.kitchen.unlockBarrierFactor),
        Above("kitchen.transporterCapacityFactor", c => c.kitchen.transporterCapacityFactor),
        AtLeast("elevator.maxLevel", c => c.elevator.maxLevel, 1),
        AtLeast("elevator.baseManagerPrice", c => c.elevator.baseManagerPrice, 1),
        AtLeast("elevator.baseUpgradePrice", c => c.elevator.baseUpgradePrice, 1),
        Above("elevator.loadFactor", c => c.elevator.loadFactor),
        Above("elevator.baseLoadingTime", c => c.elevator.baseLoadingTime),
        Above("elevator.baseMovementSpeed", c => c.elevator.baseMovementSpeed),
        Above("elevator.hireManagerFactor", c => c.elevator.hireManagerFactor),
        AtLeast("elevator.upgradePriceFactor", c => c.elevator.upgradePriceFactor, 0),
        AtLeast("elevator.movementSpeedFactor", c => c.elevator.movementSpeedFactor, 0),
        AtLeast("elevator.upgradeLoadBonusFactor", c => c.elevator.upgradeLoadBonusFactor, 0),
        AtLeast("restaurant.maxLevel", c => c.restaurant.maxLevel, 1),
        AtLeast("restaurant.baseManagerPrice", c => c.restaurant.baseManagerPrice, 1),
        AtLeast("restaurant.baseUpgradePrice", c => c.restaurant.baseUpgradePrice, 1),
        Above("restaurant.baseLoadingTime", c => c.restaurant.baseLoadingTime),
        Above("restaurant.baseWalkingSpeed", c => c.restaurant.baseWalkingSpeed),
        Above("restaurant.loadFactor", c => c.restaurant.loadFactor),
        Above("restaurant.hireManagerFactor", c => c.restaurant.hireManagerFactor),
        AtLeast("restaurant.upgradePriceFactor", c => c.restaurant.upgradePriceFactor, 0),
        AtLeast("restaurant.upgradeLoadBonusFactor", c => c.restaurant.upgradeLoadBonusFactor, 0),
        AtLeast("freeCash.diamondBonus", c => c.freeCash.diamondBonus, 0),
        AtLeast("freeCash.watchAdLimited", c => c.freeCash.watchAdLimited, 0),
        AtLeast("freeCash.cooldownPerAds", c => c.freeCash.cooldownPerAds, 0),
        AtLeast("skillRate", c => c.skillRate.Length, 1),
        AtLeast("experienceRate", c => c.experienceRate.Length, 1),
    ];

    /// <summary>
    /// Returns double because int and float both widen to it without loss, so one kind of rule
    /// serves counts, prices and factors.
    /// </summary>
    private delegate double Value(Configuration c);

    /// <summary>
    /// Exclusive decides whether Min itself is refused: with Min 0, a value of 0 passes an
    /// inclusive rule and fails an exclusive one, while 0.01 passes both.
    /// </summary>
    private readonly record struct Rule(string Field, Value Read, double Min, bool Exclusive);

    /// <summary>The first rule <paramref name="c"/> breaks, naming the field, or null when it is sound.</summary>
    public static string? Problem(Configuration c)
    {
        // SaveTransfer.Store uses this name as the store's key and in the backup's file name, so a
        // text of blanks is refused like an empty one.
        if (string.IsNullOrWhiteSpace(c.general.dataName))
        {
            return "general.dataName must not be empty";
        }

        foreach (Rule rule in s_rules)
        {
            double value = rule.Read(c);
            // The finite test is needed for infinity, which would pass either comparison with Min.
            bool ok = double.IsFinite(value) && (rule.Exclusive ? value > rule.Min : value >= rule.Min);
            if (!ok)
            {
                string bound = rule.Exclusive ? "above " : "at least ";
                return rule.Field + " must be " + bound + Number(rule.Min) + " (it is " + Number(value) + ")";
            }
        }

        // Reached only once each rule in s_rules holds; Tables and Entries rely on that for
        // barrierStep and the maxLevel fields.
        return Tables(c);
    }

    // Rules that read more than one field.
    private static string? Tables(Configuration c)
    {
        // Equal limits are accepted here, and likewise for the super cash pair below.
        if (c.general.maxOfflineTime < c.general.minOfflineTime)
        {
            return "general.maxOfflineTime must be at least general.minOfflineTime";
        }

        if (c.kitchen.maxSuperCashUnlock < c.kitchen.minSuperCashUnlock)
        {
            return "kitchen.maxSuperCashUnlock must be at least kitchen.minSuperCashUnlock";
        }

        // Whole-number division drops a last, incomplete step: 30 floors with a step of 7 need 4
        // entries, and 6 floors with that step need none. The rule for kitchen.barrierStep has
        // already refused 0. A table longer than needed passes.
        int barriers = c.kitchen.maxFloor / c.kitchen.barrierStep;
        if (c.barrier.Length < barriers)
        {
            return "barrier needs an entry for each of the " + barriers + " barriers (kitchen.maxFloor / kitchen.barrierStep), it has " + c.barrier.Length;
        }

        // Walks the whole table, so spare entries beyond the needed count must be valid too.
        for (int i = 0; i < c.barrier.Length; i++)
        {
            Barrier b = c.barrier[i];
            if (b.unlockDuration < 1 || b.diamondToUnlock < 0 || b.reduceProcessTime < 0)
            {
                return "barrier[" + i + "] needs unlockDuration of at least 1 and no negative diamondToUnlock or reduceProcessTime";
            }
        }

        foreach (SkillRate skill in c.skillRate)
        {
            foreach (ExperienceRate experience in c.experienceRate)
            {
                // Entries are matched by their skill and experience, not by position: 3 skills and
                // 2 experiences need 6 pairs, in whatever order. Skills and experiences with a
                // rate of 0 need their pairs as well, and a pair listed twice is not refused.
                if (!c.skillEffective.Any(e => e.skill == skill.skill && e.experience == experience.experience))
                {
                    return "skillEffective has no entry for " + skill.skill + " at " + experience.experience;
                }
            }
        }

        return Entries(c);
    }

    // Each entry of the tables within the range the game can run on: a negative weight or gift,
    // a skill that stops its place or runs for no time, a discount that gives upgrades away.
    private static string? Entries(Configuration c)
    {
        // A rate of 0 is allowed for a single entry; the checks below make sure that enough
        // entries remain above 0.
        for (int i = 0; i < c.skillRate.Length; i++)
        {
            if (Outside("skillRate[" + i + "].rate", c.skillRate[i].rate, 0, MaxRate) is { } problem)
            {
                return problem;
            }
        }

        // A manager's skill is drawn until one suits the place: every place needs one that can be drawn.
        foreach (Location place in Enum.GetValues<Location>())
        {
            // Both conditions must hold for the same entry: a suitable skill with rate 0 does not
            // count, nor does a drawable skill that suits only another place.
            if (!c.skillRate.Any(e => e.rate > 0 && GameProcess.Suits(e.skill, place)))
            {
                return "skillRate has no skill for " + Places(place) + " with a rate above 0";
            }
        }

        int experiences = 0;
        for (int i = 0; i < c.experienceRate.Length; i++)
        {
            if (Outside("experienceRate[" + i + "].rate", c.experienceRate[i].rate, 0, MaxRate) is { } problem)
            {
                return problem;
            }

            // MaxRate keeps this sum small: an int holds 2,147 entries at the full 1,000,000.
            experiences += c.experienceRate[i].rate;
        }

        // No rate is negative by now, so the sum is 0 only when all rates are 0: rates 0 and 0 are
        // refused, 0 and 5 pass.
        if (experiences == 0)
        {
            return "experienceRate needs an entry with a rate above 0";
        }

        for (int i = 0; i < c.skillEffective.Length; i++)
        {
            SkillEffective e = c.skillEffective[i];
            string at = "skillEffective[" + i + "].";
            // The same field has two meanings. For UpgradeCost it is a percentage off, so 0 is
            // harmless and 99 is the limit; for the other skills it is a factor, so 1 changes
            // nothing and 0 would stop the place.
            string? problem = e.skill == ManagerSkill.UpgradeCost
                ? Outside(at + "effective", e.effective, 0, MaxDiscount)
                : Outside(at + "effective", e.effective, 1, MaxSpeedUp);
            // Runs only if the strength was in range, so the first problem is kept. A skill must
            // run for at least 1 second, but its cooldown may be 0.
            problem ??= Outside(at + "remaining", e.remaining, 1, MaxSkillSeconds) ?? Outside(at + "cooldown", e.cooldown, 0, MaxSkillSeconds);
            if (problem is not null)
            {
                return problem;
            }
        }

        // Each call returns null when its list is fine, so ?? moves on to the next list and stops
        // at the first problem. Each list is measured against its own place's maxLevel.
        return Bonuses("kitchen.bonus", c.kitchen.bonus, c.kitchen.maxLevel)
            ?? Bonuses("elevator.bonus", c.elevator.bonus, c.elevator.maxLevel)
            ?? Bonuses("restaurant.bonus", c.restaurant.bonus, c.restaurant.maxLevel)
            ?? Levels("kitchen.bonusTransporterLevel", c.kitchen.bonusTransporterLevel, c.kitchen.maxLevel)
            ?? Levels("restaurant.bonusWaiterLevel", c.restaurant.bonusWaiterLevel, c.restaurant.maxLevel);
    }

    /// <summary>
    /// Keeps each bonus level reachable: with a maxLevel of 100, levels 1 and 100 pass and 101 is
    /// refused. An empty list passes, and neither order nor repeated levels are checked.
    /// </summary>
    private static string? Bonuses(string field, NextBonusLevel[] bonuses, int maxLevel)
    {
        for (int i = 0; i < bonuses.Length; i++)
        {
            string at = field + "[" + i + "].";
            if ((Outside(at + "level", bonuses[i].level, 1, maxLevel) ?? Outside(at + "superCash", bonuses[i].superCash, 0, MaxDiamondGift)) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>
    /// Applies the same level range as Bonuses to lists that hold bare level numbers without a
    /// gift.
    /// </summary>
    private static string? Levels(string field, int[] levels, int maxLevel)
    {
        for (int i = 0; i < levels.Length; i++)
        {
            if (Outside(field + "[" + i + "]", levels[i], 1, maxLevel) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>
    /// Returns null when the value is fine and the message otherwise, which lets callers chain
    /// checks with ??. Both ends are allowed. For example, a value of -1 for "skillRate[2].rate"
    /// gives "skillRate[2].rate must be from 0 to 1000000 (it is -1)".
    /// </summary>
    private static string? Outside(string field, double value, double min, double max) =>
        double.IsFinite(value) && value >= min && value <= max
            ? null
            : field + " must be from " + Number(min) + " to " + Number(max) + " (it is " + Number(value) + ")";

    /// <summary>
    /// The last arm takes every value that is not Kitchen or Elevator, so a place added to Location
    /// needs its own arm or messages will call it the dining room.
    /// </summary>
    private static string Places(Location place) => place switch
    {
        Location.Kitchen => "kitchens",
        Location.Elevator => "the elevator",
        _ => "the dining room",
    };

    /// <summary>
    /// The bound itself passes: a minimum of 1 accepts 1.
    /// </summary>
    private static Rule AtLeast(string field, Value read, double min) => new(field, read, min, Exclusive: false);

    /// <summary>
    /// The bound is fixed at 0 and refused, which suits fractional times, speeds and factors that
    /// may be tiny but not nothing.
    /// </summary>
    private static Rule Above(string field, Value read) => new(field, read, 0, Exclusive: true);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine: 0.5 never becomes
    /// "0,5".
    /// </summary>
    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);
}
