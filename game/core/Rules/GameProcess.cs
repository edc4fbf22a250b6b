using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Core.Rules;

/// <summary>
/// Every rule of the economy as a function of the settings record: prices, figures of the
/// locations, affordable levels, bonus levels and the manager tables.
/// </summary>
/// <remarks>
/// Rounding is to the nearest integer with halves to even; percentage factors (100 + f) / 100
/// are taken in 32-bit float and widened, as the tuning was balanced with them.
/// </remarks>
public sealed class GameProcess : Singleton<GameProcess>
{
    /// <summary>Draws a manager's skill may take before the first suitable one is taken instead.</summary>
    public const int MaxSkillDraws = 1000;

    public Configuration configuration = null!;

    public GameProcess()
    {
    }

    public GameProcess(Configuration configuration) => this.configuration = configuration;

    /// <summary>Cash price of kitchen floor number <paramref name="floor"/> (0 is the first floor).</summary>
    public double GetFloorPrice(int floor)
    {
        KitchenConfiguration k = configuration.kitchen;
        return Round(Math.Pow(k.unlockPriceFactor, floor) * k.baseUnlockPrice * Math.Pow(k.unlockBarrierFactor, floor / k.barrierStep));
    }

    /// <summary>Diamond price of a floor: its cash price in units of 30 seconds of idle income, bounded.</summary>
    public int GetFloorPrice(int floor, double idleCash)
    {
        KitchenConfiguration k = configuration.kitchen;
        if (idleCash == 0)
        {
            return k.minSuperCashUnlock;
        }

        double quotient = GetFloorPrice(floor) / idleCash / 30.0;
        if (quotient >= 2147483648.0)
        {
            return k.maxSuperCashUnlock;
        }

        if (double.IsNaN(quotient) || quotient <= -2147483649.0)
        {
            return k.minSuperCashUnlock;
        }

        int v = (int)quotient;
        if (v < k.minSuperCashUnlock)
        {
            return k.minSuperCashUnlock;
        }

        return v > k.maxSuperCashUnlock ? k.maxSuperCashUnlock : v;
    }

    /// <summary>Cash per second of one worker that works <paramref name="loop"/> times per round trip.</summary>
    public double GetTotalPerformance(int loop, float distance, float movementSpeed, double workingSpeed, double capacity) =>
        Round(GetExactPerformance(loop, distance, movementSpeed, workingSpeed, capacity));

    /// <summary>
    /// <see cref="GetTotalPerformance"/> before its rounding: what the worker really makes. The
    /// upgrade screens show it, as an early level's gain is far below one cash per second.
    /// </summary>
    public double GetExactPerformance(int loop, float distance, float movementSpeed, double workingSpeed, double capacity)
    {
        float roundTrip = 2f * distance / movementSpeed;
        return capacity / ((capacity / workingSpeed * loop) + roundTrip);
    }

    public KitchenProperties GetKitchenProperties(float distance, int floor, int level, float multiplier)
    {
        KitchenConfiguration k = configuration.kitchen;
        var properties = new KitchenProperties { transporter = 1 + CountAtOrBelow(k.bonusTransporterLevel, level) };
        float t = k.transporterCapacityFactor;
        properties.transporterCapacity = Round(GetFloorPrice(floor) * (t / Math.Pow(t, floor)) * Math.Pow(Percent(k.upgradeBonusFactor), level - 1) * multiplier);
        properties.workingSpeed = Round(properties.transporterCapacity / k.baseCookingTime);
        properties.walkingSpeed = k.baseWalkingSpeed;
        properties.totalExtraction = GetTotalPerformance(1, distance, properties.walkingSpeed, properties.workingSpeed, properties.transporterCapacity);
        return properties;
    }

    public ElevatorProperties GetElevatorProperties(float distance, int level)
    {
        ElevatorConfiguration e = configuration.elevator;
        var properties = new ElevatorProperties();
        float baseLoad = Percent(e.loadFactor) * e.baseUpgradePrice;
        properties.load = Round(Math.Pow(Percent(e.upgradeLoadBonusFactor), level - 1) * baseLoad);
        properties.loadingSpeed = Round(properties.load / e.baseLoadingTime);
        float b = e.baseMovementSpeed;
        float speed = b + (b * (e.movementSpeedFactor / 100f) * level);
        properties.movementSpeed = (float)Math.Round(speed, 2, MidpointRounding.ToEven);
        properties.transportation = GetTotalPerformance(1, distance, properties.movementSpeed, properties.loadingSpeed, properties.load);
        return properties;
    }

    public RestaurantProperties GetRestaurantProperties(float distance, int level)
    {
        RestaurantConfiguration r = configuration.restaurant;
        var properties = new RestaurantProperties { waiter = 1 + CountAtOrBelow(r.bonusWaiterLevel, level) };

        // The dining room's load uses loadFactor / 100 where the elevator adds 100 first.
        float baseLoad = r.loadFactor / 100f * r.baseUpgradePrice;
        properties.loadPerWaiter = Round(Math.Pow(Percent(r.upgradeLoadBonusFactor), level - 1) * baseLoad);
        properties.loadingSpeed = Round(properties.loadPerWaiter / r.baseLoadingTime);
        properties.walkingSpeed = r.baseWalkingSpeed;
        properties.transportation = GetTotalPerformance(2, distance, properties.walkingSpeed, properties.loadingSpeed, properties.loadPerWaiter);
        return properties;
    }

