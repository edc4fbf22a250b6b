/*
 * Pins the figures GameProcess derives from a configuration: floor, upgrade and manager prices,
 * production rates, bonus levels and random manager rolls. Most tests pass plain arguments to a
 * shared-fixture process and compare the returned number, so the data rows double as worked
 * examples of the formulas and their rounding. Tests that need other settings change a fresh
 * configuration first and then build their own GameProcess from it. Rolls draw from the static
 * Rng, which is seeded beforehand so that a run can be repeated.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Game.Tests.Core;

/// <summary>Expected figures were worked out apart from the game code (by hand and with a 32-bit float model).</summary>
public sealed class GameProcessTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this process and its
    /// configuration are not carried from one case to the next.
    /// </summary>
    private readonly GameProcess _process = new(TestConfiguration.Create());

    /// <summary>
    /// The price is 1000 × 1.5^floor, times 3 for each full group of five floors below, rounded at
    /// the end. Floor 14 has two such groups: 1000 × 1.5^14 × 9 is about 2627363.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(1, 1500)]
    [InlineData(2, 2250)]
    [InlineData(4, 5062)] // 5062.5 rounds to even
    [InlineData(5, 22781)] // 7593.75 × 3 = 22781.25
    [InlineData(9, 115330)] // barrier factor once for floors 5 to 9
    [InlineData(10, 518985)] // and twice from floor 10
    [InlineData(14, 2627363)]
    public void FloorPriceGrowsPerFloorAndPerBarrier(int floor, double expected) =>
        Assert.Equal(expected, _process.GetFloorPrice(floor));

    [Theory]
    [InlineData(25, 12)] // 12.5 → 12
    [InlineData(27, 14)] // 13.5 → 14
    [InlineData(29, 14)] // 14.5 → 14
    public void FloorPriceRoundsHalvesToEven(int basePrice, double expected)
    {
        Configuration configuration = TestConfiguration.Create();
        configuration.kitchen.baseUnlockPrice = basePrice;
        // A factor of 0.5 is exact in binary, so the products are true halves and the rows test
        // the tie rule itself, not float noise.
        configuration.kitchen.unlockPriceFactor = 0.5f;
        Assert.Equal(expected, new GameProcess(configuration).GetFloorPrice(1));
    }

    /// <summary>
    /// The cost is floor price / idle cash / 30, cut to a whole number and held between 5 and 100:
    /// 1000 / 0.4 / 30 = 83.3 gives 83, and 2250 / 0.5 / 30 = 150 gives 100. Zero idle cash is a
    /// case of its own, since a division would head for the maximum, while the expected answer is
    /// the minimum.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, 5)] // no idle income: the minimum
    [InlineData(0, 3.0, 11)] // 1000 / 3 / 30 = 11.1, truncated
    [InlineData(0, 0.4, 83)]
    [InlineData(0, 10.0, 5)] // 3.3 is below the minimum
    [InlineData(2, 0.5, 100)] // 150 above the maximum
    [InlineData(0, 1e-300, 100)] // beyond the int range counts as above the maximum
    public void DiamondFloorPriceIsBoundedThirtySecondsOfIdleIncome(int floor, double idleCash, int expected) =>
        Assert.Equal(expected, _process.GetFloorPrice(floor, idleCash));

    /// <summary>
    /// The rate is capacity / (capacity / workingSpeed + 2 × distance / speed), rounded half to
    /// even. The first two rows come to 6.5 and 5.5 on paper, so the smallest change in precision
    /// or order of operations flips the result.
    /// </summary>
    [Theory]
    [InlineData(18, 39, 1.5f, 1.3f, 7)] // the round trip in 32-bit float lands past 6.5; in double it would be 6
    [InlineData(22, 13, 1.5f, 1.3f, 6)] // in double 5
    [InlineData(100, 50, 2f, 1f, 17)] // 100 / (2 + 4) = 16.67
    public void TotalPerformanceTakesTheRoundTripInFloat(double capacity, double workingSpeed, float distance, float speed, double expected) =>
        Assert.Equal(expected, _process.GetTotalPerformance(1, distance, speed, workingSpeed, capacity));

    /// <summary>
    /// The first argument multiplies the working time but not the walk: 100 / (2 × 2 + 4) = 12.5,
    /// which rounds to 12, against 17 for a single stop.
    /// </summary>
    [Fact]
    public void WaitersLoadAndUnloadSoTheyWorkTwicePerTrip() =>
        Assert.Equal(Math.Round(100 / ((100.0 / 50 * 2) + 4), MidpointRounding.ToEven), _process.GetTotalPerformance(2, 2f, 1f, 50, 100));

    /// <summary>
    /// Extraction follows from the other figures with one working stop per trip: 1200 / (1200 / 480
    /// + 7 / 1.3) is about 152. It is not multiplied by the transporter count: the third row has
    /// two transporters, yet 32382 / (2.5 + 7 / 1.3) is about 4107. In these rows the count goes up
    /// at levels 10, 25 and 50, the same levels as the kitchen bonuses further down.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 0, 1, 1, 1200, 480, 152)]
    [InlineData(3.5f, 2, 7, 1, 3322, 1329, 421)]
    [InlineData(3.5f, 6, 10, 2, 32382, 12953, 4107)]
    [InlineData(2f, 3, 25, 3, 23085, 9234, 4139)]
    [InlineData(3.5f, 0, 50, 4, 128063, 51225, 16242)]
    public void KitchenFigures(float distance, int floor, int level, int transporter, double capacity, double workingSpeed, double extraction)
    {
        KitchenProperties p = _process.GetKitchenProperties(distance, floor, level, 1f);
        Assert.Equal(transporter, p.transporter);
        Assert.Equal(capacity, p.transporterCapacity);
        Assert.Equal(workingSpeed, p.workingSpeed);
        Assert.Equal(1.3f, p.walkingSpeed);
        Assert.Equal(extraction, p.totalExtraction);
    }

    /// <summary>
    /// Transportation is computed from the already rounded load and speeds, with one loading stop
    /// per trip: 34 / (34 / 20 + 8 / 1.25) is about 4.2, giving 4. Movement speed is kept to two
    /// decimals with ties to even, which is why 1.125 goes down and 1.375 goes up.
    /// </summary>
    [Theory]
    [InlineData(2f, 1, 31, 18, 1.12f, 6)] // load: 1.05f × 30 = 31.499998 in float (31.5 → 32 in double); speed 1.125 → 1.12
    [InlineData(4f, 2, 34, 20, 1.25f, 4)]
    [InlineData(4f, 3, 37, 22, 1.38f, 5)] // 1.375 → 1.38
    [InlineData(10f, 20, 162, 95, 3.5f, 22)]
    public void ElevatorFigures(float distance, int level, double load, double loadingSpeed, float movementSpeed, double transportation)
    {
        ElevatorProperties p = _process.GetElevatorProperties(distance, level);
        Assert.Equal(load, p.load);
        Assert.Equal(loadingSpeed, p.loadingSpeed);
        Assert.Equal(movementSpeed, p.movementSpeed);
        Assert.Equal(transportation, p.transportation);
    }

    /// <summary>
    /// Waiters work at both ends of the trip, so loading time counts twice: 60 / (2 × 60 / 75 + 6 /
    /// 1.1) is about 8.5 and rounds to 9. The waiter count does not multiply the result: the second
    /// row has two waiters and 82 / (2 × 82 / 102 + 6 / 1.1) is about 11.6, giving 12.
    /// </summary>
    [Theory]
    [InlineData(3f, 1, 1, 60, 75, 9)]
    [InlineData(3f, 5, 2, 82, 102, 12)]
    [InlineData(2.5f, 20, 3, 259, 324, 42)]
    public void DiningRoomFigures(float distance, int level, int waiter, double loadPerWaiter, double loadingSpeed, double transportation)
    {
        RestaurantProperties p = _process.GetRestaurantProperties(distance, level);
        Assert.Equal(waiter, p.waiter);
        Assert.Equal(loadPerWaiter, p.loadPerWaiter);
        Assert.Equal(loadingSpeed, p.loadingSpeed);
        Assert.Equal(1.1f, p.walkingSpeed);
        Assert.Equal(transportation, p.transportation);
    }

    /// <summary>
    /// A value outside the enum is not an error here; it gets the same limit as the kitchen.
    /// </summary>
    [Theory]
    [InlineData(Location.Kitchen, 100)]
    [InlineData(Location.Elevator, 200)]
    [InlineData(Location.Restaurant, 150)]
    [InlineData((Location)7, 100)]
    public void MaxLevelByLocation(Location location, int expected) => Assert.Equal(expected, _process.GetMaxLevel(location));

    /// <summary>
    /// Arguments are the current level, the number of levels to buy, the discount in percent, the
    /// place and the floor. The sum is rounded before the discount is taken, so 601 less 15 % stays
    /// 510.85; the last argument of the assertion compares to nine decimals because of such
    /// fractions.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, Location.Kitchen, 0, 1150)]
    [InlineData(5, 10, 0, Location.Kitchen, 2, 91886)]
    [InlineData(5, 10, 20, Location.Kitchen, 2, 73508.8)] // 80 % of the rounded price, fraction kept
    [InlineData(1, 1, 0, Location.Elevator, 9, 33)] // the floor does not matter outside the kitchen
    [InlineData(10, 50, 0, Location.Elevator, 0, 142150)]
    [InlineData(3, 7, 15, Location.Restaurant, 0, 510.85)]
    public void UpgradePrice(int level, int step, int reduce, Location location, int floor, double expected) =>
        Assert.Equal(expected, _process.GetUpgradePrice(level, step, reduce, location, floor), 9);

    /// <summary>
    /// The result is how many levels can be added, not the level reached: from level 1 with a cap
    /// of 100 it is at most 99, and at the cap it is 0. The border at 1150 matches the one-level
    /// kitchen price in the upgrade price test, so both methods have to agree on cost.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, 1, Location.Kitchen, 0)] // below one level
    [InlineData(1149, 0, 1, Location.Kitchen, 0)]
    [InlineData(1150, 0, 1, Location.Kitchen, 1)] // exactly one level
    [InlineData(1e5, 0, 1, Location.Kitchen, 18)]
    [InlineData(1e12, 0, 1, Location.Kitchen, 99)] // capped at the maximum level
    [InlineData(1e12, 0, 99, Location.Kitchen, 1)] // one below the maximum
    [InlineData(1e12, 0, 100, Location.Kitchen, 0)]
    [InlineData(5000, 0, 1, Location.Elevator, 27)]
    [InlineData(5000, 30, 1, Location.Elevator, 30)] // a discount buys more
    public void MaxUpgradeLevel(double cash, int reduce, int level, Location location, int expected) =>
        Assert.Equal(expected, _process.GetMaxUpgradeLevel(cash, reduce, level, location, 0));

    /// <summary>
    /// Bonus levels are 10, 25 and 50. Next is strictly above the given level and last is at or
    /// below it, so level 10 gives 25 and 10. From 50 on, the pair becomes int.MaxValue and 0, so a
    /// last value of 0 can mean either before the first bonus or from the final one onward.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(9, 10, 0)]
    [InlineData(10, 25, 10)]
    [InlineData(24, 25, 10)]
    [InlineData(25, 50, 25)]
    [InlineData(49, 50, 25)]
    [InlineData(50, int.MaxValue, 0)] // past the last bonus level
    [InlineData(80, int.MaxValue, 0)]
    public void NextAndLastBonusLevel(int level, int next, int last)
    {
        Assert.Equal(next, _process.GetNextBonusAtLevel(level, Location.Kitchen));
        Assert.Equal(last, _process.GetLastBonusAtLevel(level, Location.Kitchen));
    }

    /// <summary>
    /// Bonuses are summed over the levels above currentLevel up to and including nextLevel. Going
    /// from 1 to 50 in the kitchen passes 10, 25 and 50 for 2 + 5 + 10 = 17, while 49 to 100 passes
    /// just 50 for 10.
    /// </summary>
    [Theory]
    [InlineData(10, 9, Location.Kitchen, 2)] // reaching a bonus level counts it
    [InlineData(11, 10, Location.Kitchen, 0)] // leaving it does not
    [InlineData(50, 1, Location.Kitchen, 17)]
    [InlineData(100, 49, Location.Kitchen, 10)]
    [InlineData(100, 51, Location.Kitchen, 0)]
    [InlineData(40, 20, Location.Elevator, 6)]
    [InlineData(30, 1, Location.Restaurant, 12)]
    public void DiamondBonus(int nextLevel, int currentLevel, Location location, int expected) =>
        Assert.Equal(expected, _process.GetDiamondBonus(nextLevel, currentLevel, location));

    /// <summary>
    /// The amount is sixty times the idle cash, rounded half to even. The fallback of 500 is chosen
    /// after rounding, so a small positive income whose product rounds to 0 gets it as well.
    /// </summary>
    [Theory]
    [InlineData(0, 500)]
    [InlineData(2.5, 150)]
    [InlineData(0.004, 500)] // 0.24 rounds to 0
    [InlineData(0.0125, 1)] // 0.75
    [InlineData(0.025, 2)] // 1.5 → 2
    public void InstantCash(double idleCash, double expected) => Assert.Equal(expected, _process.GetInstantCash(idleCash));

    /// <summary>
    /// The kitchen price is 100 × 1.5^count, so three managers give 337.5 and then 338. An unknown
    /// location costs 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, Location.Kitchen, 100)]
    [InlineData(1, Location.Kitchen, 150)]
    [InlineData(3, Location.Kitchen, 338)] // 337.5 → 338
    [InlineData(2, Location.Elevator, 1875)]
    [InlineData(4, Location.Restaurant, 4000)]
    [InlineData(1, (Location)9, 0)]
    public void ManagerPrice(int count, Location location, double expected) => Assert.Equal(expected, _process.GetManagerPrice(count, location));

    [Theory]
    [InlineData(Location.Kitchen)]
    [InlineData(Location.Elevator)]
    [InlineData(Location.Restaurant)]
    public void RolledManagersOnlyGetSkillsOfTheirLocation(Location location)
    {
        ManagerSkill[] allowed = location switch
        {
            Location.Kitchen => [ManagerSkill.UpgradeCost, ManagerSkill.WalkingSpeed, ManagerSkill.CookingSpeed],
            Location.Elevator => [ManagerSkill.UpgradeCost, ManagerSkill.LoadingSpeed, ManagerSkill.MovementSpeed, ManagerSkill.LoadExpansion],
            _ => [ManagerSkill.UpgradeCost, ManagerSkill.WalkingSpeed, ManagerSkill.LoadingSpeed, ManagerSkill.LoadExpansion],
        };
        Rng.Seed(1234);
        var seen = new HashSet<ManagerSkill>();
        // Enough draws for each allowed skill to turn up under this fixed seed. The Contains check
        // rejects foreign skills, and the count after the loop then proves that none of the
        // allowed ones is unreachable.
        for (int i = 0; i < 300; i++)
        {
            ManagerProfile profile = _process.GetManagerProfile(location, 77, noJunior: false);
            Assert.Contains(profile.skill, allowed);
            Assert.Equal(location, profile.location);
            Assert.Equal(77, profile.price);
            Assert.False(profile.assign);
            Assert.Equal(ManagerState.Ready, profile.state);
            Assert.Equal(0, profile.remainingTime);
            Assert.Equal(string.Empty, profile.lastActive);
            seen.Add(profile.skill);
        }

        Assert.Equal(allowed.Length, seen.Count);
    }

    /// <summary>Skill tables no draw can satisfy for kitchens: the roll still ends, with a skill kitchens can use.</summary>
    [Theory]
    [InlineData("no kitchen skill", ManagerSkill.UpgradeCost)]
    [InlineData("kitchen skills never drawn", ManagerSkill.WalkingSpeed)]
    public void AManagerRollEndsWhenNoSkillOfThePlaceCanBeDrawn(string table, ManagerSkill expected)
    {
        Configuration configuration = TestConfiguration.Create();
        configuration.skillRate = table == "no kitchen skill"
            ? [new SkillRate { rate = 15, skill = ManagerSkill.LoadingSpeed }, new SkillRate { rate = 15, skill = ManagerSkill.MovementSpeed }]
            : [new SkillRate { rate = 15, skill = ManagerSkill.LoadingSpeed }, new SkillRate { rate = 0, skill = ManagerSkill.WalkingSpeed }, new SkillRate { rate = 0, skill = ManagerSkill.CookingSpeed }];
        var process = new GameProcess(configuration);
        Rng.Seed(7);

        // A roll that spins for ever must fail the test, not hang it: it runs beside the test, which gives up on it.
        ManagerProfile? rolled = null;
        // A background thread does not keep the process alive if the roll is still spinning. Join
        // also guarantees that the value written to rolled is visible here once it returns true.
        var roll = new Thread(() => rolled = process.GetManagerProfile(Location.Kitchen, 0, noJunior: false)) { IsBackground = true };
        roll.Start();
        Assert.True(roll.Join(TimeSpan.FromSeconds(30)), "the roll never ended");
        Assert.Equal(expected, rolled!.skill);
        Assert.True(GameProcess.Suits(rolled.skill, Location.Kitchen));
    }

    [Fact]
    public void ExperienceWalkGivesTheFirstEntryOneDrawMoreAndTheLastOneLess()
    {
        // Weights 1, 1, 1, 1: draws 0 and 1 pick the first entry, 2 the second, 3 the third; the last is unreachable.
        Configuration configuration = TestConfiguration.Create();
        foreach (ExperienceRate entry in configuration.experienceRate)
        {
            entry.rate = 1;
        }

        var process = new GameProcess(configuration);
        Rng.Seed(99);
        var counts = new int[4];
        for (int i = 0; i < 4000; i++)
        {
            // The experience value is used directly as an array index, so this relies on the
            // rolled values lying between 0 and 3.
            counts[(int)process.GetManagerProfile(Location.Kitchen, 0, noJunior: false).experience]++;
        }

        // Out of 4000 rolls the shares 2/4, 1/4, 1/4 and 0 mean about 2000, 1000, 1000 and exactly
        // 0; the ranges leave room for random spread.
        Assert.InRange(counts[0], 1800, 2200);
        Assert.InRange(counts[1], 850, 1150);
        Assert.InRange(counts[2], 850, 1150);
        Assert.Equal(0, counts[3]);

        Rng.Seed(99);
        for (int i = 0; i < 500; i++)
        {
            Assert.NotEqual(Experience.Junior, process.GetManagerProfile(Location.Elevator, 0, noJunior: true).experience);
        }
    }

    [Fact]
    public void SameSeedRollsTheSameManager()
    {
        Rng.Seed(42);
        ManagerProfile a = _process.GetManagerProfile(Location.Restaurant, 10, noJunior: false);
        // A roll uses up random numbers, so the seed has to be set again right before the second
        // one for both to start from the same state.
        Rng.Seed(42);
        ManagerProfile b = _process.GetManagerProfile(Location.Restaurant, 10, noJunior: false);
        Assert.Equal((a.skill, a.experience), (b.skill, b.experience));
    }

    /// <summary>
    /// In these rows a longer duration goes with a shorter cooldown. The effect depends on the
    /// skill too, so values of different skills cannot be compared: Expert gives 4 for
    /// LoadExpansion, Junior 10 for UpgradeCost.
    /// </summary>
    [Theory]
    [InlineData(Experience.Junior, ManagerSkill.UpgradeCost, 30, 600, 10)]
    [InlineData(Experience.Master, ManagerSkill.UpgradeCost, 120, 420, 40)]
    [InlineData(Experience.Expert, ManagerSkill.LoadExpansion, 90, 480, 4)]
    public void SkillTables(Experience experience, ManagerSkill skill, int duration, int cooldown, int effective)
    {
        Assert.Equal(duration, _process.GetManagerSkillDuration(experience, skill));
        Assert.Equal(cooldown, _process.GetManagerSkillCooldown(experience, skill));
        Assert.Equal(effective, _process.GetManagerSkillEffective(experience, skill));
    }

    [Theory]
    [InlineData(Experience.Junior, "avatar_Junior", "#FFFFFFFF")]
    [InlineData(Experience.Expert, "avatar_Expert", "#D58CFFFF")]
    public void ManagerLooksByExperience(Experience experience, string avatar, string color)
    {
        Assert.Equal(avatar, _process.GetManagerAvatarSprite(experience)?.Name);
        Assert.Equal(Color.FromHex(color), _process.GetManagerTextColor(experience));
        // The border has no colour of its own in these cases: it is the text colour at half
        // opacity.
        Assert.Equal(Color.FromHex(color).WithAlpha(0.5f), _process.GetManagerBorderColor(experience));
    }

    [Theory]
    [InlineData(ManagerSkill.CookingSpeed, true, "on_CookingSpeed")]
    [InlineData(ManagerSkill.CookingSpeed, false, "off_CookingSpeed")]
    [InlineData(ManagerSkill.LoadExpansion, false, "off_LoadExpansion")]
    public void SkillIcons(ManagerSkill skill, bool value, string expected) =>
        Assert.Equal(expected, _process.GetManagerSkillSprite(skill, value)?.Name);

    [Fact]
    public void UnknownLooksAreTransparentAndPictureless()
    {
        Configuration configuration = TestConfiguration.Create();
        configuration.experienceRate = [];
        configuration.skillRate = [];
        var process = new GameProcess(configuration);
        Assert.Equal(Color.Clear, process.GetManagerTextColor(Experience.Master));
        // A missing entry must give Color.Clear itself; applying the usual half opacity to it
        // would make the border visible.
        Assert.Equal(Color.Clear, process.GetManagerBorderColor(Experience.Master));
        Assert.Null(process.GetManagerAvatarSprite(Experience.Master));
        Assert.Null(process.GetManagerSkillSprite(ManagerSkill.UpgradeCost, true));
    }

    /// <summary>
    /// Duration, cooldown and effect are all read as 0 when the table has no matching entry, so a
    /// lookup on an empty table does not throw.
    /// </summary>
    [Fact]
    public void MissingSkillEntryGivesZero()
    {
        Configuration configuration = TestConfiguration.Create();
        configuration.skillEffective = [];
        var process = new GameProcess(configuration);
        Assert.Equal(0, process.GetManagerSkillDuration(Experience.Senior, ManagerSkill.WalkingSpeed));
        Assert.Equal(0, process.GetManagerSkillCooldown(Experience.Senior, ManagerSkill.WalkingSpeed));
        Assert.Equal(0, process.GetManagerSkillEffective(Experience.Senior, ManagerSkill.WalkingSpeed));
    }
}
