/*
 * Checks upgrade pricing and production figures by driving GameProcess on the shipped settings
 * rather than a test record. One test asks for the Max step around each price boundary and proves
 * the answer from both sides; the other compares the exact performance of a level with that of the
 * next. Both sweeps collect their failures in a list and assert once at the end, so a single run
 * shows how widespread a problem is.
 */
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Game.Tests.Core;

/// <summary>What the upgrade screens promise, checked on the shipped settings: the Max step and the figures a level brings.</summary>
public sealed class UpgradeFiguresTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// settings are loaded as a resource.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });
    private readonly GameProcess _process;

    public UpgradeFiguresTests() => _process = new GameProcess(Resources.Load<Configuration>(Configuration.ResourceName)!);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// From level 1 on floor 0, a cash of 52 stops at three levels, exactly 53 buys the fourth, and
    /// 10 does not reach the first, which gives 0 rather than a minimum of one.
    /// </summary>
    [Theory]
    [InlineData(Location.Kitchen, 0, 1, 52, 3)] // four levels cost 53
    [InlineData(Location.Kitchen, 0, 1, 53, 4)]
    [InlineData(Location.Kitchen, 0, 1, 10, 0)]
    public void MaxOffersTheLevelsTheCashPaysFor(Location location, int floor, int level, double cash, int expected) =>
        Assert.Equal(expected, _process.GetMaxUpgradeLevel(cash, 0, level, location, floor));

    [Fact]
    public void MaxIsTheLargestAffordableCountAtEveryPriceBoundary()
    {
        var wrong = new List<string>();
        foreach ((Location location, int floor) in new[] { (Location.Kitchen, 0), (Location.Kitchen, 4), (Location.Kitchen, 17), (Location.Elevator, 0), (Location.Restaurant, 0) })
        {
            int maxLevel = _process.GetMaxLevel(location);
            foreach (int level in new[] { 1, 2, 3, 7, 24, 99, 250, maxLevel - 3, maxLevel - 1 })
            {
                if (level >= maxLevel)
                {
                    continue;
                }

                foreach (int reduce in new[] { 0, 20, 35 })
                {
                    // The count stops at the level cap, so no price is asked beyond it: from
                    // maxLevel - 3 only 1, 2 and 3 are tried.
                    for (int k = 1; k <= Math.Min(40, maxLevel - level); k++)
                    {
                        double boundary = _process.GetUpgradePrice(level, k, reduce, location, floor);
                        // Probes both sides of the exact price. With a boundary of 53 the cash is
                        // 52, 52.99, 53 and 53.01, so a rounding slip or a strict comparison
                        // inside the Max search shows up.
                        foreach (double cash in new[] { boundary - 1, boundary - 0.01, boundary, boundary + 0.01 })
                        {
                            int n = _process.GetMaxUpgradeLevel(cash, reduce, level, location, floor);
                            // Zero levels count as paid for without asking for the price of an
                            // empty purchase.
                            bool paysForN = n == 0 || _process.GetUpgradePrice(level, n, reduce, location, floor) <= cash;
                            // The cap is tested first, so a Max that reaches maxLevel passes even
                            // with cash left over and no level past the cap is priced.
                            bool notOneMore = level + n >= maxLevel || _process.GetUpgradePrice(level, n + 1, reduce, location, floor) > cash;
                            if (!paysForN || !notOneMore)
                            {
                                wrong.Add($"{location} floor {floor} level {level} reduce {reduce} cash {cash}: Max offers {n}");
                            }
                        }
                    }
                }
            }
        }

        Assert.True(wrong.Count == 0, wrong.Count + " wrong, e.g. " + string.Join("; ", wrong.Take(5)));
    }

    [Fact]
    public void NoLevelLowersWhatALocationMakes()
    {
        var wrong = new List<string>();
        for (int level = 1; level < 400; level++)
        {
            foreach (float distance in new[] { 2f, 3.7f, 6f, 20f, 60f })
            {
                // Floors 0, 7, 14, 21 and 28 stand in for the whole range.
                for (int floor = 0; floor < 30; floor += 7)
                {
                    KitchenProperties now = _process.GetKitchenProperties(distance, floor, level, 1f);
                    KitchenProperties then = _process.GetKitchenProperties(distance, floor, level + 1, 1f);
                    // Only the combined figure is compared, and equality passes: a level may leave
                    // output flat, or trade one property for another, as long as the total does
                    // not drop.
                    if (Exact(1, distance, then.walkingSpeed, then.workingSpeed, then.transporterCapacity) < Exact(1, distance, now.walkingSpeed, now.workingSpeed, now.transporterCapacity))
                    {
                        wrong.Add($"kitchen floor {floor} level {level} at {distance}");
                    }
                }

                ElevatorProperties lift = _process.GetElevatorProperties(distance, level);
                ElevatorProperties liftThen = _process.GetElevatorProperties(distance, level + 1);
                if (Exact(1, distance, liftThen.movementSpeed, liftThen.loadingSpeed, liftThen.load) < Exact(1, distance, lift.movementSpeed, lift.loadingSpeed, lift.load))
                {
                    wrong.Add($"elevator level {level} at {distance}");
                }

                RestaurantProperties room = _process.GetRestaurantProperties(distance, level);
                RestaurantProperties roomThen = _process.GetRestaurantProperties(distance, level + 1);
                // The dining room is measured with a loop argument of 2, where the kitchen and
                // elevator use 1; both sides of a comparison must use the same value.
                if (Exact(2, distance, roomThen.walkingSpeed, roomThen.loadingSpeed, roomThen.loadPerWaiter) < Exact(2, distance, room.walkingSpeed, room.loadingSpeed, room.loadPerWaiter))
                {
                    wrong.Add($"dining room level {level} at {distance}");
                }
            }
        }

        Assert.True(wrong.Count == 0, wrong.Count + " falls, e.g. " + string.Join("; ", wrong.Take(5)));
    }

    /// <summary>
    /// Arguments go by position as travel speed, handling speed, then capacity, whatever each
    /// location calls them.
    /// </summary>
    private double Exact(int loop, float distance, float speed, double working, double capacity) =>
        _process.GetExactPerformance(loop, distance, speed, working, capacity);
}