    public int GetMaxLevel(Location location) => location switch
    {
        Location.Elevator => configuration.elevator.maxLevel,
        Location.Restaurant => configuration.restaurant.maxLevel,
        _ => configuration.kitchen.maxLevel,
    };

    /// <summary>Price of going up <paramref name="step"/> levels from <paramref name="level"/>, less <paramref name="reduce"/> percent.</summary>
    public double GetUpgradePrice(int level, int step, int reduce, Location location, int floor)
    {
        (double basePrice, float factor) = location switch
        {
            Location.Elevator => ((double)configuration.elevator.baseUpgradePrice, configuration.elevator.upgradePriceFactor),
            Location.Restaurant => (configuration.restaurant.baseUpgradePrice, configuration.restaurant.upgradePriceFactor),
            _ => (GetFloorPrice(floor), configuration.kitchen.upgradePriceFactor),
        };
        double r = Percent(factor);
        double price = Round(basePrice * (Math.Pow(r, level + step) - Math.Pow(r, level)) / (r - 1));
        return price + (price / -100 * reduce);
    }

    /// <summary>How many levels <paramref name="cash"/> buys from <paramref name="level"/>, never past the maximum.</summary>
    public int GetMaxUpgradeLevel(double cash, int reduce, int level, Location location, int floor)
    {
        int maxLevel = GetMaxLevel(location);
        float factor = location switch
        {
            Location.Elevator => configuration.elevator.upgradePriceFactor,
            Location.Restaurant => configuration.restaurant.upgradePriceFactor,
            _ => configuration.kitchen.upgradePriceFactor,
        };
        int priceFloor = location == Location.Kitchen ? floor : 0;
        double p1 = GetUpgradePrice(level, 1, reduce, location, priceFloor);
        double r = Percent(factor);
        int n = (int)Math.Log((cash / p1 * (r - 1)) + 1, r);
        if (level >= maxLevel)
        {
            return maxLevel - level;
        }

        // The logarithm prices every level from a rounded first one, while a purchase pays the
        // rounded sum: near a boundary it is one level off either way. The real prices settle it.
        n = Math.Clamp(n, 0, maxLevel - level);
        while (n > 0 && GetUpgradePrice(level, n, reduce, location, priceFloor) > cash)
        {
            n--;
        }

        while (level + n < maxLevel && GetUpgradePrice(level, n + 1, reduce, location, priceFloor) <= cash)
        {
            n++;
        }

        return n;
    }

    /// <summary>The next bonus level above <paramref name="level"/>; int.MaxValue past the last one.</summary>
    public int GetNextBonusAtLevel(int level, Location location)
    {
        NextBonusLevel[] bonus = Bonus(location);
        if (bonus[^1].level <= level)
        {
            return int.MaxValue;
        }

        foreach (NextBonusLevel entry in bonus)
        {
            if (entry.level > level)
            {
                return entry.level;
            }
        }

        return int.MaxValue;
    }

    /// <summary>The bonus level reached last at <paramref name="level"/>; 0 before the first and past the last.</summary>
    public int GetLastBonusAtLevel(int level, Location location)
    {
        NextBonusLevel[] bonus = Bonus(location);
        if (bonus[0].level > level)
        {
            return 0;
        }

        for (int i = 1; i < bonus.Length; i++)
        {
            if (bonus[i].level > level)
            {
                return bonus[i - 1].level;
            }
        }

        return 0;
    }

    /// <summary>Diamonds earned by upgrading from <paramref name="currentLevel"/> to <paramref name="nextLevel"/>.</summary>
    public int GetDiamondBonus(int nextLevel, int currentLevel, Location location)
    {
        NextBonusLevel[] bonus = Bonus(location);
        if (bonus[^1].level < currentLevel)
        {
            return 0;
        }

        int sum = 0;
        foreach (NextBonusLevel entry in bonus)
        {
            if (entry.level > currentLevel && entry.level <= nextLevel)
            {
                sum += entry.superCash;
            }
        }

        return sum;
    }

    public double GetInstantCash(double idleCash)
    {
        double v = Round(configuration.general.instantCoinTime * idleCash);
        return v > 0 ? v : configuration.general.baseInstantCoin;
    }

    /// <summary>Price of the next hire when <paramref name="count"/> managers were hired for that kind of location.</summary>
    public double GetManagerPrice(int count, Location position) => position switch
    {
        Location.Kitchen => Round(Math.Pow(configuration.kitchen.hireManagerFactor, count) * configuration.kitchen.baseManagerPrice),
        Location.Elevator => Round(Math.Pow(configuration.elevator.hireManagerFactor, count) * configuration.elevator.baseManagerPrice),
        Location.Restaurant => Round(Math.Pow(configuration.restaurant.hireManagerFactor, count) * configuration.restaurant.baseManagerPrice),
        _ => 0,
    };

