/*
 * Checks the limits the service puts on claimed income and cash, from the formula up to the HTTP
 * answer. Some tests work on Plausibility and GameRules directly: they hold the service's numbers
 * equal to the game's configuration and its bound above the game's best play. The others post
 * claims to a running server and look at the status, the reason and the board. Cases near a limit
 * are computed from the same rules instead of being written as numbers, so they move along when
 * the rules change.
 */
using System.Net;
using System.Text.Json;
using Dumbwaiter.Server;
using Dumbwaiter.Server.Scores;
using Microsoft.Extensions.Configuration;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>Claims the game's rules allow are ranked; impossible ones are refused with a reason and kept off the board.</summary>
public sealed class PlausibilityTests
{
    /// <summary>
    /// Built on the default rules. Another test holds those defaults equal to the service's
    /// settings file, so the bounds computed here fit the running server.
    /// </summary>
    private static readonly Plausibility s_rules = new(new GameRules());

    /// <summary>
    /// Pairs of cases close in on each limit. The bound of ten floors itself is accepted, so the
    /// limit is inclusive, while 1.0001 times that is refused. Floor 31 comes with an income of
    /// just 1, so the floor count alone must be what refuses it.
    /// </summary>
    public static TheoryData<string, string, double, int, bool> Claims()
    {
        (string Name, double Income, int Floors, bool Honest)[] claims =
        [
            ("a new game's first kitchen", 1, 1, true),
            ("nothing made yet", 0, 0, true),
            ("one floor at its top level under every boost", GameRulesOfTheGame.BestPlay(1), 1, true),
            ("five such floors", GameRulesOfTheGame.BestPlay(5), 5, true),
            ("every floor of the game so", GameRulesOfTheGame.BestPlay(30), 30, true),
            ("exactly the bound of ten floors", s_rules.MaxIncome(10), 10, true),
            ("just above the bound of ten floors", s_rules.MaxIncome(10) * 1.0001, 10, false),
            ("thirty floors' income claimed for one", GameRulesOfTheGame.BestPlay(30), 1, false),
            ("income without any floor", 1, 0, false),
            ("a floor the game does not have", 1, 31, false),
            ("an absurd income", 1e300, 30, false),
        ];
        var data = new TheoryData<string, string, double, int, bool>();
        // Repeats each claim for each database, since an accepted income is also stored and read
        // back.
        foreach (string database in Databases.Both)
        {
            foreach ((string name, double income, int floors, bool honest) in claims)
            {
                data.Add(database, name, income, floors, honest);
            }
        }

        return data;
    }

    [Fact]
    public void TheRulesCopiedIntoTheServiceAreTheGamesOwn()
    {
        var shipped = GameRulesOfTheGame.Shipped;
        // Most values are copied over, but three are worked out. MaxTransporters is the first one
        // plus one per bonus level, so three levels would give 4. MaxItemBoost adds up the shop's
        // boosts, and MaxSkillEffective is the strongest skill other than UpgradeCost, which is
        // left out.
        var expected = new GameRules
        {
            MaxFloor = shipped.kitchen.maxFloor,
            KitchenMaxLevel = shipped.kitchen.maxLevel,
            BarrierStep = shipped.kitchen.barrierStep,
            BaseUnlockPrice = shipped.kitchen.baseUnlockPrice,
            UnlockPriceFactor = shipped.kitchen.unlockPriceFactor,
            UnlockBarrierFactor = shipped.kitchen.unlockBarrierFactor,
            TransporterCapacityFactor = shipped.kitchen.transporterCapacityFactor,
            UpgradeBonusFactor = shipped.kitchen.upgradeBonusFactor,
            BaseCookingTime = shipped.kitchen.baseCookingTime,
            MaxTransporters = 1 + shipped.kitchen.bonusTransporterLevel.Length,
            BoostIncomeEffective = shipped.boost.boostIncomeEffective,
            MaxItemBoost = GameRulesOfTheGame.ShopBoosts().Sum(),
            MaxSkillEffective = shipped.skillEffective.Where(s => s.skill != Dumbwaiter.Game.Core.Data.ManagerSkill.UpgradeCost).Max(s => s.effective),
        };

        // The defaults in code, and the service's shipped settings file.
        var inFile = new GameRules();
        new ConfigurationBuilder().AddJsonFile(Path.Combine(GameRulesOfTheGame.Repository, "server", "appsettings.json")).Build()
            .GetSection("Server:Rules").Bind(inFile);
        foreach (GameRules actual in new[] { new GameRules(), inFile })
        {
            // Compared as JSON text, so a failure shows the names and values that differ.
            Assert.Equal(Economy(expected), Economy(actual));
        }
    }

    /// <summary>
    /// Holds the bound from both sides: high enough for honest play at each floor count, and low
    /// enough that one floor fewer does not cover it.
    /// </summary>
    [Fact]
    public void TheBoundGrowsWithEveryFloorAndCoversTheGamesBestPlay()
    {
        for (int floors = 1; floors <= 30; floors++)
        {
            // At one floor this compares with zero floors, so the bound must already rise on the
            // first floor.
            Assert.True(s_rules.MaxIncome(floors) > s_rules.MaxIncome(floors - 1), "floor " + floors);
            Assert.True(s_rules.MaxIncome(floors) >= GameRulesOfTheGame.BestPlay(floors), "floor " + floors);
            // Keeps the bound tight. A far too generous one would pass the check above, yet would
            // let 4 floors claim the best income of 5.
            Assert.True(s_rules.MaxIncome(floors - 1) < GameRulesOfTheGame.BestPlay(floors), "one floor fewer cannot claim floor " + floors + "'s best");
        }
    }

