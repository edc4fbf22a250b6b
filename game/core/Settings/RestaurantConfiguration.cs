/*
 * Holds the dining room's tuning; ConfigurationCheck bounds its numbers and both level lists.
 */
namespace Dumbwaiter.Game.Core.Settings;

public sealed class RestaurantConfiguration
{
    public int maxLevel;
    public int baseManagerPrice;
    public int baseUpgradePrice;
    public float baseLoadingTime;
    public float baseWalkingSpeed;
    public float loadFactor;
    public float hireManagerFactor;
    public float upgradePriceFactor;
    public float upgradeLoadBonusFactor;
    /// <summary>
    /// Each level must lie from 1 to maxLevel.
    /// </summary>
    public int[] bonusWaiterLevel = [];
    public NextBonusLevel[] bonus = [];
}