    /// <summary>Rolls a new manager for <paramref name="location"/>: experience and a skill that suits the location.</summary>
    public ManagerProfile GetManagerProfile(Location location, double price, bool noJunior)
    {
        var profile = new ManagerProfile { price = price, location = location };
        ExperienceRate[] experiences = configuration.experienceRate;
        int start = noJunior ? 1 : 0;
        int total = 0;
        for (int i = start; i < experiences.Length; i++)
        {
            total += experiences[i].rate;
        }

        int d = Rng.Range(0, total);
        for (int i = start; i < experiences.Length; i++)
        {
            d -= experiences[i].rate;
            if (d <= 0)
            {
                profile.experience = experiences[i].experience;
                break;
            }
        }

        profile.skill = DrawSkill(location);
        return profile;
    }

    public int GetManagerSkillDuration(Experience experience, ManagerSkill skill) => FindSkill(experience, skill)?.remaining ?? 0;

    public int GetManagerSkillCooldown(Experience experience, ManagerSkill skill) => FindSkill(experience, skill)?.cooldown ?? 0;

    public int GetManagerSkillEffective(Experience experience, ManagerSkill skill) => FindSkill(experience, skill)?.effective ?? 0;

    public Color GetManagerTextColor(Experience experience) => FindExperience(experience)?.textColor ?? Color.Clear;

    public Color GetManagerBorderColor(Experience experience) => FindExperience(experience)?.borderColor ?? Color.Clear;

    public Sprite? GetManagerAvatarSprite(Experience experience) => FindExperience(experience)?.avatar;

    /// <summary>The skill's icon: the lit one when <paramref name="value"/> is true.</summary>
    public Sprite? GetManagerSkillSprite(ManagerSkill skill, bool value)
    {
        foreach (SkillRate entry in configuration.skillRate)
        {
            if (entry.skill == skill)
            {
                return value ? entry.enableSprite : entry.disableSprite;
            }
        }

        return null;
    }

    public static bool Suits(ManagerSkill skill, Location location) => location switch
    {
        Location.Kitchen => skill is ManagerSkill.UpgradeCost or ManagerSkill.WalkingSpeed or ManagerSkill.CookingSpeed,
        Location.Elevator => skill is ManagerSkill.UpgradeCost or ManagerSkill.LoadingSpeed or ManagerSkill.MovementSpeed or ManagerSkill.LoadExpansion,
        Location.Restaurant => skill is ManagerSkill.UpgradeCost or ManagerSkill.WalkingSpeed or ManagerSkill.LoadingSpeed or ManagerSkill.LoadExpansion,
        _ => false,
    };

    /// <summary>
    /// Draws skills until one suits <paramref name="location"/>. A table with no suitable skill
    /// that can be drawn (the settings checks refuse one, a tool may still serve it) would draw
    /// for ever: then, and after <see cref="MaxSkillDraws"/> draws, the first suitable entry is taken.
    /// </summary>
    private ManagerSkill DrawSkill(Location location)
    {
        SkillRate? fallback = null;
        bool drawable = false;
        foreach (SkillRate entry in configuration.skillRate)
        {
            if (Suits(entry.skill, location))
            {
                fallback ??= entry;
                drawable |= entry.rate > 0;
            }
        }

        for (int i = 0; drawable && i < MaxSkillDraws; i++)
        {
            ManagerSkill skill = DrawSkill();
            if (Suits(skill, location))
            {
                return skill;
            }
        }

        // Every place can use the discount.
        return fallback?.skill ?? ManagerSkill.UpgradeCost;
    }

    private ManagerSkill DrawSkill()
    {
        SkillRate[] skills = configuration.skillRate;
        int total = 0;
        foreach (SkillRate entry in skills)
        {
            total += entry.rate;
        }

        int d = Rng.Range(0, total);
        foreach (SkillRate entry in skills)
        {
            d -= entry.rate;
            if (d <= 0)
            {
                return entry.skill;
            }
        }

        return default;
    }

    private SkillEffective? FindSkill(Experience experience, ManagerSkill skill)
    {
        foreach (SkillEffective entry in configuration.skillEffective)
        {
            if (entry.experience == experience && entry.skill == skill)
            {
                return entry;
            }
        }

        return null;
    }

    private ExperienceRate? FindExperience(Experience experience)
    {
        foreach (ExperienceRate entry in configuration.experienceRate)
        {
            if (entry.experience == experience)
            {
                return entry;
            }
        }

        return null;
    }

    private NextBonusLevel[] Bonus(Location location) => location switch
    {
        Location.Elevator => configuration.elevator.bonus,
        Location.Restaurant => configuration.restaurant.bonus,
        _ => configuration.kitchen.bonus,
    };

    private static int CountAtOrBelow(int[] levels, int level)
    {
        int count = 0;
        foreach (int entry in levels)
        {
            if (entry <= level)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>(100 + f) / 100 in 32-bit float.</summary>
    private static float Percent(float f) => (100f + f) / 100f;

    private static double Round(double value) => Math.Round(value, MidpointRounding.ToEven);
}