    /// <summary>
    /// Each claim is the first from a new player, so the board afterwards holds either this one row
    /// or none.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Claims))]
    public async Task AnIncomeClaimIsRankedOnlyWhenTheRulesAllowIt(string database, string claim, double income, int floors, bool honest)
    {
        await using RunningServer server = await RunningServer.StartAsync(database);
        var client = new GameClient(server.Http);
        string token = await client.RegisterAsync("Claimer");

        (HttpStatusCode status, string body) = await client.PostScoreAsync(token, income, floors);

        JsonElement board = await client.BoardAsync();
        if (honest)
        {
            Assert.True(status == HttpStatusCode.OK, claim + ": " + status + " " + body);
            // Compared without a tolerance: the income must survive the request, the database and
            // the answer unchanged.
            Assert.Equal(income, board.GetProperty("top")[0].GetProperty("income").GetDouble());
        }
        else
        {
            Assert.True(status == HttpStatusCode.UnprocessableEntity, claim + ": " + status + " " + body);
            // Two reasons are possible, one for too much income and one for too many floors. The
            // pattern accepts either, as the cases cover both.
            Assert.Matches("^(income is above what|the game has no more than)", body);
            Assert.Equal(0, board.GetProperty("top").GetArrayLength());
            // The claim must not be stored at all; an empty board alone could also mean a row that
            // is merely hidden.
            Assert.Contains("scores=0", await server.CountRowsAsync(), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The share is a part of what may be earned since the first report, so 0.99 lies just inside
    /// and 1.01 just outside. For "at once" no time passes, and 86400 / Grace scales the grace
    /// period's allowance up to a full day's. A negative share means a total below the first one.
    /// </summary>
    public static TheoryData<string, string, double, double, bool> EarnedClaims()
    {
        (string Name, double Seconds, double ShareOfAllowance, bool Honest)[] claims =
        [
            ("a minute's worth within the allowance", 60, 0.99, true),
            ("a minute's worth past it", 60, 1.01, false),
            ("a day's worth after a day", 86400, 0.99, true),
            ("a day's worth at once", 0, 86400.0 / GameRulesDefaults.Grace, false),
            ("less than before, as after an import", 60, -0.5, true),
        ];
        var data = new TheoryData<string, string, double, double, bool>();
        foreach (string database in Databases.Both)
        {
            foreach ((string name, double seconds, double share, bool honest) in claims)
            {
                data.Add(database, name, seconds, share, honest);
            }
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(EarnedClaims))]
    public async Task CashEarnedFasterThanTheFloorsAllowOverTheTimeSeenIsRefused(string database, string claim, double seconds, double share, bool honest)
    {
        // Time moves only when the test advances it, so the real duration of the requests does not
        // change the allowance.
        var clock = new ManualClock(new DateTimeOffset(2027, 1, 3, 12, 0, 0, TimeSpan.Zero));
        await using RunningServer server = await RunningServer.StartAsync(database, time: clock);
        var client = new GameClient(server.Http);
        string token = await client.RegisterAsync("Earner");
        const int floors = 3;
        const double first = 1e6;
        // The first report sets the total and the time against which the second is measured.
        Assert.Equal(HttpStatusCode.OK, (await client.PostScoreAsync(token, 100, floors, earned: first)).Status);

        clock.Advance(TimeSpan.FromSeconds(seconds));
        // Allows the top income of three floors for the time passed plus the grace period, so some
        // cash may be earned even when no time has passed.
        double allowance = s_rules.MaxIncome(floors) * (seconds + GameRulesDefaults.Grace);
        // A share of 0.99 gives one million plus 99 percent of the allowance. A share of -0.5
        // gives 500,000, a total that has fallen, which must be accepted.
        double second = share < 0 ? first * -share : first + (allowance * share);
        (HttpStatusCode status, string body) = await client.PostScoreAsync(token, 200, floors, earned: second);

        Assert.True((status == HttpStatusCode.OK) == honest, claim + ": " + status + " " + body);
        double onBoard = (await client.BoardAsync()).GetProperty("top")[0].GetProperty("income").GetDouble();
        // The incomes 100 and 200 differ to show which report counts: a refused one must leave the
        // first on the board.
        Assert.Equal(honest ? 200 : 100, onBoard);
        if (!honest)
        {
            Assert.Equal("cash earned faster than 3 floors can make it", body);
        }
    }

    /// <summary>
    /// Picks the values that have a counterpart in the game's configuration. Others, such as
    /// EarnedGraceSeconds, stay out, so they can be set differently without failing the comparison.
    /// A new rule taken from the game has to be added here to be checked.
    /// </summary>
    private static string Economy(GameRules r) => JsonSerializer.Serialize(new
    {
        r.MaxFloor, r.KitchenMaxLevel, r.BarrierStep, r.BaseUnlockPrice, r.UnlockPriceFactor, r.UnlockBarrierFactor,
        r.TransporterCapacityFactor, r.UpgradeBonusFactor, r.BaseCookingTime, r.MaxTransporters, r.BoostIncomeEffective,
        r.MaxItemBoost, r.MaxSkillEffective,
    });

    private static class GameRulesDefaults
    {
        /// <summary>
        /// Read from the default rules so that the cases and the expected allowance use the same
        /// grace period.
        /// </summary>
        public static readonly double Grace = new GameRules().EarnedGraceSeconds;
    }
}
