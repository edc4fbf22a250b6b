/*
 * Builds the game configuration that tests use in place of the shipped one; StartupGame passes it
 * to the game scene. Create fills in fixed figures for each area first, then derives the manager
 * skill tables from the enums, and finishes with the experience rates. Each call returns new
 * objects, so a test may change its copy without affecting another. Tests that work out expected
 * results by hand depend on these numbers, so a change here can break them.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Barrier = Dumbwaiter.Game.Core.Settings.Barrier;

namespace Game.Tests;

/// <summary>A small settings record whose figures the tests work out by hand.</summary>
internal static class TestConfiguration
{
    public static Configuration Create()
    {
        // The figures are small and mostly round, but differ between kitchen, elevator and
        // restaurant, so a rule that reads the wrong area gives a visibly different result. Bonus
        // levels rise within each list. The barriers rise in duration and price, and each duration
        // is a whole multiple of its reduceProcessTime: 300 / 60 = 5, 900 / 180 = 5 and 1800 / 300
        // = 6.
        var configuration = new Configuration
        {
            general = new GeneralConfiguration
            {
                dataName = "TestSave",
                startCash = 40,
                startDiamond = 7,
                idleCashRate = 50,
                minOfflineTime = 60,
                maxOfflineTime = 7200,
                baseInstantCoin = 500,
                instantCoinTime = 60,
                rateGiftDiamonds = 25,
            },
            boost = new BoostConfiguration { boostIncomeDuration = 300, boostIncomeEffective = 2, boostIncomeMaxDuration = 360 },
            kitchen = new KitchenConfiguration
            {
                maxLevel = 100,
                maxFloor = 15,
                barrierStep = 5,
                baseUnlockPrice = 1000,
                baseManagerPrice = 100,
                minSuperCashUnlock = 5,
                maxSuperCashUnlock = 100,
                baseCookingTime = 2.5f,
                baseWalkingSpeed = 1.3f,
                hireManagerFactor = 1.5f,
                unlockPriceFactor = 1.5f,
                upgradePriceFactor = 15f,
                upgradeBonusFactor = 10f,
                unlockBarrierFactor = 3f,
                transporterCapacityFactor = 1.2f,
                bonusTransporterLevel = [10, 25, 50],
                bonus = [Bonus(10, 2), Bonus(25, 5), Bonus(50, 10)],
            },
            elevator = new ElevatorConfiguration
            {
                maxLevel = 200,
                baseManagerPrice = 300,
                baseUpgradePrice = 30,
                loadFactor = 5f,
                baseLoadingTime = 1.7f,
                baseMovementSpeed = 1f,
                hireManagerFactor = 2.5f,
                upgradePriceFactor = 11f,
                movementSpeedFactor = 12.5f,
                upgradeLoadBonusFactor = 9f,
                bonus = [Bonus(20, 3), Bonus(40, 6)],
            },
            restaurant = new RestaurantConfiguration
            {
                maxLevel = 150,
                baseManagerPrice = 250,
                baseUpgradePrice = 40,
                baseLoadingTime = 0.8f,
                baseWalkingSpeed = 1.1f,
                loadFactor = 150f,
                hireManagerFactor = 2f,
                upgradePriceFactor = 13f,
                upgradeLoadBonusFactor = 8f,
                bonusWaiterLevel = [5, 20],
                bonus = [Bonus(15, 4), Bonus(30, 8)],
            },
            freeCash = new FreeCashConfiguration { diamondBonus = 5, watchAdLimited = 3, cooldownPerAds = 300 },
            barrier =
            [
                new Barrier { unlockDuration = 300, diamondToUnlock = 20, reduceProcessTime = 60 },
                new Barrier { unlockDuration = 900, diamondToUnlock = 40, reduceProcessTime = 180 },
                new Barrier { unlockDuration = 1800, diamondToUnlock = 80, reduceProcessTime = 300 },
            ],
        };

        var skills = new List<SkillRate>();
        var effects = new List<SkillEffective>();
        // Walks the enums, not a fixed list, so a newly added skill or experience gets its entries
        // without a change here. The result is one rate for each skill and one effect for each
        // pair of skill and experience.
        foreach (ManagerSkill skill in Enum.GetValues<ManagerSkill>())
        {
            // All skills share the rate 10, so none is favoured. The sprite names carry the
            // skill's name, which lets a test tell which one is shown.
            skills.Add(new SkillRate { rate = 10, skill = skill, enableSprite = new Sprite("on_" + skill), disableSprite = new Sprite("off_" + skill) });
            foreach (Experience experience in Enum.GetValues<Experience>())
            {
                // The enum's number drives the figures, so the order of its values matters. For e
                // = 1, UpgradeCost gets 10 * 2 = 20 and any other skill 1 + 2 = 3, with remaining
                // 30 * 2 = 60 and cooldown 600 - 60 = 540. Higher experience thus means a
                // stronger, longer effect and a shorter cooldown.
                int e = (int)experience;
                effects.Add(new SkillEffective
                {
                    skill = skill,
                    experience = experience,
                    effective = skill == ManagerSkill.UpgradeCost ? 10 * (e + 1) : e + 2,
                    remaining = 30 * (e + 1),
                    cooldown = 600 - (60 * e),
                });
            }
        }

        configuration.skillRate = skills.ToArray();
        configuration.skillEffective = effects.ToArray();
        // The rates 60, 25, 12 and 3 add up to 100, so each can be read as a percentage; keep that
        // sum when changing one. The enum is written with its full namespace because the helper
        // method below has the same simple name and would be found first.
        configuration.experienceRate =
        [
            Experience(Dumbwaiter.Game.Core.Data.Experience.Junior, 60, "#FFFFFFFF"),
            Experience(Dumbwaiter.Game.Core.Data.Experience.Senior, 25, "#7CE3FFFF"),
            Experience(Dumbwaiter.Game.Core.Data.Experience.Expert, 12, "#D58CFFFF"),
            Experience(Dumbwaiter.Game.Core.Data.Experience.Master, 3, "#FFD34DFF"),
        ];
        return configuration;
    }

    private static NextBonusLevel Bonus(int level, int superCash) => new() { level = level, superCash = superCash };

    /// <summary>
    /// One colour serves both text and border, with the border's alpha set to 0.5 whatever alpha
    /// the hex text holds.
    /// </summary>
    private static ExperienceRate Experience(Experience experience, int rate, string color) => new()
    {
        experience = experience,
        rate = rate,
        avatar = new Sprite("avatar_" + experience),
        textColor = Color.FromHex(color),
        borderColor = Color.FromHex(color).WithAlpha(0.5f),
    };
}
